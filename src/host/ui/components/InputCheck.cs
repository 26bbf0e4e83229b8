using Tovra.Platform.Engine;
using Tovra.Platform.Text;
using Tovra.Host.Util;

namespace Tovra.Host.UI.Components;

/// <summary>
/// Limits what can be typed into the text input field on its object by display width (a character below 127
/// counts 1, any other 2): from its start it checks every typed character against <see cref="MaxLimit"/>, which
/// it takes from the field's own character limit, and refuses wide characters when <see cref="useChinese"/> is off.
/// The field's own limit stays in force too.
/// </summary>
public sealed class InputCheck : Behaviour
{
    const char Refused = '\0';

    public int MaxLimit;
    public bool useChinese = true;

    protected override void Start()
    {
        // The program's own field is an engine field too.
        if (GetComponent<InputField>() is not { } field)
            return;
        MaxLimit = field.CharacterLimit;
        field.OnValidateInput = _OnValidateInput;
    }

    /// <summary>The character to add to <paramref name="text"/>, or the null character to refuse it.</summary>
    public char _OnValidateInput(string text, int charIndex, char newChar)
    {
        bool narrow = Util2.IsCharOne(newChar);
        if (!narrow && !useChinese)
            return Refused;
        if (MaxLimit <= 0)
            return newChar;
        return Util2.CharCount(text) + (narrow ? 1 : 2) > MaxLimit ? Refused : newChar;
    }
}
