/*
 * Checks on which Lua thread a callback runs when the host invokes it. Scripts hand functions to
 * Calculator.Act, which calls them at once, or to Calculator.Store, which keeps them for a later
 * call from the host. The callback notes coroutine.running(), which in this Lua is nil on the main
 * thread, and the script compares it with the coroutine expected.
 */
using Tovra.Platform.Lua;

namespace Tovra.Tests.Lua;

/// <summary>Which Lua thread the host runs Lua on: the caller's while Lua calls the host, else the main one.</summary>
public sealed class CallingThreadTests : IDisposable
{
    private readonly LuaState _lua = LuaTestState.Create();

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// The nested case also checks that the calling thread goes back to outer once inner has
    /// finished.
    /// </summary>
    [Theory]
    [InlineData("inside a coroutine", "local co = coroutine.create(function() Calculator.Act(record) end) coroutine.resume(co) return seen == co")]
    [InlineData("on the main thread", "Calculator.Act(record) return seen == nil")]
    [InlineData("nested coroutines", """
        local inner
        local outer = coroutine.create(function()
          inner = coroutine.create(function() Calculator.Act(record) end)
          coroutine.resume(inner)
          Calculator.Act(function() after = coroutine.running() end)
        end)
        coroutine.resume(outer)
        return seen == inner and after == outer
        """)]
    public void A_callback_the_host_makes_during_a_call_from_Lua_runs_on_the_calling_thread(string where, string code)
    {
        _lua.DoString("function record() seen = coroutine.running() end");
        Assert.True(_lua.Eval(code) is true, where);
    }

    [Fact]
    public void A_call_that_starts_from_the_host_runs_on_the_main_thread_after_a_coroutine_stored_it()
    {
        _lua.DoString("""
            co = coroutine.create(function() Calculator.Store(function() seen = coroutine.running() end) end)
            coroutine.resume(co)
            """);
        // No Lua code is calling the host at this point, so the coroutine that stored the function
        // is no longer the thread to use.
        Tovra.Tests.Lua.Fixtures.Calculator.Stored!.Call();
        Assert.Equal(true, _lua.Eval("return seen == nil"));
    }
}
