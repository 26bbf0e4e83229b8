using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using System.Web;
using Tovra.Host.UI.Text;
using Tovra.Host.Util;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Platform.Text;
using Tovra.Platform.UI;

namespace Tovra.Host.UiApi;

// Text measurement, string processing, language tables, typewriter and underline.
public static partial class CSharpTool
{
    internal const string NoTextElement = "没有组件Text";
    internal const string LanTargetMissing = "翻译的物体找不到，tPath = ";
    internal const string LanTextMissing = "Text 组件找不到 ";
    internal const string LanImageMissing = "Image 组件找不到 ";
    internal const string LanSpriteMissing = "翻译的图片找不到, name = ";
    internal const string LanKindUnknown = "未处理的翻译类型 = ";
    internal const string SplitNoProgress = "SplitTextBySize: not one character fits the box, the rest is kept as one page: ";

    internal static readonly string PrinterMissing = Absent<UiPrinter>("组件找不到");
    internal static readonly string UnderlineMissing = Absent<TextUnderline>("组件找不到");

    private const string EmojiTagPattern = @"\[#emoji_\d*\]";
    private static readonly Regex EmojiTag = new(EmojiTagPattern, RegexOptions.CultureInvariant);
    private static readonly Regex Surrogate = new(@"\p{Cs}", RegexOptions.CultureInvariant);

    /// <summary>The preferred width of the element's text, unwrapped, in generator pixels.</summary>
    public static float GetTextWidth(SceneObject obj) => Resolve(obj, out var node) ? GetTextWidth(node) : 0f;

    public static float GetTextWidth(Node trans) =>
        TryGet<TextElement>(trans, NoTextElement, out var label) ? UnwrappedWidth(label, label.Text) : 0f;

    /// <summary>The size <paramref name="text"/> would take in this element, in canvas units: unwrapped width, height wrapped at its width.</summary>
    public static Vector2 GetTextPreferSize(Node trans, string text) =>
        TryGet<TextElement>(trans, NoTextElement, out var label) ? PreferredSize(label, text ?? "") : Vector2.Zero;

    public static Vector2 GetTextPreferSize(SceneObject obj, string text) =>
        Resolve(obj, out var node) ? GetTextPreferSize(node, text) : Vector2.Zero;

    /// <summary>Sets the text and answers its preferred width and height; a node without a text element raises.</summary>
    public static Vector2 SetTextPrefer(Node trans, string text)
    {
        if (!Present(trans))
            return Vector2.Zero;
        var label = trans.SceneObject.GetComponent<TextElement>()
            ?? throw new ArgumentException("CSharpTool.SetTextPrefer: '" + trans.SceneObject.Name + "' has no text element");
        label.Text = text;
        return new Vector2(label.PreferredWidth, label.PreferredHeight);
    }

    /// <summary>
    /// The world position of the centre of the character before <paramref name="charIndex"/>; the element's origin
    /// when the index is out of range or the character is not laid out. The generator gives every unit a quad,
    /// line breaks included, so the character's quad is found by its index alone.
    /// </summary>
    public static Vector3 GetPosAtText(Canvas canvas, TextElement text, int charIndex)
    {
        Required(canvas, nameof(GetPosAtText), nameof(canvas));
        Required(text, nameof(GetPosAtText), nameof(text));
        var position = Vector3.Zero;
        var content = text.Text;
        if (charIndex > 0 && charIndex <= content.Length)
        {
            var generator = text.CachedTextGeneratorForLayout;
            generator.Populate(content, text.GetGenerationSettings(text.PixelExtents));
            int quad = 4 * (charIndex - 1);
            if (quad < generator.VertexCount)
            {
                var vertices = generator.Vertices;
                position = (vertices[quad].Position + vertices[quad + 1].Position + vertices[quad + 2].Position + vertices[quad + 3].Position) / 4f;
            }
        }
        float scale = canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        return text.Node.TransformPoint(position / scale);
    }

