using System.Globalization;
using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Host.UI.Text;

/// <summary>
/// Reads the emoji table text: one emoji a line, "CODES X Y W H" separated by single spaces (further fields are
/// ignored), CODES hexadecimal code points joined by "-", X Y W H its rectangle in the atlas in texture
/// coordinates. Reading stops at the end or at the first line shorter than 2 characters. Each emoji maps its
/// UTF-16 key to its four corners in the order the text generator emits a character's vertices.
/// </summary>
public static class EmojiTable
{
    private const char FieldSeparator = ' ';

    /// <summary>
    /// Adds every line of <paramref name="table"/> to <paramref name="into"/> (a later line with the same key wins).
    /// A malformed line is logged with its number and ends the reading; the lines before it stay.
    /// </summary>
    public static void Read(string table, string tableName, Dictionary<string, Vector2[]> into)
    {
        using var reader = new StringReader(table);
        int number = 0;
        for (var line = reader.ReadLine(); line is { Length: >= 2 }; line = reader.ReadLine())
        {
            number++;
            if (ParseLine(line, out var key, out var corners) is { } fault)
            {
                Log.Error("Emoji table " + tableName + " line " + number + " is malformed (" + fault + "), reading stopped: " + line);
                return;
            }
            into[key] = corners;
        }
    }

    /// <summary>Null when the line is an entry; otherwise what is wrong with it.</summary>
    private static string? ParseLine(string line, out string key, out Vector2[] corners)
    {
        key = "";
        corners = [];
        var fields = line.Split(FieldSeparator);
        if (fields.Length < 5)
            return "fewer than five fields";
        if (ConvertCodes(fields[0]) is not { } converted)
            return "not a code point: " + fields[0];
        var rect = new float[4];
        for (int i = 0; i < 4; i++)
        {
            if (!float.TryParse(fields[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out rect[i]))
                return "not a number: " + fields[i + 1];
        }
        float x = rect[0], y = rect[1], w = rect[2], h = rect[3];
        if (x < 0f || y < 0f || w <= 0f || h <= 0f || x + w > 1.0001f || y + h > 1.0001f)
            return "the rectangle lies outside the atlas";
        key = converted;
        corners = [new(x, y + h), new(x + w, y + h), new(x + w, y), new(x, y)];
        return null;
    }

    /// <summary>The UTF-16 key of a table line's first field ("1F1E8-1F1F3"); null when a part is no code point.</summary>
    public static string? ConvertCodes(string codes)
    {
        var key = "";
        foreach (var part in codes.Split('-'))
        {
            if (!int.TryParse(part, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code)
                || !IsCodePoint(code))
                return null;
            key += char.ConvertFromUtf32(code);
        }
        return key;
    }

    public static bool IsCodePoint(int code) => code is >= 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF);
}
