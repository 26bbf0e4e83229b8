/*
 * Checks how TextGenerator breaks, places and measures text, with expected numbers computed from
 * TestFonts. Most tests derive settings from TestFonts.Settings, call Populate, and then read
 * Lines, Characters, Vertices and the counts, which describe the latest Populate call on that
 * generator. GetPreferredWidth and GetPreferredHeight return a size directly. xUnit creates a new
 * instance for each test case, so font and generator fields start fresh each time.
 */
using Tovra.Platform.Text;

namespace Tovra.Tests.Text;

public class TextGeneratorLayoutTests
{
    private const int Size = 20;
    private readonly TextFont _font = TestFonts.NewFont();
    private readonly TextGenerator _generator = new();

    /// <summary>
    /// Lays the text out and returns the index in the text at which each line begins. A height of 0
    /// sets no limit, so no line is truncated, and the assertion stops a failed Populate from being
    /// read as a layout.
    /// </summary>
    private int[] LineStarts(string text, float width, float height = 0f)
    {
        var settings = TestFonts.Settings(_font, width, height, Size);
        Assert.True(_generator.Populate(text, settings));
        return _generator.Lines.ToArray().Select(l => l.StartCharIdx).ToArray();
    }

    /// <summary>
    /// The text has nine units, counting its three line breaks. The break at index 6 forms an empty
    /// line of its own, hence starts at 0, 3, 6 and 7. The closing entry makes ten characters and
    /// 40 vertices, but it is not counted as visible.
    /// </summary>
    [Fact]
    public void EveryUnitIncludingLineBreaksGetsAQuadPlusOneAtTheEnd()
    {
        Assert.True(_generator.Populate("ab\ncd\n\nef", TestFonts.Settings(_font)));

        Assert.Equal(4 * (9 + 1), _generator.VertexCount);
        Assert.Equal(9 + 1, _generator.CharacterCount);
        Assert.Equal(9, _generator.CharacterCountVisible);
        Assert.Equal([0, 3, 6, 7], _generator.Lines.ToArray().Select(l => l.StartCharIdx));
    }

    /// <summary>
    /// The second line starts at 3, which equals the text length: it holds no unit of the text,
    /// only the closing position.
    /// </summary>
    [Fact]
    public void ATextEndingInALineBreakHasAnEmptyLastLine()
    {
        Assert.True(_generator.Populate("ab\n", TestFonts.Settings(_font)));

        Assert.Equal(2, _generator.LineCount);
        Assert.Equal(3, _generator.Lines[1].StartCharIdx);
    }

    /// <summary>
    /// Index 2 is the line break, so characters[3] is the m that opens the second line and
    /// characters[4] is the W. Y grows upwards, so the first line has the larger Y, and a
    /// character's cursor Y is the top of its line.
    /// </summary>
    [Fact]
    public void CursorsAdvanceByTheFontsAdvancesAndLinesStepByTheLineHeight()
    {
        var settings = TestFonts.Settings(_font) with { TextAnchor = TextAnchor.UpperLeft };
        Assert.True(_generator.Populate("Hi\nmW", settings));
        var characters = _generator.Characters;

        Assert.Equal(TestFonts.Advance('H', Size), characters[1].CursorPos.X - characters[0].CursorPos.X, 3);
        Assert.Equal(characters[0].CursorPos.X, characters[3].CursorPos.X, 3);
        float lineHeight = TestFonts.LineHeight(Size);
        Assert.Equal(lineHeight, characters[0].CursorPos.Y - characters[3].CursorPos.Y, 3);
        Assert.Equal(lineHeight, _generator.Lines[0].Height, 3);
        Assert.Equal(_generator.Lines[1].TopY, characters[4].CursorPos.Y, 3);
    }

