/*
 * Checks and reads the arguments of module functions. A failed check throws a LuaModuleException,
 * which the wrapper made by LuaModuleTable.Member.Register turns into a Lua error.
 */
using System.Globalization;

namespace Tovra.Platform.Lua.Modules;

/// <summary>Argument checks of the C# modules, with the usual Lua wording, raising nothing themselves.</summary>
internal static unsafe class LuaArguments
{
    /// <summary>The bytes of a string argument (numbers are converted in place, as Lua does).</summary>
    public static ReadOnlySpan<byte> CheckString(IntPtr L, int argument, string function)
    {
        var type = LuaApi.lua_type(L, argument);
        if (type != LuaApi.LUA_TSTRING && type != LuaApi.LUA_TNUMBER)
            throw Expected(argument, function, "string", type);
        // For a number argument this call rewrites the stack slot as a string. The span points
        // into Lua's own memory, so use or copy it while the value is still on the stack.
        var p = LuaApi.lua_tolstring(L, argument, out var length);
        return new ReadOnlySpan<byte>(p, checked((int)length));
    }

    public static double CheckNumber(IntPtr L, int argument, string function)
    {
        // Numeric strings pass as well: "12" is accepted and read as 12.
        if (LuaApi.lua_isnumber(L, argument) == 0)
            throw Expected(argument, function, "number", LuaApi.lua_type(L, argument));
        return LuaApi.lua_tonumber(L, argument);
    }

    public static void CheckTable(IntPtr L, int argument, string function)
    {
        var type = LuaApi.lua_type(L, argument);
        if (type != LuaApi.LUA_TTABLE) throw Expected(argument, function, "table", type);
    }

    public static LuaModuleException Expected(int argument, string function, string expected, int actualType) =>
        LuaModuleException.BadArgument(argument, function, $"{expected} expected, got {LuaStack.TypeName(actualType)}");

    /// <summary>
    /// The invariant culture keeps the decimal separator a point, so 0.5 gives "0.5" under any
    /// locale.
    /// </summary>
    public static string Format(double value) => value.ToString("R", CultureInfo.InvariantCulture);
}
