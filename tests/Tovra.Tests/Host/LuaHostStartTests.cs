/*
 * Starts the Lua host with good and bad script paths and native modules, then checks what LuaMgr
 * reports through LuaHostStarted, LuaHostFailure and the log. Most of the work happens inside a
 * HostWorld, whose development file lists the script directories and has to be written before
 * Start. The last test runs the player as a separate process instead, because it needs an exit
 * code and the console output.
 */
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Host.LuaHost;
using Tovra.Tests.Player;

namespace Tovra.Tests.Host;

/// <summary>Whether the Lua host comes up whole, and what happens when it cannot.</summary>
public sealed class LuaHostStartTests : IDisposable
{
    private readonly HostWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_bad_line_in_the_development_file_is_logged_and_the_host_still_starts_whole()
    {
        // The first entry is relative and is refused with an error. The other two still supply the
        // game scripts and the bridge, so start-up can go on.
        _world.DevelopmentLines("relative/lua", _world.LuaDirectory, LuaState.BridgeScriptRoot);
        _world.Start("""
            beats = 0
            UpdateBeat:Add(function() beats = beats + 1 end)
            entry = Vector3.New(1, 2, 3).y
            """);

        // The entry script runs in the first of these frames and its handler is already called in
        // that frame, so three frames give three beats.
        _world.Frames(3);

        var mgr = LuaMgr.Instance!;
        Assert.True(mgr.LuaHostStarted);
        Assert.Null(mgr.LuaHostFailure);
        Assert.Contains(_world.Log.Entries, e => e.Level == LogLevel.Error && e.Text == "relative/lua is not a full path");
        Assert.Contains(_world.Log.Entries, e => e.Text.StartsWith("覆盖安装，删除缓存资源 type = ", StringComparison.Ordinal));
        Assert.Equal(2.0, _world.Eval("return entry"));
        Assert.Equal(3.0, _world.Eval("return beats"));
        Assert.Equal("function", _world.Eval("return type(coroutine.step)"));
    }

    [Fact]
    public void A_host_whose_bridge_cannot_start_says_so_closes_its_state_and_never_runs_the_entry_script()
    {
        // LuaState.BridgeScriptRoot is left out, so Bridge/Startup cannot be found and the host
        // fails before any game script runs.
        _world.DevelopmentLines(_world.LuaDirectory);
        _world.Start("error('the entry script ran')");

        _world.Frames(2);

        var mgr = LuaMgr.Instance!;
        Assert.False(mgr.LuaHostStarted);
        Assert.StartsWith("the Lua host did not start: ", mgr.LuaHostFailure);
        Assert.Contains("Bridge/Startup", mgr.LuaHostFailure);
        Assert.Contains(_world.Log.Entries, e => e.Level == LogLevel.Error && e.Text == mgr.LuaHostFailure);
        Assert.Contains(_world.Log.Entries, e => e.Text == LuaMgr.EntryScript + " is not run: " + mgr.LuaHostFailure);
        Assert.DoesNotContain(_world.Log.Entries, e => e.Text.Contains("the entry script ran"));
        // The state is closed after a failed start, so asking for it throws.
        Assert.Throws<InvalidOperationException>(() => mgr.GetState());
    }

    [Fact]
    public void A_missing_native_library_is_reported_with_the_loader_s_reason_and_path()
    {
        var path = Path.Combine(_world.Root, "missing", "libnothing.so");
        var e = Assert.Throws<DllNotFoundException>(() => LuaNativeLibrary.Open(path));
        Assert.Contains(path, e.Message);
        // This is the Linux wording for a missing file, passed on in the exception's message
        // together with the path.
        Assert.Contains("No such file or directory", e.Message);
    }

    [Fact]
    public void A_missing_C_module_stops_the_host_in_the_player_with_the_loader_s_reason()
    {
        using var game = new GameTree("print('the entry script ran')");
        var missing = Path.Combine(_world.Root, "no-modules");

        // The directory is never created, so loading lpeg.so from it fails. The player then ends
        // with code 3 and does not go on to the entry script.
        var run = game.Run("--headless --frames 3", new Dictionary<string, string> { ["TOVRA_LUA_CMODULES"] = missing });
        var output = run.All;

        Assert.Equal(3, run.ExitCode);
        Assert.Contains("[Error] the Lua host did not start: cannot load " + missing + "/lpeg.so: ", output);
        Assert.Contains("No such file or directory", output);
        Assert.DoesNotContain("the entry script ran", output);
    }
}
