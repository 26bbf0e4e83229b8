/*
 * Drives the engine's input from Lua through Engine.InputDriver and reads the result back through
 * the input object, so both directions of the binding are tested. Calls to Driver are queued until
 * the next frame, which is why the tests call, run Frames and only then compare. The Lua function
 * state packs pointer, button and typed text into one string, which State fetches for the
 * assertions.
 */
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Tests.EngineCore;

namespace Tovra.Tests.ScriptedInput;

/// <summary>A Lua script drives the input through Engine.InputDriver and reads it back through Engine.Input.</summary>
public sealed class LuaInputDriverTests : EngineTestBase, IDisposable
{
    private readonly LuaState _lua = new();

    public LuaInputDriverTests()
    {
        // The classes and the bridge's script directory are set up before Start, and the chunk
        // that uses the Engine table comes last.
        _lua.Classes.Bind(EngineBindings.Create());
        _lua.AddSearchPath(LuaState.BridgeScriptRoot);
        _lua.Start();
        // Each part has a fixed place, blanks included: "down " and "held " bring their own blank,
        // "up" does not, and another blank comes before the typed text. An idle pointer at the
        // origin therefore reads "0,0  ", with two blanks.
        _lua.DoString("""
            Driver, input = Engine.InputDriver, Engine.Engine.Current.Input
            function state()
              local p = input.PointerPosition
              return string.format("%g,%g %s%s%s %s", p.x, p.y, input:GetPointerDown(0) and "down " or "",
                input:GetPointerHeld(0) and "held " or "", input:GetPointerUp(0) and "up" or "", input.TypedText)
            end
            """);
    }

    private string State() => (string)_lua.DoString("return state()")[0]!;

    /// <summary>
    /// The class lists IDisposable again so that a call through the interface lands here and not in
    /// the base class. The Lua state is closed first, while the engine its scripts refer to still
    /// exists.
    /// </summary>
    void IDisposable.Dispose()
    {
        _lua.Dispose();
        Dispose();
    }

    [Fact]
    public void Calls_from_Lua_take_effect_at_the_next_frame()
    {
        _lua.DoString("""
            Driver.Move(30, 40)
            Driver.Press()
            Driver.Type("hi")
            Driver.PressKey(Engine.Key.Enter)
            Driver.Press(1)
            Driver.Scroll(0, -3)
            """);
        // No frame has run since the calls, so the input still shows its old state.
        Assert.Equal("0,0  ", State());

        Frames(1);
        Assert.Equal("30,40 down held  hi", State());
        Assert.Equal(true, _lua.DoString("return input:GetKeyDown(Engine.Key.Enter) and input:GetPointerHeld(1) and input.ScrollDelta.y == -3")[0]);

        _lua.DoString("Driver.Release() Driver.ReleaseKey(Engine.Key.Enter) Driver.Move(31.5, 40)");
        Frames(1);
        Assert.Equal("31.5,40 up ", State());
        // Release without an argument let go of the main button only, so button 1 is still held.
        Assert.Equal(true, _lua.DoString("return input:GetKeyUp(Engine.Key.Enter) and input:GetPointerHeld(1)")[0]);
    }

    [Fact]
    public void A_script_played_from_Lua_drags_over_frames_and_the_driver_gives_the_input_back_on_stop()
    {
        _lua.DoString("Driver.Play('drag 0 0 0 30 over 3 frames\\nclick 5 5', 'drag.txt')");
        var seen = new List<string>();
        // The drag takes five frames: press at the start, three moves of 10 and a release. The
        // click takes the last two. IsPlaying is already false in the frame of the final step, so
        // "done" belongs to the seventh entry.
        for (int i = 0; i < 7; i++)
        {
            Frames(1);
            seen.Add(State() + (_lua.DoString("return Driver.IsPlaying")[0] is true ? "" : "done"));
        }

        Assert.Equal(["0,0 down held  ", "0,10 held  ", "0,20 held  ", "0,30 held  ", "0,30 up ", "5,5 down held  ", "5,5 up done"], seen);
        // A finished script does not hand the input back; Stop does.
        Assert.NotNull(Engine.Input.Driver);
        _lua.DoString("Driver.Stop()");
        Assert.Null(Engine.Input.Driver);
    }

    [Fact]
    public void The_first_call_takes_the_input_from_the_user()
    {
        Assert.Null(Engine.Input.Driver);
        // A single Move is enough to install a driver; nothing has to be started first.
        _lua.DoString("Driver.Move(1, 2)");
        Assert.NotNull(Engine.Input.Driver);
    }

    /// <summary>
    /// The first script fails in parsing, at its second line. The second is given no name, so the
    /// message uses "input script", and it is refused because there is no window.
    /// </summary>
    [Theory]
    [InlineData("Driver.Play('wait 1\\ndrag 1 2 3 4', 'drag.txt')", "drag.txt:2: expected 'drag X1 Y1 X2 Y2 over N frames [left|right|middle]'")]
    [InlineData("Driver.Play('screenshot a.png')", "input script:1: screenshot needs a window")]
    public void A_script_Lua_cannot_play_is_a_Lua_error_with_the_line(string call, string message)
    {
        var result = _lua.DoString($"local ok, e = pcall(function() {call} end) return ok, e");

        Assert.Equal(false, result[0]);
        Assert.Contains(message, (string)result[1]!);
        // A refused script leaves the input with the user.
        Assert.Null(Engine.Input.Driver);
    }

    [Fact]
    public void A_script_started_while_another_plays_replaces_it_and_says_so()
    {
        _lua.DoString("Driver.Play('wait 5', 'first.txt')");
        Frames(2);
        _lua.DoString("Driver.Play('move 9 9', 'second.txt')");
        Frames(1);

        Assert.Equal("9,9  ", State());
        Assert.Contains(new LogEntry(LogLevel.Warning, "The input script first.txt stops at line 1: second.txt starts"), LogSink.Entries);
    }
}
