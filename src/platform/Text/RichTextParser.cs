/*
 * Walks the text once from left to right and gives each unit the style in force there. At a '<',
 * TryTag either updates the open colours, sizes and bold or italic depths, or refuses, and the
 * character is then styled as ordinary text. Current builds each style from that state. The state
 * lives in fields that Parse resets, so one instance can serve many texts in turn but not two at
 * once.
 */
using System.Globalization;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Text;

/// <summary>
/// Reads the markup of a text into one <see cref="CharStyle"/> per UTF-16 unit. Tags: &lt;b&gt;, &lt;i&gt;,
/// &lt;color=…&gt;, &lt;size=…&gt; with their closing tags, and &lt;quad size=… width=… x=… y=… /&gt;.
/// A tag that is malformed, or a closing tag with nothing open, is ordinary text. Tags left open run to the end.
/// </summary>
public sealed class RichTextParser
{
    private readonly List<Color32> _colors = [];
    private readonly List<float> _sizes = [];
    /// <summary>
    /// Depths rather than flags, so two nested bold tags need two closing tags before the text is
    /// regular again.
    /// </summary>
    private int _bold, _italic;
    private FontStyle _baseStyle;

    /// <summary>
    /// The styles span must be at least as long as the text, since each unit gets an entry, those
    /// of tags included.
    /// </summary>
    public void Parse(ReadOnlySpan<char> text, bool richText, Color32 color, FontStyle style, Span<CharStyle> styles)
    {
        _colors.Clear();
        _sizes.Clear();
        _bold = _italic = 0;
        _baseStyle = style;
        for (int i = 0; i < text.Length; i++)
        {
            // Taken before the tag is applied, so a tag's own units carry the style from before it
            // and its effect starts after the '>'.
            var current = Current(color);
            if (richText && text[i] == '<' && TryTag(text, i, ref current, out int end))
            {
                for (int k = i; k <= end; k++)
                {
                    styles[k] = current;
                    // An image takes one unit, the '<' of its tag; the rest of the tag is markup.
                    styles[k].Kind = k == i && current.Kind == CharKind.Quad ? CharKind.Quad : CharKind.Markup;
                }
                i = end;
                continue;
            }
            current.Kind = text[i] == '\n' ? CharKind.LineBreak : CharKind.Glyph;
            styles[i] = current;
            // A surrogate pair is one character: the first half is the glyph and the second its
            // trail. A lone half stays a glyph.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                styles[++i] = current;
                styles[i].Kind = CharKind.Trail;
            }
        }
    }

    /// <summary>
    /// The innermost open tag wins. Size 0 means that no size tag is open, which is unambiguous
    /// because TryTag refuses a size of 0.
    /// </summary>
    private CharStyle Current(Color32 color) => new()
    {
        Color = _colors.Count > 0 ? _colors[^1] : color,
        Size = _sizes.Count > 0 ? _sizes[^1] : 0f,
        Style = _baseStyle | (_bold > 0 ? FontStyle.Bold : FontStyle.Normal) | (_italic > 0 ? FontStyle.Italic : FontStyle.Normal),
    };

    /// <summary>Applies the tag starting at <paramref name="start"/>; <paramref name="end"/> is its '&gt;'.</summary>
    private bool TryTag(ReadOnlySpan<char> text, int start, ref CharStyle current, out int end)
    {
        int close = text[start..].IndexOf('>');
        end = start + close;
        // Covers a missing '>', where close is -1, and the empty "<>", where it is 1; the shortest
        // tag, "<b>", gives 2.
        if (close < 2)
            return false;
        var tag = text[(start + 1)..end];
        // Names match exactly, case included. Closing tags touch only their own state, so tags may
        // overlap, as in <b><i></b></i>.
        switch (tag)
        {
            case "b":
                _bold++;
                return true;
            case "i":
                _italic++;
                return true;
            case "/b":
                return Close(ref _bold);
            case "/i":
                return Close(ref _italic);
            case "/color":
                return Pop(_colors);
            case "/size":
                return Pop(_sizes);
        }
        if (tag.StartsWith("color="))
        {
            if (!RichTextColors.TryParse(Unquote(tag[6..]), out var color))
                return false;
            _colors.Add(color);
            return true;
        }
        if (tag.StartsWith("size="))
        {
            if (!TryNumber(Unquote(tag[5..]), out float size) || size <= 0f)
                return false;
            _sizes.Add(size);
            return true;
        }
        return tag.StartsWith("quad") && TryQuad(tag[4..], ref current);
    }

    private static bool TryQuad(ReadOnlySpan<char> attributes, ref CharStyle current)
    {
        // Keeps a longer word such as "quads" from passing as a quad tag.
        if (attributes.Length > 0 && attributes[0] != ' ' && attributes[0] != '/')
            return false;
        attributes = attributes.TrimEnd().TrimEnd('/');
        current.QuadWidth = 1f;
        foreach (var range in attributes.Split(' '))
        {
            var attribute = attributes[range];
            // Repeated spaces, and the one left before a trimmed '/', yield empty pieces.
            if (attribute.IsEmpty)
                continue;
            int equals = attribute.IndexOf('=');
            if (equals <= 0 || !TryNumber(Unquote(attribute[(equals + 1)..]), out float value))
                return false;
            // An unknown name is ignored if its value is a number; otherwise the check above has
            // already refused the whole tag. The last of repeated names wins.
            switch (attribute[..equals])
            {
                case "size": current.QuadSize = value; break;
                case "width": current.QuadWidth = value; break;
                case "x": current.QuadX = value; break;
                case "y": current.QuadY = value; break;
            }
        }
        current.Kind = CharKind.Quad;
        return true;
    }

    private static bool Close(ref int depth)
    {
        if (depth == 0)
            return false;
        depth--;
        return true;
    }

    private static bool Pop<T>(List<T> stack)
    {
        if (stack.Count == 0)
            return false;
        stack.RemoveAt(stack.Count - 1);
        return true;
    }

    /// <summary>
    /// Only a matching pair of quotes is removed. The length test comes first because a lone quote
    /// would otherwise match itself as both ends and break the slice.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && value[0] is '"' or '\'' && value[^1] == value[0] ? value[1..^1] : value;

    /// <summary>
    /// The invariant culture makes 1.5 read the same on every system; signs are accepted, so x and
    /// y can be negative.
    /// </summary>
    private static bool TryNumber(ReadOnlySpan<char> value, out float number) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out number);
}
