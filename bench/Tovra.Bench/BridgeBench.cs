using System.Runtime.InteropServices;
using Tovra.Platform.Lua;
using Tovra.Platform.Lua.Binding;
using static Tovra.Platform.Lua.LuaApi;

namespace Tovra.Bench;

/// <summary>The cost of one Lua → host call through the bridge, against a raw C function doing the same work.</summary>
public static class BridgeBench
{
    private const int Calls = 5_000_000;

    public sealed class Counter
    {
        public double Value { get; set; } = 1;
        public static double Add(double a, double b) => a + b;
        public double Plus(double a, double b) => a + b;
    }

    [UnmanagedCallersOnly]
    private static int RawAdd(IntPtr L)
    {
        lua_pushnumber(L, lua_tonumber(L, 1) + lua_tonumber(L, 2));
        return 1;
    }

    /// <summary>The instance floor: what any hand-written C# function must do to reach the object.</summary>
    [UnmanagedCallersOnly]
    private static int RawPlus(IntPtr L)
    {
        if (LuaValues.ToObject(L, 1) is not Counter counter) return 0;
        lua_pushnumber(L, counter.Plus(lua_tonumber(L, 2), lua_tonumber(L, 3)));
        return 1;
    }

    [UnmanagedCallersOnly]
    private static int RawValue(IntPtr L)
    {
        if (LuaValues.ToObject(L, 1) is not Counter counter) return 0;
        lua_pushnumber(L, counter.Value);
        return 1;
    }

    private static unsafe void RegisterRaw(LuaState lua)
    {
        void Global(string name, delegate* unmanaged<IntPtr, int> function)
        {
            lua_pushcclosure(lua.L, (IntPtr)function, 0);
            LuaStack.RawSetField(lua.L, LUA_GLOBALSINDEX, name);
        }
        Global("rawAdd", &RawAdd);
        Global("rawPlus", &RawPlus);
        Global("rawValue", &RawValue);
    }

    private static string Loop(string call) =>
        $"local s = 0 for i = 1, {Calls} do s = s + {call} end return s";

    /// <summary>A state of its own for one measured call, so that no row's traces are shaped by another's.</summary>
    private static LuaState NewState()
    {
        var lua = new LuaState();
        lua.Classes.Bind(new LuaBindingSet().Add<Counter>("Bench"));
        RegisterRaw(lua);
        lua.DoString("counter = Bench.Counter.New() Add = Bench.Counter.Add plus = counter.Plus");
        return lua;
    }

    private static LuaFunction LoopOf(LuaState lua, string call) =>
        (LuaFunction)lua.DoString("return function() " + Loop(call) + " end")[0]!;

    public static void Run()
    {
        string[] calls =
        [
            "i", "rawAdd(i, 2)", "rawPlus(counter, i, 2)", "rawValue(counter)", "math.fmod(i, 2)",
            "Add(i, 2)", "counter:Plus(i, 2)", "plus(counter, i, 2)", "counter.Value",
        ];
        var states = calls.Select(_ => NewState()).ToArray();
        var loops = calls.Select((call, i) => LoopOf(states[i], call)).ToArray();
        var perCall = Measure.BestSecondsInTurn(loops.Select(loop => (Action)loop.Call).ToArray())
            .Select(seconds => seconds * 1e9 / Calls).ToArray();
        var empty = perCall[0];
        var (raw, rawInstance, rawProperty, builtin) = (perCall[1] - empty, perCall[2] - empty, perCall[3] - empty, perCall[4] - empty);
        var (bridgeStatic, bridgeInstance, bridgeInstanceCached, property) = (perCall[5] - empty, perCall[6] - empty, perCall[7] - empty, perCall[8] - empty);

        var allocated = Measure.AllocatedBytes(() => loops[5].Call());
        var instanceAllocated = Measure.AllocatedBytes(() => loops[6].Call());
        foreach (var state in states) state.Dispose();

        var nlua = NLuaBaseline.NanosecondsPerCall(Calls / 20);

        Console.WriteLine($"  {Calls:N0} calls from a Lua loop, loop overhead ({empty:F1} ns) subtracted; each row against the raw C# Lua C function doing the same work");
        Measure.Row("raw C# function: two numbers (floor)", raw, raw);
        Measure.Row("built-in C function math.fmod", builtin, raw);
        Measure.Row("bridge: static method, two numbers", bridgeStatic, raw, $"host alloc {allocated} B for {Calls:N0} calls");
        Measure.Row("raw C# function: object + two numbers (floor)", rawInstance, rawInstance);
        Measure.Row("bridge: instance method obj:Plus(i, 2)", bridgeInstance, rawInstance, $"host alloc {instanceAllocated} B");
        Measure.Row("bridge: instance method, looked up once", bridgeInstanceCached, rawInstance);
        Measure.Row("raw C# function: object property (floor)", rawProperty, rawProperty);
        Measure.Row("bridge: property read obj.Value", property, rawProperty);
        Measure.Row("NLua 1.7.9: instance method obj:Plus(i, 2)", nlua, rawInstance, $"bridge is {nlua / bridgeInstance:F1}x faster");
    }
}