    /// <summary>
    /// The two fractions say where the line sits in the box: 0 is left or bottom, 1 is right or
    /// top. The box is centred on the origin, so it spans -150 to 150 and -60 to 60. For
    /// MiddleRight the line starts at 150 - textWidth and its top lies half a line height above 0;
    /// for LowerLeft the top is one line height above -60.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.UpperCenter, 0.5f, 1f)]
    [InlineData(TextAnchor.MiddleRight, 1f, 0.5f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 0f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    public void AlignmentPlacesTheLineInsideTheBox(TextAnchor anchor, float horizontal, float vertical)
    {
        const float width = 300f, height = 120f;
        var settings = TestFonts.Settings(_font, width, height, Size) with { TextAnchor = anchor };
        Assert.True(_generator.Populate("Hello", settings));

        float textWidth = TestFonts.Width("Hello", Size), lineHeight = TestFonts.LineHeight(Size);
        float expectedLeft = -width / 2 + horizontal * (width - textWidth);
        float expectedTop = -height / 2 + vertical * height + (1 - vertical) * lineHeight;
        Assert.Equal(expectedLeft, _generator.Characters[0].CursorPos.X, 2);
        Assert.Equal(expectedTop, _generator.Lines[0].TopY, 2);
    }

    /// <summary>
    /// The pivot (0, 1) puts the upper left corner of the box on the origin, so text anchored there
    /// starts at exactly 0, 0 whatever the size of the box.
    /// </summary>
    [Fact]
    public void ThePivotMovesTheBoxAgainstTheOrigin()
    {
        var settings = TestFonts.Settings(_font, 200f, 100f, Size) with { Pivot = new(0f, 1f), TextAnchor = TextAnchor.UpperLeft };
        Assert.True(_generator.Populate("a", settings));

        Assert.Equal(0f, _generator.Characters[0].CursorPos.X, 3);
        Assert.Equal(0f, _generator.Lines[0].TopY, 3);
    }

    /// <summary>
    /// In 中文hello three letters of the word would still fit, but the break goes back to the last
    /// allowed place, before the h at index 2. The no-break space ties aa and bb together, so both
    /// move down from index 3. A full-width comma may not start a line, so 说 goes down with it and
    /// the second line starts at 1.
    /// </summary>
    public static TheoryData<string, string, int[]> WrapCases => new()
    {
        // text, the part that must just fit on the first line, expected line starts
        { "aaa bbb ccc", "aaa bbb ", [0, 8] },
        { "中文字符测试", "中文字", [0, 3] },
        { "中文hello", "中文hel", [0, 2] },
        { "xx aa\u00A0bb", "xx aa\u00A0b", [0, 3] },
        { "好说，", "好说", [0, 1] },
    };

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void WrapsAtSpacesAndBetweenIdeographsButNeverAtANonBreakingSpace(string text, string fits, int[] starts)
    {
        // The extra half pixel keeps rounding errors from pushing out the last character that
        // should fit, yet is too little to let another one in.
        float width = TestFonts.Width(fits, Size) + 0.5f;

        Assert.Equal(starts, LineStarts(text, width));
    }

    public static TheoryData<string, string[]> TabCases => new()
    {
        // text, the pieces between its tabs (each tab four spaces wide, no kerning across it)
        { "a\tb", ["a", "b"] },
        { "\tab", ["", "ab"] },
        { "中\t\t文", ["中", "", "文"] },
        { "AV\tAV", ["AV", "AV"] },
    };

    [Theory]
    [MemberData(nameof(TabCases))]
    public void ATabAdvancesAsFarAsFourSpaces(string text, string[] pieces)
    {
        // One tab lies between each two neighbouring pieces, so n pieces have n - 1 tabs. The
        // empty middle piece of 中\t\t文 gives three pieces and two tabs, which add eight space
        // widths.
        float expected = pieces.Sum(p => TestFonts.Width(p, Size)) + (pieces.Length - 1) * 4 * TestFonts.Advance(' ', Size);
        var settings = TestFonts.Settings(_font) with { TextAnchor = TextAnchor.UpperLeft };

        Assert.Equal(expected, _generator.GetPreferredWidth(text, settings), 2);
        Assert.True(_generator.Populate(text, settings));
        var characters = _generator.Characters;
        // The entry at text.Length is the closing one behind the last character, so its cursor
        // marks the end of the text.
        Assert.Equal(expected, characters[text.Length].CursorPos.X - characters[0].CursorPos.X, 2);
    }

    /// <summary>
    /// The box holds the a and the whole tab but not the b. The tab stays at the end of the first
    /// line and b, at index 2, opens the second.
    /// </summary>
    [Fact]
    public void ALineWrapsAfterATabAsAfterASpace()
    {
        float width = TestFonts.Width("a", Size) + 4 * TestFonts.Advance(' ', Size) + 0.5f;

        Assert.Equal([0, 2], LineStarts("a\tb", width));
    }

    /// <summary>
    /// A single word offers no place to break, so it is cut by width alone: abcd, efgh, ij. The
    /// expected starts also need efgh to fit into the width of abcd, and efghi not to.
    /// </summary>
    [Fact]
    public void AWordLongerThanTheBoxIsCutWhereTheBoxEnds()
    {
        float width = TestFonts.Width("abcd", Size) + 0.5f;

        Assert.Equal([0, 4, 8], LineStarts("abcdefghij", width));
    }

    [Fact]
    public void OverflowModeNeverWraps()
    {
        var settings = TestFonts.Settings(_font, 10f, 0f, Size) with { HorizontalOverflow = HorizontalWrapMode.Overflow };
        Assert.True(_generator.Populate("aaa bbb ccc", settings));

        Assert.Equal(1, _generator.LineCount);
    }

    /// <summary>
    /// A box of 2.5 line heights has room for two whole lines; the third would be cut and is
    /// dropped. The six visible characters are four letters and two line breaks, and with the
    /// closing quad that makes 28 vertices.
    /// </summary>
    [Fact]
    public void TruncationDropsLinesBelowTheBoxAndCountsOnlyTheVisibleCharacters()
    {
        float lineHeight = TestFonts.LineHeight(Size);
        var settings = TestFonts.Settings(_font, 0f, lineHeight * 2.5f, Size);
        Assert.True(_generator.Populate("ab\ncd\nef", settings));

        Assert.Equal(2, _generator.LineCount);
        Assert.Equal(6, _generator.CharacterCountVisible);
        Assert.Equal(4 * (6 + 1), _generator.VertexCount);
    }

    /// <summary>
    /// The box is only 5 high, less than one line, yet all three lines stay. Eight characters are
    /// six letters and two line breaks.
    /// </summary>
    [Fact]
    public void VerticalOverflowKeepsEveryLine()
    {
        var settings = TestFonts.Settings(_font, 0f, 5f, Size) with { VerticalOverflow = VerticalWrapMode.Overflow };
        Assert.True(_generator.Populate("ab\ncd\nef", settings));

        Assert.Equal(3, _generator.LineCount);
        Assert.Equal(8, _generator.CharacterCountVisible);
    }

    /// <summary>
    /// Populate still returns true when no line fits, and the closing quad remains, which accounts
    /// for the four vertices.
    /// </summary>
    [Fact]
    public void ABoxLowerThanOneLineShowsNothing()
    {
        Assert.True(_generator.Populate("ab", TestFonts.Settings(_font, 0f, 3f, Size)));

        Assert.Equal(0, _generator.CharacterCountVisible);
        Assert.Equal(4, _generator.VertexCount);
    }

    [Fact]
    public void BestFitChoosesTheLargestSizeAtWhichEverythingIsVisible()
    {
        const string text = "The quick brown fox jumps over the lazy dog 敏捷的狐狸";
        var settings = TestFonts.Settings(_font, 220f, 90f, Size) with
        {
            ResizeTextForBestFit = true,
            ResizeTextMinSize = 8,
            ResizeTextMaxSize = 60,
        };
        Assert.True(_generator.Populate(text, settings));
        int chosen = _generator.FontSizeUsedForBestFit;

        var plain = settings with { ResizeTextForBestFit = false };
        // A second generator does the checking, so the best-fit result in _generator is still
        // there for the last assertion.
        var probe = new TextGenerator();
        Assert.True(probe.Populate(text, plain with { FontSize = chosen }));
        Assert.Equal(text.Length, probe.CharacterCountVisible);
        Assert.True(probe.Populate(text, plain with { FontSize = chosen + 1 }));
        Assert.True(probe.CharacterCountVisible < text.Length);
        // A result strictly between the limits 8 and 60 shows that the box decided the size and
        // not a limit. It also keeps chosen + 1, tried above, within the permitted range.
        Assert.InRange(chosen, 9, 59);
        Assert.Equal(text.Length, _generator.CharacterCountVisible);
    }

    /// <summary>
    /// Even at size 10 the text does not fit into 30 by 12. The result is the minimum, not the
    /// FontSize of 20 and not a smaller size that might fit.
    /// </summary>
    [Fact]
    public void BestFitFallsBackToTheMinimumWhenNothingFits()
    {
        var settings = TestFonts.Settings(_font, 30f, 12f, Size) with
        {
            ResizeTextForBestFit = true,
            ResizeTextMinSize = 10,
            ResizeTextMaxSize = 30,
        };
        Assert.True(_generator.Populate("far too much text for this box", settings));

        Assert.Equal(10, _generator.FontSizeUsedForBestFit);
    }

    /// <summary>
    /// The narrow box fits only "aaa " and is 5 high. The preferred width stays that of the
    /// unwrapped text, while the preferred height counts the two wrapped lines and is not cut to
    /// the 5. An extent of 0 means no wrapping, hence one line.
    /// </summary>
    [Fact]
    public void PreferredWidthIgnoresTheExtentAndPreferredHeightWrapsAtIt()
    {
        const string text = "aaa bbb";
        float lineHeight = TestFonts.LineHeight(Size);
        var unlimited = TestFonts.Settings(_font, 0f, 0f, Size);
        var narrow = TestFonts.Settings(_font, TestFonts.Width("aaa ", Size) + 0.5f, 5f, Size);

        Assert.Equal(TestFonts.Width(text, Size), _generator.GetPreferredWidth(text, unlimited), 2);
        Assert.Equal(TestFonts.Width(text, Size), _generator.GetPreferredWidth(text, narrow), 2);
        Assert.Equal(lineHeight, _generator.GetPreferredHeight(text, unlimited), 2);
        Assert.Equal(2 * lineHeight, _generator.GetPreferredHeight(text, narrow), 2);
    }

    [Fact]
    public void TrailingSpacesDoNotCountTowardsTheWidth()
    {
        var settings = TestFonts.Settings(_font, 0f, 0f, Size);

        Assert.Equal(_generator.GetPreferredWidth("ab", settings), _generator.GetPreferredWidth("ab   ", settings), 3);
    }

    [Fact]
    public void LineSpacingScalesTheStepBetweenLines()
    {
        var settings = TestFonts.Settings(_font, 0f, 0f, Size) with { LineSpacing = 1.5f };
        Assert.True(_generator.Populate("a\nb", settings));

        Assert.Equal(1.5f * TestFonts.LineHeight(Size), _generator.Lines[0].TopY - _generator.Lines[1].TopY, 2);
    }

    /// <summary>
    /// The result is in scaled pixels and is not divided back: size 20 at factor 2 measures like
    /// size 40. The exact check uses the font's own widths at 40, since the scaled width is only
    /// required to be more than 1.9 times the plain one.
    /// </summary>
    [Fact]
    public void TheScaleFactorLaysOutInDevicePixels()
    {
        var settings = TestFonts.Settings(_font, 0f, 0f, Size);
        float plain = _generator.GetPreferredWidth("Hello", settings);
        float doubled = _generator.GetPreferredWidth("Hello", settings with { ScaleFactor = 2f });

        Assert.Equal(TestFonts.Width("Hello", 2 * Size), doubled, 2);
        Assert.True(doubled > 1.9f * plain);
    }

    /// <summary>
    /// Centring halves the line's width and height, which can leave positions between pixels; with
    /// PixelRounding on, every vertex must still have whole coordinates.
    /// </summary>
    [Fact]
    public void PixelRoundingPutsGlyphsOnWholePixels()
    {
        var settings = TestFonts.Settings(_font, 157f, 63f, 17) with { PixelRounding = true, TextAnchor = TextAnchor.MiddleCenter };
        Assert.True(_generator.Populate("Wavy text", settings));

        foreach (var vertex in _generator.Vertices)
        {
            Assert.Equal(MathF.Round(vertex.Position.X), vertex.Position.X, 3);
            Assert.Equal(MathF.Round(vertex.Position.Y), vertex.Position.Y, 3);
        }
    }

    /// <summary>
    /// The text combines colour and size tags, ideographs, a tab and full-width punctuation with
    /// best fit, so many layout paths run. At scale 0.48 the size 20 becomes the fractional 9.6.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.48f)]
    public void RepopulatingAWarmTextAllocatesNothing(float scale)
    {
        const string text = "<color=#ff0000>混合</color> text 中文\twith <size=30>sizes</size> and wrapping 测试“引号”。";
        var settings = TestFonts.Settings(_font, 180f, 400f, Size) with { ResizeTextForBestFit = true, ScaleFactor = scale };
        // These first calls let buffers and caches grow, so that the measurement below sees only
        // what a repeated call allocates.
        _generator.Populate(text, settings);
        _generator.GetPreferredWidth(text, settings);
        _generator.GetPreferredHeight(text, settings);

        Assert.Equal(0, Allocations.SteadyBytes(() =>
        {
            _generator.Populate(text, settings);
            _generator.GetPreferredWidth(text, settings);
            _generator.GetPreferredHeight(text, settings);
        }));
    }

    /// <summary>
    /// Default settings carry no font, and Populate reports that by returning false. Not even the
    /// closing quad is produced, unlike a box that is too low, which still yields four vertices.
    /// </summary>
    [Fact]
    public void WithoutAFontNothingIsGenerated()
    {
        Assert.False(_generator.Populate("abc", new TextGenerationSettings()));

        Assert.Equal(0, _generator.VertexCount);
        Assert.Equal(0, _generator.LineCount);
    }
}
