/*
 * Drives the text helpers of CSharpTool from Lua and compares their answers with the font metrics
 * of TestFonts, with fixed strings and with the lines they log. The constructor builds a canvas, a
 * box and a label and hands them to Lua as the globals "box", "label" and "canvas"; a test then
 * changes the label or the box and runs a call. Eval and Vector return the raw result, while Try
 * of the world turns a result or a raised error into one comparable string. Error and warning
 * checks count from the ClearLog that ends the constructor, so a test that adds set-up must not
 * log there.
 */
using System.Numerics;
using Tovra.Host.UI.Text;
using Tovra.Host.UiApi;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.Text;
using Tovra.Platform.UI;
using Tovra.Tests.RichText;
using Tovra.Tests.Text;
using static Tovra.Tests.UiApi.UiApiWorld;

namespace Tovra.Tests.UiApi;

/// <summary>
/// Measuring, cutting and rewriting texts from Lua, and applying language tables. The display-width helpers ask the
/// process's current emoji text, so these tests take turns with those that start one.
/// </summary>
[Collection(EmojiTableCollection.Name)]
public sealed class TextProcessingTests : IDisposable
{
    /// <summary>
    /// Expected widths and heights come from TestFonts at this size, so it has to match the size
    /// given to the label.
    /// </summary>
    private const int FontSize = 20;
    private const float Scale = 2f;
    private readonly UiApiWorld _world = new();
    private readonly RectNode _box;
    private readonly TextElement _label;

    /// <summary>A text box 110 units wide on a canvas of scale 2, so five CJK characters fill a line.</summary>
    public TextProcessingTests()
    {
        // An emoji text left by an earlier test of the collection would answer the widths instead.
        if (InlineText.GetInstance() is { } earlier)
            EngineObject.DestroyImmediate(earlier);
        // The canvas must hold the box, because the pixel results are checked against its scale
        // factor and GetPosAtText takes it as an argument.
        var screen = Rect("Screen");
        Add<Canvas>(screen).ScaleFactor = Scale;
        _box = Rect("Box", screen);
        // A height of two and a half lines lets two whole lines fit and keeps a third out; the
        // expected pages of the split tests rest on this, so changing either number changes their
        // data.
        _box.SizeDelta = new Vector2(110f, 2.5f * TestFonts.LineHeight(FontSize));
        _label = Label(_box);
        _label.FontSize = FontSize;
        _world["box"] = _box.SceneObject;
        _world["label"] = _label;
        _world["canvas"] = screen.SceneObject.GetComponent<Canvas>();
        // One frame lets the new tree be laid out before a test measures it, and the log is
        // cleared after that so the frame's own lines stay out of the checks.
        _world.Frames();
        _world.ClearLog();
    }

    /// <summary>
    /// Disposing the world also empties the static CSharpTool.spriteAtlas, which the language test
    /// fills.
    /// </summary>
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The cast unboxes without converting, so T must be the exact type the Lua binding hands back:
    /// double for a number, string[] for the pages of a split.
    /// </summary>
    private T Eval<T>(string code, string? s = null)
    {
        // The text travels as the global "s" instead of being pasted into the chunk, so line
        // breaks and quotes need no Lua escaping; a null overwrites what an earlier call left
        // there.
        _world["s"] = s;
        return (T)_world.Eval(code)!;
    }

    /// <summary>The vector an expression answers, read component by component.</summary>
    private Vector3 Vector(string expression, string? s = null)
    {
        _world["s"] = s;
        // A two-component vector has no z, so "or 0" fills it in and one reader serves both kinds
        // of vector.
        var parts = _world.Lua.DoString("local v = " + expression + " return v.x, v.y, v.z or 0");
        return new Vector3(Convert.ToSingle(parts[0]), Convert.ToSingle(parts[1]), Convert.ToSingle(parts[2]));
    }

    /// <summary>
    /// The number is the count of lines after wrapping at five CJK characters: twelve of them break
    /// into 5, 5 and 2, which makes 3 lines.
    /// </summary>
    public static TheoryData<string, int> Measured => new()
    {
        { "hello", 1 },
        { "中文字体测试中文字体测试", 3 },
        { "ab中文cd", 1 },
        { "中文ab中文cd中文ef", 2 },
    };

