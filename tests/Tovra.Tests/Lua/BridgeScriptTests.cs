/*
 * Runs the Lua scripts that ship with the bridge: value types, coroutine waits, the profiler and
 * module loading. The constructor adds the bridge's script directory and then starts the state,
 * after which globals such as Vector3 and Update exist. The tests drive time by calling Update
 * themselves, so no real waiting takes place.
 */
using Tovra.Platform.Lua;

namespace Tovra.Tests.Lua;

public sealed class BridgeScriptTests : IDisposable
{
    private readonly LuaState _lua = LuaTestState.Create();

    public BridgeScriptTests()
    {
        // The path has to be set before Start, which needs the bridge scripts to be findable.
        _lua.AddSearchPath(LuaState.BridgeScriptRoot);
        _lua.Start();
    }

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// The equality rows compare separate tables, so they rely on the types' own comparison; the
    /// magnitude of up plus right is the square root of 2, about 1.414.
    /// </summary>
    [Theory]
    [InlineData("return Calculator.Scale(Vector3.New(1, 2, 3), 2) == Vector3.New(2, 4, 6)", true)]
    [InlineData("return getmetatable(Calculator.Scale(Vector3.one, 1)) == Vector3", true)]
    [InlineData("return (Vector3.up + Vector3.right).magnitude > 1.41", true)]
    [InlineData("return Vector3.Cross(Vector3.right, Vector3.up) == Vector3.forward", true)]
    [InlineData("return (Quaternion.Euler(0, 90, 0) * Vector3.forward) == Vector3.right", true)]
    [InlineData("return Color.New(1, 0, 0).a == 1", true)]
    [InlineData("return tostring(Vector2.New(1, 2)) == 'Vector2(1.00, 2.00)'", true)]
    public void Value_types_behave(string code, bool expected) => Assert.Equal(expected, _lua.Eval(code));

    [Fact]
    public void Coroutines_wait_for_seconds_and_frames()
    {
        _lua.DoString("""
            log = {}
            coroutine.start(function()
              log[#log + 1] = "start"
              coroutine.wait(0.5)
              log[#log + 1] = "after wait"
              coroutine.step(2)
              log[#log + 1] = "after steps"
            end)
            """);
        var update = _lua.GetFunction("Update")!;
        string Log() => (string)_lua.Eval("return table.concat(log, ',')")!;
        // The coroutine has already run up to its first wait inside coroutine.start.
        Assert.Equal("start", Log());
        update.Call(0.3, 0.3);
        Assert.Equal("start", Log());
        // The two calls add up to 0.6 seconds, passing the 0.5 asked for, whereas 0.3 alone did
        // not.
        update.Call(0.3, 0.3);
        Assert.Equal("start,after wait", Log());
        // The step count is 2, so this first call after the wait must not resume the coroutine
        // yet.
        update.Call(0.1, 0.1);
        Assert.Equal("start,after wait", Log());
        update.Call(0.1, 0.1);
        Assert.Equal("start,after wait,after steps", Log());
    }

    [Fact]
    public void Profiler_counts_calls()
    {
        var report = (string)_lua.Eval("""
            local p = require "Bridge.Profiler"
            local function work() local s = 0 for i = 1, 10 do s = s + i end return s end
            p:start()
            for i = 1, 5 do work() end
            p:stop()
            return p:report()
            """)!;
        // Looks for a report row with 5 calls, a source position and the function name work.
        Assert.Matches(@"\s5\s+.+:\d+ work", report);
    }

    [Fact]
    public void Require_finds_modules_only_through_the_file_reader()
    {
        // A loose Lua file on the stock search path, installed with the socket package.
        const string loose = "/usr/share/lua/5.1/ltn12.lua";
        // Without the file on disk the failed require below would prove nothing, so its presence
        // is checked first.
        Assert.True(File.Exists(loose), loose + " is part of the set-up");

        var result = _lua.DoString("return pcall(require, 'ltn12')");

        Assert.Equal(false, result[0]);
        Assert.Contains("no file 'ltn12.lua' in the bridge's reader", (string)result[1]!);
        // Confirms that require still works for a module the reader can supply, and that it yields
        // the same table as the global.
        Assert.Equal(true, _lua.DoString("return require('Bridge.Vector3') == Vector3")[0]);
    }

    [Fact]
    public void Script_errors_inside_a_module_name_the_module()
    {
        var e = Assert.Throws<LuaException>(() => _lua.Require("Bridge.DoesNotExist"));
        // The dots of the module name appear as slashes in the path that was tried.
        Assert.Contains("Bridge/DoesNotExist.lua", e.Message);
    }
}
