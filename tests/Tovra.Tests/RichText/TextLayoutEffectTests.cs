/*
 * Checks the components that alter laid-out text: letter spacing, art numbers, best fit and
 * underlines. The spacing and art number tests lay out the same string twice, once plain and once
 * with the effect, and compare the x of each quad, so the expected numbers do not depend on font
 * metrics. The best fit and underline tests size their boxes from TestFonts measurements instead.
 */
using System.Numerics;
using Tovra.Host.UI.Text;
using Tovra.Platform.Engine;
using Tovra.Platform.Text;
using Tovra.Platform.UI;
using Tovra.Tests.Text;
using Tovra.Tests.UI;

namespace Tovra.Tests.RichText;

public sealed class TextLayoutEffectTests : UiTestBase
{
    private static T NewText<T>(string text, Vector2 size, RectNode? parent = null, int fontSize = 20) where T : TextElement
    {
        var element = Add<T>(Rect("text", parent, size));
        element.TextFont = TestFonts.NewFont();
        element.FontSize = fontSize;
        element.Text = text;
        return element;
    }

    /// <summary>The x of each quad's first vertex.</summary>
    private static float[] QuadX(TextElement element) =>
        Enumerable.Range(0, element.GetMesh().QuadCount).Select(q => element.GetMesh()[4 * q].Position.X).ToArray();

    /// <summary>
    /// Left-aligned lines move character i by i steps, and centred ones by i - n / 2, so "abc"
    /// gives -1.5, -0.5, 0.5. In the multi-line right-aligned rows a line's last letter stays put
    /// and its line feed moves by 1; the single-line right-aligned row expects both letters one
    /// step further left.
    /// </summary>
    public static TheoryData<string, TextAnchor, float[]> Spacings => new()
    {
        // text, alignment → how many spacings each character (line feeds included) moves
        { "ab", TextAnchor.UpperLeft, [0, 1] },
        { "ab\ncd", TextAnchor.MiddleLeft, [0, 1, 2, 0, 1] },
        { "ab\ncd", TextAnchor.UpperRight, [-1, 0, 1, -1, 0] },
        { "abc\nd\nef", TextAnchor.LowerRight, [-2, -1, 0, 1, 0, 1, -1, 0] },
        { "ab", TextAnchor.MiddleRight, [-2, -1] },
        { "ab", TextAnchor.UpperCenter, [-1, 0] },
        { "abc", TextAnchor.LowerCenter, [-1.5f, -0.5f, 0.5f] },
    };

    [Theory]
    [MemberData(nameof(Spacings))]
    public void Letter_spacing_moves_each_character_by_its_place_in_the_line_as_the_line_is_aligned(string text, TextAnchor alignment, float[] steps)
    {
        var plain = NewText<TextElement>(text, new Vector2(300f, 200f));
        var spaced = NewText<TextElement>(text, new Vector2(300f, 200f));
        plain.Alignment = spaced.Alignment = alignment;
        spaced.SceneObject.AddComponent<TextSpacing>().Spacing = 2f;

        // Dividing by the spacing of 2 turns distances into steps, the unit of the table.
        var moved = QuadX(spaced).Zip(QuadX(plain), (a, b) => (a - b) / 2f).ToArray();

        Assert.Equal(steps, moved);
    }

