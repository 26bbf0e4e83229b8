using System.Numerics;
using Tovra.Host.UI.Text;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;
using Tovra.Tests.UI;
using static Tovra.Tests.RichText.ShotPixels;

namespace Tovra.Tests.RichText;

/// <summary>An emoji drawn in the test window: in the atlas's colours, between its letters, as tall as the font size.</summary>
[Collection(EmojiTableCollection.Name)]
public sealed class EmojiWindowTests(WindowFixture fixture) : EmojiTableTestBase
{
    const int FontSize = 40;

    [DisplayFact]
    public void An_emoji_is_drawn_in_colour_inside_its_line_at_the_font_size()
    {
        fixture.Show(Engine, window =>
        {
            var canvas = new SceneObject("Canvas", withRectNode: true).AddComponent<Canvas>();
            var text = NewInlineText(FontSize);
            text.RectNode.SetParent(canvas.SceneObject.RectNode!, false);
            text.RectNode.SizeDelta = new Vector2(300f, 100f);
            text.Color = Color.White;
            // The smiley's quarter of the atlas is red, the rest green: a wrong corner would show green.
            var material = new Material("Emoji", InlineText._defaultShader, UiMaterials.TransparentQueue);
            material.SetTexture("_EmojiTex", Atlas());
            text.Material = material;
            text.Text = "aa" + Smile + "aa";
            for (int i = 0; i < 2; i++)
                window.RunFrame(Engine, 1f / 30);

            var shot = WindowFixture.Screenshot(window, Engine);

            var red = Where(shot, (r, g, b) => r > 200 && g < 60 && b < 60);
            var letters = Where(shot, (r, g, b) => r > 200 && g > 200 && b > 200);
            Assert.True(red.Count > 0, "no red emoji pixels");
            Assert.Empty(Where(shot, (r, g, b) => g > 200 && r < 60 && b < 60));
            var emoji = Box(red);
            var ink = Box(letters);
            Assert.InRange(emoji.Bottom - emoji.Top, FontSize - 2, FontSize + 1);
            Assert.InRange(emoji.Right - emoji.Left, FontSize - 2, FontSize + 1);
            Assert.Contains(letters, p => p.X < emoji.Left);
            Assert.Contains(letters, p => p.X > emoji.Right);
            // Both stand on the baseline of the one line.
            Assert.InRange(emoji.Bottom - ink.Bottom, -3, 3);
            Assert.DoesNotContain(LogSink.Entries, e => e.Level >= LogLevel.Warning);
        });
    }

    static Texture2D Atlas()
    {
        var atlas = new Texture2D("emoji atlas", 8, 8);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
            {
                // Rows are stored top first; the smiley's rectangle (0.5, 0.5, 0.25, 0.25) counts from the bottom.
                bool smile = x is 4 or 5 && (7 - y) is 4 or 5;
                int i = (y * 8 + x) * 4;
                atlas.Pixels[i] = (byte)(smile ? 255 : 0);
                atlas.Pixels[i + 1] = (byte)(smile ? 0 : 255);
                atlas.Pixels[i + 3] = 255;
            }
        atlas.Apply();
        return atlas;
    }
}
