using System.Globalization;
using Tovra.Platform.Engine;
using Tovra.Platform.Text;

namespace Tovra.Host.UiApi;

/// <summary>
/// HTML colour texts: "#" with 3, 4, 6 or 8 hexadecimal digits (RGB, RGBA, RRGGBB, RRGGBBAA; a short form's
/// digit stands for itself twice, so #F90 is #FF9900), or one of the colour names rich text knows.
/// </summary>
internal static class HtmlColor
{
    public static bool TryParse(ReadOnlySpan<char> text, out Color32 color)
    {
        if (text.Length > 0 && text[0] == '#')
            return TryParseHex(text[1..], out color);
        return RichTextColors.TryParse(text, out color);
    }

    static bool TryParseHex(ReadOnlySpan<char> digits, out Color32 color)
    {
        color = default;
        if (digits.Length is not (3 or 4 or 6 or 8)
            || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value))
            return false;
        uint rgba = digits.Length switch
        {
            3 => Doubled(value << 4 | 0xf),
            4 => Doubled(value),
            6 => value << 8 | 0xff,
            _ => value,
        };
        color = new Color32((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
        return true;
    }

    /// <summary>Four 4-bit channels (RGBA) widened to 8 bits each by repeating every digit.</summary>
    static uint Doubled(uint nibbles)
    {
        uint wide = 0;
        for (int i = 3; i >= 0; i--)
        {
            uint digit = nibbles >> (4 * i) & 0xf;
            wide = wide << 8 | digit << 4 | digit;
        }
        return wide;
    }
}