    /// <summary>
    /// StackedQuads is a graphic but no text element; its 8 vertices, two quads, must come through
    /// unchanged.
    /// </summary>
    [Fact]
    public void Letter_spacing_without_a_text_element_is_logged_and_leaves_the_mesh()
    {
        var graphic = Add<Tovra.Tests.Components.StackedQuads>(Rect("quads"));
        graphic.SceneObject.AddComponent<TextSpacing>();

        var mesh = graphic.GetMesh();

        Assert.Equal(8, mesh.Count);
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Text == TextSpacing.MissingTextMessage);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 200f)]
    [InlineData(TextAnchor.LowerRight, 200f)]
    public void Art_numbers_move_each_digit_by_whole_line_spacings(TextAnchor alignment, float width)
    {
        var plain = NewText<TextElement>("1234", new Vector2(width, 60f));
        var art = NewText<ArtNumText>("1234", new Vector2(width, 60f));
        plain.Alignment = art.Alignment = alignment;
        // ArtNumText uses LineSpacing as the distance between digits, cut to whole units: 3.7
        // becomes 3, and digit i moves by 3 * (i + 1). The plain text gets the same value so that
        // the difference shows only the spread.
        plain.LineSpacing = art.LineSpacing = 3.7f;

        var moved = QuadX(art).Zip(QuadX(plain), (a, b) => a - b).ToArray();

        Assert.Equal([3f, 6f, 9f, 12f], moved);
    }

    [Fact]
    public void Art_numbers_off_the_pixel_grid_are_put_on_it_instead_of_spread()
    {
        // Only the odd size, 201 by 61 in place of 200 by 60, sets this apart from the spreading
        // case.
        var plain = NewText<TextElement>("1234", new Vector2(201f, 61f));
        var art = NewText<ArtNumText>("1234", new Vector2(201f, 61f));
        plain.LineSpacing = art.LineSpacing = 3.7f;

        Assert.Equal(QuadX(plain), QuadX(art));
    }

    /// <summary>
    /// An ideograph is as wide as the font size. In the first row the box is 91.5 wide, so size 30
    /// puts three on a line and two lines fit; at 31 three need 93, which forces a third line into
    /// 2.5 rows. The last box cannot hold even the minimum of 20, so nothing shows and the size is
    /// not compared.
    /// </summary>
    public static TheoryData<float, float, int, int> Fits => new()
    {
        // box width and height in units of the 30-point layout, maximum, minimum → lines shown, size used
        { 3.05f, 2.5f, 2, 30 },
        { 6.05f, 1.2f, 1, 30 },
        { 0.5f, 0.5f, 0, 20 },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void Own_best_fit_takes_the_largest_size_at_which_every_character_shows(float columns, float rows, int lines, int size)
    {
        var box = new Vector2(columns * 30f, rows * TestFonts.LineHeight(30));
        var fit = NewText<TextFit>("一二三四五六", box);
        fit.ResizeTextForBestFit = true;
        fit.ResizeTextMaxSize = 40;
        fit.ResizeTextMinSize = 20;
        fit.Alignment = TextAnchor.UpperLeft;

        var mesh = fit.GetMesh();

        Assert.Equal(lines, fit.VisibleLines);
        Assert.Equal(4 * fit.CachedTextGenerator.CharacterCountVisible, mesh.Count);
        if (lines > 0)
            Assert.Equal(size, fit.CachedTextGenerator.Lines[0].Height / TestFonts.LineHeight(1), 0);
    }

    [Fact]
    public void An_underline_is_built_per_line_after_a_wrap_rebuilt_when_the_text_changes_and_dimmed_while_pressed()
    {
        var canvas = RootCanvas();
        float word = TestFonts.Width("aaaa ", 20);
        // The box is as wide as the first word and its space plus 2, so "bbbb" has to wrap and a
        // second underline is needed.
        var text = NewText<TextElement>("aaaa bbbb", new Vector2(word + 2f, 100f), canvas.SceneObject.RectNode);
        text.Alignment = TextAnchor.UpperLeft;
        text.Color = new Color(0f, 0f, 1f, 1f);
        var underline = text.SceneObject.AddComponent<TextUnderline>();
        Frames(3);

        Assert.Equal(["underline_0", "underline_1"], Children(text));
        var lines = underline.Lines.ToArray();
        Assert.Equal(TestFonts.LineHeight(20), lines[0].RectNode.AnchoredPosition.Y - lines[1].RectNode.AnchoredPosition.Y, 0);
        Assert.Equal(2f, lines[0].Sprite!.Rect.Height);
        Assert.Equal(new Color32(0, 0, 255, 255), PixelOf(lines[0]));

        underline.OnPointerDown(null!);
        // Pressing lowers alpha from 255 to 178. Reading it from the second line shows that the
        // press reaches lines other than the first.
        Assert.Equal(178, PixelOf(lines[1]).A);
        underline.OnPointerUp(null!);
        Assert.Equal(255, PixelOf(lines[1]).A);

        text.Text = "aaaa";
        Frames(2);
        Assert.Equal(["underline_0"], Children(text));
    }

    private static string[] Children(TextElement text) =>
        Enumerable.Range(0, text.Node.ChildCount).Select(i => text.Node.GetChild(i).SceneObject.Name).ToArray();

    private static Color32 PixelOf(Image image)
    {
        // The first four bytes are the red, green, blue and alpha of one pixel, enough for an
        // underline of a single colour.
        var pixels = image.Sprite!.Texture.Pixels;
        return new Color32(pixels[0], pixels[1], pixels[2], pixels[3]);
    }
}
