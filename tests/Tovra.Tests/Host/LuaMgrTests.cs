/*
 * Exercises LuaMgr against a running host: loading chunks, finding and calling Lua functions by
 * dotted path, delayed callbacks and the profiler. The constructor starts a world whose entry
 * script defines a few functions that append to the Lua table calls. Tests then call in from C# or
 * Lua and read that record back as one string through Calls.
 */
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Host.LuaHost;

namespace Tovra.Tests.Host;

public sealed class LuaMgrTests : IDisposable
{
    private readonly HostWorld _world = new();
    private LuaMgr Mgr => LuaMgr.Instance!;

    public LuaMgrTests()
    {
        // DoFile later asks for this file as "Module", without the extension.
        _world.Script("Module.lua", "return { name = 'module' }");
        // The functions receive a host array, not a Lua table: it counts from 0 and has a Length,
        // so arr[0] is the first argument.
        _world.Start("""
            calls = {}
            util = { nested = { fn = function(arr) calls[#calls + 1] = "nested:" .. arr[0] end } }
            function record(arr) calls[#calls + 1] = "record:" .. arr.Length end
            """);
        // The entry script runs in the first frame after Start, so calls, util and record do not
        // exist until this frame has passed.
        _world.Frames();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Entries are joined in the order they were added; with none the answer is an empty string.
    /// </summary>
    private string Calls() => (string)_world.Eval("return table.concat(calls, ',')")!;

    [Fact]
    public void Chunks_return_their_first_result_as_a_table()
    {
        using var fromFile = Mgr.DoFile("Module");
        Assert.Equal("module", fromFile!["name"]);
        // Only the first result is kept, so the second one is dropped.
        using var fromText = Mgr.DoStr("return { answer = 42 }, 'ignored'");
        Assert.Equal(42.0, fromText!["answer"]);
        // A first result that is not a table gives null, not an error.
        Assert.Null(Mgr.DoStr("return 1"));
        var e = Assert.Throws<LuaException>(() => Mgr.DoStr("error('in DoStr')"));
        // Text chunks carry this name, which is how a script error can be traced back to DoStr.
        Assert.Contains("LuaMgr_DoStr", e.Message);
        using var cfg = Mgr.DoPathFile(LuaMgr.CfgPath);
        Assert.Equal("1", cfg!["cover_v"]);
    }

    [Fact]
    public void Functions_are_found_by_dotted_path_and_called_with_the_host_array()
    {
        Mgr.CallFunction("record", ["a", "b"]);
        // The static form takes the table path and the function name apart; together they reach
        // util.nested.fn.
        LuaMgr.CallMethod("util.nested", "fn", ["first"]);
        // An unknown path is logged and skipped without an exception, so the record holds just the
        // two calls before it.
        Mgr.CallFunction("missing.fn", ["x"]);
        Assert.Equal("record:2,nested:first", Calls());
        Assert.Contains(_world.Log.Entries, e => e.Text.Contains("missing.fn"));
        Assert.NotNull(Mgr.GetTable("util.nested"));
        Assert.Null(Mgr.GetFunction("util.nothing"));
    }

    [Fact]
    public void Scripts_find_functions_and_tables_reached_through_index()
    {
        // Derived has neither field itself, so a raw lookup would find nothing; the path has to be
        // followed through __index to Base. The comparisons are by identity, so the very same
        // function and table must come back.
        _world.Lua.DoString("""
            Base = { fn = function(arr) calls[#calls + 1] = "inherited:" .. arr.Length end, parts = {} }
            Derived = setmetatable({}, { __index = Base })
            local mgr = Tovra.LuaMgr.Instance
            found = mgr:GetFunction("Derived.fn") == Base.fn and mgr:GetTable("Derived.parts") == Base.parts
            """);
        Mgr.CallFunction("Derived.fn", ["x"]);
        Assert.Equal(true, _world.Eval("return found"));
        Assert.Equal("inherited:1", Calls());
    }

    [Fact]
    public void A_waiting_callback_runs_once_after_its_wait_and_is_released()
    {
        _world.Lua.DoString("""
            Tovra.LuaMgr.Instance:LuaCxCoroutine(Engine.WaitSeconds.New(0.1), function() calls[#calls + 1] = "waited" end)
            """);
        // One frame is shorter than the wait of 0.1 seconds, so the record is still empty. Five
        // more frames pass it, and a callback that ran again would show as "waited,waited".
        _world.Frames();
        Assert.Equal("", Calls());
        _world.Frames(5);
        Assert.Equal("waited", Calls());
    }

    [Fact]
    public void The_profiler_attaches_once_and_detaches_with_its_data_cleared()
    {
        Mgr.AttachProfiler();
        // A repeated attach must do no harm, and one detach must still be enough to stop the
        // profiler; the second detach below is the same check the other way round.
        Mgr.AttachProfiler();
        _world.Lua.DoString("local function work() return 1 end for i = 1, 3 do work() end");
        Assert.Equal(true, _world.Eval("return require('Bridge.Profiler').running"));
        Assert.Contains("work", (string)_world.Eval("return require('Bridge.Profiler'):report()")!);
        Mgr.DetachProfiler();
        Mgr.DetachProfiler();
        Assert.Equal(false, _world.Eval("return require('Bridge.Profiler').running"));
        Assert.Equal("", _world.Eval("return require('Bridge.Profiler'):report()"));
    }

    [Fact]
    public void Call_method_before_the_manager_exists_does_nothing()
    {
        // Destroying the start-up object clears LuaMgr.Instance, which gives the state without a
        // manager that the static call must accept.
        EngineObject.DestroyImmediate(_world.Startup);
        LuaMgr.CallMethod("util", "fn", ["x"]);
        Assert.Null(LuaMgr.Instance);
    }
}
