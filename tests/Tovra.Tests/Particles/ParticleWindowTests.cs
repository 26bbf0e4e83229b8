/*
 * Draws three motionless particle systems in a real window and compares single pixels of a
 * screenshot with the Expected table. Still builds the systems, and TwoFrameSheet paints the
 * texture that tells a young particle from an older one. A first frame runs before anything is
 * emitted, and a second one draws the particles just before the screenshot. One canvas unit covers
 * one pixel here, so (-90, 160) from the centre, y up, is pixel (90, 160).
 */
using System.Numerics;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.Particles;
using Tovra.Tests.UI;

namespace Tovra.Tests.Particles;

/// <summary>Particles drawn in the test window, looked at through a screenshot.</summary>
[Collection(WindowCollection.Name)]
public class ParticleWindowTests(WindowFixture fixture) : ParticleTestBase
{
    // Points of the 360×640 window from its top-left corner, and the colour expected there.
    static readonly (string What, int X, int Y, byte R, byte G, byte B)[] Expected =
    [
        ("plain particle's centre", 90, 160, 255, 0, 0),
        ("turned by 45°, its diagonal reaches further up than the square would", 90, 136, 255, 0, 0),
        ("turned by 45°, the square's corner stays empty", 107, 177, 0, 0, 0),
        ("young particle shows the sheet's first frame (its top half)", 270, 160, 255, 255, 0),
        ("older particle shows the second frame", 270, 480, 0, 255, 255),
        ("nothing between the particles", 180, 320, 0, 0, 0),
    ];

    /// <summary>
    /// With no speed and a long lifetime, the picture depends only on place, size, rotation and
    /// colour. A side of 40 turned by 45° reaches 28.3 from its centre: the point 24 above is
    /// covered, while the one 17 across and 17 down is not.
    /// </summary>
    ParticleSystem Still(string name, Vector2 position, Color color, float rotation = 0f)
    {
        var system = NewSystem(name, position);
        system.StartSpeed = RandomRange.Constant(0f);
        system.StartSize = RandomRange.Constant(40f);
        system.StartLifetime = RandomRange.Constant(1000f);
        system.StartRotation = RandomRange.Constant(rotation);
        system.StartColor = ColorRange.Constant(color);
        return system;
    }

    static Sprite TwoFrameSheet()
    {
        // Top half yellow, bottom half cyan; pixel rows are stored top row first.
        var texture = new Texture2D("sheet", 16, 32);
        for (int i = 0; i < 16 * 32; i++)
        {
            // Dividing the index by the width of 16 gives the row, so rows 0 to 15 are the top
            // half.
            bool top = i / 16 < 16;
            texture.Pixels[i * 4] = (byte)(top ? 255 : 0);
            texture.Pixels[i * 4 + 1] = 255;
            texture.Pixels[i * 4 + 2] = (byte)(top ? 0 : 255);
            texture.Pixels[i * 4 + 3] = 255;
        }
        texture.Apply();
        // The sprite spans the whole texture; splitting it into frames is left to the system's
        // SheetRows.
        return new Sprite("sheet", texture, new Tovra.Platform.Engine.Rect(0f, 0f, 16f, 32f), new Vector2(0.5f), Vector4.Zero);
    }

    [DisplayFact]
    public void Particles_are_drawn_turned_coloured_and_from_their_sheet_frame()
    {
        fixture.Show(Engine, window =>
        {
            var sheet = TwoFrameSheet();
            var plain = Still("Plain", new Vector2(-90f, 160f), Color.Red, rotation: 45f);
            var young = Still("Young", new Vector2(90f, 160f), Color.White);
            var old = Still("Old", new Vector2(90f, -160f), Color.White);
            foreach (var system in new[] { young, old })
            {
                system.Sprite = sheet;
                system.SheetRows = 2;
                // A lifetime of 1 makes age equal to the fraction lived, and each of the two
                // frames covers half of it.
                system.StartLifetime = RandomRange.Constant(1f);
                system.StartSize = RandomRange.Constant(20f);
            }
            window.RunFrame(Engine, 1f / 30);
            plain.Emit(1);
            young.Emit(1);
            old.Emit(1);
            // Ages only this system to 0.6, past the halfway point, so it shows the second frame
            // while the young one is still in the first.
            old.Simulate(0.6f);
            window.RunFrame(Engine, 1f / 30);
            var shot = WindowFixture.Screenshot(window, Engine);

            // Mismatches are collected rather than asserted one by one, so a failure lists all the
            // wrong points together.
            var wrong = new List<string>();
            foreach (var (what, x, y, r, g, b) in Expected)
            {
                // Four bytes per pixel, rows counted from the top, as in the table's coordinates.
                int at = (y * shot.Width + x) * 4;
                var seen = (shot.Data[at], shot.Data[at + 1], shot.Data[at + 2]);
                if (Math.Abs(seen.Item1 - r) > 4 || Math.Abs(seen.Item2 - g) > 4 || Math.Abs(seen.Item3 - b) > 4)
                    wrong.Add($"{what} at ({x}, {y}): expected ({r}, {g}, {b}), saw {seen}");
            }
            Assert.True(wrong.Count == 0, string.Join("\n", wrong));
            Assert.DoesNotContain(LogSink.Entries, e => e.Level == LogLevel.Error);
        });
    }
}
