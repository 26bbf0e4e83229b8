using Tovra.Tests.UI;

namespace Tovra.Tests.Player;

/// <summary>
/// Unattended runs as a game team's CI makes them: the exit code and the line the player prints when the
/// host cannot start, when LuaMain.lua fails, and with --fail-on-error at the first Lua error.
/// </summary>
public sealed class PlayerExitCodeTests
{
    private const string FrameEvent = """
        local n = 0
        UpdateBeat:Add(function()
          n = n + 1
          Tovra.GameMgr.Log("frame " .. n)
          if n == 3 then error("boom in a frame event") end
        end)
        """;

    private const string Stopped = "stopped at the first Lua error (--fail-on-error)";
    private const string EntryFailed = "LuaMain.lua failed to load or run";

    [Theory]
    // A sound game runs all its frames and prints nothing of the player's own.
    [InlineData("Tovra.GameMgr.Log('entry script ran')", "--headless --frames 3 --fail-on-error", 0, null, "[Info] entry script ran", null)]
    // Without the Lua C modules the host cannot start, and the entry script never runs in the bare state.
    [InlineData("print('entry script ran')", "--headless --frames 3", 3, "the host could not start", null, "entry script ran", "TOVRA_LUA_CMODULES=/nonexistent")]
    [InlineData("error('boom in the entry script')", "--headless --frames 3", 4, EntryFailed, null, null)]
    // A window run without a display ends with a line instead of a crash of the window library.
    [InlineData("print('entry script ran')", "--frames 3", 3, "no window (run with --headless, or under xvfb-run)", null, "entry script ran", "DISPLAY=")]
    [InlineData(null, "--headless --frames 3", 4, EntryFailed, null, null)]
    // The run stops after the frame of the first error, which is logged with its traceback first.
    [InlineData(FrameEvent, "--headless --frames 50 --fail-on-error", 5, Stopped, "[Info] frame 3", "[Info] frame 4")]
    // Without the switch a Lua error is logged and the run goes on.
    [InlineData(FrameEvent, "--headless --frames 10", 0, null, "[Info] frame 10", null)]
    [InlineData("Tovra.LuaMgr.Instance:LuaCxCoroutine(Engine.WaitSeconds.New(0), function() error('boom in a routine') end)",
        "--headless --frames 10 --fail-on-error", 5, Stopped, null, null)]
    [InlineData("coroutine.start(function() coroutine.step(2) error('boom in a coroutine') end)",
        "--headless --frames 10 --fail-on-error", 5, Stopped, null, null)]
    // A tween's callback error is only a warning of the host, but still a Lua error of the game.
    [InlineData("Util2.To(0, 1, 0.01, function(v) error('boom in a tween callback') end, nil):Play()",
        "--headless --frames 10 --fail-on-error", 5, Stopped, null, null)]
    // An error line the script writes on purpose is not a Lua error.
    [InlineData("Tovra.GameMgr.LogError('written by the script')", "--headless --frames 3 --fail-on-error", 0, null, "[Error] written by the script", null)]
    public void A_headless_run_ends_with_the_exit_code_and_line_of_what_went_wrong(string? entryScript, string args, int exitCode,
        string? printed, string? logged, string? neverLogged, string? environment = null) =>
        AssertRun(entryScript, args, exitCode, printed, logged, neverLogged, environment);

    // pack refuses a script that does not compile, so such an entry script reaches the player as a loose file
    // of the development file, which wins over the packed one.
    [Fact]
    public void An_entry_script_that_does_not_compile_ends_with_code_4()
    {
        using var game = new GameTree("Tovra.GameMgr.Log('the packed entry script ran')");
        var development = game.LooseScripts(new Dictionary<string, string> { ["LuaMain.lua"] = "local x =" });

        var run = game.Run("--headless --frames 3", new Dictionary<string, string> { ["TOVRA_LUAPATH_FILE"] = development });

        Assert.True(run.ExitCode == 4, $"exit code {run.ExitCode}\n{run.All}");
        Assert.StartsWith("tovra-player: " + EntryFailed + ": ", run.ErrorLines.Last(l => l.Length > 0));
        Assert.DoesNotContain(run.Lines, l => l.Contains("the packed entry script ran", StringComparison.Ordinal));
    }

    [DisplayTheory]
    [InlineData("error('boom in the entry script')", "--frames 3", 4, EntryFailed, null, null)]
    [InlineData(FrameEvent, "--frames 50 --fail-on-error", 5, Stopped, "[Info] frame 3", "[Info] frame 4")]
    [InlineData(FrameEvent, "--frames 10", 0, null, "[Info] frame 10", null)]
    public void A_window_run_of_some_frames_ends_the_same_way(string? entryScript, string args, int exitCode,
        string? printed, string? logged, string? neverLogged) =>
        AssertRun(entryScript, args, exitCode, printed, logged, neverLogged, null);

    private static void AssertRun(string? entryScript, string args, int exitCode, string? printed, string? logged,
        string? neverLogged, string? environment)
    {
        using var game = new GameTree(entryScript);
        var settings = environment?.Split('=') is [var name, var value] ? new Dictionary<string, string> { [name] = value } : null;

        var run = game.Run(args, settings);

        Assert.True(exitCode == run.ExitCode, $"exit code {run.ExitCode}, expected {exitCode}\n{run.All}");
        var own = run.ErrorLines.Where(l => l.StartsWith("tovra-player: ", StringComparison.Ordinal)).ToList();
        if (printed == null)
        {
            Assert.Empty(own);
        }
        else
        {
            Assert.StartsWith("tovra-player: " + printed + ": ", Assert.Single(own));
            Assert.Equal(own[0], run.ErrorLines.Last(l => l.Length > 0));
        }
        if (exitCode == 5)
            Assert.True(run.Errors.IndexOf("stack traceback:", StringComparison.Ordinal) is >= 0 and var at
                && at < run.Errors.IndexOf(own[0], StringComparison.Ordinal), "no traceback before the stop:\n" + run.Errors);
        if (logged != null) Assert.Contains(logged, run.Lines);
        if (neverLogged != null) Assert.DoesNotContain(run.Lines, l => l.Contains(neverLogged, StringComparison.Ordinal));
    }
}