    [Theory]
    [MemberData(nameof(Measured))]
    public void GetTextWidth_answers_generator_pixels_and_GetTextPreferSize_canvas_units_wrapped_at_the_box(string text, int lines)
    {
        _label.Text = text;
        // This is the width of the whole text on one unbroken line, and it is expected even of
        // wrapped texts: wrapping shows in the height alone.
        float width = TestFonts.Width(text, FontSize);

        double pixels = Eval<double>("return CSharpTool.GetTextWidth(box)");
        var size = Vector("CSharpTool.GetTextPreferSize(box.Node, s)", text);

        // At scale 2 the pixel width is twice the width in canvas units, so a helper that mixed up
        // the two units would fail one of these two checks.
        Assert.Equal(width * Scale, pixels, 0.5);
        Assert.Equal(width, size.X, 0.5f);
        Assert.Equal(lines * TestFonts.LineHeight(FontSize), size.Y, 0.5f);
        Assert.Empty(_world.Errors());
    }

    /// <summary>
    /// The object and its Node are both accepted. Neither raises: one error line is logged and a
    /// zero of the usual result type comes back, a number or a two-component vector.
    /// </summary>
    [Theory]
    [InlineData("CSharpTool.GetTextWidth(plain)", "ok:0")]
    [InlineData("CSharpTool.GetTextPreferSize(plain, 'x')", "ok:(0,0)")]
    [InlineData("CSharpTool.GetTextPreferSize(plain.Node, 'x')", "ok:(0,0)")]
    public void Measuring_an_object_without_a_text_logs_it_and_answers_zero(string call, string expected)
    {
        _world["plain"] = Rect("Plain").SceneObject;

        Assert.Equal(expected, _world.Try(call));
        Assert.Equal(["没有组件Text"], _world.Errors());
    }

    [Fact]
    public void SetTextPrefer_sets_the_text_and_answers_its_size_and_raises_on_an_object_without_a_text()
    {
        _world["plain"] = Rect("Plain").SceneObject;

        var size = Vector("CSharpTool.SetTextPrefer(box.Node, s)", "hello");
        // Unlike the two measuring helpers, this one raises on a missing text, and Try catches
        // that and returns it with the prefix "error:".
        var missing = _world.Try("CSharpTool.SetTextPrefer(plain.Node, 'x')");

        Assert.Equal("hello", _label.Text);
        Assert.Equal(TestFonts.Width("hello", FontSize), size.X, 0.5f);
        Assert.Equal(TestFonts.LineHeight(FontSize), size.Y, 0.5f);
        Assert.StartsWith("error:", missing);
        Assert.Contains("'Plain' has no text element", missing, StringComparison.Ordinal);
    }

    /// <summary>
    /// "ab\ncd" has five characters including the line break, so 6 is the first index past the end,
    /// while 0 and -1 lie before the first one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(6)]
    public void GetPosAtText_out_of_range_answers_the_elements_origin_in_world_space(int index)
    {
        // Moving the box off its default position keeps the expected origin from coinciding with a
        // plain zero vector.
        _box.AnchoredPosition = new Vector2(30f, 40f);
        _label.Text = "ab\ncd";

        var position = Vector("CSharpTool.GetPosAtText(canvas, label, " + index + ")");

        Assert.Equal(_box.TransformPoint(Vector3.Zero), position);
    }

    [Fact]
    public void GetPosAtText_finds_the_character_before_the_index_on_its_own_line()
    {
        // Indexes count from 1 and include the line break: 1 is "a", 2 is "b", 3 is the break and
        // 4 is "c", which starts the second line and so shares its X with "a".
        _label.Text = "ab\ncd";

        var first = Vector("CSharpTool.GetPosAtText(canvas, label, 1)");
        var second = Vector("CSharpTool.GetPosAtText(canvas, label, 2)");
        var nextLine = Vector("CSharpTool.GetPosAtText(canvas, label, 4)");

        Assert.True(second.X > first.X, "b lies right of a");
        Assert.Equal(first.X, nextLine.X, 0.5f);
        // The canvas node scales units to screen pixels, so a line lies one line height of pixels lower.
        Assert.Equal(first.Y - TestFonts.LineHeight(FontSize) * Scale, nextLine.Y, 1f);
    }

