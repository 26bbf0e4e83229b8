using static Tovra.Platform.Lua.LuaApi;

namespace Tovra.Platform.Lua;

/// <summary>A Lua table held by the host. Reads and writes are raw (no metamethods).</summary>
public sealed class LuaTable : LuaRef
{
    internal LuaTable(LuaState state, int reference) : base(state, reference) { }

    private IntPtr PushSelf()
    {
        if (!IsAlive) throw new LuaException("the Lua table has been released");
        var L = State.L;
        Push(L);
        return L;
    }

    public object? this[string key]
    {
        get
        {
            var L = PushSelf();
            LuaStack.RawGetField(L, -1, key);
            var value = LuaValues.ToAny(L, -1);
            lua_pop(L, 2);
            return value;
        }
        set
        {
            var L = PushSelf();
            LuaValues.PushAny(L, value);
            LuaStack.RawSetField(L, -2, key);
            lua_pop(L, 1);
        }
    }

    public object? this[int index]
    {
        get
        {
            var L = PushSelf();
            lua_rawgeti(L, -1, index);
            var value = LuaValues.ToAny(L, -1);
            lua_pop(L, 2);
            return value;
        }
        set
        {
            var L = PushSelf();
            LuaValues.PushAny(L, value);
            lua_rawseti(L, -2, index);
            lua_pop(L, 1);
        }
    }

    /// <summary>The value under <paramref name="key"/> converted to <typeparamref name="T"/>.</summary>
    public T? Get<T>(string key)
    {
        var L = PushSelf();
        LuaStack.RawGetField(L, -1, key);
        var value = LuaConvert<T>.From(L, -1);
        lua_pop(L, 2);
        return value;
    }

    /// <summary>The Lua type of the value under <paramref name="key"/>.</summary>
    public LuaValueType TypeOf(string key)
    {
        var L = PushSelf();
        LuaStack.RawGetField(L, -1, key);
        var type = (LuaValueType)lua_type(L, -1);
        lua_pop(L, 2);
        return type;
    }

    /// <summary>
    /// The function found under <paramref name="name"/> by a normal (metatable-aware) lookup, or
    /// null when it is not a function.
    /// </summary>
    public LuaFunction? GetFunction(string name)
    {
        var L = PushSelf();
        State.IndexProtected(name);
        if (lua_type(L, -1) != LUA_TFUNCTION) { lua_pop(L, 1); return null; }
        return new LuaFunction(State, luaL_ref(L, LUA_REGISTRYINDEX));
    }

    /// <summary>Whether this table's metatable is <paramref name="table"/> itself, by identity (a "__metatable" field does not hide it).</summary>
    public bool HasMetatable(LuaTable? table)
    {
        var L = PushSelf();
        var same = false;
        if (lua_getmetatable(L, -1) != 0)
        {
            if (table is null) lua_pushnil(L); else table.Push(L);
            same = lua_rawequal(L, -1, -2) != 0;
            lua_pop(L, 2);
        }
        lua_pop(L, 1);
        return same;
    }

    /// <summary>The length operator's raw value (the border of the array part).</summary>
    public int Length
    {
        get
        {
            var L = PushSelf();
            var n = (int)lua_objlen(L, -1);
            lua_pop(L, 1);
            return n;
        }
    }

    /// <summary>All pairs, converted (nested tables as <see cref="LuaTable"/> references).</summary>
    public List<KeyValuePair<object, object?>> Pairs()
    {
        var L = PushSelf();
        var t = lua_gettop(L);
        var pairs = new List<KeyValuePair<object, object?>>();
        lua_pushnil(L);
        while (lua_next(L, t) != 0)
        {
            var key = LuaValues.ToAny(L, -2)!;
            pairs.Add(new(key, LuaValues.ToAny(L, -1)));
            lua_pop(L, 1);
        }
        lua_pop(L, 1);
        return pairs;
    }

    /// <summary>Elements 1..n as an array.</summary>
    public object?[] ToArray()
    {
        var L = PushSelf();
        var n = (int)lua_objlen(L, -1);
        var items = new object?[n];
        for (var i = 0; i < n; i++)
        {
            lua_rawgeti(L, -1, i + 1);
            items[i] = LuaValues.ToAny(L, -1);
            lua_pop(L, 1);
        }
        lua_pop(L, 1);
        return items;
    }

    /// <summary>
    /// Calls <c>table[name](table, arg)</c> when the lookup (metatables included) finds a function;
    /// answers whether it was called. Errors inside the call propagate as <see cref="LuaException"/>.
    /// </summary>
    public bool CallMethod<T>(string name, T arg)
    {
        PushSelf();
        return State.CallMethodProtected(name, arg, 1);
    }

    /// <summary>Calls <c>table[name](table)</c> when it is a function; answers whether it was called.</summary>
    public bool CallMethod(string name)
    {
        PushSelf();
        return State.CallMethodProtected<object?>(name, null, 0);
    }
}
