/*
 * Tests how the per-frame events UpdateBeat and LateUpdateBeat treat handlers that fail, or are
 * added or removed while an event is being dispatched. The state is started with the bridge
 * scripts, and the tests play the engine by calling the global Lua functions Update and
 * LateUpdate. Handlers leave their marks in Lua globals such as count and trace, while errors are
 * collected by a log sink added for the length of each test.
 */
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;

namespace Tovra.Tests.Lua;

/// <summary>UpdateBeat/LateUpdateBeat dispatch and the coroutine waits they drive.</summary>
public sealed class FrameEventTests : IDisposable
{
    private readonly LuaState _lua = LuaTestState.Create();
    private readonly MemoryLogSink _log = new();
    private readonly LuaFunction _update, _lateUpdate;

    public FrameEventTests()
    {
        _lua.AddSearchPath(LuaState.BridgeScriptRoot);
        _lua.Start();
        // The two functions exist only after Start has loaded the bridge scripts.
        _update = _lua.GetFunction("Update")!;
        _lateUpdate = _lua.GetFunction("LateUpdate")!;
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        // The sink was added to the shared Log, so it must be taken out again or it would go on
        // collecting entries from later tests.
        Log.RemoveSink(_log);
        _lua.Dispose();
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Each frame passes 0.1 for both time arguments and runs Update before LateUpdate.
            _update.Call(0.1, 0.1);
            _lateUpdate.Call();
        }
    }

    private string[] Errors() => _log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToArray();

    private string Trace() => (string)_lua.Eval("return table.concat(trace, ',')")!;

    public static TheoryData<string, string> FailingHandlers => new()
    {
        { "UpdateBeat", "local x = nil; return x.y" },
        { "LateUpdateBeat", "error('late failure')" },
    };

    [Theory]
    [MemberData(nameof(FailingHandlers))]
    public void A_failing_handler_is_logged_with_its_traceback_and_the_others_still_run(string beat, string body)
    {
        // The doubled dollar sign makes double braces the C# insertions, leaving single braces to
        // Lua. The failing handler is added before the counting one, so count grows only if
        // dispatch goes on after the error.
        _lua.DoString($$"""
            count = 0
            local function failing() {{body}} end
            {{beat}}:Add(failing)
            {{beat}}:Add(function() count = count + 1 end)
            """);

        Frames(20);

        Assert.Equal(20.0, _lua.Eval("return count"));
        var errors = Errors();
        // One error per frame also shows that the failing handler stays registered after it has
        // failed.
        Assert.Equal(20, errors.Length);
        Assert.All(errors, e => Assert.Contains("stack traceback:", e));
        Assert.All(errors, e => Assert.Contains("[string \"chunk\"]:2:", e));
    }

    [Fact]
    public void Coroutines_that_fail_after_a_wait_are_logged_and_no_frame_loses_its_handlers()
    {
        // The three coroutines fail in different frames, after 1, 2 and 3 steps, while survivor
        // needs five steps. Six frames are therefore enough for all of them, and a count of 6
        // shows that the plain handler missed none.
        _lua.DoString("""
            count = 0
            for i = 1, 3 do
              coroutine.start(function() coroutine.step(i) error('coroutine ' .. i .. ' gives up') end)
            end
            survivor = coroutine.start(function() for f = 1, 5 do coroutine.step(1) end done = true end)
            UpdateBeat:Add(function() count = count + 1 end)
            """);

        Frames(6);

        Assert.Equal(6.0, _lua.Eval("return count"));
        Assert.Equal(true, _lua.Eval("return done"));
        var errors = Errors();
        Assert.Equal(3, errors.Length);
        for (var i = 1; i <= 3; i++) Assert.Contains(errors, e => e.Contains("coroutine " + i + " gives up") && e.Contains("stack traceback:"));
    }

    [Fact]
    public void A_coroutine_that_fails_before_its_first_wait_raises_in_the_starter()
    {
        // Until its first wait the coroutine runs inside coroutine.start, so the error goes to the
        // calling script and not to the log.
        var e = Assert.Throws<LuaException>(() => _lua.DoString("coroutine.start(function() error('at once') end)"));
        Assert.Contains("at once", e.Message);
    }

    [Fact]
    public void Handlers_added_during_a_call_run_from_the_next_call_and_removed_ones_stop_at_once()
    {
        // During the first call, first removes itself and second and adds late. Since second has
        // not run yet it is skipped, and late has to wait, leaving first,third. The second call
        // runs third, then late, which was added behind it.
        _lua.DoString("""
            trace = {}
            local function log(name) trace[#trace + 1] = name end
            local function late() log("late") end
            local function second() log("second") end
            local owner = {}
            function owner:third() log("third") end
            local function first()
              log("first")
              UpdateBeat:Remove(first)
              UpdateBeat:Remove(second)
              UpdateBeat:Add(late)
            end
            UpdateBeat:Add(first)
            UpdateBeat:Add(second)
            UpdateBeat:Add(owner.third, owner)
            """);

        _update.Call(0.1, 0.1);
        Assert.Equal("first,third", Trace());
        _update.Call(0.1, 0.1);
        Assert.Equal("first,third,third,late", Trace());
    }

    [Fact]
    public void A_handler_that_removes_itself_and_adds_itself_again_runs_once_per_call()
    {
        // The handler added again counts as new and waits for the next call; otherwise it would
        // run over and over within one call. base is taken after the first Add, so equal counts at
        // the end mean that no entries pile up or get lost.
        _lua.DoString("""
            trace = {}
            local function again() trace[#trace + 1] = "again" UpdateBeat:Remove(again) UpdateBeat:Add(again) end
            UpdateBeat:Add(again)
            base = UpdateBeat:Count()
            """);

        Frames(3);

        Assert.Equal("again,again,again", Trace());
        Assert.Equal(_lua.Eval("return base"), _lua.Eval("return UpdateBeat:Count()"));
    }

    [Fact]
    public void A_nested_call_removing_handlers_leaves_the_outer_call_in_order()
    {
        // The flag nested limits the recursion to one inner call. There b removes a while the
        // outer call is still inside a, and the outer call must nevertheless go on with b and c
        // without skipping or repeating one. Afterwards two handlers remain, so the last call
        // gives b,c.
        _lua.DoString("""
            trace = {}
            local ev = Event.New("nested")
            local a, b, c
            function a() trace[#trace + 1] = "a" if not nested then nested = true ev:Call() end end
            function b() trace[#trace + 1] = "b" ev:Remove(a) end
            function c() trace[#trace + 1] = "c" end
            ev:Add(a) ev:Add(b) ev:Add(c)
            ev:Call()
            trace[#trace + 1] = "|" .. ev:Count()
            ev:Call()
            """);

        // The outer call: a, then the nested call (a, b removes a, c), then b and c of the outer one.
        Assert.Equal("a,a,b,c,b,c,|2,b,c", Trace());
    }
}
