using static Tovra.Platform.Lua.LuaApi;

namespace Tovra.Platform.Lua;

/// <summary>
/// A Lua function held by the host. Calls are protected; a Lua error arrives as
/// <see cref="LuaException"/> with the traceback. The typed overloads push their arguments
/// without boxing.
/// </summary>
public sealed class LuaFunction : LuaRef
{
    internal LuaFunction(LuaState state, int reference) : base(state, reference) { }

    private IntPtr Begin()
    {
        if (!IsAlive) throw new LuaException("the Lua function has been released");
        var L = State.L;
        Push(L);
        return L;
    }

    /// <summary>Room for the arguments and the traceback handler beyond the few slots Lua guarantees.</summary>
    private static void EnsureStack(IntPtr L, int arguments)
    {
        if (lua_checkstack(L, arguments + 2) == 0) throw new LuaException("the Lua stack cannot grow for " + arguments + " arguments");
    }

    public void Call()
    {
        var L = Begin();
        State.ProtectedCall(0, 0);
    }

    public void Call<T1>(T1 a1)
    {
        var L = Begin();
        LuaPush<T1>.Push(L, a1);
        State.ProtectedCall(1, 0);
    }

    public void Call<T1, T2>(T1 a1, T2 a2)
    {
        var L = Begin();
        LuaPush<T1>.Push(L, a1);
        LuaPush<T2>.Push(L, a2);
        State.ProtectedCall(2, 0);
    }

    public void Call<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        var L = Begin();
        LuaPush<T1>.Push(L, a1);
        LuaPush<T2>.Push(L, a2);
        LuaPush<T3>.Push(L, a3);
        State.ProtectedCall(3, 0);
    }

    public void Call<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var L = Begin();
        LuaPush<T1>.Push(L, a1);
        LuaPush<T2>.Push(L, a2);
        LuaPush<T3>.Push(L, a3);
        LuaPush<T4>.Push(L, a4);
        State.ProtectedCall(4, 0);
    }

    /// <summary>Calls with any arguments and answers all results.</summary>
    public object?[] Invoke(params object?[] args)
    {
        var L = Begin();
        EnsureStack(L, args.Length);
        var top = lua_gettop(L) - 1;
        foreach (var arg in args) LuaValues.PushAny(L, arg);
        State.ProtectedCall(args.Length, LUA_MULTRET);
        var n = lua_gettop(L) - top;
        var results = new object?[n];
        for (var i = 0; i < n; i++) results[i] = LuaValues.ToAny(L, top + 1 + i);
        lua_settop(L, top);
        return results;
    }

    /// <summary>Calls with any arguments and answers the first result converted to <typeparamref name="TResult"/>.</summary>
    public TResult? Invoke<TResult>(params object?[] args)
    {
        var L = Begin();
        EnsureStack(L, args.Length);
        var top = lua_gettop(L) - 1;
        foreach (var arg in args) LuaValues.PushAny(L, arg);
        State.ProtectedCall(args.Length, 1);
        var result = LuaConvert<TResult>.From(L, top + 1);
        lua_settop(L, top);
        return result;
    }
}
