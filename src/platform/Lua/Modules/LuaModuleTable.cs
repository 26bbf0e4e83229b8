namespace Tovra.Platform.Lua.Modules;

/// <summary>
/// Creates the table of a module written in C#, the way a C module's open function does:
/// the table becomes a global and an entry of the loaded-modules table, and stays on the stack.
/// Only raw table access is used, so opening never runs Lua code.
/// </summary>
internal static class LuaModuleTable
{
    /// <summary>A module member: its Lua name and its id in <see cref="LuaCFunctions"/>.</summary>
    internal readonly record struct Member(string Name, int Id)
    {
        /// <summary>Registers <paramref name="function"/>; a <see cref="LuaModuleException"/> it throws becomes a Lua error with its message.</summary>
        public static Member Register(string name, LuaCSharpFunction function) =>
            new(name, LuaCFunctions.Register(L =>
            {
                try
                {
                    return function(L);
                }
                catch (LuaModuleException e)
                {
                    return LuaCFunctions.Fail(L, e.Message);
                }
            }));
    }

    /// <summary>Pushes the module table holding <paramref name="members"/> and publishes it as <paramref name="name"/>.</summary>
    public static void Open(IntPtr L, string name, ReadOnlySpan<Member> members)
    {
        LuaApi.lua_createtable(L, 0, members.Length);
        foreach (var member in members)
        {
            LuaCFunctions.Push(L, member.Id);
            LuaStack.RawSetField(L, -2, member.Name);
        }

        LuaApi.lua_pushvalue(L, -1);
        LuaStack.RawSetField(L, LuaApi.LUA_GLOBALSINDEX, name);

        PushLoadedTable(L);
        if (LuaApi.lua_type(L, -1) == LuaApi.LUA_TTABLE)
        {
            LuaApi.lua_pushvalue(L, -2);
            LuaStack.RawSetField(L, -2, name);
        }
        LuaApi.lua_pop(L, 1);
    }

    /// <summary>package.loaded, or the registry's loaded table when no package library is open.</summary>
    private static void PushLoadedTable(IntPtr L)
    {
        LuaStack.RawGetField(L, LuaApi.LUA_GLOBALSINDEX, "package");
        if (LuaApi.lua_type(L, -1) == LuaApi.LUA_TTABLE)
        {
            LuaStack.RawGetField(L, -1, "loaded");
            LuaApi.lua_remove(L, -2);
            if (LuaApi.lua_type(L, -1) == LuaApi.LUA_TTABLE) return;
        }
        LuaApi.lua_pop(L, 1);
        LuaStack.RawGetField(L, LuaApi.LUA_REGISTRYINDEX, "_LOADED");
    }
}
