/*
 * Checks how InlineText swaps emoji for quad placeholders, records where each one landed, and
 * passes atlas corners to the mesh. Most tests make an element through NewInlineText, assign Text
 * or call ParseEmojiInfo, then read Text, SpriteInfo or GetMesh. The table ends up in the static
 * InlineText.emojiRects, which the tests read for the expected corners. The later tests cover bad
 * table lines, missing emoji, the shared instance and cloning.
 */
using System.Numerics;
using Tovra.Host.UI.Text;
using Tovra.Platform.Engine;

namespace Tovra.Tests.RichText;

/// <summary>
/// InlineText.emojiRects is static and outlives an element, so the classes that load a table share
/// one xUnit collection, whose classes do not run in parallel with each other.
/// </summary>
[Collection(EmojiTableCollection.Name)]
public sealed class InlineTextTests : EmojiTableTestBase
{
    const string Quad30 = "<quad size=30 width=1 />";

    /// <summary>
    /// A record holds the placeholder's first vertex, the emoji's place in the decoded input, and
    /// its length in UTF-16 units. The mesh has four vertices per character of the output, tag
    /// characters included: the placeholder is 24 characters long, so a second one directly after
    /// it starts at vertex 4 * 24 = 96.
    /// </summary>
    public static TheoryData<string, string, string, (int, int, int)[]> Outputs => new()
    {
        { "an emoji between letters", "a" + Smile + "b", "a" + Quad30 + "b", [(4, 1, 2)] },
        { "a flag of two pairs, then a letter", Flag + "x", Quad30 + "x", [(0, 0, 4)] },
        { "a pair as the text's last units", "x" + Smile, "x" + Quad30, [(4, 1, 2)] },
        { "symbols of one unit", Symbol + Symbol, Quad30 + Quad30, [(0, 0, 1), (4 * Quad30.Length, 1, 1)] },
        { "an escape becomes the emoji first", "\\U0001F600!", Quad30 + "!", [(0, 0, 2)] },
        { "positions count the decoded text", "\\U0001F600" + Smile, Quad30 + Quad30, [(0, 0, 2), (4 * Quad30.Length, 2, 2)] },
        { "an emoji the table lacks is dropped", "a" + Parrot + "b", "ab", [] },
        { "a lone half of a pair is dropped", "a\uD83Db", "ab", [] },
        { "an escape that is no code point stays as written", "\\U0011FFFFx", "\\U0011FFFFx", [] },
        { "nothing", "", "", [] },
    };

    [Theory]
    [MemberData(nameof(Outputs))]
    public void Setting_the_text_puts_a_placeholder_per_emoji_and_records_it(string what, string input, string output, (int, int, int)[] records)
    {
        var element = NewInlineText();

        element.Text = input;

        Assert.True(output == element.Text, what + ": " + element.Text);
        Assert.Equal(records, element.SpriteInfo.Select(r => (r.Index, r.TextIndex, r.SpriteLength)).ToArray());
        // Assert.Same demands the very array held in the table, not an equal copy. One emoji is
        // chosen for the whole row, so a row must not mix kinds; rows written only with escapes
        // fall through to Smile.
        Assert.All(element.SpriteInfo, r => Assert.Same(InlineText.emojiRects[input.Contains(Flag) ? Flag : input.Contains(Symbol) ? Symbol : Smile], r.UVs));
    }

