/*
 * Checks that the Lua profiler's depth returns to its earlier value when calls end by an error, a
 * tail call or an abandoned coroutine, and that failed calls are still counted. The constructor
 * starts the profiler on a new state and leaves it in the global p, which later chunks use to read
 * the depth or the report.
 */
using Tovra.Platform.Lua;

namespace Tovra.Tests.Lua;

/// <summary>The profiler's stack of open calls stays in line with the real one however calls end.</summary>
public sealed class ProfilerTests : IDisposable
{
    private readonly LuaState _lua = LuaTestState.Create();

    public ProfilerTests()
    {
        // The search path has to be in place before require can find Bridge.Profiler.
        _lua.AddSearchPath(LuaState.BridgeScriptRoot);
        _lua.Start();
        _lua.DoString("p = require 'Bridge.Profiler' p:start()");
    }

    public void Dispose()
    {
        _lua.DoString("p:stop()");
        _lua.Dispose();
    }

    /// <summary>
    /// Each snippet repeats its ending 50 times, so one leaked frame per round would show as a
    /// growth of 50. In the nested case, deep(3) has four calls open, for n = 3, 2, 1 and 0, when
    /// the error unwinds them together.
    /// </summary>
    public static TheoryData<string, string> Endings => new()
    {
        { "errors caught by pcall", "local function fail() error('x') end for i = 1, 50 do pcall(fail) end" },
        { "errors through nested calls", "local function deep(n) if n == 0 then error('x') end deep(n - 1) end for i = 1, 50 do pcall(deep, 3) end" },
        { "errors from the host", "for i = 1, 50 do pcall(Calculator.Throw, 'x') end" },
        { "tail calls", "local function g() return 1 end local function f() return g() end for i = 1, 50 do f() end" },
        { "a coroutine that yields and one that fails", """
            local function body() coroutine.yield() error('x') end
            for i = 1, 50 do
              local co = coroutine.create(body)
              coroutine.resume(co) coroutine.resume(co)
            end
            """ },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Calls_that_end_without_a_return_event_leave_no_frames_behind(string ending, string code)
    {
        // Both depths are read in the same chunk, so the chunk's own frame cancels out.
        var grown = _lua.Eval("local before = p:depth() " + code + " return p:depth() - before");
        Assert.True(0.0.Equals(grown), ending + ": the stack grew by " + grown);
    }

    [Fact]
    public void Errors_raised_into_the_host_leave_no_frames_behind()
    {
        var clean = _lua.Eval("return p:depth()");
        for (var i = 0; i < 20; i++)
            Assert.Throws<LuaException>(() => _lua.DoString("local function fail() error('x') end fail()"));
        Assert.Equal(clean, _lua.Eval("return p:depth()"));
    }

    [Fact]
    public void Calls_that_end_by_an_error_are_still_counted()
    {
        var report = (string)_lua.Eval("""
            local function fail() error('x') end
            for i = 1, 7 do pcall(fail) end
            p:stop()
            return p:report()
            """)!;
        Assert.Matches(@"\s7\s+\[string ""chunk""\]:1 ", report);
    }
}
