/*
 * Checks UiPrinter, which types a text into the text element beside it and calls a Lua function
 * when done. A test builds the pair with NewPrinter, steps the engine once so the printer starts,
 * calls DoTextPrinter, and then drives frames with Type or Frames. Type collects the texts shown,
 * and Calls reads how often the Lua function ran. Other tests stop, restart or copy a printer
 * while it is typing.
 */
using System.Numerics;
using Tovra.Host.UI.Text;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Platform.Text;
using Tovra.Tests.Text;

namespace Tovra.Tests.RichText;

[Collection(EmojiTableCollection.Name)]
public sealed class UiPrinterTests : EmojiTableTestBase
{
    private readonly LuaState _lua = new();
    private readonly LuaFunction _done;

    public UiPrinterTests()
    {
        // The counter is a Lua global, so the returned function and the later "return calls" chunk
        // see the same variable.
        _done = (LuaFunction)_lua.DoString("calls = 0 return function() calls = calls + 1 end")[0]!;
    }

    private double Calls => Convert.ToDouble(_lua.DoString("return calls")[0]);

    private static (UiPrinter Printer, T Text) NewPrinter<T>() where T : TextElement
    {
        var holder = new SceneObject("line", withRectNode: true);
        holder.RectNode!.SizeDelta = new Vector2(400f, 100f);
        var text = holder.AddComponent<T>();
        text.TextFont = TestFonts.NewFont();
        var printer = holder.AddComponent<UiPrinter>();
        // The wait equals the frame time used throughout, so one engine step can type one unit.
        printer.PrintWaitTime = 0.1f;
        return (printer, text);
    }

    /// <summary>Runs frames of 0.1 s until the typing ends and answers every text shown, in order.</summary>
    private List<string> Type(UiPrinter printer, TextElement text, int frameLimit = 100)
    {
        var shown = new List<string>();
        for (int frame = 0; frame < frameLimit && !printer.PirntEnd; frame++)
        {
            Engine.Step(0.1f);
            if (shown.Count == 0 || shown[^1] != text.Text)
                shown.Add(text.Text);
        }
        return shown;
    }

    /// <summary>
    /// A tag with a hex colour is never shown in part, and an open span is closed at each step:
    /// "ab" in red first appears as "a" with both tags. A named colour is not recognised as a tag,
    /// so its characters are typed one by one.
    /// </summary>
    public static TheoryData<string, string, string[]> Typings => new()
    {
        { "a coloured span, then plain text", "<color=#ff0000>ab</color>c",
            ["<color=#ff0000>a</color>", "<color=#ff0000>ab</color>", "<color=#ff0000>ab</color>c"] },
        { "two spans side by side", "<color=#f00>a</color><color=#0f0>b</color>",
            ["<color=#f00>a</color>", "<color=#f00>a</color><color=#0f0>b</color>"] },
        { "plain text around a span", "x<color=#00ff00>y</color>z",
            ["x", "x<color=#00ff00>y</color>", "x<color=#00ff00>y</color>z"] },
        { "a named colour is typed as text", "<color=red>a</color>", "<color=red>a</color>".Select((_, i) => "<color=red>a</color>"[..(i + 1)]).ToArray() },
        { "an empty span shows nothing of itself", "a<color=#fff></color>b", ["a", "a<color=#fff></color>b"] },
    };

    [Theory]
    [MemberData(nameof(Typings))]
    public void Typing_shows_one_unit_more_each_step_with_its_colour_tags_whole(string what, string text, string[] steps)
    {
        var (printer, element) = NewPrinter<TextElement>();
        Engine.Step(0.1f);

        printer.DoTextPrinter(text, 0f, _done);
        var shown = Type(printer, element);

        Assert.True(steps.SequenceEqual(shown), what + ": " + string.Join(" | ", shown));
        Assert.Equal(1d, Calls);
    }

    /// <summary>
    /// Typing advances by UTF-16 units, so a plain text element briefly holds the first half of the
    /// pair alone.
    /// </summary>
    [Fact]
    public void A_surrogate_pair_is_typed_in_two_steps()
    {
        var (printer, element) = NewPrinter<TextElement>();
        Engine.Step(0.1f);

        printer.DoTextPrinter("a" + Parrot, 0f, _done);

        Assert.Equal(["a", "a" + Parrot[0], "a" + Parrot], Type(printer, element));
    }

    [Fact]
    public void Stopping_mid_line_shows_the_whole_text_in_its_colours_and_never_calls_the_function()
    {
        var (printer, element) = NewPrinter<TextElement>();
        Engine.Step(0.1f);
        printer.DoTextPrinter("<color=#ff0000>abc</color>def", 0f, _done);
        for (int i = 0; i < 3; i++)
            Engine.Step(0.1f);
        Assert.False(printer.PirntEnd);

        printer.StopTextPrinter();
        // Ten more frames give a leftover typing step the chance to change the text or call the
        // function, which the checks below would catch.
        Frames(10);

        Assert.True(printer.PirntEnd);
        Assert.Equal("<color=#ff0000>abc</color>def", element.Text);
        Assert.Equal(0d, Calls);
    }

