using System.Numerics;
using Raylib_cs;
using StbImageSharp;
using Tovra.Platform.Engine;
using Tovra.Platform.Render;
using Tovra.Platform.Text;
using Tovra.Platform.UI;
using Tovra.Tests.Text;

namespace Tovra.Tests.UI;

/// <summary>
/// A screen that scales with the window, resized while it is shown, must look as if the window had been
/// opened at the new size: text generated again at the new scale, not the old bitmaps stretched.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowResizeTests(WindowFixture fixture) : UiTestBase
{
    // The same 9:16 shape as the fixture's window, larger, and within the 1280×720 test display.
    const int ResizedWidth = 396;
    const int ResizedHeight = 704;

    const string Sample = "Mixed 中文 and Latin 混合排版 text wraps between 汉字 and at spaces";

    readonly TextFont _font = TestFonts.NewFont();

    [DisplayFact]
    public void After_a_resize_the_text_is_drawn_as_in_a_window_opened_at_the_new_size()
    {
        fixture.Show(Engine, window =>
        {
            try
            {
                var resized = BuildScreen();
                Frames(window, 2);
                ResizeTo(window, ResizedWidth, ResizedHeight);
                Frames(window, 2);
                var afterResize = WindowFixture.Screenshot(window, Engine);
                var resizedLines = LineStarts(resized);
                EngineObject.DestroyImmediate(resized.Node.Root.SceneObject);

                var fresh = BuildScreen();
                Frames(window, 2);
                var opened = WindowFixture.Screenshot(window, Engine);

                Assert.Equal((ResizedWidth, ResizedHeight), (opened.Width, opened.Height));
                Assert.Equal(LineStarts(fresh), resizedLines);
                Assert.True(Inked(opened) > 200, "the text drew too few pixels to compare");
                Assert.Equal(0, DifferingPixels(afterResize, opened));
            }
            finally
            {
                ResizeTo(window, WindowFixture.Width, WindowFixture.Height);
            }
        });
    }

    /// <summary>A root canvas scaled from the 1080×1920 design with one wrapped text box.</summary>
    TextElement BuildScreen()
    {
        var canvas = RootCanvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        var box = Rect("Box", canvas.SceneObject.RectNode, new Vector2(510f, 400f));
        var text = Add<TextElement>(box);
        text.TextFont = _font;
        text.FontSize = 30;
        text.Text = Sample;
        return text;
    }

    void Frames(RaylibBackend window, int count)
    {
        for (int i = 0; i < count; i++)
            window.RunFrame(Engine, 1f / 30);
    }

    /// <summary>Asks for a new window size and runs frames until the window has it and the engine was told.</summary>
    void ResizeTo(RaylibBackend window, int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        for (int i = 0; i < 30 && (Engine.Application.ScreenWidth, Engine.Application.ScreenHeight) != (width, height); i++)
            Frames(window, 1);
        Assert.Equal((width, height), (Engine.Application.ScreenWidth, Engine.Application.ScreenHeight));
    }

    static int[] LineStarts(TextElement text) =>
        text.CachedTextGenerator.Lines.ToArray().Select(l => l.StartCharIdx).ToArray();

    static int Inked(ImageResult shot)
    {
        int count = 0;
        for (int i = 0; i < shot.Data.Length; i += 4)
            if (shot.Data[i] > 64)
                count++;
        return count;
    }

    static int DifferingPixels(ImageResult a, ImageResult b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int count = 0;
        for (int i = 0; i < a.Data.Length; i += 4)
            if (Math.Abs(a.Data[i] - b.Data[i]) > 8 || Math.Abs(a.Data[i + 1] - b.Data[i + 1]) > 8 || Math.Abs(a.Data[i + 2] - b.Data[i + 2]) > 8)
                count++;
        return count;
    }
}
