using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.Text;
using Tovra.Platform.UI;

namespace Tovra.Host.UI.Text;

/// <summary>
/// A text element that shows colour emoji inside its text. Setting <see cref="Text"/> replaces every emoji of the
/// emoji table by a square quad tag of the font size and records its atlas corners; the mesh pass writes those
/// corners into the second texture coordinate of the placeholder's quad (the first is zeroed), where the emoji
/// material draws the atlas. The same table measures and cuts texts by display width for the helper API.
/// </summary>
public sealed partial class InlineText : TextElement
{
    public const string _defaultShader = "Hidden/UI/Emoji";

    /// <summary>The emoji table, parsed once for the process by the first element that needs it.</summary>
    public static readonly Dictionary<string, Vector2[]> emojiRects = new(StringComparer.Ordinal);

    private static readonly Dictionary<string, Vector2[]>.AlternateLookup<ReadOnlySpan<char>> EmojiLookup =
        emojiRects.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>Emoji code points already reported as missing from the table, so each is logged once.</summary>
    private static readonly HashSet<int> ReportedMissing = [];

    public const char emSpace = '\u2001';
    public const string replace4 = "iiii";
    public const string replace2 = "yy";

    private static InlineText? _instance;

    /// <summary>The emoji table (a text asset), set in the scene.</summary>
    public TextAsset? textAsset;

    [NotCloned] private readonly List<SpriteTagInfo> _spriteInfo = [];
    [NotCloned] private readonly StringBuilder _textBuilder = new();
    private string _text = "";

    /// <summary>The converted output text (placeholders included); setting converts the given text.</summary>
    public override string Text
    {
        get => base.Text;
        set
        {
            if (string.IsNullOrEmpty(value))
            {
                if (base.Text.Length == 0)
                    return;
                base.Text = GetOutputText(value);
                _text = value ?? "";
                return;
            }
            if (value == _text)
                return;
            base.Text = GetOutputText(value);
            _text = value;
        }
    }

    /// <summary>The text as last set by the caller, before conversion.</summary>
    public string RawText => _text;

    /// <summary>One record per placeholder of the output text, in text order.</summary>
    public IReadOnlyList<SpriteTagInfo> SpriteInfo => _spriteInfo;

    /// <summary>The element that started last, while it lives.</summary>
    public static InlineText? GetInstance() => _instance is { } instance && instance ? instance : null;

    /// <summary>Replaces every "\U" escape of eight hexadecimal digits by that code point; a bad escape is logged and kept.</summary>
    public static string DecodeUTF16(string text)
    {
        if (!text.Contains("\\U", StringComparison.Ordinal))
            return text;
        return Utf32Escape().Replace(text, static match =>
        {
            var value = match.Groups["Value"].Value;
            if (int.TryParse(value, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code) && EmojiTable.IsCodePoint(code))
                return char.ConvertFromUtf32(code);
            Log.Error("Emoji escape is not a code point, kept as it is: \\U" + value);
            return match.Value;
        });
    }

    /// <summary>The emoji key of a table line's first field (code points in hexadecimal joined by "-").</summary>
    /// <exception cref="FormatException">A part is not a hexadecimal code point.</exception>
    public static string GetConvertedString(string inputString) =>
        EmojiTable.ConvertCodes(inputString) ?? throw new FormatException("not an emoji code: " + inputString);

    /// <summary>Builds the output text with a placeholder per emoji and records the placeholders.</summary>
    public string GetOutputText(string? inputText)
    {
        ParseEmojiInfo();
        ReleaseSpriteTageInfo();
        if (string.IsNullOrEmpty(inputText))
            return "";
        var text = DecodeUTF16(inputText);
        _textBuilder.Clear();
        for (int i = 0; i < text.Length;)
        {
            int length = EmojiAt(text, i, out var uvs);
            if (length > 0)
            {
                int start = _textBuilder.Length;
                _textBuilder.Append("<quad size=").Append(FontSize).Append(" width=1 />");
                var info = Pool<SpriteTagInfo>.Get();
                info.Index = 4 * start;
                info.TextIndex = i;
                info.SpriteLength = length;
                info.UVs = uvs;
                _spriteInfo.Add(info);
                i += length;
                continue;
            }
            if (!char.IsSurrogate(text[i]))
                _textBuilder.Append(text[i]);
            else
                ReportMissing(text, i);
            i++;
        }
        return _textBuilder.ToString();
    }

    /// <summary>Start and end (inclusive) of every 4-unit and 2-unit emoji of the decoded text.</summary>
    public List<(int Start, int End)> GetEmojiIndex(string? inputText)
    {
        var pairs = new List<(int Start, int End)>();
        if (string.IsNullOrEmpty(inputText))
            return pairs;
        var text = DecodeUTF16(inputText);
        for (int i = 0; i < text.Length;)
        {
            int length = Math.Max(1, EmojiAt(text, i, out _));
            if (length > 1)
                pairs.Add((i, i + length - 1));
            i += length;
        }
        return pairs;
    }

    /// <summary>The text with emoji of the table kept and every unit of an emoji the table lacks blanked.</summary>
    public string RemoveNoSpriteEmoji(string? inputText) =>
        Rewrite(inputText, static (builder, text, start, length) =>
        {
            if (length > 0)
                builder.Append(text, start, length);
            else
                builder.Append(char.IsSurrogate(text[start]) ? ' ' : text[start]);
        });