    [Fact]
    public void A_second_start_while_typing_changes_nothing_and_a_stop_while_idle_neither()
    {
        var (printer, element) = NewPrinter<TextElement>();
        Engine.Step(0.1f);
        printer.StopTextPrinter();
        Assert.Equal("", element.Text);

        printer.DoTextPrinter("ab", 0f, _done);
        // This function adds 100, so a final count of 1 proves both that the first function ran
        // once and that the second never ran.
        var other = (LuaFunction)_lua.DoString("return function() calls = calls + 100 end")[0]!;
        printer.DoTextPrinter("xyz", 0f, other);
        var shown = Type(printer, element);

        Assert.Equal(["a", "ab"], shown);
        Assert.Equal(1d, Calls);
    }

    [Fact]
    public void A_copy_of_a_printer_that_is_typing_starts_idle_on_its_own_text()
    {
        var (printer, element) = NewPrinter<TextElement>();
        Engine.Step(0.1f);
        // No function is passed here, so the single call counted at the end can only come from the
        // copy.
        printer.DoTextPrinter("abc", 0f, null);
        Engine.Step(0.1f);

        var copy = SceneObject.Instantiate(printer);
        Engine.Step(0.1f);
        // A busy printer ignores a new start, so the copy typing "xy" shows that it did not
        // inherit the running state.
        copy.DoTextPrinter("xy", 0f, _done);
        var shown = Type(copy, copy.GetComponent<TextElement>()!);

        Assert.Equal(["x", "xy"], shown);
        Assert.Equal(1d, Calls);
        Assert.NotEqual("xy", element.Text);
    }

    [Fact]
    public void Without_a_function_the_typing_ends_normally()
    {
        var (printer, element) = NewPrinter<TextElement>();
        Engine.Step(0.1f);

        // The delay of 0.3 s spans several 0.1 s frames, during which the empty text is seen; that
        // is why the list starts with "".
        printer.DoTextPrinter("ab", 0.3f, null);
        var shown = Type(printer, element);

        Assert.True(printer.PirntEnd);
        Assert.Equal(["", "a", "ab"], shown);
        Assert.DoesNotContain(LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// A tag is unpaired when its partner is missing or when a line feed lies between the two, as
    /// in the third row. Each character then takes a step of its own, so the number of texts shown
    /// equals the text's length.
    /// </summary>
    [Theory]
    [InlineData("<color=#ff0000>ab")]
    [InlineData("ab</color>")]
    [InlineData("<color=#ff0000>a\nb</color>")]
    public void Unbalanced_colour_tags_are_logged_and_typed_as_text(string text)
    {
        var (printer, element) = NewPrinter<TextElement>();
        Engine.Step(0.1f);

        printer.DoTextPrinter(text, 0f, _done);
        var shown = Type(printer, element);

        Assert.Equal(text, shown[^1]);
        Assert.Equal(text.Length, shown.Count);
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("Typewriter text has a colour tag without its pair", StringComparison.Ordinal));
    }

    /// <summary>
    /// The pair still takes two steps, but InlineText drops the lone first half, so that step shows
    /// the same text as before and Type leaves it out. The placeholder's size of 20 follows
    /// FontSize.
    /// </summary>
    [Fact]
    public void An_emoji_text_element_converts_each_step()
    {
        var (printer, element) = NewPrinter<InlineText>();
        element.textAsset = TableAsset();
        element.FontSize = 20;
        Engine.Step(0.1f);

        printer.DoTextPrinter("<color=#ff0000>a" + Smile + "</color>", 0f, _done);
        var shown = Type(printer, element);

        Assert.Equal(["<color=#ff0000>a</color>", "<color=#ff0000>a<quad size=20 width=1 /></color>"], shown);
        Assert.Single(element.SpriteInfo);
    }

    [Fact]
    public void Without_a_text_element_the_printer_says_so_and_stays_busy_until_stopped()
    {
        var printer = new SceneObject("bare", withRectNode: true).AddComponent<UiPrinter>();
        Engine.Step(0.1f);
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Text == UiPrinter.MissingTextMessage);

        // With nowhere to type, the printer still accepts the start but never finishes by itself;
        // only StopTextPrinter sets PirntEnd again.
        printer.DoTextPrinter("ab", 0f, _done);
        Frames(5);
        Assert.False(printer.PirntEnd);

        printer.StopTextPrinter();
        Assert.True(printer.PirntEnd);
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Engine.Step(0.1f);
    }

    protected override void Release() => _lua.Dispose();
}
