/*
 * Times Lua loops that differ only in the expression they add up, so that the difference between
 * two rows is the cost of a call. Run gives each loop a LuaState holding both the bound Counter
 * and the raw functions, and adds each raw function as the floor of the bridge rows doing the same
 * work. The NLua rows are timed by a child process through NLuaBaseline. All rows are timed in one
 * batch; allocation is measured after that, and only then are the states disposed.
 */
using System.Runtime.InteropServices;
using Tovra.Platform.Lua;
using Tovra.Platform.Lua.Binding;
using static Tovra.Platform.Lua.LuaApi;

namespace Tovra.Bench;

/// <summary>The cost of one Lua → host call through the bridge, against a raw C function doing the same work.</summary>
public static class BridgeBench
{
    /// <summary>
    /// Used both in the Lua source and in the factor to nanoseconds, which have to agree: a run of
    /// 0.005 s is 5 ns per call.
    /// </summary>
    private const int Calls = 1_000_000;
    private const int NLuaCalls = 250_000;
    private const int Rounds = 9;

    public sealed class Counter
    {
        public double Value { get; set; } = 1;
        public static double Add(double a, double b) => a + b;
        public double Plus(double a, double b) => a + b;
    }

    // The floors read their arguments from the stack slots, as the bridge's compiled members do (the API
    // reads cost more than the bridge adds); the remainder's floor keeps the API reads of LuaJIT's own.

    [UnmanagedCallersOnly]
    private static int RawAdd(IntPtr L)
    {
        // The return value tells Lua how many of the pushed values are results.
        lua_pushnumber(L, LuaArgumentSlots.ToNumberChecked(L, 1, out _) + LuaArgumentSlots.ToNumberChecked(L, 2, out _));
        return 1;
    }

    /// <summary>The floor of the built-in <c>math.fmod</c>: the same remainder from a C# function.</summary>
    [UnmanagedCallersOnly]
    private static int RawFmod(IntPtr L)
    {
        // The C# remainder of doubles truncates toward zero like C's fmod, so the result takes the
        // sign of the dividend: -5 and 2 give -1.
        lua_pushnumber(L, lua_tonumber(L, 1) % lua_tonumber(L, 2));
        return 1;
    }

    /// <summary>The instance floor: what any hand-written C# function must do to reach the object.</summary>
    [UnmanagedCallersOnly]
    private static int RawPlus(IntPtr L)
    {
        // With no result the loop would add nil to its sum, which is a Lua error, so a wrong first
        // argument stops the run instead of being timed.
        if (LuaArgumentSlots.ToObject(L, 1) is not Counter counter) return 0;
        lua_pushnumber(L, counter.Plus(LuaArgumentSlots.ToNumberChecked(L, 2, out _), LuaArgumentSlots.ToNumberChecked(L, 3, out _)));
        return 1;
    }

    [UnmanagedCallersOnly]
    private static int RawValue(IntPtr L)
    {
        if (LuaArgumentSlots.ToObject(L, 1) is not Counter counter) return 0;
        lua_pushnumber(L, counter.Value);
        return 1;
    }

    /// <summary>
    /// The addresses of static unmanaged-callable methods are registered directly, so there is no
    /// delegate that must be kept alive while Lua holds the function.
    /// </summary>
    private static unsafe void RegisterRaw(LuaState lua)
    {
        void Global(string name, delegate* unmanaged<IntPtr, int> function)
        {
            lua_pushcclosure(lua.L, (IntPtr)function, 0);
            LuaStack.RawSetField(lua.L, LUA_GLOBALSINDEX, name);
        }
        Global("rawAdd", &RawAdd);
        Global("rawFmod", &RawFmod);
        Global("rawPlus", &RawPlus);
        Global("rawValue", &RawValue);
    }

    /// <summary>
    /// Returning the sum keeps every call's result in use, so the compiler cannot drop the work as
    /// dead. For "i" the body becomes `s = s + i`, the bare loop.
    /// </summary>
    private static string LoopSource(string call) =>
        $"local s = 0 for i = 1, {Calls} do s = s + {call} end return s";

    /// <summary>A state of its own for one measured call, so that no row's traces are shaped by another's.</summary>
    private static LuaState NewState()
    {
        var lua = new LuaState();
        lua.Classes.Bind(new LuaBindingSet().Add<Counter>("Bench"));
        RegisterRaw(lua);
        // Runs after Bind, since it reads Bench.Counter. Storing Add and plus as globals takes the
        // member lookup out of the loops that call them by these names.
        lua.DoString("counter = Bench.Counter.New() Add = Bench.Counter.Add plus = counter.Plus");
        return lua;
    }