    /// <summary>
    /// A missing argument raises with a message naming it, whereas an index out of range gets the
    /// fallback position.
    /// </summary>
    [Theory]
    [InlineData("nil, label, 1", "canvas is nil")]
    [InlineData("canvas, nil, 1", "text is nil")]
    public void GetPosAtText_raises_without_its_canvas_or_text(string arguments, string message)
    {
        var result = _world.Try("CSharpTool.GetPosAtText(" + arguments + ")");

        Assert.StartsWith("error:", result);
        Assert.Contains(message, result, StringComparison.Ordinal);
    }

    // Ten CJK characters fill the box: two lines of five. A page keeps the line break that ends its last line.
    public static TheoryData<string, bool, string[]> Splits => new()
    {
        { "中文字体", true, ["中文字体"] },
        { "一二三四五六七八九十甲乙", true, ["一二三四五六七八九十", "甲乙"] },
        { "一二三四五六七八九十\n\n甲乙", true, ["一二三四五六七八九十\n", "甲乙"] },
        { "一二三四五六七八九十甲乙丙丁戊己庚辛壬癸子", false, ["一二三四五六七八九十", "甲乙丙丁戊己庚辛壬癸", "子"] },
        { "一二三四五六七八九十\n甲乙", false, ["一二三四五六七八九十\n", "甲乙"] },
        { "一二三四五六七八九十\n\n甲乙", false, ["一二三四五六七八九十\n", "甲乙"] },
        { "一二三四五六七八九十\n\n\n\n甲乙", false, ["一二三四五六七八九十\n", "甲乙"] },
        { "一二\n三四五六七\n\n八九", false, ["一二\n三四五六七\n", "八九"] },
        { "一二三四五六七八九十\n", false, ["一二三四五六七八九十\n"] },
        { "", false, [] },
    };

    /// <summary>
    /// With false the cutting goes on until nothing is left: 21 characters give pages of 10, 10 and
    /// 1. Of four breaks after a full page the first stays with that page and the other three
    /// vanish. An empty text gives an empty array, not one empty page.
    /// </summary>
    [Theory]
    [MemberData(nameof(Splits))]
    public void SplitTextBySize_cuts_pages_that_fit_the_box_and_drops_the_line_breaks_between_them(string text, bool once, string[] pages)
    {
        var result = Eval<string[]>("return CSharpTool.SplitTextBySize(box.Node, s, " + (once ? "true" : "false") + ")", text);

        Assert.Equal(pages, result);
        Assert.Empty(_world.Warnings());
    }

    [Fact]
    public void SplitTextBySize_on_a_box_too_small_for_one_character_ends_with_the_rest_as_one_page_and_says_so()
    {
        // Two units are less than one line, so no character fits and a cut would never advance.
        // The helper must still end: it returns the remaining text uncut, inner break included,
        // and warns with the name of the node.
        _box.SizeDelta = new Vector2(110f, 2f);

        var result = Eval<string[]>("return CSharpTool.SplitTextBySize(box.Node, s, false)", "中文\n字体");

        Assert.Equal(["中文\n字体"], result);
        Assert.Equal([CSharpTool.SplitNoProgress + "Box"], _world.Warnings());
    }

    [Fact]
    public void SplitTextBySize_raises_on_a_node_without_a_text()
    {
        // The object has a rectangle but no text element, which is enough for the helper to raise
        // instead of logging.
        _world["plain"] = Rect("Plain").SceneObject;

        var result = _world.Try("CSharpTool.SplitTextBySize(plain.Node, 'abc', true)");

        Assert.StartsWith("error:", result);
        Assert.Contains("needs a rectangle and a text element", result, StringComparison.Ordinal);
    }

