using System.Runtime.InteropServices;
using Tovra.Platform.Lua;
using static Tovra.Platform.Lua.LuaApi;

namespace Tovra.Tests.Lua;

/// <summary>
/// C# functions reach Lua through a native entry of their own for the first ids and through the
/// trampoline closure beyond them, and so do the native-callable functions the bridge compiles; every form
/// answers, fails and reports the calling thread alike.
/// </summary>
public sealed class NativeEntryTests : IDisposable
{
    private readonly LuaState _lua = new();

    public void Dispose() => _lua.Dispose();

    private static readonly LuaCSharpFunction Twice = L =>
    {
        if (lua_type(L, 1) != LUA_TNUMBER) return LuaCFunctions.Fail(L, "twice needs a number");
        lua_pushnumber(L, 2 * lua_tonumber(L, 1));
        lua_pushboolean(L, LuaCFunctions.CallingThread == L ? 1 : 0);
        return 2;
    };

    /// <summary>The same as a native-callable function, which keeps the dispatcher's rules itself.</summary>
    [UnmanagedCallersOnly]
    private static int NativeTwice(IntPtr L)
    {
        var outer = LuaCFunctions.EnterCall(L);
        var results = Twice(L);
        LuaCFunctions.LeaveCall(outer);
        return results;
    }

    private static readonly int WithEntry = LuaCFunctions.Register(Twice);
    private static readonly int NativeWithEntry = RegisterNativeTwice();

    private static unsafe int RegisterNativeTwice() =>
        LuaCFunctions.RegisterNative((IntPtr)(delegate* unmanaged<IntPtr, int>)&NativeTwice);

    /// <summary>Ids past the native entries (registering fillers up to them, once per test process).</summary>
    private static readonly Lazy<(int Delegate, int Native)> BeyondEntries = new(() =>
    {
        while (LuaCFunctions.HasNativeEntry(LuaCFunctions.Register(Twice))) { }
        return (LuaCFunctions.Register(Twice), RegisterNativeTwice());
    });

    public static TheoryData<string> Forms =>
        ["native entry", "trampoline closure", "native-callable, native entry", "native-callable, trampoline closure"];

    private void Expose(string form)
    {
        var id = form switch
        {
            "native entry" => WithEntry,
            "trampoline closure" => BeyondEntries.Value.Delegate,
            "native-callable, native entry" => NativeWithEntry,
            _ => BeyondEntries.Value.Native,
        };
        Assert.Equal(form.EndsWith("native entry"), LuaCFunctions.HasNativeEntry(id));
        LuaCFunctions.Push(_lua.L, id);
        LuaStack.RawSetField(_lua.L, LUA_GLOBALSINDEX, "twice");
    }

    [Theory, MemberData(nameof(Forms))]
    public void Every_form_answers_and_sees_the_calling_thread(string form)
    {
        Expose(form);
        Assert.Equal([42.0, true], _lua.DoString("return twice(21)"));
        Assert.Equal(true, _lua.Eval("""
            local co = coroutine.create(function() local _, here = twice(1) return here end)
            local _, here = coroutine.resume(co)
            return here
            """));
    }

    [Theory, MemberData(nameof(Forms))]
    public void Every_form_raises_the_failure_as_a_Lua_error_that_pcall_catches(string form)
    {
        Expose(form);
        var result = _lua.DoString("local ok, err = pcall(twice, 'x') return ok, err, (twice(2))");
        Assert.Equal([false, "twice needs a number", 4.0], result);
    }
}
