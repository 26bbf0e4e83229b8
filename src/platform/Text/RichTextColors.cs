/*
 * Turns the value of a colour tag into a Color32: a leading # sends it to the hex reader, anything
 * else is looked up by name, and both paths unpack a number that holds red in its top byte and
 * alpha in its lowest.
 */
using System.Globalization;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Text;

/// <summary>The values a colour tag accepts: a colour name, #RRGGBB or #RRGGBBAA.</summary>
public static class RichTextColors
{
    private static readonly (string Name, uint Rgba)[] Named =
    [
        ("aqua", 0x00ffffff), ("black", 0x000000ff), ("blue", 0x0000ffff), ("brown", 0xa52a2aff),
        ("cyan", 0x00ffffff), ("darkblue", 0x0000a0ff), ("fuchsia", 0xff00ffff), ("green", 0x008000ff),
        ("grey", 0x808080ff), ("lightblue", 0xadd8e6ff), ("lime", 0x00ff00ff), ("magenta", 0xff00ffff),
        ("maroon", 0x800000ff), ("navy", 0x000080ff), ("olive", 0x808000ff), ("orange", 0xffa500ff),
        ("purple", 0x800080ff), ("red", 0xff0000ff), ("silver", 0xc0c0c0ff), ("teal", 0x008080ff),
        ("white", 0xffffffff), ("yellow", 0xffff00ff),
    ];

    public static bool TryParse(ReadOnlySpan<char> value, out Color32 color)
    {
        color = default;
        // An empty value fails this test, matches no name below and so is refused.
        if (value.Length > 0 && value[0] == '#')
            return TryParseHex(value[1..], out color);
        foreach (var (name, rgba) in Named)
            if (value.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                color = FromRgba(rgba);
                return true;
            }
        return false;
    }

    private static bool TryParseHex(ReadOnlySpan<char> digits, out Color32 color)
    {
        color = default;
        // The length is checked first because the number parser would also accept shorter input
        // such as #fff.
        if (digits.Length is not (6 or 8)
            || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value))
            return false;
        // Six digits get an opaque alpha: ff8000 becomes 0xff8000ff.
        color = FromRgba(digits.Length == 6 ? value << 8 | 0xff : value);
        return true;
    }

    private static Color32 FromRgba(uint rgba) =>
        new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
}
