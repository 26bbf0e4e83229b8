using Tovra.Platform.Text;

namespace Tovra.Tests.Text;

/// <summary>Line breaking by the Unicode line-breaking classes, in a font whose ideographs and CJK marks are one em wide.</summary>
public class LineBreakingTests
{
    private const int Size = 20;
    private readonly TextFont _font = TestFonts.NewFont();
    private readonly TextGenerator _generator = new();

    public static TheoryData<string, float, string> Wraps => new()
    {
        // text, wrap width in pixels, the lines it is cut into
        { "一二三〕四", 60f, "一二|三〕四" },
        { "一二三］四", 60f, "一二|三］四" },
        { "一二三｝四", 60f, "一二|三｝四" },
        { "一二三〗四", 60f, "一二|三〗四" },
        { "一二三〟四", 60f, "一二|三〟四" },
        { "一二三»四", 60f, "一二|三»四" },
        { "一二三…四", 60f, "一二|三…四" },
        { "一二三・四", 60f, "一二|三・四" },
        { "一二三ー四", 60f, "一二|三ー四" },
        { "一二三ぁ四", 60f, "一二|三ぁ四" },
        { "一二三％四", 60f, "一二|三％四" },
        { "一二三。四", 60f, "一二|三。四" },
        { "一二三，四", 60f, "一二|三，四" },
        { "一二三）四", 60f, "一二|三）四" },
        { "一二三」四", 60f, "一二|三」四" },
        // Opening brackets and quotes go to the next line with what they open.
        { "他说：“你好”然后走了。", 81f, "他说：|“你好”|然后走|了。" },
        { "一二三（四五）六", 80f, "一二三|（四五）|六" },
        { "一二「三四", 60f, "一二|「三四" },
        // Ideographs still break anywhere, Latin words and numbers with their signs stay whole.
        { "一二三四五", 60f, "一二三|四五" },
        { "中文hello", 70f, "中文|hello" },
        { "price 100% off", 80f, "price |100% off" },
        { "a.b.c d", 50f, "a.b.c |d" },
        { "ab\u00A0cd ef", 50f, "ab\u00A0cd |ef" },
        // A hyphenated word may wrap after its hyphen, a minus sign stays with its number.
        { "a well-known", 60f, "a well-|known" },
        { "ab -12", 50f, "ab |-12" },
        // After a space a line may start with a quote or a mark that only keeps off the start of a word.
        { "he said \"hi\"", 70f, "he said |\"hi\"" },
        { "one \u2026two", 60f, "one |\u2026two" },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void LinesBreakByTheUnicodeClasses(string text, float width, string lines)
    {
        Assert.True(_generator.Populate(text, TestFonts.Settings(_font, width, 0f, Size)));

        var starts = _generator.Lines.ToArray().Select(l => l.StartCharIdx).Append(text.Length).ToArray();
        Assert.Equal(lines, string.Join("|", starts.Zip(starts.Skip(1), (from, to) => text[from..to])));
    }

    public static TheoryData<int, LineBreakClass> Classes => new()
    {
        { 0x3015, LineBreakClass.CL },
        { 0xFF05, LineBreakClass.PO },
        { 0x3041, LineBreakClass.NS },  // CJ, resolved strictly
        { 0x30FC, LineBreakClass.NS },  // CJ
        { 0x201C, LineBreakClass.OP },  // QU, an initial quote
        { 0x201D, LineBreakClass.CL },  // QU, a final quote
        { 0x0022, LineBreakClass.QU },
        { 0x00A0, LineBreakClass.GL },
        { 0x0009, LineBreakClass.BA },
        { 0x4E00, LineBreakClass.ID },
        { 0xFFFC, LineBreakClass.ID },  // CB, the inline object
        { 0x0E01, LineBreakClass.AL },  // SA
        { 0x20000, LineBreakClass.ID },
        { 0x1F466, LineBreakClass.EB },
        { 0x1F3FB, LineBreakClass.EM },
    };

    [Theory]
    [MemberData(nameof(Classes))]
    public void ClassesComeFromTheUnicodeDataResolvedForBreaking(int codePoint, LineBreakClass expected) =>
        Assert.Equal(expected, LineBreaking.ClassOf(codePoint));
}
