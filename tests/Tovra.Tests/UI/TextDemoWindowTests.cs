/*
 * Looks for text pixels by comparing a screenshot with the plain colour of the panel behind the
 * boxes. For each text element in turn, the others are disabled, frames are run and a shot is
 * taken; PixelBox turns the layout rectangles into window pixels, and Pixels with Differs finds
 * the ink. A box fails if it holds too little ink or if ink shows on the panel beyond its margin.
 * Problems are gathered over all boxes and asserted once at the end.
 */
using System.Numerics;
using StbImageSharp;
using Tovra.Platform.Assets;
using Tovra.Platform.Assets.Templates;
using Tovra.Platform.Engine;
using Tovra.Platform.Text;
using Tovra.Platform.UI;
using Tovra.Host.UI.Components;

namespace Tovra.Tests.UI;

/// <summary>The demo's text screen drawn in the test window: glyphs appear in every text box and nowhere else.</summary>
[Collection(WindowCollection.Name)]
public class TextDemoWindowTests(WindowFixture fixture) : UiTestBase
{
    const string TemplatePath = "UI/TextDemo.template";

    // The panel behind the boxes, (0.95, 0.93, 0.86) in the template.
    static readonly (int R, int G, int B) Paper = (242, 237, 219);

    /// <summary>How far a glyph's edge (anti-aliasing, outline) may reach past its box, in window pixels.</summary>
    const int Margin = 2;

    [DisplayFact]
    public void Every_text_box_shows_glyphs_and_nothing_is_drawn_outside_the_boxes()
    {
        // The template names its components by type, so the types are registered before it is
        // parsed and built.
        UiComponentTypes.Register();
        TextComponentTypes.Register();
        HostComponentTypes.Register();
        var file = Path.Combine(ShowcaseSample.FindRepository(), "samples", "demo", "Reses", "UI", "TextDemo.template.json");
        var template = new Template("TextDemo.template", TemplateDocument.ParseTemplate(TemplatePath, File.ReadAllBytes(file)));

        fixture.Show(Engine, window =>
        {
            var root = template.Instantiate()!;
            var texts = root.GetComponentsInChildren<TextElement>();
            Assert.Equal(8, texts.Length);
            var problems = new List<string>();
            // One box drawn at a time, so ink that strays into a neighbouring box is seen too.
            foreach (var shown in texts)
            {
                foreach (var text in texts)
                    text.Enabled = text == shown;
                // The enabled flags have just changed, so frames are run before the shot to clear
                // the previous box's text from it.
                for (int i = 0; i < 2; i++)
                    window.RunFrame(Engine, 1f / 30);
                var shot = WindowFixture.Screenshot(window, Engine);
                var panel = PixelBox(root.Node.Find("Panel")!.SceneObject.RectNode!, shot.Height);
                var box = PixelBox(shown.RectNode, shot.Height);
                // Ink inside must differ strongly (over 60), while the stray check below uses 24,
                // so that even faint marks outside the box count.
                int inked = Pixels(shot, box).Count(p => Differs(shot, p, 60));
                if (inked < 10)
                    problems.Add($"{shown.Name}: {inked} glyph pixels inside {box}");
                // The search stays within the panel, because only there is Paper the expected
                // background.
                var stray = Pixels(shot, panel).Where(p => Differs(shot, p, 24) && !Grown(box).Contains(p)).ToList();
                if (stray.Count > 0)
                    problems.Add($"{shown.Name}: {stray.Count} pixels drawn outside {box}, first at {string.Join(" ", stray.Take(5))}");
            }
            Assert.True(problems.Count == 0, string.Join("\n", problems));
            Assert.DoesNotContain(LogSink.Entries, e => e.Level >= LogLevel.Warning);
        });
    }

    readonly record struct PixelRect(int Left, int Top, int Right, int Bottom)
    {
        /// <summary>
        /// Right and Bottom are exclusive, so boxes that touch share no pixel.
        /// </summary>
        public bool Contains((int X, int Y) p) => p.X >= Left && p.X < Right && p.Y >= Top && p.Y < Bottom;
    }

    static PixelRect Grown(PixelRect r) => new(r.Left - Margin, r.Top - Margin, r.Right + Margin, r.Bottom + Margin);

    /// <summary>The window pixels a rectangle covers, rows counted from the top.</summary>
    static PixelRect PixelBox(RectNode rect, int height)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // Corners 0, 1 and 2 are bottom-left, top-left and top-right. World Y grows upwards and
        // rows grow downwards, hence the flip: in a 640 high window, a box from Y 500 to 600
        // covers rows 40 up to 140.
        return new((int)MathF.Round(corners[0].X), height - (int)MathF.Round(corners[1].Y),
            (int)MathF.Round(corners[2].X), height - (int)MathF.Round(corners[0].Y));
    }

    /// <summary>
    /// Clamped to the shot, so a box that reaches past the window cannot index outside the pixel
    /// data; one wholly outside yields nothing.
    /// </summary>
    static IEnumerable<(int X, int Y)> Pixels(ImageResult shot, PixelRect box)
    {
        for (int y = Math.Max(0, box.Top); y < Math.Min(shot.Height, box.Bottom); y++)
            for (int x = Math.Max(0, box.Left); x < Math.Min(shot.Width, box.Right); x++)
                yield return (x, y);
    }

    static bool Differs(ImageResult shot, (int X, int Y) p, int tolerance)
    {
        int at = (p.Y * shot.Width + p.X) * 4;
        // One channel over the tolerance is enough: (242, 237, 190) is 29 off in blue, which
        // counts at 24 but not at 60.
        return Math.Abs(shot.Data[at] - Paper.R) > tolerance || Math.Abs(shot.Data[at + 1] - Paper.G) > tolerance
            || Math.Abs(shot.Data[at + 2] - Paper.B) > tolerance;
    }
}
