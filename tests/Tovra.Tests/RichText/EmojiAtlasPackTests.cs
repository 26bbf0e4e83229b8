/*
 * Runs the pack command on an emoji source file and checks what comes out, or which error is
 * reported. The success test opens the packed bundle and compares its three assets, all named
 * alike: the texture, the text table of corner coordinates and the sprite sheet. The fault test
 * feeds one bad source per row and expects a failing exit code with a single message. Both need
 * the fonts at the fixed system paths used here.
 */
using System.Numerics;
using Tovra.Host.Resources;
using Tovra.Host.UI.Text;
using Tovra.Platform.Assets;
using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;
using Tovra.Tests.Pack;

namespace Tovra.Tests.RichText;

/// <summary>The pack tool makes an emoji atlas, its table and its sheet from the colour emoji font that set-up installs.</summary>
public sealed class EmojiAtlasPackTests : IDisposable
{
    private const string Font = "/usr/share/fonts/truetype/noto/NotoColorEmoji.ttf";
    private const string ResourcePath = "UI/Emoji/Chat.emoji";
    private readonly GameSource _game = new();
    private readonly MemoryLogSink _log = new();

    public EmojiAtlasPackTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _game.Dispose();
    }

    /// <summary>
    /// The emoji argument is pasted as raw JSON list content, so the caller supplies quotes and
    /// commas, and an empty string makes an empty list.
    /// </summary>
    private void WriteSource(string emoji, string font = Font, int size = 24) =>
        _game.Write("Reses/" + ResourcePath + ".json", $$"""{ "font": "{{font}}", "size": {{size}}, "emoji": [{{emoji}}] }""");

    [Fact]
    public void Each_listed_emoji_gets_a_coloured_cell_a_table_line_and_a_sheet_group()
    {
        WriteSource("\"1F600\", \"1F602\", \"2764\", \"1F44D\"");

        Assert.Equal(0, GameSource.Command(_game.Src, _game.Out).Code);

        var bundle = Bundle.LoadFromFile(Path.Combine(_game.Out, "data", BaseUtil.ToAbFileName(ResourcePath)))!;
        var texture = bundle.LoadAsset<Texture2D>("Chat.emoji")!;
        var table = new Dictionary<string, Vector2[]>(StringComparer.Ordinal);
        EmojiTable.Read(bundle.LoadAsset<TextAsset>("Chat.emoji")!.text, "Chat.emoji", table);
        var sheet = bundle.LoadAsset<SpriteAsset>("Chat.emoji")!;

        // Table keys are the characters themselves, in source order: 2764 is a single UTF-16 unit,
        // the other three are surrogate pairs.
        Assert.Equal(["\U0001F600", "\U0001F602", "\u2764", "\U0001F44D"], table.Keys);
        foreach (var corners in table.Values)
        {
            // Top-left and bottom-right corners span one 24-pixel cell; its middle is an opaque, coloured pixel.
            Assert.Equal(24f, (corners[1].X - corners[0].X) * texture.Width, 2);
            Assert.Equal(24f, (corners[0].Y - corners[2].Y) * texture.Height, 2);
            // The mean of two opposite corners is the centre of the cell.
            var middle = (corners[0] + corners[2]) / 2f;
            // Texture coordinates count from the bottom but pixel rows are stored from the top, so
            // the row is flipped: in a texture 48 pixels high, a middle.Y of 0.25 gives 12 and
            // thus row 35. Each pixel takes four bytes.
            int i = ((texture.Height - 1 - (int)(middle.Y * texture.Height)) * texture.Width + (int)(middle.X * texture.Width)) * 4;
            var (r, g, b, a) = (texture.Pixels[i], texture.Pixels[i + 1], texture.Pixels[i + 2], texture.Pixels[i + 3]);
            // The spread between the strongest and weakest channel rules out grey, white and
            // black, where it would be near zero.
            Assert.True(a > 200 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 60, $"pixel {r},{g},{b},{a} at {middle}");
        }
        Assert.Same(texture, sheet.TexSource);
        Assert.Equal(["1F600", "1F602", "2764", "1F44D"], sheet.ListSpriteGroup.Select(g => g.Tag));
        // Group 2 is the third listed emoji, 2764; sheet and table must give it the same corners.
        Assert.Equal(table["\u2764"], sheet.ListSpriteGroup[2].ListSpriteInfor[0].Uv);
    }

    /// <summary>
    /// Each row holds the emoji list, the font and the start of the expected message. The last
    /// message is cut short, which works because the test compares only the beginning.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "\"1F600\", \"61\"", Font, "the emoji font has no picture for 61" },
        { "\"1F1E8-1F1F3\"", Font, "the emoji 1F1E8-1F1F3 is a sequence; the atlas takes single code points" },
        { "\"1F6ZZ\"", Font, "the emoji 1F6ZZ is not a hexadecimal code point" },
        { "", Font, "field \"emoji\" lists no emoji" },
        { "\"1F600\"", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "the font has no colour bitmap tables (cmap, CBLC, CBDT)" },
        { "\"1F600\"", "missing.ttf", "the emoji font " },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_of_the_source_fails_the_pack_naming_the_file_and_the_fault(string emoji, string font, string fault)
    {
        WriteSource(emoji, font);

        var (code, errors) = GameSource.Command(_game.Src, _game.Out);

        Assert.Equal(1, code);
        // Requires exactly one error, which must begin with the path of the source file so that
        // the faulty file can be found.
        Assert.StartsWith("pack: " + _game.PathOf("Reses/" + ResourcePath + ".json") + ": " + fault, Assert.Single(errors));
    }
}
