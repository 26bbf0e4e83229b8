/*
 * Draws the showcase with the real window backend and compares chosen pixels with the colours in
 * Expected. The sample is loaded on the test's thread, then the fixture runs the delegate on the
 * window's thread and blocks until it ends, so the sample outlives the drawing. After the pixel
 * check the same window is used to see that destroying a texture also drops its uploaded copy.
 */
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;

namespace Tovra.Tests.UI;

/// <summary>The showcase drawn in the test window and looked at through a screenshot.</summary>
[Collection(WindowCollection.Name)]
public class ShowcaseWindowTests(WindowFixture fixture) : UiTestBase
{
    // Points of the 360×640 window (1/3 of the 1080×1920 design), from the top-left corner, and the colour expected there.
    static readonly (string What, int X, int Y, byte R, byte G, byte B)[] Expected =
    [
        ("first grid cell, red picture", 75, 60, 230, 40, 40),
        ("second grid cell, green picture", 145, 60, 40, 200, 60),
        ("fifth grid cell, yellow picture", 75, 110, 240, 220, 30),
        ("panel middle between cells", 110, 60, 80, 80, 80),
        ("sliced panel's frame keeps its width", 22, 120, 235, 235, 235),
        ("first scroll item", 180, 312, 0, 255, 255),
        ("second scroll item", 180, 385, 255, 0, 255),
        ("content below the mask is clipped", 180, 450, 20, 31, 61),
        ("overlap: sorting order 10 over 5 although drawn first", 125, 550, 255, 128, 0),
        ("order 5 where it is not covered, blurred", 183, 600, 128, 0, 128),
    ];

    [DisplayFact]
    public void The_showcase_looks_as_laid_out()
    {
        using var sample = new ShowcaseSample();
        fixture.Show(Engine, window =>
        {
            var root = sample.Template.Instantiate()!;
            // A solid picture stays its colour under the blur program, which must build and run.
            var under = root.Node.Find("Under")!.SceneObject.GetComponent<Tovra.Platform.UI.Image>()!;
            under.Material = new Material("Blurred", "Custom/ImageBlur");
            under.Material.SetFloat("_BlurWidth", 4f);
            // These frames let layout and drawing settle; the screenshot then draws one more.
            for (int i = 0; i < 3; i++)
                window.RunFrame(Engine, 1f / 30);
            var shot = WindowFixture.Screenshot(window, Engine);

            Assert.Equal((360, 640), (shot.Width, shot.Height));
            var wrong = new List<string>();
            foreach (var (what, x, y, r, g, b) in Expected)
            {
                // Pixels are stored row by row from the top, four bytes each: point (75, 60) in a
                // shot 360 wide starts at byte (60 × 360 + 75) × 4 = 86700.
                int at = (y * shot.Width + x) * 4;
                var seen = (shot.Data[at], shot.Data[at + 1], shot.Data[at + 2]);
                // Each colour channel may be off by 4; alpha is not compared. Mismatches are
                // collected so that one run reports them all.
                if (Math.Abs(seen.Item1 - r) > 4 || Math.Abs(seen.Item2 - g) > 4 || Math.Abs(seen.Item3 - b) > 4)
                    wrong.Add($"{what} at ({x}, {y}): expected ({r}, {g}, {b}), saw {seen}");
            }
            Assert.True(wrong.Count == 0, string.Join("\n", wrong));
            Assert.DoesNotContain(LogSink.Entries, e => e.Level == LogLevel.Error);

            // The count is taken before the texture is destroyed, and a frame is run afterwards
            // before it is read again: exactly one upload must be gone.
            int uploaded = window.UploadedTextureCount;
            var red = root.Node.Find("Panel/Grid/Cell0")!.SceneObject.GetComponent<Tovra.Platform.UI.Image>()!.Sprite!.Texture;
            EngineObject.DestroyImmediate(red);
            window.RunFrame(Engine, 1f / 30);
            Assert.Equal(uploaded - 1, window.UploadedTextureCount);
        });
    }
}