    /// <summary>
    /// Width counts a Latin letter as 1 and an ideograph or emoji as 2, however many units the
    /// emoji has. With width 2, "a" plus Smile would need 3, so only "a" is returned. An emoji the
    /// table lacks takes no width and is left out.
    /// </summary>
    public static TheoryData<string, int, string> Splits => new()
    {
        { "ab", 1, "a" },
        { "a" + Smile, 2, "a" },
        { "a" + Smile, 3, "a" + Smile },
        { Flag + "b", 1, "" },
        { Flag + "b", 2, Flag },
        { "中" + Symbol + "b", 4, "中" + Symbol },
        { "a" + Parrot + "b", 2, "ab" },
        { "\\U0001F600a", 2, Smile },
        { "", 3, "" },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void SplitByLen_takes_the_longest_prefix_within_the_width_and_never_cuts_an_emoji(string text, int width, string expected)
    {
        var element = NewInlineText();
        // No Text is assigned here, so the table has to be parsed by hand before SplitByLen
        // consults it.
        element.ParseEmojiInfo();

        Assert.Equal(expected, element.SplitByLen(text, width));
    }

    /// <summary>
    /// The replaced text has one "y" per unit of a surrogate pair, one "i" per unit of a flag and a
    /// single U+2001 for a one-unit symbol. Spans include their end, so a pair at 1 gives (1, 2),
    /// and one-unit symbols get no span. Blanking puts one space per unit of an unknown emoji,
    /// while the replaced text drops it.
    /// </summary>
    public static TheoryData<string, int, string, string, (int, int)[]> Scans => new()
    {
        // text → display width, blanked text, replaced text, emoji spans
        { "a" + Smile + "b", 4, "a" + Smile + "b", "ayyb", [(1, 2)] },
        { Flag + Symbol + "中", 6, Flag + Symbol + "中", "iiii\u2001中", [(0, 3)] },
        { "a" + Parrot, 1, "a  ", "a", [] },
        { "\\U0001F1E8\\U0001F1F3", 2, Flag, "iiii", [(0, 3)] },
        { "", 0, "", "", [] },
    };

    [Theory]
    [MemberData(nameof(Scans))]
    public void The_text_utilities_scan_with_the_table(string text, int width, string blanked, string replaced, (int, int)[] spans)
    {
        var element = NewInlineText();
        element.ParseEmojiInfo();

        Assert.Equal(width, element.SpriteLength(text));
        Assert.Equal(blanked, element.RemoveNoSpriteEmoji(text));
        Assert.Equal(replaced, element.GetReplaceText(text));
        Assert.Equal(spans, element.GetEmojiIndex(text).Select(p => (p.Start, p.End)).ToArray());
    }

    [Fact]
    public void The_placeholder_quad_carries_the_atlas_corners_in_its_second_texture_coordinate()
    {
        var element = NewInlineText();
        element.Text = "a" + Smile + "b";

        var mesh = element.GetMesh().AsSpan();

        var corners = InlineText.emojiRects[Smile];
        // The corners run round the rectangle starting at the small U, large V end, and must match
        // the vertex order of the quad compared below.
        Assert.Equal([new(0.5f, 0.75f), new(0.75f, 0.75f), new(0.75f, 0.5f), new(0.5f, 0.5f)], corners);
        for (int k = 0; k < 4; k++)
        {
            Assert.Equal(corners[k], mesh[4 + k].Uv1);
            Assert.Equal(Vector2.Zero, mesh[4 + k].Uv0);
        }
        var quad = mesh.Slice(4, 4).ToArray();
        Assert.Equal(30f, quad.Max(v => v.Position.Y) - quad.Min(v => v.Position.Y), 1);
        // Vertex 0 begins the quad of "a", and 4 * 25 = 100 that of "b"; a zero Uv1 there shows
        // that ordinary glyphs carry no atlas corners.
        foreach (int other in new[] { 0, 4 * ("a" + Quad30).Length })
            Assert.All(mesh.Slice(other, 4).ToArray(), v => Assert.Equal(Vector2.Zero, v.Uv1));
    }

    [Fact]
    public void An_emoji_on_a_line_cut_off_by_the_rectangle_is_left_undrawn()
    {
        var element = NewInlineText();
        // A height of 40 has room for one line of 30-point text, so the second line gets no
        // vertices. Its record remains, with Index 4 * 26 = 104, and code that uses the records
        // must check Index against the mesh length.
        element.RectNode.SizeDelta = new Vector2(400f, 40f);
        element.Text = "a" + Smile + "\n" + Smile;

        var mesh = element.GetMesh().AsSpan();

        Assert.Equal(2, element.SpriteInfo.Count);
        Assert.True(element.SpriteInfo[1].Index >= mesh.Length);
        Assert.Equal(InlineText.emojiRects[Smile], mesh.Slice(4, 4).ToArray().Select(v => v.Uv1));
    }

    [Fact]
    public void Setting_nothing_on_an_empty_element_keeps_the_raw_text_and_the_same_text_changes_nothing()
    {
        var element = NewInlineText();
        element.Text = "";
        Assert.Equal("", element.RawText);

        element.Text = "a" + Smile;
        var records = element.SpriteInfo.ToArray();
        element.Text = "a" + Smile;
        Assert.Equal(records, element.SpriteInfo.ToArray());

        element.Text = null!;
        Assert.Equal(("", "", 0), (element.Text, element.RawText, element.SpriteInfo.Count));
    }

    [Fact]
    public void A_malformed_table_line_is_logged_and_the_lines_before_it_stay()
    {
        var element = NewInlineText(table: "1F600 0 0 0.5 0.5\n263A 0 zero 0.5 0.5\n1F1E8-1F1F3 0 0 0.5 0.5\n");

        element.Text = Smile + Symbol + Flag;

        Assert.Equal([Smile], InlineText.emojiRects.Keys);
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("line 2 is malformed (not a number: zero)"));
        Assert.Equal("<quad size=30 width=1 />" + Symbol, element.Text);
    }

