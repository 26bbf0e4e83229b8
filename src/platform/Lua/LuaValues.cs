using System.Numerics;
using System.Runtime.CompilerServices;
using static Tovra.Platform.Lua.LuaApi;

namespace Tovra.Platform.Lua;

/// <summary>Conversions between host values and the Lua stack.</summary>
public static unsafe class LuaValues
{
    // ---- push ----

    public static void PushNumber(IntPtr L, double value) => lua_pushnumber(L, value);
    public static void PushBool(IntPtr L, bool value) => lua_pushboolean(L, value ? 1 : 0);
    public static void PushString(IntPtr L, string? value) => LuaStack.PushString(L, value);
    public static void PushByteBuffer(IntPtr L, LuaByteBuffer value) => LuaStack.PushBytes(L, value.Span);

    public static void PushRef(IntPtr L, LuaRef? value)
    {
        if (value == null) lua_pushnil(L);
        else value.Push(L);
    }

    /// <summary>Pushes a host object as its userdata; null and destroyed objects as nil.</summary>
    public static void PushObject(IntPtr L, object? value)
    {
        if (value == null || value is ILuaDestroyable { IsDestroyed: true }) { lua_pushnil(L); return; }
        LuaState.FromL(L).PushObject(L, value);
    }

    public static void PushVector2(IntPtr L, Vector2 v) => PushValueType(L, LuaValueKind.Vector2, v.X, v.Y, 0, 0);
    public static void PushVector3(IntPtr L, Vector3 v) => PushValueType(L, LuaValueKind.Vector3, v.X, v.Y, v.Z, 0);
    public static void PushVector4(IntPtr L, Vector4 v) => PushValueType(L, LuaValueKind.Vector4, v.X, v.Y, v.Z, v.W);
    public static void PushQuaternion(IntPtr L, Quaternion q) => PushValueType(L, LuaValueKind.Quaternion, q.X, q.Y, q.Z, q.W);

    /// <summary>Pushes a colour as the bridge's Color value type.</summary>
    public static void PushColor(IntPtr L, float r, float g, float b, float a) => PushValueType(L, LuaValueKind.Color, r, g, b, a);

    /// <summary>Pushes a value of one of the bridge's value types, its fields in the type's order.</summary>
    public static void PushValueType(IntPtr L, LuaValueKind kind, float a, float b, float c, float d)
    {
        var names = LuaValueTypes.FieldNames[(int)kind];
        lua_createtable(L, 0, names.Length);
        RawSetNumber(L, names[0], a);
        RawSetNumber(L, names[1], b);
        if (names.Length > 2) RawSetNumber(L, names[2], c);
        if (names.Length > 3) RawSetNumber(L, names[3], d);
        if (LuaState.FromL(L).Classes.PushValueTypeMetatable(L, kind)) lua_setmetatable(L, -2);
    }

    private static void RawSetNumber(IntPtr L, string key, float value)
    {
        LuaStack.PushString(L, key);
        lua_pushnumber(L, value);
        lua_rawset(L, -3);
    }

    /// <summary>Pushes any value by its runtime type (boxes value types; for non-hot paths).</summary>
    public static void PushAny(IntPtr L, object? value)
    {
        switch (value)
        {
            case null: lua_pushnil(L); break;
            case double d: lua_pushnumber(L, d); break;
            case float f: lua_pushnumber(L, f); break;
            case int i: lua_pushnumber(L, i); break;
            case long l: lua_pushnumber(L, l); break;
            case uint u: lua_pushnumber(L, u); break;
            case short s: lua_pushnumber(L, s); break;
            case ushort us: lua_pushnumber(L, us); break;
            case byte b: lua_pushnumber(L, b); break;
            case sbyte sb: lua_pushnumber(L, sb); break;
            case ulong ul: lua_pushnumber(L, ul); break;
            case decimal m: lua_pushnumber(L, (double)m); break;
            case char c: lua_pushnumber(L, c); break;
            case bool bo: lua_pushboolean(L, bo ? 1 : 0); break;
            case string str: LuaStack.PushString(L, str); break;
            case LuaByteBuffer buffer: LuaStack.PushBytes(L, buffer.Span); break;
            case LuaRef reference: reference.Push(L); break;
            case Vector2 v2: PushVector2(L, v2); break;
            case Vector3 v3: PushVector3(L, v3); break;
            case Vector4 v4: PushVector4(L, v4); break;
            case Quaternion q: PushQuaternion(L, q); break;
            case Enum e: lua_pushnumber(L, Convert.ToDouble(e)); break;
            default:
                if (LuaConverters.TryPushBoxed(L, value)) break;
                PushObject(L, value);
                break;
        }
    }

    // ---- read ----

    public static double ToNumber(IntPtr L, int idx) => lua_tonumber(L, idx);

    /// <summary>The number at idx, converted and checked in one call (numeric strings convert, as in Lua's own checks).</summary>
    public static double ToNumberChecked(IntPtr L, int idx, out bool isNumber)
    {
        int flag;
        var value = lua_tonumberx(L, idx, &flag);
        isNumber = flag != 0;
        return value;
    }
    public static bool ToBool(IntPtr L, int idx) => lua_toboolean(L, idx) != 0;
    /// <summary>The text of a string (or number) argument; a short string passed again comes from <see cref="LuaStringCache"/>.</summary>
    public static string? ToStr(IntPtr L, int idx)
    {
        var type = lua_type(L, idx);
        if (type != LUA_TSTRING && type != LUA_TNUMBER) return null;
        var p = lua_tolstring(L, idx, out var len);
        return p == null ? null : LuaStringCache.Text(p, checked((int)len));
    }

