using System.Numerics;
using Tovra.Platform.Text;
using Tovra.Platform.UI;
using Tovra.Tests.UI;

namespace Tovra.Tests.Text;

/// <summary>
/// A text box of a reference layout breaks its lines the same on every screen the layout is scaled to, so
/// what fits on one screen fits on all of them; only the glyph bitmaps follow the screen.
/// </summary>
public class ReferenceLayoutTests : UiTestBase
{
    private readonly TextFont _font = TestFonts.NewFont();

    public static TheoryData<string, int> Texts => new()
    {
        { "Mixed 中文 and Latin 混合排版 text wraps between 汉字 and at spaces, twice over: mixed 中文 and Latin text", 30 },
        { "The quick brown fox jumps over the lazy dog while the five boxing wizards jump quickly", 26 },
        { "他说：“你好”然后走了。一二三四五六七八九十，百千万亿兆京垓秭穰沟涧正载极恒河沙阿僧祇那由他", 28 },
        { "<size=40>Big</size> words and <b>bold ones</b> share a line with 小字 and <i>slanted</i> text", 24 },
    };

    // Screens of the 1080×1920 layout's shape, and of others, scaled by width.
    private static readonly (int Width, int Height)[] Screens = [(518, 921), (546, 971), (360, 640), (720, 1280), (1440, 2560), (600, 800)];

    [Theory]
    [MemberData(nameof(Texts))]
    public void LineBreaksDependOnTheReferenceUnitsOnly(string sample, int size)
    {
        var (canvas, text) = Screen(sample, size);
        var reference = Layout(text);

        foreach (var (width, height) in Screens)
        {
            Engine.Application.SetScreenSize(width, height);
            Frames();

            Assert.Equal(width / 1080f, canvas.ScaleFactor, 4);
            Assert.Equal(reference, Layout(text));
        }
    }

    [Fact]
    public void GlyphsAreDrawnAtTheScaledSize()
    {
        var (_, text) = Screen("H", 30);
        Engine.Application.SetScreenSize(540, 960);
        Frames();

        var generator = text.CachedTextGenerator;
        var vertices = generator.Vertices;
        Assert.True(_font.TryGetGlyph('H', 15, FontStyle.Normal, out var glyph));
        Assert.Equal(glyph.Height, vertices[0].Position.Y - vertices[3].Position.Y, 3);
        Assert.Equal(glyph.Width, vertices[1].Position.X - vertices[0].Position.X, 3);
    }

    /// <summary>A 510-unit box under a canvas scaled by width from 1080×1920.</summary>
    private (Canvas, TextElement) Screen(string sample, int size)
    {
        var canvas = RootCanvas();
        var scaler = Add<CanvasScaler>(canvas.SceneObject.RectNode!);
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        var text = Add<TextElement>(Rect("Box", canvas.SceneObject.RectNode, new Vector2(510f, 300f)));
        text.TextFont = _font;
        text.FontSize = size;
        text.Text = sample;
        Frames();
        return (canvas, text);
    }

    /// <summary>Where the lines start, what is visible, and the preferred height in canvas units.</summary>
    private static (string Starts, int Visible, float Height) Layout(TextElement text)
    {
        text.GetMesh();
        var generator = text.CachedTextGenerator;
        return (string.Join(" ", generator.Lines.ToArray().Select(l => l.StartCharIdx)), generator.CharacterCountVisible,
            MathF.Round(text.PreferredHeight, 2));
    }
}
