/*
 * Checks how the text generator turns rich-text tags into vertices and character positions. Each
 * test populates the shared generator with a string and looks at single units, where a unit is a
 * UTF-16 index into the source string, tags included, and owns the four vertices starting at four
 * times that index. Tag characters therefore keep their places as collapsed quads, and the unit
 * numbers in the tests are found by counting through the markup.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.Text;

namespace Tovra.Tests.Text;

public class RichTextGenerationTests
{
    private const int Size = 20;
    private readonly TextFont _font = TestFonts.NewFont();
    private readonly TextGenerator _generator = new();

    private TextGenerationSettings Settings => TestFonts.Settings(_font, 0f, 0f, Size) with { Color = Color.White };

    /// <summary>
    /// Compares all four corners, since a unit that draws nothing keeps its vertices but has them
    /// at a single point.
    /// </summary>
    private bool IsDegenerate(int unit)
    {
        var quad = _generator.Vertices.Slice(unit * 4, 4);
        return quad[0].Position == quad[1].Position && quad[1].Position == quad[2].Position && quad[2].Position == quad[3].Position;
    }

    private Color32 ColorOf(int unit) => _generator.Vertices[unit * 4].Color;

    /// <summary>
    /// Vertex 0 is a top corner and vertex 3 the bottom corner below it, with Y pointing up, so the
    /// difference is positive.
    /// </summary>
    private float QuadHeight(int unit) => _generator.Vertices[unit * 4].Position.Y - _generator.Vertices[unit * 4 + 3].Position.Y;

    /// <summary>
    /// The number after the text is the index of the character to look at: "&lt;color=#ff8000&gt;"
    /// is 15 characters long, so the x is unit 15. In the nested row x is unit 35, after the inner
    /// tag closes, and has to be red again. An unknown colour name leaves the tag as text, so unit
    /// 0 is a visible bracket in the base white.
    /// </summary>
    public static TheoryData<string, int, byte, byte, byte, byte> ColorCases => new()
    {
        { "<color=#ff8000>x</color>", 15, 255, 128, 0, 255 },
        { "<color=#00ff0080>x</color>", 17, 0, 255, 0, 128 },
        { "<color=red>x</color>", 11, 255, 0, 0, 255 },
        { "<color=\"blue\">x</color>", 14, 0, 0, 255, 255 },
        { "<color=red>a<color=yellow>b</color>x</color>", 35, 255, 0, 0, 255 },
        { "<color=nocolor>x</color>", 0, 255, 255, 255, 255 },
    };

    [Theory]
    [MemberData(nameof(ColorCases))]
    public void ColourTagsColourTheirCharacters(string text, int unit, byte r, byte g, byte b, byte a)
    {
        Assert.True(_generator.Populate(text, Settings));

        Assert.Equal(new Color32(r, g, b, a), ColorOf(unit));
    }

    [Fact]
    public void MarkupCharactersGetDegenerateQuadsAndTextKeepsItsOwnColour()
    {
        const string text = "a<color=#ff0000>b</color>c";
        Assert.True(_generator.Populate(text, Settings));

        // The text has 26 characters, and the generator adds one more quad for the end of the
        // text, which gives 108 vertices.
        Assert.Equal(4 * (text.Length + 1), _generator.VertexCount);
        for (int unit = 1; unit <= 15; unit++)
            Assert.True(IsDegenerate(unit), "markup unit " + unit);
        for (int unit = 17; unit <= 24; unit++)
            Assert.True(IsDegenerate(unit), "markup unit " + unit);
        Assert.False(IsDegenerate(16));
        Assert.Equal(new Color32(255, 0, 0, 255), ColorOf(16));
        Assert.Equal(new Color32(255, 255, 255, 255), ColorOf(25));
        // Markup takes no width: the cursor at the b is still where it was when the opening tag
        // began.
        Assert.Equal(_generator.Characters[1].CursorPos.X, _generator.Characters[16].CursorPos.X, 3);
    }

    [Fact]
    public void SizeTagsChangeTheGlyphSizeAndTheLineHeight()
    {
        Assert.True(_generator.Populate("<size=40>H</size>H", Settings));
        // "<size=40>" fills units 0 to 8, so the large H is unit 9; the closing tag fills 10 to 16
        // and the plain H is unit 17.
        float large = QuadHeight(9), small = QuadHeight(17);

        Assert.InRange(large / small, 1.8f, 2.2f);
        Assert.Equal(TestFonts.LineHeight(40), _generator.Lines[0].Height, 2);
        Assert.Equal(TestFonts.Advance('H', 40), _generator.Characters[17].CursorPos.X - _generator.Characters[9].CursorPos.X, 2);
    }

    [Fact]
    public void BoldWidensAndItalicSlantsWhenTheFontHasNoSuchFaces()
    {
        Assert.True(_generator.Populate("l<b>l</b><i>l</i>", Settings));
        var plain = _generator.Vertices.Slice(0, 4);
        // The bold l is unit 4, after the three characters of its tag, and the italic one is unit
        // 12.
        var bold = _generator.Vertices.Slice(4 * 4, 4);
        var italic = _generator.Vertices.Slice(4 * 12, 4);

        Assert.True(bold[1].Position.X - bold[0].Position.X > plain[1].Position.X - plain[0].Position.X);
        Assert.True(_generator.Characters[4].CharWidth > _generator.Characters[0].CharWidth);
        Assert.True(italic[0].Position.X > italic[3].Position.X, "the top of an italic glyph leans right");
        Assert.Equal(plain[0].Position.X, plain[3].Position.X, 3);
    }

    [Fact]
    public void TheQuadTagPutsAnImageQuadAtItsFirstCharacter()
    {
        const string text = "a<quad size=30 width=1.5 />b";
        Assert.True(_generator.Populate(text, Settings));
        var image = _generator.Vertices.Slice(4, 4);

        Assert.Equal(30f, image[0].Position.Y - image[3].Position.Y, 3);
        // The tag's width is a factor of its size, so 30 × 1.5 gives 45, and the b after the tag
        // starts that far along.
        Assert.Equal(45f, image[1].Position.X - image[0].Position.X, 3);
        Assert.Equal(_generator.Characters[1].CursorPos.X, image[0].Position.X, 3);
        Assert.Equal([new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0)], image.ToArray().Select(v => v.Uv1));
        for (int unit = 2; unit < text.Length - 1; unit++)
            Assert.True(IsDegenerate(unit), "tag unit " + unit);
        Assert.Equal(_generator.Characters[1].CursorPos.X + 45f, _generator.Characters[text.Length - 1].CursorPos.X, 3);
    }

    [Fact]
    public void AQuadWithoutASizeTakesTheTextSize()
    {
        Assert.True(_generator.Populate("<quad width=1 />", Settings));

        Assert.Equal(Size, QuadHeight(0), 3);
    }

    [Theory]
    [InlineData("</b>x")]
    [InlineData("<size=-3>x")]
    [InlineData("<color=#12345>x")]
    [InlineData("<quadx size=3 />x")]
    [InlineData("a < b")]
    public void MalformedOrUnmatchedTagsAreOrdinaryText(string text)
    {
        Assert.True(_generator.Populate(text, Settings));

        // Text taken as markup would have collapsed quads, so a bracket with a real quad shows
        // that the tag was refused.
        int bracket = text.IndexOf('<');
        Assert.False(IsDegenerate(bracket));
    }

    [Fact]
    public void WithRichTextOffTagsAreDrawnAsText()
    {
        Assert.True(_generator.Populate("<b>x</b>", Settings with { RichText = false }));

        Assert.False(IsDegenerate(0));
        Assert.False(IsDegenerate(1));
    }

    [Fact]
    public void ASurrogatePairTakesTwoUnits()
    {
        Assert.True(_generator.Populate("a\U0001F600b", Settings));

        // The units are a, the two halves of the pair, b and the end, which makes five; the second
        // half has a collapsed quad.
        Assert.Equal(4 * 5, _generator.VertexCount);
        Assert.True(IsDegenerate(2));
    }
}
