namespace Tovra.Platform.Text;

/// <summary>What an input field accepts: any text, whole or decimal numbers, letters and digits, a name, a password.</summary>
public enum InputContentType
{
    Standard = 0,
    IntegerNumber = 1,
    DecimalNumber = 2,
    Alphanumeric = 3,
    Name = 4,
    Password = 5,
}

public enum InputLineType
{
    SingleLine = 0,

    /// <summary>Enter starts a new line.</summary>
    MultiLine = 1,
}

/// <summary>Decides a typed character: the character to insert, or '\0' to drop it.</summary>
public delegate char InputValidator(string text, int charIndex, char addedChar);
