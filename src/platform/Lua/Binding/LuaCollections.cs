/*
 * Gives host lists, arrays and dictionaries their Lua behaviour through two shared metatables per
 * state, one for lists and one for dictionaries. LuaClasses asks Metatable for a reference; from
 * then on Lua calls the registered index functions, which fetch the host object from argument 1
 * again on each call. Names such as Add or Get yield closures that run through WithList or
 * WithDictionary and Run. Key and Element convert Lua values to the collection's own types before
 * they are used.
 */
using System.Collections;
using static Tovra.Platform.Lua.LuaApi;

namespace Tovra.Platform.Lua.Binding;

/// <summary>
/// Host arrays, lists and dictionaries in Lua. An array or list reads and writes with the host's 0-based
/// index and has <c>Count</c> (<c>Length</c> too), <c>#</c>, <c>Add</c> and <c>Clear</c> (lists) and
/// <c>ToTable</c> (a 1-based sequence); a dictionary reads
/// and writes by key and has <c>Count</c>, <c>ContainsKey</c>, <c>Remove</c>, <c>Keys</c> (a sequence) and
/// <c>ToTable</c>. Member names win over keys of the same name; <c>dict:Get(key)</c> reads any key.
/// </summary>
internal static class LuaCollections
{
    private static readonly int ListIndexId = LuaCFunctions.Register(ListIndex);
    private static readonly int ListNewIndexId = LuaCFunctions.Register(ListNewIndex);
    private static readonly int DictionaryIndexId = LuaCFunctions.Register(DictionaryIndex);
    private static readonly int DictionaryNewIndexId = LuaCFunctions.Register(DictionaryNewIndex);
    private static readonly int CountId = LuaCFunctions.Register(CountOf);
    private static readonly int ToStringId = LuaCFunctions.Register(L =>
    {
        LuaStack.PushString(L, LuaValues.ToObject(L, 1)?.ToString() ?? "null");
        return 1;
    });

    /// <summary>
    /// Run derives the result count from the stack, so Add and Clear return nothing and ToTable
    /// returns one value. An array shares these entries, but its fixed size makes IList.Add throw.
    /// </summary>
    private static readonly Dictionary<string, int> ListMethods = new()
    {
        ["Add"] = LuaCFunctions.Register(L => WithList(L, list => list.Add(Element(list, LuaValues.ToAny(L, 2))))),
        ["Clear"] = LuaCFunctions.Register(L => WithList(L, list => list.Clear())),
        ["ToTable"] = LuaCFunctions.Register(L => WithList(L, list => PushSequence(L, list))),
    };

    /// <summary>
    /// These names are looked up before the dictionary's keys, so a new entry here hides an equal
    /// string key from plain indexing.
    /// </summary>
    private static readonly Dictionary<string, int> DictionaryMethods = new()
    {
        ["ContainsKey"] = LuaCFunctions.Register(L => WithDictionary(L, d => LuaValues.PushBool(L, d.Contains(Key(d, L, 2))))),
        ["Get"] = LuaCFunctions.Register(L => WithDictionary(L, d => LuaValues.PushAny(L, d[Key(d, L, 2)]))),
        ["Remove"] = LuaCFunctions.Register(L => WithDictionary(L, d => d.Remove(Key(d, L, 2)))),
        ["Keys"] = LuaCFunctions.Register(L => WithDictionary(L, d => PushSequence(L, d.Keys))),
        ["ToTable"] = LuaCFunctions.Register(L => WithDictionary(L, d => PushTable(L, d))),
    };

    /// <summary>
    /// The bool is true for dictionaries. References are valid in their own state alone, hence the
    /// state in the key.
    /// </summary>
    private static readonly Dictionary<(LuaState, bool), int> Metatables = new();

    /// <summary>
    /// Dropping the entries when a state closes keeps this static dictionary from holding on to the
    /// closed state.
    /// </summary>
    static LuaCollections() => LuaState.Closing += state =>
    {
        Metatables.Remove((state, false));
        Metatables.Remove((state, true));
    };

    /// <summary>
    /// Tests the non-generic interfaces, so a type that implements just IList&lt;T&gt;, or a set,
    /// is not a collection here.
    /// </summary>
    public static bool IsCollection(Type type) =>
        typeof(IDictionary).IsAssignableFrom(type) || typeof(IList).IsAssignableFrom(type);

