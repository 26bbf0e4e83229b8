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

    private static unsafe void RegisterRaw(LuaState lua)
    {
        lua_pushcclosure(lua.L, (IntPtr)(delegate* unmanaged<IntPtr, int>)&RawAdd, 0);
        LuaStack.RawSetField(lua.L, LUA_GLOBALSINDEX, "rawAdd");
    }

    private static string Loop(string call) =>
        $"local s = 0 for i = 1, {Calls} do s = s + {call} end return s";

    public static void Run()
    {
        using var lua = new LuaState();
        lua.Classes.Bind(new LuaBindingSet().Add<Counter>("Bench"));
        RegisterRaw(lua);
        lua.DoString("counter = Bench.Counter.New() Add = Bench.Counter.Add");

        double Time(string call)
        {
            var chunk = lua.DoString("return function() " + Loop(call) + " end")[0] as LuaFunction;
            return Measure.BestSeconds(() => chunk!.Call()) * 1e9 / Calls;
        }

        var empty = Time("i");
        var raw = Time("rawAdd(i, 2)") - empty;
        var builtin = Time("math.fmod(i, 2)") - empty;
        var bridgeStatic = Time("Add(i, 2)") - empty;
        var bridgeInstance = Time("counter:Plus(i, 2)") - empty;
        var property = Time("counter.Value") - empty;

        var staticLoop = lua.DoString("return function() " + Loop("Add(i, 2)") + " end")[0] as LuaFunction;
        var allocated = Measure.AllocatedBytes(() => staticLoop!.Call());

        var nlua = NLuaBaseline.NanosecondsPerCall(Calls / 20);

        Console.WriteLine($"  {Calls:N0} calls from a Lua loop, loop overhead ({empty:F1} ns) subtracted; ratio against the raw C# C function");
        Measure.Row("raw C# Lua C function (the floor)", raw, raw);
        Measure.Row("built-in C function math.fmod", builtin, raw);
        Measure.Row("bridge: static method, two numbers", bridgeStatic, raw, $"host alloc {allocated} B for {Calls:N0} calls");
        Measure.Row("bridge: instance method, two numbers", bridgeInstance, raw);
        Measure.Row("bridge: property read", property, raw);
        Measure.Row("NLua 1.7.9: instance method, two numbers", nlua, raw, $"bridge is {nlua / bridgeInstance:F0}x faster");
    }
}
