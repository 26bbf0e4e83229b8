using Tovra.Platform.Lua.Modules;

namespace Tovra.Platform.Lua;

/// <summary>The native modules every host state opens: pb, struct, lpeg and socket.core.</summary>
public static class LuaHostModules
{
    static LuaHostModules() => LuaState.Closing += state => PbModule.ForgetState(state.L);

    /// <summary>Opens the four modules in their fixed order, then empties the stack.</summary>
    public static void Open(LuaState state)
    {
        state.OpenModule("pb", PbModule.OpenFunction);
        state.OpenModule("struct", StructModule.OpenFunction);
        state.OpenModule("lpeg", LuaNativeLibrary.Symbol(LuaNativeLibrary.Lpeg, "luaopen_lpeg"));
        state.OpenModule("socket.core", LuaNativeLibrary.Symbol(LuaNativeLibrary.SocketCore, "luaopen_socket_core"));
        LuaApi.lua_settop(state.L, 0);
    }
}
