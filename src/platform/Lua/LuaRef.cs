using static Tovra.Platform.Lua.LuaApi;

namespace Tovra.Platform.Lua;

/// <summary>
/// A registry reference to a Lua value, released on <see cref="Dispose"/>. A reference the host
/// drops undisposed is handed back to its state by the finalizer and released on the main thread.
/// </summary>
public abstract class LuaRef : IDisposable
{
    protected LuaRef(LuaState state, int reference)
    {
        State = state;
        Reference = reference;
    }

    public LuaState State { get; }
    public int Reference { get; private set; }

    /// <summary>True until disposed, and while the state that owns the value is open.</summary>
    public bool IsAlive => Reference > 0 && !State.IsDisposed;

    internal void Push(IntPtr L)
    {
        if (!IsAlive) { lua_pushnil(L); return; }
        lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
    }

    ~LuaRef()
    {
        if (Reference > 0 && !State.IsDisposed) State.ReleaseLater(Reference);
    }

    public void Dispose()
    {
        if (Reference > 0 && !State.IsDisposed) luaL_unref(State.L, LUA_REGISTRYINDEX, Reference);
        Reference = LUA_NOREF;
        GC.SuppressFinalize(this);
    }
}
