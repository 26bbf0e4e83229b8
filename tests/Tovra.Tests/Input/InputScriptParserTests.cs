/*
 * Pins down the text format of input scripts: which lines InputScript.Parse accepts, what step
 * each becomes, how errors are worded and how many frames a step lasts. The good and bad lines are
 * tables fed to one theory each, and the facts cover whole scripts and unreadable files. Steps are
 * compared by value, line number included, so that number is part of the format's contract.
 */
using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Tests.ScriptedInput;

public class InputScriptParserTests
{
    /// <summary>
    /// The first argument of each step is its line, 1 here because every row is parsed alone.
    /// Buttons become numbers, 1 for right and 2 for middle. Blanks and tabs around words do not
    /// matter, and key names ignore case, as "backspace" shows. A screenshot's file name keeps its
    /// inner blanks but loses the trailing one, while typed text loses only a carriage return at
    /// the end.
    /// </summary>
    public static TheoryData<string, InputStep> GoodLines => new()
    {
        { "move 10 20", new MoveStep(1, new Vector2(10, 20)) },
        { "\t move  10.5   -3 ", new MoveStep(1, new Vector2(10.5f, -3)) },
        { "move 0 0 over 5 frames", new MoveStep(1, Vector2.Zero, 5) },
        { "move 1e2 0 over 1 frame", new MoveStep(1, new Vector2(100, 0), 1) },
        { "press", new PressStep(1) },
        { "press right", new PressStep(1, 1) },
        { "release middle", new ReleaseStep(1, 2) },
        { "click 5 6", new ClickStep(1, new Vector2(5, 6)) },
        { "click 5 6 right", new ClickStep(1, new Vector2(5, 6), 1) },
        { "drag 10 20 30 40 over 3 frames", new DragStep(1, new Vector2(10, 20), new Vector2(30, 40), 3) },
        { "drag 10 20 30 40 over 1 frame middle", new DragStep(1, new Vector2(10, 20), new Vector2(30, 40), 1, 2) },
        { "scroll 0 -2", new ScrollStep(1, new Vector2(0, -2)) },
        { "type hello world", new TypeStep(1, "hello world") },
        // The text is everything after one blank, as written: blanks, "#" and any script.
        { "type  two  blanks ", new TypeStep(1, " two  blanks ") },
        { "type # not a comment", new TypeStep(1, "# not a comment") },
        { "type 你好\r", new TypeStep(1, "你好") },
        { "key Enter", new KeyStep(1, Key.Enter) },
        { "key backspace", new KeyStep(1, Key.Backspace) },
        { "key F5", new KeyStep(1, Key.F5) },
        { "keydown LeftShift", new KeyDownStep(1, Key.LeftShift) },
        { "keyup up", new KeyUpStep(1, Key.Up) },
        { "wait 3", new WaitStep(1, 3) },
        { "wait 1000000", new WaitStep(1, 1_000_000) },
        { "wait 3 frames", new WaitStep(1, 3) },
        { "wait 1 frame", new WaitStep(1, 1) },
        { "screenshot shots/after drag.png ", new ScreenshotStep(1, "shots/after drag.png") },
    };

    /// <summary>
    /// The expected list has one element, so a line that gave an extra step would fail too.
    /// </summary>
    [Theory]
    [MemberData(nameof(GoodLines))]
    public void A_line_is_one_step(string line, InputStep step) =>
        Assert.Equal([step], InputScript.Parse(line, "t.txt").Steps);