    /// <summary>
    /// Pages of <paramref name="str"/> that fit the node's text box: with <paramref name="once"/> the part that
    /// fits and the rest, otherwise page after page, each starting after the line breaks that end the one before.
    /// </summary>
    public static string[] SplitTextBySize(Node node, string str, bool once)
    {
        Required(node, nameof(SplitTextBySize), nameof(node));
        ArgumentNullException.ThrowIfNull(str);
        var label = node.SceneObject.GetComponent<TextElement>();
        if (node is not RectNode || label is null)
            throw new ArgumentException("CSharpTool.SplitTextBySize: '" + node.SceneObject.Name + "' needs a rectangle and a text element");
        var settings = label.GetGenerationSettings(label.PixelExtents);
        var generator = label.CachedTextGeneratorForLayout;
        var pages = new List<string>();
        if (once)
        {
            int fit = VisibleCount(generator, str, settings);
            pages.Add(str[..fit]);
            if (fit < str.Length)
                pages.Add(str[fit..].TrimStart('\n'));
            return [.. pages];
        }
        for (int start = 0; start < str.Length;)
        {
            int breaks = 0;
            while (start + breaks < str.Length && str[start + breaks] == '\n')
                breaks++;
            var rest = str.AsSpan(start + breaks);
            if (rest.IsEmpty)
                break;
            int fit = VisibleCount(generator, rest, settings);
            if (fit == 0 && breaks == 0)
            {
                Log.Warning(SplitNoProgress + node.SceneObject.Name);
                pages.Add(rest.ToString());
                break;
            }
            pages.Add(rest[..fit].ToString());
            start += breaks + fit;
        }
        return [.. pages];
    }

    /// <summary>Display width: the current emoji text's count when there is one, otherwise 1 per unit below 127 and 2 per other unit.</summary>
    public static int TMPStringLength(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        return InlineText.GetInstance() is { } inline ? inline.SpriteLength(str) : Util2.CharCount(str);
    }

    /// <summary>The longest prefix of display width at most <paramref name="len"/>; a surrogate pair is taken whole or not at all.</summary>
    public static string TMPSplitByLen(string str, int len)
    {
        ArgumentNullException.ThrowIfNull(str);
        if (InlineText.GetInstance() is { } inline)
            return inline.SplitByLen(str, len);
        int total = 0;
        int taken = 0;
        while (taken < str.Length)
        {
            int units = char.IsSurrogatePair(str, taken) ? 2 : 1;
            int width = units * (Util2.IsCharOne(str[taken]) ? 1 : 2);
            if (total + width > len)
                break;
            total += width;
            taken += units;
        }
        return str[..taken];
    }

    /// <summary>True when nothing but emoji tags and spaces is left (an empty text too).</summary>
    public static bool IsTMPAllSprite(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return EmojiTag.Replace(text, "").Replace(" ", "", StringComparison.Ordinal).Length == 0;
    }

    public static string RegexReplace(string str, string pattern, string newValue) => Regex.Replace(str, pattern, newValue);

