/*
 * Decides what a typed character becomes: itself, a recased letter, or '\0' when refused.
 * InputEditor calls Validate only when no custom validator is set, with the selection already
 * removed from the text and '\r' already turned into '\n'.
 */
namespace Tovra.Platform.Text;

/// <summary>The per-character rules of the content types.</summary>
public static class InputValidation
{
    public static char Validate(InputContentType type, InputLineType lineType, string text, int index, char c)
    {
        // Must precede the control check, which would refuse the line break in multi-line fields
        // too.
        if (c == '\n')
            return lineType == InputLineType.MultiLine && type is InputContentType.Standard or InputContentType.Password ? c : '\0';
        if (char.IsControl(c))
            return '\0';
        return type switch
        {
            InputContentType.IntegerNumber => IsDigit(c) || IsLeadingMinus(text, index, c) ? c : '\0',
            InputContentType.DecimalNumber =>
                IsDigit(c) || IsLeadingMinus(text, index, c) || c == '.' && !text.Contains('.') && !MinusAfter(text, index) ? c : '\0',
            InputContentType.Alphanumeric => IsDigit(c) || c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' ? c : '\0',
            InputContentType.Name => ValidateName(text, index, c),
            _ => c,
        };
    }

    private static bool IsDigit(char c) => c is >= '0' and <= '9';

    // A minus sign only at the very start, and only once.
    private static bool IsLeadingMinus(string text, int index, char c) => c == '-' && index == 0 && !text.StartsWith('-');

    /// <summary>
    /// Keeps a decimal point from going in front of an existing minus, as in ".-5".
    /// </summary>
    private static bool MinusAfter(string text, int index) => index == 0 && text.StartsWith('-');

    // Letters, words separated by single spaces, each word capitalized.
    private static char ValidateName(string text, int index, char c)
    {
        // The start of the text counts as following a space, so the first letter is capitalized:
        // "anna maria" typed in order becomes "Anna Maria".
        char previous = index > 0 ? text[index - 1] : ' ';
        if (c == ' ')
            return index > 0 && previous != ' ' && (index >= text.Length || text[index] != ' ') ? c : '\0';
        if (!char.IsLetter(c))
            return '\0';
        return previous == ' ' ? char.ToUpperInvariant(c) : char.ToLowerInvariant(c);
    }
}