    /// <summary>
    /// Step names are case-sensitive, unlike key names. Numbers take a point and not a comma, and
    /// NaN is refused although float parsing knows it. "5", "A,B" and "None" are refused as keys
    /// although Enum.TryParse accepts a number, a comma list and any member name, so a plain enum
    /// parse would not be enough. Frame counts run from 1 to 1000000, and one too large for an int
    /// gives the same message. A "#" after a step does not start a comment.
    /// </summary>
    [Theory]
    [InlineData("clik 1 2", "unknown step 'clik' (steps: move, press, release, click, drag, scroll, type, key, keydown, keyup, wait, screenshot)")]
    [InlineData("Move 1 2", "unknown step 'Move' (steps: move, press, release, click, drag, scroll, type, key, keydown, keyup, wait, screenshot)")]
    [InlineData("move 1", "expected 'move X Y [over N frames]'")]
    [InlineData("move a 2", "'a' is not a number")]
    [InlineData("move 1 NaN", "'NaN' is not a number")]
    [InlineData("move 1 2,5", "'2,5' is not a number")]
    [InlineData("move 1 2 # to the button", "expected 'move X Y [over N frames]'")]
    [InlineData("move 1 2 over 0 frames", "'0' is not a number of frames (a whole number from 1 to 1000000)")]
    [InlineData("move 1 2 over 2 seconds", "expected 'move X Y [over N frames]'")]
    [InlineData("move 1 2 in 2 frames", "expected 'move X Y [over N frames]'")]
    [InlineData("press up", "'up' is not a button (left, right or middle)")]
    [InlineData("release left right", "expected 'release [left|right|middle]'")]
    [InlineData("click 1", "expected 'click X Y [left|right|middle]'")]
    [InlineData("click 1 2 3", "'3' is not a button (left, right or middle)")]
    [InlineData("drag 1 2 3 4", "expected 'drag X1 Y1 X2 Y2 over N frames [left|right|middle]'")]
    [InlineData("drag 1 2 3 4 over -1 frames", "'-1' is not a number of frames (a whole number from 1 to 1000000)")]
    [InlineData("drag 1 2 3 x over 2 frames", "'x' is not a number")]
    [InlineData("scroll 1", "expected 'scroll DX DY'")]
    [InlineData("type", "expected 'type TEXT'")]
    [InlineData("type ", "expected 'type TEXT'")]
    [InlineData("key", "expected 'key NAME'")]
    [InlineData("key Foo", "'Foo' is not a key (names as in Key: A, Digit1, Enter, Space, Left, F1…)")]
    [InlineData("key 5", "'5' is not a key (names as in Key: A, Digit1, Enter, Space, Left, F1…)")]
    [InlineData("key A,B", "'A,B' is not a key (names as in Key: A, Digit1, Enter, Space, Left, F1…)")]
    [InlineData("key None", "'None' is not a key (names as in Key: A, Digit1, Enter, Space, Left, F1…)")]
    [InlineData("keydown", "expected 'keydown NAME'")]
    [InlineData("keyup Shift", "'Shift' is not a key (names as in Key: A, Digit1, Enter, Space, Left, F1…)")]
    [InlineData("wait", "expected 'wait N [frames]'")]
    [InlineData("wait 1000001", "'1000001' is not a number of frames (a whole number from 1 to 1000000)")]
    [InlineData("drag 1 2 3 4 over 99999999999 frames", "'99999999999' is not a number of frames (a whole number from 1 to 1000000)")]
    [InlineData("wait 2.5", "'2.5' is not a number of frames (a whole number from 1 to 1000000)")]
    [InlineData("wait 2 seconds", "expected 'wait N [frames]'")]
    [InlineData("screenshot  ", "expected 'screenshot FILE'")]
    public void A_malformed_line_names_the_file_the_line_and_the_problem(string line, string problem)
    {
        // A comment, an empty line and a good step come first, so the bad line is number 4:
        // skipped lines count too. One bad line fails the whole parse, even after good steps.
        var error = Assert.Throws<InputScriptException>(() => InputScript.Parse("# a click\n\nclick 1 2\n" + line, "ui/t.txt"));
        Assert.Equal("ui/t.txt:4: " + problem, error.Message);
    }

    [Fact]
    public void Comments_and_blank_lines_are_skipped_and_steps_keep_their_line_numbers()
    {
        var script = InputScript.Parse("# set-up\r\n\r\n   \nmove 1 2\r\n  # press it\npress\nwait 4\n", "t.txt");

        Assert.Equal([new MoveStep(4, new Vector2(1, 2)), new PressStep(6), new WaitStep(7, 4)], script.Steps);
        // The move without "over" and the press take one frame each and the wait takes four: 1 + 1
        // + 4 = 6.
        Assert.Equal(6, script.FrameCount);
    }

    [Fact]
    public void Each_step_lasts_its_frames()
    {
        var script = InputScript.Parse("click 1 2\ndrag 0 0 1 1 over 3 frames\nmove 5 5 over 4 frames\ntype abc\nkey Enter\nscroll 0 1\nscreenshot a.png", "t.txt");

        // A click takes two frames, one down and one up. A drag adds a frame for the press and one
        // for the release to its moves, so 3 gives 5. The move lasts its 4 frames and the other
        // steps one each: 2 + 5 + 4 + 1 + 1 + 1 + 1 = 15.
        Assert.Equal([2, 5, 4, 1, 1, 1, 1], script.Steps.Select(s => s.FrameCount));
        Assert.Equal(15, script.FrameCount);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_named()
    {
        // The directory does not exist, so reading fails. The error names the path but no line,
        // since nothing was parsed.
        var path = Path.Combine(Path.GetTempPath(), "tovra-no-such-dir", "clicks.txt");

        var error = Assert.Throws<InputScriptException>(() => InputScript.Load(path));

        Assert.StartsWith(path + ": cannot be read: ", error.Message);
    }
}