    /// <summary>Successive matches of <paramref name="pattern"/> get successive replacements of the list; later matches stay.</summary>
    public static string RegexReplaceList(string str, string pattern, LuaTable newValue)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentNullException.ThrowIfNull(newValue);
        var regex = new Regex(pattern);
        foreach (var replacement in newValue.ToArray())
            str = regex.Replace(str, Convert.ToString(replacement, CultureInfo.InvariantCulture) ?? "", 1);
        return str;
    }

    public static string[] RegexMatch(string str, string regex)
    {
        var matches = Regex.Matches(str, regex);
        var texts = new string[matches.Count];
        for (int i = 0; i < texts.Length; i++)
            texts[i] = matches[i].Value;
        return texts;
    }

    /// <summary>Removes every unit of a character outside the basic plane (most emoji).</summary>
    public static string RegexReplaceEmoji(string str) => Surrogate.Replace(str, "");

    public static string ReplaceSpaceChar(string text) => NoBreaking(text);

    public static string FindAndReplaceSpace(string str) => NoBreaking(str);

    /// <summary>Makes the spaces of every occurrence of the phrase <paramref name="pattern"/> non-breaking, so a line break cannot split it.</summary>
    public static string FindAndReplaceSpace(string str, string pattern)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentNullException.ThrowIfNull(pattern);
        return pattern.Length == 0 ? str : str.Replace(pattern, NoBreaking(pattern), StringComparison.Ordinal);
    }

    /// <summary>Form encoding of a URL value: UTF-8, space as "+", lower-case "%xx" for every byte but letters, digits and -_.!*().</summary>
    public static string UrlEncode(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        return HttpUtility.UrlEncode(str, Encoding.UTF8);
    }

    public static string UrlDecode(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        return HttpUtility.UrlDecode(str, Encoding.UTF8);
    }

    /// <summary>Applies a language table of {kind, path, content} entries below the target; a failing entry is logged and the rest still apply.</summary>
    public static void DoLan(SceneObject obj, LuaTable luaTable)
    {
        var target = Required(obj, nameof(DoLan), nameof(obj)).Node;
        ArgumentNullException.ThrowIfNull(luaTable);
        foreach (var (_, value) in luaTable.Pairs())
        {
            if (value is LuaTable entry)
                ApplyLanEntry(target, entry);
        }
    }

    /// <summary>Starts the object's typewriter on <paramref name="textStr"/>; <paramref name="func"/> is called when it is done.</summary>
    public static void StartPrinter(SceneObject obj, string textStr, float delay, LuaFunction? func)
    {
        if (Resolve(obj, out var node))
            StartPrinter(node, textStr, delay, func);
    }

    public static void StartPrinter(Node trans, string textStr, float delay, LuaFunction? func)
    {
        if (TryGet<UiPrinter>(trans, PrinterMissing, out var printer))
            printer.DoTextPrinter(textStr, delay, func);
    }

    /// <summary>Ends the object's typing at once, showing the whole text.</summary>
    public static void StopTextPrinter(SceneObject obj)
    {
        if (Resolve(obj, out var node))
            StopTextPrinter(node);
    }

    public static void StopTextPrinter(Node trans)
    {
        Required(trans, nameof(StopTextPrinter), nameof(trans));
        if (TryGet<UiPrinter>(trans, PrinterMissing, out var printer))
            printer.StopTextPrinter();
    }

    /// <summary>Has the object's underlines rebuilt on its next update.</summary>
    public static void RedrawUnderline(Node trans)
    {
        if (TryGet<TextUnderline>(trans, UnderlineMissing, out var underline))
            underline.ReInit();
    }

    /// <summary>Reads an escape text such as "/u00A0": every piece after a letter u is one UTF-16 unit in hexadecimal.</summary>
    internal static string UnicodeToString(string escapes)
    {
        var pieces = escapes.Split('u');
        var units = new StringBuilder(pieces.Length);
        for (int i = 1; i < pieces.Length; i++)
            units.Append((char)int.Parse(pieces[i], NumberStyles.HexNumber, CultureInfo.InvariantCulture));
        return units.ToString();
    }

    private static string NoBreaking(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Replace(" ", noBreakSpace, StringComparison.Ordinal);
    }

    private static float UnwrappedWidth(TextElement label, string text) =>
        label.CachedTextGeneratorForLayout.GetPreferredWidth(text, label.GetGenerationSettings(Vector2.Zero));

    private static Vector2 PreferredSize(TextElement label, string text)
    {
        float ppu = label.PixelsPerUnit;
        var wrapped = label.GetGenerationSettings(new Vector2(label.PixelExtents.X, 0f));
        return new Vector2(UnwrappedWidth(label, text), label.CachedTextGeneratorForLayout.GetPreferredHeight(text, wrapped)) / ppu;
    }

    private static int VisibleCount(TextGenerator generator, ReadOnlySpan<char> text, in TextGenerationSettings settings)
    {
        generator.Populate(text, settings);
        return Math.Min(generator.CharacterCountVisible, text.Length);
    }

    private static void ApplyLanEntry(Node target, LuaTable entry)
    {
        var path = Convert.ToString(entry[2], CultureInfo.InvariantCulture) ?? "";
        if (target.Find(path) is not { } found)
        {
            Log.Error(LanTargetMissing + path);
            return;
        }
        var content = Convert.ToString(entry[3], CultureInfo.InvariantCulture) ?? "";
        var owner = found.SceneObject;
        switch (entry[1])
        {
            case 1d:
                if (owner.GetComponent<TextElement>() is { } label)
                    label.Text = content;
                else
                    Log.Error(LanTextMissing + path);
                break;
            case 2d:
                if (owner.GetComponent<Image>() is not { } image)
                    Log.Error(LanImageMissing + path);
                else if (FindSprite(content) is { } sprite)
                    image.Sprite = sprite;
                else
                    Log.Error(LanSpriteMissing + content);
                break;
            case var kind:
                Log.Error(LanKindUnknown + Convert.ToString(kind, CultureInfo.InvariantCulture));
                break;
        }
    }
}