    public static int Metatable(LuaState state, Type type)
    {
        // The type merely selects one of the two metatables; one that implements both interfaces
        // is treated as a dictionary.
        var isDictionary = typeof(IDictionary).IsAssignableFrom(type);
        if (Metatables.TryGetValue((state, isDictionary), out var reference)) return reference;
        var L = state.L;
        lua_createtable(L, 0, 6);
        Set(L, "__index", isDictionary ? DictionaryIndexId : ListIndexId);
        Set(L, "__newindex", isDictionary ? DictionaryNewIndexId : ListNewIndexId);
        Set(L, "__len", CountId);
        Set(L, "__tostring", ToStringId);
        state.PushObjectFinalizer();
        LuaStack.RawSetField(L, -2, "__gc");
        reference = luaL_ref(L, LUA_REGISTRYINDEX);
        Metatables[(state, isDictionary)] = reference;
        return reference;
    }

    private static void Set(IntPtr L, string key, int id)
    {
        LuaCFunctions.Push(L, id);
        LuaStack.RawSetField(L, -2, key);
    }

    /// <summary>
    /// A number is an element index; any other key goes to Member, which answers nil for an unknown
    /// name.
    /// </summary>
    private static int ListIndex(IntPtr L)
    {
        if (LuaValues.ToObject(L, 1) is not IList list) return LuaCFunctions.Fail(L, "not a host list");
        if (lua_type(L, 2) == LUA_TNUMBER)
        {
            // The cast drops the fraction, so 1.9 reads element 1.
            var i = (int)lua_tonumber(L, 2);
            // One unsigned comparison covers both ends: -1 becomes 4294967295, which is not below
            // any Count.
            if ((uint)i >= (uint)list.Count) return OutOfRange(L, list, i);
            LuaValues.PushAny(L, list[i]);
            return 1;
        }
        return Member(L, LuaStack.ToString(L, 2), ListMethods);
    }

    /// <summary>
    /// Replaces existing elements only. Writing at Count is out of range and does not append; Add
    /// does that.
    /// </summary>
    private static int ListNewIndex(IntPtr L)
    {
        if (LuaValues.ToObject(L, 1) is not IList list) return LuaCFunctions.Fail(L, "not a host list");
        if (lua_type(L, 2) != LUA_TNUMBER) return LuaCFunctions.Fail(L, "list index must be a number");
        var i = (int)lua_tonumber(L, 2);
        if ((uint)i >= (uint)list.Count) return OutOfRange(L, list, i);
        list[i] = Element(list, LuaValues.ToAny(L, 3));
        return 0;
    }

    private static int OutOfRange(IntPtr L, IList list, int index) =>
        LuaCFunctions.Fail(L, (list is Array ? "array" : "list") + " index " + index + " out of range (count " + list.Count + ")");

    private static int DictionaryIndex(IntPtr L)
    {
        if (LuaValues.ToObject(L, 1) is not IDictionary dictionary) return LuaCFunctions.Fail(L, "not a host dictionary");
        // The type test keeps a number key from being read as a member name.
        if (lua_type(L, 2) == LUA_TSTRING && LuaStack.ToString(L, 2) is { } name)
        {
            if (name == "Count") { lua_pushnumber(L, dictionary.Count); return 1; }
            if (DictionaryMethods.TryGetValue(name, out var method)) { LuaCFunctions.Push(L, method); return 1; }
        }
        var key = Key(dictionary, L, 2);
        // Checking Contains first gives nil for a missing key, even with a dictionary whose
        // indexer would throw.
        LuaValues.PushAny(L, dictionary.Contains(key) ? dictionary[key] : null);
        return 1;
    }

    private static int DictionaryNewIndex(IntPtr L)
    {
        if (LuaValues.ToObject(L, 1) is not IDictionary dictionary) return LuaCFunctions.Fail(L, "not a host dictionary");
        // Member names are not checked here: d["Count"] = x stores an entry that plain indexing
        // hides and d:Get("Count") reads. Assigning nil does not delete an entry as in a Lua
        // table; Remove does.
        dictionary[Key(dictionary, L, 2)] = LuaValues.ToAny(L, 3);
        return 0;
    }

