using System.Buffers;

namespace Tovra.Platform.Text;

/// <summary>
/// Where a line may wrap: after a space, and before or after an ideograph (so CJK text wraps anywhere
/// between ideographs while Latin words stay whole). A non-breaking space never breaks, nor does a break
/// go before closing punctuation.
/// </summary>
public static class LineBreaking
{
    public const char NoBreakSpace = '\u00A0';

    private static readonly SearchValues<char> NoLineStart = SearchValues.Create("，。、；：？！）》」』】〉”’,.;:?!)]}%");

    /// <summary>Stands for an inline image, which breaks like an ideograph.</summary>
    public const char InlineObject = '\uFFFC';

    /// <summary>True when a line may end between two neighbouring characters (markup aside).</summary>
    public static bool CanBreakBetween(char current, char next)
    {
        if (current == NoBreakSpace || next == NoBreakSpace || NoLineStart.Contains(next))
            return false;
        return current is ' ' or '\t' || IsIdeographic(current) || IsIdeographic(next);
    }

    public static bool IsSpace(char c) => c is ' ' or '\t';

    /// <summary>CJK ideographs, kana, Hangul syllables, CJK punctuation and full-width forms.</summary>
    public static bool IsIdeographic(char c) =>
        c is >= '\u2E80' and <= '\u9FFF'
            or >= '\uAC00' and <= '\uD7AF'
            or >= '\uF900' and <= '\uFAFF'
            or >= '\uFF00' and <= '\uFFEF'
            or InlineObject;
}