    /// <summary>
    /// Latin letters count 1 and CJK characters 2, and a cut stops before the character that would
    /// pass the limit: "ab中文" at 3 gives "ab", since 中 would make 4. With no emoji text started, 😀
    /// counts 4. In the list replacement the first match takes the first entry and so on; surplus
    /// matches stay and surplus entries are ignored. Patterns are escaped twice, once for C# and
    /// once for Lua, so four backslashes reach the regex as one.
    /// </summary>
    public static TheoryData<string, string> Calls => new()
    {
        { "CSharpTool.TMPStringLength('ab中')", "4" },
        { "CSharpTool.TMPStringLength('😀')", "4" },
        { "CSharpTool.TMPStringLength('')", "0" },
        { "CSharpTool.TMPSplitByLen('ab中文', 3)", "ab" },
        { "CSharpTool.TMPSplitByLen('ab中文', 4)", "ab中" },
        { "CSharpTool.TMPSplitByLen('a😀b', 3)", "a" },
        { "CSharpTool.TMPSplitByLen('a😀b', 5)", "a😀" },
        { "CSharpTool.TMPSplitByLen('ab', 0)", "" },
        { "CSharpTool.IsTMPAllSprite('[#emoji_1] [#emoji_22]')", "true" },
        { "CSharpTool.IsTMPAllSprite('')", "true" },
        { "CSharpTool.IsTMPAllSprite('[#emoji_1] x')", "false" },
        { "CSharpTool.IsTMPAllSprite('[#emoji_a]')", "false" },
        { "CSharpTool.RegexReplace('a1b22', '\\\\d+', '#')", "a#b#" },
        { "CSharpTool.RegexReplace('ab', '(a)(b)', '$2$1')", "ba" },
        { "CSharpTool.RegexReplaceList('axbxcx', 'x', { '1', '2' })", "a1b2cx" },
        { "CSharpTool.RegexReplaceList('axbx', 'x', { '1', '2', '3' })", "a1b2" },
        { "CSharpTool.RegexReplaceList('axbx', 'x', {})", "axbx" },
        { "CSharpTool.RegexReplaceList('k=1 k=2', 'k=(\\\\d)', { 'v$1', 'w$1' })", "v1 w2" },
        { "CSharpTool.RegexMatch('a1b22c', '\\\\d+')", "[1,22]" },
        { "CSharpTool.RegexReplaceEmoji('a😀b中🦜')", "ab中" },
        { "CSharpTool.ReplaceSpaceChar('a b  c')", "a\u00A0b\u00A0\u00A0c" },
        { "CSharpTool.FindAndReplaceSpace('a b')", "a\u00A0b" },
        { "CSharpTool.FindAndReplaceSpace('open the red door', 'red door')", "open the red\u00A0door" },
        { "CSharpTool.FindAndReplaceSpace('red door, red door', 'red door')", "red\u00A0door, red\u00A0door" },
        { "CSharpTool.FindAndReplaceSpace('a b', '')", "a b" },
        { "CSharpTool.UrlEncode('a b&c')", "a+b%26c" },
        { "CSharpTool.UrlEncode('-_.!*()~')", "-_.!*()%7e" },
        { "CSharpTool.UrlEncode('中')", "%e4%b8%ad" },
        { "CSharpTool.UrlDecode('a+b%26c')", "a b&c" },
        { "CSharpTool.UrlDecode(CSharpTool.UrlEncode('聊天 😀 a+b=c'))", "聊天 😀 a+b=c" },
        { "CSharpTool.UrlDecode('%E4%B8%AD')", "中" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void String_helpers_answer_from_Lua(string call, string expected)
    {
        Assert.Equal("ok:" + expected, _world.Try(call));
    }

    /// <summary>
    /// The result holds neither the slash nor the "u" of the escapes, and "u4E2D" is read without a
    /// slash before it.
    /// </summary>
    [Fact]
    public void The_non_breaking_space_is_read_from_its_escape_text()
    {
        Assert.Equal("\u00A0", CSharpTool.noBreakSpace);
        Assert.Equal("A\u4E2D", CSharpTool.UnicodeToString("/u0041u4E2D"));
    }

    [Fact]
    public void DoLan_applies_every_entry_it_can_and_logs_one_line_for_each_it_cannot()
    {
        var panel = Rect("Panel");
        var title = Label(Rect("Title", Rect("Head", panel)), "old");
        var icon = Add<Image>(Rect("Icon", panel));
        // "Bare" exists but has neither a text nor an image, so its entries get past the path
        // lookup and fail at the component.
        Rect("Bare", panel);
        var texture = new Texture2D("atlas", 4, 4);
        var flag = new Sprite("flag_cn", texture, new Rect(0, 0, 4, 4), new(0.5f, 0.5f), default);
        // Sprites are looked up by name in this static list, so the atlas has to be added before
        // the call.
        CSharpTool.spriteAtlas.Add(new SpriteAtlas("lan", texture, [flag]));
        _world["panel"] = panel.SceneObject;

        // The leading number picks the action: 1 writes a text, 2 sets a sprite by name, and 3 is
        // not handled. The failing first entry does not stop the later ones, and the failed
        // "flag_xx" leaves the sprite set just before it in place.
        var result = _world.Try("""
            CSharpTool.DoLan(panel, {
              { 1, "Missing/Path", "x" },
              { 1, "Head/Title", "新标题" },
              { 2, "Icon", "flag_cn" },
              { 2, "Icon", "flag_xx" },
              { 1, "Bare", "x" },
              { 2, "Bare", "flag_cn" },
              { 3, "Icon", "x" },
            })
            """);

        Assert.Equal("ok:nil", result);
        Assert.Equal(("新标题", flag), (title.Text, icon.Sprite));
        // Seven entries, two applied, five logged, in the order of the table.
        Assert.Equal([
            "翻译的物体找不到，tPath = Missing/Path",
            "翻译的图片找不到, name = flag_xx",
            "Text 组件找不到 Bare",
            "Image 组件找不到 Bare",
            "未处理的翻译类型 = 3",
        ], _world.Errors());
    }

    /// <summary>
    /// These calls answer nil and log one line when the component is missing; none of them raises.
    /// </summary>
    [Theory]
    [InlineData("CSharpTool.StartPrinter(plain, 'x', 0, nil)", "UiPrinter组件找不到")]
    [InlineData("CSharpTool.StartPrinter(plain.Node, 'x', 0, nil)", "UiPrinter组件找不到")]
    [InlineData("CSharpTool.StopTextPrinter(plain)", "UiPrinter组件找不到")]
    [InlineData("CSharpTool.StopTextPrinter(plain.Node)", "UiPrinter组件找不到")]
    [InlineData("CSharpTool.RedrawUnderline(plain.Node)", "TextUnderline组件找不到")]
    public void The_typewriter_and_underline_entry_points_log_a_missing_component(string call, string logged)
    {
        _world["plain"] = Rect("Plain").SceneObject;

        Assert.Equal("ok:nil", _world.Try(call));
        Assert.Equal([logged], _world.Errors());
    }

    [Fact]
    public void StartPrinter_types_the_text_and_calls_back_and_StopTextPrinter_shows_it_whole_at_once()
    {
        var printer = Add<UiPrinter>(_box);
        printer.PrintWaitTime = 0.01f;
        _world.Frames();
        _world.Eval("""
            done = 0
            CSharpTool.StartPrinter(box, "ab<color=#FF0000>cd</color>", 0, function() done = done + 1 end)
            """);

        // Only changes of the text are recorded, so a frame in which the printer adds nothing
        // leaves no duplicate step. Tags never show half typed: a partly typed coloured run is
        // closed already, as in "ab<color=#FF0000>c</color>".
        var steps = new List<string>();
        for (int frame = 0; frame < 8; frame++)
        {
            _world.Frames();
            if (steps.Count == 0 || steps[^1] != _label.Text)
                steps.Add(_label.Text);
        }
        // The counter is read before the second print starts, so it covers the first run alone and
        // must be exactly 1.
        var done = _world.Eval("return done");
        _world.Eval("""CSharpTool.StartPrinter(box.Node, "xyz<color=#00FF00>w</color>", 0, nil)""");
        _world.Frames(2);
        _world.Eval("CSharpTool.StopTextPrinter(box.Node)");

        // No frame runs after StopTextPrinter, so the full text and the end flag have to be set by
        // the call itself.
        Assert.Equal(["a", "ab", "ab<color=#FF0000>c</color>", "ab<color=#FF0000>cd</color>"], steps);
        Assert.Equal(1d, done);
        Assert.Equal(("xyz<color=#00FF00>w</color>", true), (_label.Text, printer.PirntEnd));
        Assert.Empty(_world.Errors());
    }

    [Fact]
    public void RedrawUnderline_has_the_underlines_rebuilt_for_lines_the_text_did_not_change_itself()
    {
        _label.Text = "中文字体测试";
        var underline = Add<TextUnderline>(_box);
        _world.Frames(2);
        int before = underline.Lines.Count;
        // Narrowing the box reflows the text without changing its string, and the underline count
        // stays at 1 even after two frames.
        _box.SizeDelta = new Vector2(70f, _box.SizeDelta.Y);
        _world.Frames(2);
        int unchanged = underline.Lines.Count;

        // The request is followed by frames before the count is read; it then rises to 2 for the
        // narrower box.
        _world.Eval("CSharpTool.RedrawUnderline(box.Node)");
        _world.Frames(2);

        Assert.Equal((1, 1, 2), (before, unchanged, underline.Lines.Count));
    }
}
