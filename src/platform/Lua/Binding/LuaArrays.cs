using static Tovra.Platform.Lua.LuaApi;

namespace Tovra.Platform.Lua.Binding;

/// <summary>
/// Host arrays in Lua: <c>arr[i]</c> with the host's 0-based index, <c>arr.Length</c>, <c>#arr</c>,
/// and <c>arr:ToTable()</c> for a Lua sequence (1-based) of the elements.
/// </summary>
internal static class LuaArrays
{
    private static readonly int IndexId = LuaCFunctions.Register(Index);
    private static readonly int NewIndexId = LuaCFunctions.Register(NewIndex);
    private static readonly int LengthId = LuaCFunctions.Register(Length);
    private static readonly int ToTableId = LuaCFunctions.Register(ToTable);
    private static readonly int ToStringId = LuaCFunctions.Register(L =>
    {
        LuaStack.PushString(L, LuaValues.ToObject(L, 1)?.ToString() ?? "null");
        return 1;
    });

    private static readonly Dictionary<LuaState, int> Metatables = new();

    static LuaArrays() => LuaState.Closing += state => Metatables.Remove(state);

    public static int Metatable(LuaState state)
    {
        if (Metatables.TryGetValue(state, out var reference) && reference > 0) return reference;
        var L = state.L;
        lua_createtable(L, 0, 6);
        Set(L, "__index", IndexId);
        Set(L, "__newindex", NewIndexId);
        Set(L, "__len", LengthId);
        Set(L, "__tostring", ToStringId);
        state.PushObjectFinalizer();
        LuaStack.RawSetField(L, -2, "__gc");
        LuaStack.PushString(L, "System.Array");
        LuaStack.RawSetField(L, -2, "__name");
        reference = luaL_ref(L, LUA_REGISTRYINDEX);
        Metatables[state] = reference;
        return reference;
    }

    private static void Set(IntPtr L, string key, int id)
    {
        LuaCFunctions.Push(L, id);
        LuaStack.RawSetField(L, -2, key);
    }

    private static int Index(IntPtr L)
    {
        if (LuaValues.ToObject(L, 1) is not Array array) return LuaCFunctions.Fail(L, "not a host array");
        switch (lua_type(L, 2))
        {
            case LUA_TNUMBER:
                var i = (int)lua_tonumber(L, 2);
                if ((uint)i >= (uint)array.Length)
                    return LuaCFunctions.Fail(L, "array index " + i + " out of range (length " + array.Length + ")");
                LuaValues.PushAny(L, array.GetValue(i));
                return 1;
            case LUA_TSTRING:
                switch (LuaStack.ToString(L, 2))
                {
                    case "Length": lua_pushnumber(L, array.Length); return 1;
                    case "ToTable": LuaCFunctions.Push(L, ToTableId); return 1;
                }
                break;
        }
        lua_pushnil(L);
        return 1;
    }

    private static int NewIndex(IntPtr L)
    {
        if (LuaValues.ToObject(L, 1) is not Array array) return LuaCFunctions.Fail(L, "not a host array");
        if (lua_type(L, 2) != LUA_TNUMBER) return LuaCFunctions.Fail(L, "array index must be a number");
        var i = (int)lua_tonumber(L, 2);
        if ((uint)i >= (uint)array.Length)
            return LuaCFunctions.Fail(L, "array index " + i + " out of range (length " + array.Length + ")");
        var elementType = array.GetType().GetElementType()!;
        var value = LuaValues.ToAny(L, 3);
        array.SetValue(value == null || elementType.IsInstanceOfType(value) ? value : Convert.ChangeType(value, elementType), i);
        return 0;
    }

    private static int Length(IntPtr L)
    {
        lua_pushnumber(L, (LuaValues.ToObject(L, 1) as Array)?.Length ?? 0);
        return 1;
    }

    private static int ToTable(IntPtr L)
    {
        if (LuaValues.ToObject(L, 1) is not Array array) return LuaCFunctions.Fail(L, "not a host array");
        lua_createtable(L, array.Length, 0);
        for (var i = 0; i < array.Length; i++)
        {
            LuaValues.PushAny(L, array.GetValue(i));
            lua_rawseti(L, -2, i + 1);
        }
        return 1;
    }
}
