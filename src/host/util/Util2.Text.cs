/*
 * Measures and cuts text by summing CharWidth over UTF-16 units, and checks it against the allowed
 * characters. CharLength keeps a surrogate pair whole when text is cut or a character reported,
 * though the pair weighs 4, 2 for each half.
 */
namespace Tovra.Host.Util;

// Display widths for names and input fields: plain ASCII counts 1, everything else counts 2.
public static partial class Util2
{
    private const char MiddleDot = '\u00B7';
    private const char FirstCommonIdeograph = '\u4E00';
    private const char LastCommonIdeograph = '\u9FA5';

    public static bool IsCharOne(int code) => code < 127;

    public static int CharCount(string text)
    {
        var count = 0;
        foreach (var c in text) count += CharWidth(c);
        return count;
    }

    public static string SplitByLen(string text, int width)
    {
        var sum = 0;
        var taken = 0;
        // The limit is tested after a character is added, so the last one may pass it: "a中b" at
        // width 2 sums 1, then 3, and returns "a中".
        while (taken < text.Length)
        {
            var length = CharLength(text, taken);
            for (var end = taken + length; taken < end; taken++) sum += CharWidth(text[taken]);
            if (sum >= width) break;
        }
        return text[..taken];
    }

    public static bool IsUseableChar(int code) =>
        code is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or MiddleDot
            or >= FirstCommonIdeograph and <= LastCommonIdeograph;

    /// <summary>
    /// Null means no unusable character was found, as for empty text. Surrogates lie outside the
    /// usable ranges, so a pair is returned whole.
    /// </summary>
    public static string? CheckString(string text)
    {
        for (var i = 0; i < text.Length; i++)
            if (!IsUseableChar(text[i])) return text.Substring(i, CharLength(text, i));
        return null;
    }

    /// <summary>2 for a surrogate pair starting at <paramref name="index"/>, whose halves are never cut apart; otherwise 1.</summary>
    private static int CharLength(string text, int index) =>
        index + 1 < text.Length && char.IsSurrogatePair(text[index], text[index + 1]) ? 2 : 1;

    private static int CharWidth(char c) => IsCharOne(c) ? 1 : 2;
}