    /// <summary>The text with each emoji replaced by fixed text of its width; emoji the table lacks are dropped.</summary>
    public string GetReplaceText(string? inputText) =>
        Rewrite(inputText, static (builder, text, start, length) =>
        {
            switch (length)
            {
                case 4:
                    builder.Append(replace4);
                    break;
                case 2:
                    builder.Append(replace2);
                    break;
                case 1:
                    builder.Append(emSpace);
                    break;
                default:
                    if (!char.IsSurrogate(text[start]))
                        builder.Append(text[start]);
                    break;
            }
        });

    /// <summary>Display width: emoji 2, units below 127 1, other units 2, units of emoji the table lacks 0.</summary>
    public int SpriteLength(string? inputText)
    {
        if (string.IsNullOrEmpty(inputText))
            return 0;
        var text = DecodeUTF16(inputText);
        int sum = 0;
        for (int i = 0; i < text.Length;)
        {
            int length = EmojiAt(text, i, out _);
            sum += WidthOf(text[i], length);
            i += Math.Max(1, length);
        }
        return sum;
    }

    /// <summary>The longest prefix within display width <paramref name="len"/>; an emoji is never cut.</summary>
    public string SplitByLen(string? inputText, int len)
    {
        if (string.IsNullOrEmpty(inputText))
            return inputText ?? "";
        var text = DecodeUTF16(inputText);
        _textBuilder.Clear();
        int sum = 0;
        for (int i = 0; i < text.Length;)
        {
            int length = EmojiAt(text, i, out _);
            int taken = Math.Max(1, length);
            if (length > 0 || !char.IsSurrogate(text[i]))
            {
                sum += WidthOf(text[i], length);
                if (sum > len)
                    break;
                _textBuilder.Append(text, i, taken);
            }
            i += taken;
        }
        return _textBuilder.ToString();
    }

    /// <summary>Reads the emoji table into the shared dictionary once, while it is empty.</summary>
    public void ParseEmojiInfo()
    {
        if (emojiRects.Count > 0 || textAsset is not { } asset || !asset)
            return;
        EmojiTable.Read(asset.text, asset.Name, emojiRects);
    }

    /// <summary>Writes each placeholder's atlas corners into its quad's second texture coordinate.</summary>
    public void DealSpriteTagInfo(VertexList toFill)
    {
        foreach (var info in _spriteInfo)
        {
            if (info.Index + 4 > toFill.Count || info.UVs is not { } uvs)
                continue;
            for (int k = 0; k < 4; k++)
            {
                ref var vertex = ref toFill[info.Index + k];
                vertex.Uv0 = Vector2.Zero;
                vertex.Uv1 = uvs[k];
            }
        }
    }

    public void ReleaseSpriteTageInfo()
    {
        foreach (var info in _spriteInfo)
            Pool<SpriteTagInfo>.Release(info);
        _spriteInfo.Clear();
    }

    protected override void OnPopulateMesh(VertexList vertices)
    {
        if (ActiveFont is null)
            return;
        base.OnPopulateMesh(vertices);
        bool suppressed = DisableFontTextureRebuiltCallback;
        DisableFontTextureRebuiltCallback = true;
        DealSpriteTagInfo(vertices);
        DisableFontTextureRebuiltCallback = suppressed;
    }

    protected override void OnEnable()
    {
        SupportRichText = true;
        base.OnEnable();
    }

    protected override void Start()
    {
        base.Text = GetOutputText(_text);
        SetAllDirty();
        _instance = this;
    }

    protected override void OnDestroy()
    {
        ReleaseSpriteTageInfo();
        _instance = null;
        base.OnDestroy();
    }

    /// <summary>Length of the table's emoji at <paramref name="i"/>, tried 4, 2, then 1 units long; 0 for an ordinary unit.</summary>
    private static int EmojiAt(ReadOnlySpan<char> text, int i, out Vector2[]? uvs)
    {
        uvs = null;
        if (emojiRects.Count == 0)
            return 0;
        for (int length = 4; length >= 1; length /= 2)
        {
            if (i + length <= text.Length && EmojiLookup.TryGetValue(text.Slice(i, length), out uvs))
                return length;
        }
        return 0;
    }

    private static int WidthOf(char unit, int emojiLength) =>
        emojiLength > 0 ? 2 : char.IsSurrogate(unit) ? 0 : unit < 127 ? 1 : 2;

    private delegate void Piece(StringBuilder builder, string text, int start, int emojiLength);

    /// <summary>Scans the decoded text and lets <paramref name="append"/> write each emoji or ordinary unit.</summary>
    private string Rewrite(string? inputText, Piece append)
    {
        if (string.IsNullOrEmpty(inputText))
            return "";
        var text = DecodeUTF16(inputText);
        _textBuilder.Clear();
        for (int i = 0; i < text.Length;)
        {
            int length = EmojiAt(text, i, out _);
            append(_textBuilder, text, i, length);
            i += Math.Max(1, length);
        }
        return _textBuilder.ToString();
    }

    private static void ReportMissing(string text, int i)
    {
        if (!char.IsHighSurrogate(text[i]) || i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
            return;
        int code = char.ConvertToUtf32(text[i], text[i + 1]);
        if (ReportedMissing.Add(code))
            Log.Warning("Emoji not in the emoji table, left out of the text: U+" + code.ToString("X", CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"\\U(?<Value>[a-zA-Z0-9]{8})")]
    private static partial Regex Utf32Escape();
}
