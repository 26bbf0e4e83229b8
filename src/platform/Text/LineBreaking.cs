using System.Runtime.CompilerServices;
using static Tovra.Platform.Text.LineBreakClass;

namespace Tovra.Platform.Text;

/// <summary>
/// Where a line may wrap, by the Unicode line-breaking classes of the two characters around the place.
/// Closing punctuation, non-starters (small kana, the prolonged sound mark, middle dots, full-width colons),
/// ellipses and characters that glue (the non-breaking space) never start a line; opening brackets and
/// quotes never end one. A line may wrap after a space, tab or hyphen and before or after an ideograph, so
/// CJK text wraps anywhere between ideographs while Latin words, numbers and their signs stay whole.
/// </summary>
public static class LineBreaking
{
    public const char NoBreakSpace = '\u00A0';

    /// <summary>Stands for an inline image, which breaks like an ideograph.</summary>
    public const char InlineObject = '\uFFFC';

    /// <summary>The class of a code point, resolved for the rules of <see cref="CanBreakBetween"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static LineBreakClass ClassOf(int codePoint) => LineBreakTable.Of(codePoint);

    private static readonly int ClassCount = Enum.GetValues<LineBreakClass>().Length;

    // Every pair decided once, so the layout's per-character question is one lookup.
    private static readonly bool[] Breaks = DecideAll();

    /// <summary>True when a line may end between a character of class <paramref name="before"/> and one of <paramref name="after"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool CanBreakBetween(LineBreakClass before, LineBreakClass after) => Breaks[(int)before * ClassCount + (int)after];

    private static bool[] DecideAll()
    {
        var breaks = new bool[ClassCount * ClassCount];
        for (int before = 0; before < ClassCount; before++)
            for (int after = 0; after < ClassCount; after++)
                breaks[before * ClassCount + after] = Decide((LineBreakClass)before, (LineBreakClass)after);
        return breaks;
    }

    /// <summary>The pair rules, in the order the Unicode line-breaking algorithm applies them.</summary>
    private static bool Decide(LineBreakClass before, LineBreakClass after)
    {
        if (after is SP or ZW or GL or WJ or CM or ZWJ or BK or CR or LF or NL)
            return false;
        if (before is ZW or BK or CR or LF or NL)
            return true;
        if (before is GL or WJ or ZWJ || after is CL or CP or EX or IS or SY || before == OP)
            return false;
        if (before == SP)
            return true;
        if (before == QU || after is QU or BA or HY or NS or IN || before == BB)
            return false;
        if (before is HY or BA)
            return !(before == HY && after == NU);
        if (IsIdeographic(before) && after == PO || before == PR && IsIdeographic(after) || before == EB && after == EM)
            return false;
        if (IsIdeographic(before) || IsIdeographic(after))
            return true;
        return before switch
        {
            CL or EX or NS => true,
            CP => !IsWordLike(after),
            // Letters, digits and their signs stay together, and so do the stops and slashes inside them.
            _ => false,
        };
    }

    public static bool IsSpace(char c) => c is ' ' or '\t';

    /// <summary>Ideographs, kana, Hangul syllables, emoji and inline objects: a line may wrap on either side of them.</summary>
    private static bool IsIdeographic(LineBreakClass c) => c is ID or EB or EM or H2 or H3 or JL or JV or JT;

    /// <summary>Letters, digits and the signs that stay with them.</summary>
    private static bool IsWordLike(LineBreakClass c) => c is AL or HL or NU or CM or PR or PO or RI;
}