    private static int Member(IntPtr L, string? name, Dictionary<string, int> methods)
    {
        if (name is "Count" or "Length") return CountOf(L);
        if (name != null && methods.TryGetValue(name, out var method)) { LuaCFunctions.Push(L, method); return 1; }
        lua_pushnil(L);
        return 1;
    }

    /// <summary>
    /// Serves both the Count member and the # operator, since the object is argument 1 in either
    /// case. A value that is not an ICollection counts as 0.
    /// </summary>
    private static int CountOf(IntPtr L)
    {
        lua_pushnumber(L, (LuaValues.ToObject(L, 1) as ICollection)?.Count ?? 0);
        return 1;
    }

    /// <summary>A Lua key as the dictionary's key type (Lua numbers are doubles).</summary>
    private static object Key(IDictionary dictionary, IntPtr L, int idx)
    {
        var key = LuaValues.ToAny(L, idx) ?? throw new ArgumentException("dictionary key is nil");
        // The first generic argument is taken as the key type. A type without generic arguments,
        // such as Hashtable, falls back to object and gets the key unconverted.
        var keyType = dictionary.GetType().GetGenericArguments().FirstOrDefault() ?? typeof(object);
        // For Dictionary<int, string> the Lua key 3 arrives as the double 3.0 and becomes the int
        // 3. ChangeType rounds to the nearest even number at a half, so 2.5 becomes 2 and 3.5
        // becomes 4.
        return keyType == typeof(object) || keyType.IsInstanceOfType(key) ? key : Convert.ChangeType(key, keyType);
    }

    /// <summary>
    /// Finds the element type from the array, or else from the first generic argument. A
    /// List&lt;int&gt; thus receives 5 as an int, not a double; null passes through unconverted.
    /// </summary>
    private static object? Element(IList list, object? value)
    {
        var type = list.GetType();
        var elementType = type.GetElementType() ?? type.GetGenericArguments().FirstOrDefault() ?? typeof(object);
        return value == null || elementType.IsInstanceOfType(value) ? value : Convert.ChangeType(value, elementType);
    }

    private static int WithList(IntPtr L, Action<IList> action) =>
        LuaValues.ToObject(L, 1) is IList list ? Run(L, () => action(list)) : LuaCFunctions.Fail(L, "not a host list");

    private static int WithDictionary(IntPtr L, Action<IDictionary> action) =>
        LuaValues.ToObject(L, 1) is IDictionary d ? Run(L, () => action(d)) : LuaCFunctions.Fail(L, "not a host dictionary");

    /// <summary>Runs an action and answers how many values it pushed.</summary>
    private static int Run(IntPtr L, Action action)
    {
        // The difference in stack height is the result count Lua expects, so an action must leave
        // on the stack exactly what it wants to return.
        var top = lua_gettop(L);
        action();
        return lua_gettop(L) - top;
    }

    /// <summary>
    /// The counter is raised before it is used, so host element 0 lands at Lua index 1.
    /// </summary>
    private static void PushSequence(IntPtr L, IEnumerable items)
    {
        lua_newtable(L);
        var i = 0;
        foreach (var item in items)
        {
            LuaValues.PushAny(L, item);
            lua_rawseti(L, -2, ++i);
        }
    }

    private static void PushTable(IntPtr L, IDictionary dictionary)
    {
        lua_createtable(L, 0, dictionary.Count);
        // A dictionary enumerated through IDictionary yields DictionaryEntry values, whatever its
        // generic types.
        foreach (DictionaryEntry entry in dictionary)
        {
            LuaValues.PushAny(L, entry.Key);
            // A nil key (a destroyed object) or NaN would make the raw set raise a Lua error here.
            if (lua_type(L, -1) == LUA_TNIL || (lua_type(L, -1) == LUA_TNUMBER && double.IsNaN(lua_tonumber(L, -1))))
            {
                lua_pop(L, 1);
                continue;
            }
            // The table now lies at -3 under key and value, and the raw set pops both. A nil value
            // simply leaves the key out.
            LuaValues.PushAny(L, entry.Value);
            lua_rawset(L, -3);
        }
    }
}
