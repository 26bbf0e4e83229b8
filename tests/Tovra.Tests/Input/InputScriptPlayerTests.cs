/*
 * Plays parsed scripts through InputScriptPlayer, set as the engine input's driver, and checks
 * what the input shows frame by frame. Play parses and installs a script; Frames then advances the
 * engine, and each step takes up its own number of frames. Assertions between calls to Frames
 * depend on that count, so changing a step's length shifts everything after it.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.Text;
using Tovra.Tests.EngineCore;

namespace Tovra.Tests.ScriptedInput;

/// <summary>A script played as the input's driver reports its steps' events into the frames they are due in.</summary>
public class InputScriptPlayerTests : EngineTestBase
{
    /// <summary>
    /// A null screenshot callback means that no picture can be taken. The name t.txt turns up in
    /// the expected messages.
    /// </summary>
    void Play(string script, Action<string>? screenshot = null) =>
        Engine.Input.Driver = new InputScriptPlayer(InputScript.Parse(script, "t.txt"), screenshot);

    [Fact]
    public void Typed_text_and_keys_reach_a_focused_input_field()
    {
        var field = new SceneObject("field", withRectNode: true).AddComponent<InputField>();
        field.ActivateInputField();
        Play("type ab\nkey Backspace\ntype c你\nkey Left\nkey Left\ntype X\nkey Enter\ntype late");

        // Eight steps of one frame each. "ab" loses its b, then "c你" gives "ac你"; two steps left
        // put the caret after the a, so X makes "aXc你". Enter ends the focus, so "late" does not
        // reach the field.
        Frames(8);

        Assert.Equal("aXc你", field.Text);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void A_key_step_is_down_and_up_in_its_frame_a_held_key_lasts_until_let_go_and_a_scroll_lasts_one_frame()
    {
        Play("key Space\nkeydown LeftShift\nkeyup LeftShift\nscroll 0 -2\nscroll 1 0");
        var input = Engine.Input;

        Frames(1);
        // Both edges fall in the same frame, so the key counts as pressed and released but not as
        // held.
        Assert.True(input.GetKeyDown(Key.Space) && input.GetKeyUp(Key.Space));
        Assert.False(input.GetKeyHeld(Key.Space));
        Frames(1);
        Assert.True(input.GetKeyDown(Key.LeftShift) && input.GetKeyHeld(Key.LeftShift));
        Frames(1);
        Assert.True(input.GetKeyUp(Key.LeftShift) && !input.GetKeyHeld(Key.LeftShift));
        Frames(1);
        Assert.Equal(new Vector2(0, -2), input.ScrollDelta);
        Frames(1);
        Assert.Equal(new Vector2(1, 0), input.ScrollDelta);
        // The script has ended, and the wheel goes back to zero without a step to reset it.
        Frames(1);
        Assert.Equal(Vector2.Zero, input.ScrollDelta);
    }

    [Fact]
    public void A_move_starts_from_where_the_pointer_stands_and_a_finished_script_keeps_the_input()
    {
        var input = Engine.Input;
        // The pointer is put at (100, 0) before the driver is set, and one frame lets that take
        // effect.
        input.MovePointer(new Vector2(100, 0));
        Frames(1);
        var player = new InputScriptPlayer(InputScript.Parse("move 0 40 over 4 frames\npress", "t.txt"));
        input.Driver = player;

        var seen = new List<Vector2>();
        for (int i = 0; i < 4; i++)
        {
            Frames(1);
            seen.Add(input.PointerPosition);
        }
        // The first frame plays the press and the second runs past the end. The button stays held,
        // because finishing a script releases nothing.
        Frames(2);

        // From (100, 0) to (0, 40) in 4 frames is (-25, +10) a frame. The first frame already
        // moves, so the list starts at (75, 10) and ends on the target.
        Assert.Equal([new(75, 10), new(50, 20), new(25, 30), new(0, 40)], seen);
        Assert.True(player.Finished);
        Assert.Same(player, input.Driver);
        Assert.True(input.GetPointerHeld());
    }

    [Fact]
    public void A_screenshot_step_asks_for_the_picture_of_its_own_frame()
    {
        var shots = new List<string>();
        Play("wait 2\nscreenshot a.png\nscreenshot b.png", path => shots.Add(Engine.Time.FrameCount + " " + path));

        Frames(5);

        // The wait takes frames 1 and 2, so the pictures fall in frames 3 and 4.
        Assert.Equal(["3 a.png", "4 b.png"], shots);
    }

    [Fact]
    public void A_screenshot_that_fails_is_logged_with_its_line_and_the_script_goes_on()
    {
        Play("screenshot a.png\nmove 3 4", path => throw new ArgumentException("bad path " + path));

        Frames(2);

        // The callback's exception is caught and logged with the step's file and line, and the
        // move is played in the next frame.
        Assert.Contains(new LogEntry(LogLevel.Error, "t.txt:1: bad path a.png"), LogSink.Entries);
        Assert.Equal(new Vector2(3, 4), Engine.Input.PointerPosition);
    }

    [Fact]
    public void Screenshot_steps_are_refused_where_there_is_no_picture()
    {
        var error = Assert.Throws<InputScriptException>(() => Play("click 1 2\n# then\nscreenshot a.png"));

        Assert.Equal("t.txt:3: screenshot needs a window", error.Message);
        // The player's constructor throws, so the assignment in Play is never reached and the
        // input keeps no driver.
        Assert.Null(Engine.Input.Driver);
    }

    [Fact]
    public void Playing_moves_drags_keys_and_wheel_steps_allocates_nothing_per_frame()
    {
        // One round lasts 42 + 20 + 1 + 1 + 5 = 69 frames and 20 rounds make 1380, so runs of 60
        // frames can be repeated many times before the script ends.
        Play(string.Concat(Enumerable.Repeat("drag 0 0 500 500 over 40 frames\nmove 9 9 over 20 frames\nkey Left\nscroll 0 1\nwait 5\n", 20)));
        // Played outside the measurement, so that first-use allocations are not counted.
        Frames(3);

        Assert.Equal(0, Allocations.SteadyBytes(() => Frames(60, 1f / 30)));
    }
}