    /// <summary>
    /// The chunk is compiled and run once here and answers the inner function, so a timed call
    /// includes no parsing.
    /// </summary>
    private static LuaFunction LoopOf(LuaState lua, string call) =>
        (LuaFunction)lua.DoString("return function() " + LoopSource(call) + " end")[0]!;

    public static BenchTable Run()
    {
        var states = new List<LuaState>();
        LuaFunction Loop(string call)
        {
            var state = NewState();
            // Kept because a loop can be called only while its state lives; Run disposes them
            // after the last call.
            states.Add(state);
            return LoopOf(state, call);
        }
        Func<double> Timed(LuaFunction loop) => Measure.Seconds(() => loop.Call());
        const double NsPerCall = 1e9 / Calls;

        var table = new BenchTable("bridge", "ns/call");
        table.Say($"{Calls:N0} calls from a Lua loop per run, each row in a Lua state of its own; the loop's own cost is taken off every row");
        var empty = table.Overhead("loop overhead: `s = s + i`", Timed(Loop("i")), NsPerCall);
        var raw = table.Floor("raw C# function: two numbers", Timed(Loop("rawAdd(i, 2)")), NsPerCall, empty);
        // Held in a variable because the same loop is called again for the allocation figure.
        var staticLoop = Loop("Add(i, 2)");
        var bridgeStatic = table.Row("bridge: static method, two numbers", Timed(staticLoop), NsPerCall, raw, less: empty);
        var rawFmod = table.Floor("raw C# function: remainder of two numbers", Timed(Loop("rawFmod(i, 2)")), NsPerCall, empty);
        table.Row("LuaJIT's built-in C function `math.fmod`", Timed(Loop("math.fmod(i, 2)")), NsPerCall, rawFmod, less: empty);
        var rawInstance = table.Floor("raw C# function: object + two numbers", Timed(Loop("rawPlus(counter, i, 2)")), NsPerCall, empty);
        var instanceLoop = Loop("counter:Plus(i, 2)");
        var bridgeInstance = table.Row("bridge: instance method `obj:Plus(i, 2)`", Timed(instanceLoop), NsPerCall, rawInstance, less: empty);
        table.Row("bridge: instance method looked up once (`plus(obj, i, 2)`)", Timed(Loop("plus(counter, i, 2)")), NsPerCall, rawInstance, less: empty);
        var rawProperty = table.Floor("raw C# function: object property", Timed(Loop("rawValue(counter)")), NsPerCall, empty);
        table.Row("bridge: property read `obj.Value`", Timed(Loop("counter.Value")), NsPerCall, rawProperty, less: empty);

        // The child must outlive the timing below; disposal at the end of Run closes its input,
        // which ends its request loop.
        using var nlua = new NLuaBaseline(NLuaCalls);
        const double NLuaNsPerCall = 1e9 / NLuaCalls;
        // NLua's loop runs in another Lua with another count, so it needs an overhead row and a
        // factor of its own.
        var nluaEmpty = table.Overhead("NLua loop overhead (Lua 5.4)", nlua.EmptySeconds, NLuaNsPerCall);
        // Divided by the bridge's row instead of a raw floor, so the ratio says how many times
        // slower NLua is: 300 ns against 20 ns would give 15, above the 10 asked for.
        table.Row($"NLua 1.7.9: `obj:Plus(i, 2)`, {NLuaCalls:N0} calls per run in a child process", nlua.CallSeconds, NLuaNsPerCall,
            bridgeInstance, Target.AtLeast(10, "bridge ≥ 10× faster"), nluaEmpty);
        table.TimeInTurns(Rounds);

        // The bytes are those of the whole loop and are not divided by the calls, as the note's
        // wording says.
        bridgeStatic.Note = Measure.NoAllocation(Measure.AllocatedBytes(() => staticLoop.Call()), $"for {Calls:N0} calls");
        bridgeInstance.Note = Measure.NoAllocation(Measure.AllocatedBytes(() => instanceLoop.Call()), $"for {Calls:N0} calls");
        foreach (var state in states) state.Dispose();
        return table;
    }
}
