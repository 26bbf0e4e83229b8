using static Tovra.Platform.Lua.LuaApi;

namespace Tovra.Platform.Lua.Binding;

/// <summary>
/// Host arrays taken from Lua: a host array passes as itself, a Lua sequence (elements 1..n) is
/// converted element by element to the member's element type, nested sequences to nested arrays.
/// </summary>
/// <remarks>
/// The conversion descends only as deep as the member's array type (one level per rank), so a table
/// that contains itself, or one nested thousands deep, fails on the first element that does not fit.
/// </remarks>
public static class LuaArrays
{
    public static bool IsArrayOrNil<T>(IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LUA_TNIL or LUA_TTABLE => true,
        LUA_TUSERDATA => LuaValues.ToObject(L, idx) is T[],
        _ => false,
    };

    public static T[]? ToArray<T>(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TTABLE) return LuaValues.ToObject(L, idx) as T[];
        idx = AbsIndex(L, idx);
        var n = (int)lua_objlen(L, idx);
        var result = new T[n];
        for (var i = 0; i < n; i++)
        {
            lua_rawgeti(L, idx, i + 1);
            result[i] = Element<T>(L, lua_gettop(L), i + 1);
            lua_pop(L, 1);
        }
        return result;
    }

    /// <summary>
    /// Whether the arguments from <paramref name="first"/> to <paramref name="last"/> fill a parameter
    /// array: none, one table or host array standing for the array, or values that each fit its elements.
    /// </summary>
    public static bool ParamsFit<T>(IntPtr L, int first, int last)
    {
        if (first == last && IsArrayOrNil<T>(L, first) && lua_type(L, first) != LUA_TNIL) return true;
        for (var i = first; i <= last; i++)
            if (!Value<T>.Check(L, i)) return false;
        return true;
    }

    public static T[] ToParams<T>(IntPtr L, int first, int last)
    {
        if (last < first) return [];
        if (first == last && lua_type(L, first) is LUA_TTABLE or LUA_TUSERDATA && IsArrayOrNil<T>(L, first))
            return ToArray<T>(L, first)!;
        var result = new T[last - first + 1];
        for (var i = first; i <= last; i++) result[i - first] = Value<T>.Read(L, i);
        return result;
    }

    private static T Element<T>(IntPtr L, int idx, int position)
    {
        if (!Value<T>.Check(L, idx))
            throw new ArgumentException("element " + position + " of the Lua table is a " + LuaStack.TypeName(lua_type(L, idx)) +
                                        ", not a " + typeof(T).Name);
        return Value<T>.Read(L, idx);
    }

    /// <summary>The bridge's check and conversion of one value into <typeparamref name="T"/>, built once per type.</summary>
    private static class Value<T>
    {
        private static readonly (Func<IntPtr, int, bool> Check, Func<IntPtr, int, T> Read) Compiled =
            LuaMemberCompiler.CompileValue<T>();

        public static bool Check(IntPtr L, int idx) => Compiled.Check(L, idx);
        public static T Read(IntPtr L, int idx) => Compiled.Read(L, idx);
    }
}
