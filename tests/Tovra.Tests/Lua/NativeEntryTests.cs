using Tovra.Platform.Lua;
using static Tovra.Platform.Lua.LuaApi;

namespace Tovra.Tests.Lua;

/// <summary>
/// C# functions reach Lua through a native entry of their own for the first ids and through the
/// trampoline closure beyond them; both forms answer, fail and report the calling thread alike.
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

    private static readonly int WithEntry = LuaCFunctions.Register(Twice);

    /// <summary>An id past the native entries (registering fillers up to it, once per test process).</summary>
    private static readonly Lazy<int> BeyondEntries = new(() =>
    {
        int id;
        do id = LuaCFunctions.Register(Twice); while (LuaCFunctions.HasNativeEntry(id));
        return id;
    });

    public static TheoryData<string> Forms => ["native entry", "trampoline closure"];

    private void Expose(string form)
    {
        var id = form == "native entry" ? WithEntry : BeyondEntries.Value;
        Assert.Equal(form == "native entry", LuaCFunctions.HasNativeEntry(id));
        LuaCFunctions.Push(_lua.L, id);
        LuaStack.RawSetField(_lua.L, LUA_GLOBALSINDEX, "twice");
    }

    [Theory, MemberData(nameof(Forms))]
    public void Both_forms_answer_and_see_the_calling_thread(string form)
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
    public void Both_forms_raise_the_failure_as_a_Lua_error_that_pcall_catches(string form)
    {
        Expose(form);
        var result = _lua.DoString("local ok, err = pcall(twice, 'x') return ok, err, (twice(2))");
        Assert.Equal([false, "twice needs a number", 4.0], result);
    }
}
