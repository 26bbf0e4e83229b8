using System.Numerics;
using Tovra.Host.UI.Text;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.Render;
using Tovra.Platform.UI;
using Tovra.Tests.UI;
using static Tovra.Tests.RichText.ShotPixels;

namespace Tovra.Tests.RichText;

/// <summary>An emoji drawn in the test window: in the atlas's colours, between its letters, as tall as the font size.</summary>
[Collection(EmojiTableCollection.Name)]
public sealed class EmojiWindowTests(WindowFixture fixture) : EmojiTableTestBase
{
    const int FontSize = 40;

    public static TheoryData<bool, float, float, float> Surfaces => new()
    {
        // drawn through a camera's target texture shown in a raw image, material colour (r, g, b)
        { false, 1f, 1f, 1f },
        { false, 0f, 0f, 1f },
        { true, 1f, 1f, 1f },
        { true, 0f, 1f, 1f },
    };

    /// <summary>The material colour tints the letters but not the emoji, on the screen and on a render target.</summary>
    [DisplayTheory]
    [MemberData(nameof(Surfaces))]
    public void An_emoji_is_drawn_in_colour_inside_its_line_at_the_font_size(bool viaCamera, float r, float g, float b)
    {
        fixture.Show(Engine, window =>
        {
            var canvas = new SceneObject("Canvas", withRectNode: true).AddComponent<Canvas>();
            if (viaCamera)
                ShowThroughCamera(canvas);
            var text = NewInlineText(FontSize);
            text.RectNode.SetParent(canvas.SceneObject.RectNode!, false);
            text.RectNode.SizeDelta = new Vector2(300f, 100f);
            text.Color = Color.White;
            // The smiley's quarter of the atlas is red, the rest green: a wrong corner would show green.
            var material = new Material("Emoji", InlineText._defaultShader, UiMaterials.TransparentQueue);
            material.SetTexture("_EmojiTex", Atlas());
            material.Color = new Color(r, g, b, 1f);
            text.Material = material;
            text.Text = "aa" + Smile + "aa";
            for (int i = 0; i < 2; i++)
                window.RunFrame(Engine, 1f / 30);

            var shot = WindowFixture.Screenshot(window, Engine);

            var red = Where(shot, (pr, pg, pb) => pr > 200 && pg < 60 && pb < 60);
            var letters = Where(shot, (pr, pg, pb) => Lit(pr, r) && Lit(pg, g) && Lit(pb, b));
            Assert.True(red.Count > 0, "no red emoji pixels");
            Assert.True(letters.Count > 0, "no letter pixels in the material's colour");
            Assert.Empty(Where(shot, (pr, pg, pb) => pg > 200 && pr < 60 && pb < 60));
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

    /// <summary>A channel at full strength where the material keeps it, dark where the material takes it out.</summary>
    static bool Lit(int channel, float materialChannel) => materialChannel > 0.5f ? channel > 200 : channel < 60;

    /// <summary>Draws <paramref name="canvas"/> into a window-sized target texture that an overlay shows over the screen.</summary>
    static void ShowThroughCamera(Canvas canvas)
    {
        var camera = new SceneObject("View").AddComponent<Camera>();
        camera.TargetTexture = new RenderTexture(WindowFixture.Width, WindowFixture.Height);
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        var overlay = new SceneObject("Overlay", withRectNode: true).AddComponent<Canvas>();
        var shown = new SceneObject("Shown", withRectNode: true).AddComponent<RawImage>();
        shown.RectNode.SetParent(overlay.SceneObject.RectNode!, false);
        shown.RectNode.SizeDelta = new Vector2(WindowFixture.Width, WindowFixture.Height);
        shown.Texture = camera.TargetTexture.Texture;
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