    public static LuaByteBuffer ToByteBuffer(IntPtr L, int idx)
    {
        var bytes = LuaStack.ToBytes(L, idx);
        return bytes == null ? default : new LuaByteBuffer(bytes);
    }

    /// <summary>A byte array from a Lua string or a host byte array.</summary>
    public static byte[]? ToByteArray(IntPtr L, int idx) =>
        lua_type(L, idx) == LUA_TSTRING ? LuaStack.ToBytes(L, idx) : ToObject(L, idx) as byte[];

    /// <summary>The host object of a userdata at idx, or null.</summary>
    public static object? ToObject(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TUSERDATA) return null;
        return FromUserdata((ObjectUserdata*)lua_touserdata(L, idx));
    }

    /// <summary>The host object of a full userdata's block, or null when the userdata is not one of the bridge's objects.</summary>
    internal static object? FromUserdata(ObjectUserdata* ud) =>
        ud->Magic == ObjectUserdata.MagicValue ? LuaObjects.Get(ud->Handle) : null;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T? ToObject<T>(IntPtr L, int idx) where T : class => ToObject(L, idx) as T;

    /// <summary>A host type: the class table of a bound type, or a type object; null for anything else.</summary>
    public static Type? ToType(IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LUA_TTABLE => LuaState.FromL(L).Classes.TypeOfClassTable(L, idx),
        LUA_TUSERDATA => ToObject(L, idx) as Type,
        _ => null,
    };

    public static LuaFunction? ToFunction(IntPtr L, int idx) => ToRef(L, idx, LUA_TFUNCTION) as LuaFunction;
    public static LuaTable? ToTable(IntPtr L, int idx) => ToRef(L, idx, LUA_TTABLE) as LuaTable;

    private static LuaRef? ToRef(IntPtr L, int idx, int type)
    {
        if (lua_type(L, idx) != type) return null;
        var state = LuaState.FromL(L);
        lua_pushvalue(L, idx);
        var reference = luaL_ref(L, LUA_REGISTRYINDEX);
        return type == LUA_TFUNCTION ? new LuaFunction(state, reference) : new LuaTable(state, reference);
    }

    public static Vector2 ToVector2(IntPtr L, int idx) => new(Field(L, idx, "x"), Field(L, idx, "y"));
    public static Vector3 ToVector3(IntPtr L, int idx) => new(Field(L, idx, "x"), Field(L, idx, "y"), Field(L, idx, "z"));
    public static Vector4 ToVector4(IntPtr L, int idx) => new(Field(L, idx, "x"), Field(L, idx, "y"), Field(L, idx, "z"), Field(L, idx, "w"));
    public static (float R, float G, float B, float A) ToColor(IntPtr L, int idx) =>
        (Field(L, idx, "r"), Field(L, idx, "g"), Field(L, idx, "b"), Field(L, idx, "a"));
    public static Quaternion ToQuaternion(IntPtr L, int idx) => new(Field(L, idx, "x"), Field(L, idx, "y"), Field(L, idx, "z"), Field(L, idx, "w"));

    /// <summary>A number field of the table at idx (raw); 0 when missing.</summary>
    public static float Field(IntPtr L, int idx, string key)
    {
        if (lua_type(L, idx) != LUA_TTABLE) return 0;
        LuaStack.RawGetField(L, idx, key);
        var value = (float)lua_tonumber(L, -1);
        lua_pop(L, 1);
        return value;
    }

    /// <summary>Any Lua value as a host value: number → double, tables and functions as references.</summary>
    public static object? ToAny(IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LUA_TNUMBER => lua_tonumber(L, idx),
        LUA_TBOOLEAN => lua_toboolean(L, idx) != 0,
        LUA_TSTRING => LuaStack.ToString(L, idx),
        LUA_TTABLE => ToTable(L, idx),
        LUA_TFUNCTION => ToFunction(L, idx),
        LUA_TUSERDATA => ToObject(L, idx),
        _ => null,
    };

    // ---- checks used by overload resolution ----

    public static bool IsNumber(IntPtr L, int idx) => lua_type(L, idx) == LUA_TNUMBER;
    public static bool IsBool(IntPtr L, int idx) => lua_type(L, idx) == LUA_TBOOLEAN;
    public static bool IsStringOrNil(IntPtr L, int idx) => lua_type(L, idx) is LUA_TSTRING or LUA_TNIL;
    public static bool IsTableOrNil(IntPtr L, int idx) => lua_type(L, idx) is LUA_TTABLE or LUA_TNIL;
    public static bool IsFunctionOrNil(IntPtr L, int idx) => lua_type(L, idx) is LUA_TFUNCTION or LUA_TNIL;
    public static bool IsTable(IntPtr L, int idx) => lua_type(L, idx) == LUA_TTABLE;
    public static bool IsAny(IntPtr L, int idx) => lua_type(L, idx) != LUA_TNONE;

    public static bool IsByteArrayOrNil(IntPtr L, int idx) =>
        lua_type(L, idx) switch
        {
            LUA_TNIL or LUA_TSTRING => true,
            LUA_TUSERDATA => ToObject(L, idx) is byte[],
            _ => false,
        };

    /// <summary>A type argument must be given: nil is most often a misspelt class table.</summary>
    public static bool IsType(IntPtr L, int idx) => ToType(L, idx) != null;

    public static bool IsObject<T>(IntPtr L, int idx) => ToObject(L, idx) is T;

    public static bool IsObjectOrNil<T>(IntPtr L, int idx) =>
        lua_type(L, idx) switch
        {
            LUA_TNIL => true,
            LUA_TUSERDATA => ToObject(L, idx) is T,
            _ => false,
        };
}

