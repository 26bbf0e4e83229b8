using static Tovra.Platform.Lua.LuaApi;

namespace Tovra.Platform.Lua.Binding;

/// <summary>
/// Reads of a call's argument count, numbers and host objects straight from the calling frame's stack
/// slots. Each Lua API call that would read them costs about as much as a bound method's own work, and a
/// call reads several. The slots are read only in the layout this process's LuaJIT was found to have at
/// start (64-bit references: the frame base and top pointers at fixed places in the state, 8-byte
/// values with the type in the top 17 bits); where the layout is other, every read is the API call.
/// </summary>
internal static unsafe class LuaArgumentSlots
{
    private const int BaseOffset = 32, TopOffset = 40;
    private const int UserdataTag = 0xfff3;          // full userdata; light userdata has another tag
    private const uint FirstTaggedHigh = 0xfff9_0000; // values whose high word is below this are numbers
    private const ulong ReferenceMask = (1UL << 47) - 1;

    /// <summary>Whether the slots are read directly (the layout matched at start).</summary>
    public static readonly bool Direct;

    /// <summary>From a userdata's reference to its block (where lua_touserdata points).</summary>
    private static readonly long UserdataPayload;

    static LuaArgumentSlots() => Direct = Probe(out UserdataPayload);

    /// <summary>The number of arguments of the running call (lua_gettop).</summary>
    public static int Count(IntPtr L)
    {
        if (!Direct) return lua_gettop(L);
        var p = (byte*)L;
        return (int)(*(ulong**)(p + TopOffset) - *(ulong**)(p + BaseOffset));
    }

    /// <summary>The number at idx (1 ≤ idx ≤ Count); other values, numeric strings among them, through the API's conversion.</summary>
    public static double ToNumberChecked(IntPtr L, int idx, out bool isNumber)
    {
        if (Direct)
        {
            var slot = Slot(L, idx);
            if ((uint)(slot >> 32) < FirstTaggedHigh)
            {
                isNumber = true;
                return BitConverter.Int64BitsToDouble((long)slot);
            }
        }
        return LuaValues.ToNumberChecked(L, idx, out isNumber);
    }

    /// <summary>The host object of the userdata at idx (1 ≤ idx ≤ Count), or null.</summary>
    public static object? ToObject(IntPtr L, int idx)
    {
        if (!Direct) return LuaValues.ToObject(L, idx);
        var slot = Slot(L, idx);
        if ((ushort)(slot >> 47) != UserdataTag) return null;
        return LuaValues.FromUserdata((ObjectUserdata*)((long)(slot & ReferenceMask) + UserdataPayload));
    }

    private static ulong Slot(IntPtr L, int idx) => (*(ulong**)((byte*)L + BaseOffset))[idx - 1];

    /// <summary>
    /// Checks, on a state of its own, that the slots read as the API answers: the count as the stack
    /// grows and shrinks, numbers bit for bit, a full userdata's block, and light userdata, booleans and
    /// texts not taken for either.
    /// </summary>
    private static bool Probe(out long userdataPayload)
    {
        userdataPayload = 0;
        if (IntPtr.Size != 8) return false;
        var L = luaL_newstate();
        if (L == IntPtr.Zero) return false;
        try
        {
            var p = (byte*)L;
            ulong* Base() => *(ulong**)(p + BaseOffset);
            long CountOf() => *(ulong**)(p + TopOffset) - Base();
            if (Base() == null || CountOf() != 0) return false;
            lua_pushnumber(L, 1.5);
            lua_pushnumber(L, 3);
            if (CountOf() != 2) return false;
            var block = lua_newuserdata(L, (nuint)sizeof(ObjectUserdata));
            lua_pushlightuserdata(L, block);
            lua_pushboolean(L, 1);
            LuaStack.PushString(L, "probe");
            if (CountOf() != lua_gettop(L) || CountOf() != 6) return false;
            var slots = Base();
            if (slots[0] != (ulong)BitConverter.DoubleToInt64Bits(1.5) || slots[1] != (ulong)BitConverter.DoubleToInt64Bits(3)) return false;
            if ((ushort)(slots[2] >> 47) != UserdataTag) return false;
            userdataPayload = (long)block - (long)(slots[2] & ReferenceMask);
            if (userdataPayload is < 16 or > 128) return false;
            for (var i = 3; i < 6; i++)
                if ((ushort)(slots[i] >> 47) == UserdataTag || (uint)(slots[i] >> 32) < FirstTaggedHigh) return false;
            lua_settop(L, 1);
            return CountOf() == 1;
        }
        finally
        {
            lua_close(L);
        }
    }
}