    /// <summary>
    /// D800 is valid hexadecimal but a surrogate, hence no code point. In the last row the
    /// rectangle starts at 0.75 and is 0.5 wide, which would end at 1.25, past the atlas edge at 1.
    /// </summary>
    public static TheoryData<string, string> BadTables => new()
    {
        { "1F600 0 0 0.5", "fewer than five fields" },
        { "1F6ZZ 0 0 0.5 0.5", "not a code point: 1F6ZZ" },
        { "D800 0 0 0.5 0.5", "not a code point: D800" },
        { "1F600 0.75 0 0.5 0.5", "the rectangle lies outside the atlas" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void Each_fault_of_a_table_line_is_named(string line, string fault)
    {
        var element = NewInlineText(table: line);

        element.Text = "a" + Smile;

        Assert.Equal("a", element.Text);
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("line 1 is malformed (" + fault + ")"));
    }

    [Fact]
    public void An_emoji_missing_from_the_table_is_reported_once_by_its_code()
    {
        var element = NewInlineText();

        element.Text = "\U0001F98E";
        // The added "a" makes this a different text, so the assignment is not skipped as unchanged
        // and the emoji really is met a second time.
        element.Text = "a\U0001F98E";

        Assert.Single(LogSink.Entries, e => e.Text == "Emoji not in the emoji table, left out of the text: U+1F98E");
    }

    [Fact]
    public void The_last_element_to_start_is_the_instance_until_any_element_is_destroyed()
    {
        var first = NewInlineText();
        var second = NewInlineText();
        Engine.Step(0.1f);
        Assert.Same(second, InlineText.GetInstance());

        // The element destroyed is not the current instance, yet the reference is cleared all the
        // same, so callers of GetInstance must expect null while other elements live.
        EngineObject.Destroy(first.SceneObject);
        Engine.Step(0.1f);

        Assert.Null(InlineText.GetInstance());
    }

    [Fact]
    public void A_clone_keeps_its_own_placeholder_records()
    {
        var element = NewInlineText();
        element.Text = "a" + Smile;
        Engine.Step(0.1f);

        var clone = SceneObject.Instantiate(element);
        Engine.Step(0.1f);
        // Changing the source after cloning would show up in the clone's records if the two shared
        // one list.
        element.Text = "b";

        Assert.Equal(("a" + Quad30, 1), (clone.Text, clone.SpriteInfo.Count));
        Assert.Equal(InlineText.emojiRects[Smile][0], clone.GetMesh()[4].Uv1);
    }
}
