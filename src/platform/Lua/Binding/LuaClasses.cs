/*
 * Builds a class table and an instance metatable per bound class inside one Lua state, and finds
 * the metatable for host objects pushed later. Bind orders the types, and BindClass takes the
 * compiled ids from LuaClassCompiler, runs the Lua ClassFactory and fills its info table with
 * closures. That info table stays in the registry, so a derived class can chain its lookups to it.
 * PushMetatable later resolves a runtime type through the references stored while binding. The
 * code here leaves the Lua stack balanced, apart from methods named Push and SubTable, which leave
 * their value on top.
 */
using System.Text;
using static Tovra.Platform.Lua.LuaApi;

namespace Tovra.Platform.Lua.Binding;

/// <summary>
/// The class tables and instance metatables of one state. A class table sits in its module table
/// (or is global); its instance metatable resolves methods, then getters, through the base chain.
/// </summary>
public sealed class LuaClasses
{
    // Builds the tables of one class; methods, getters and setters chain to the base class's.
    private const string ClassFactory = """
        local error, rawset, setmetatable = error, rawset, setmetatable
        return function(name, base)
          local methods, getters, setters, sgetters, ssetters = {}, {}, {}, {}, {}
          if base then
            setmetatable(methods, { __index = base.methods })
            setmetatable(getters, { __index = base.getters })
            setmetatable(setters, { __index = base.setters })
            setmetatable(sgetters, { __index = base.sgetters })
            setmetatable(ssetters, { __index = base.ssetters })
          end
          local class, mt = {}, {}
          mt.__index = function(obj, key)
            local m = methods[key]
            if m ~= nil then return m end
            local g = getters[key]
            if g ~= nil then return g(obj) end
            return nil
          end
          mt.__newindex = function(obj, key, value)
            local s = setters[key]
            if s ~= nil then return s(obj, value) end
            if getters[key] ~= nil then error(name .. "." .. key .. " is read-only", 2) end
            error("field or property " .. key .. " does not exist in " .. name, 2)
          end
          setmetatable(class, {
            __index = function(t, key)
              local g = sgetters[key]
              if g ~= nil then return g() end
              local m = methods[key]
              if m ~= nil then return m end
              if base then return base.class[key] end
              return nil
            end,
            __newindex = function(t, key, value)
              local s = ssetters[key]
              if s ~= nil then return s(value) end
              if sgetters[key] ~= nil then error(name .. "." .. key .. " is read-only", 2) end
              rawset(t, key, value)
            end,
          })
          return { class = class, mt = mt, methods = methods, getters = getters, setters = setters,
                   sgetters = sgetters, ssetters = ssetters }
        end
        """;

    /// <summary>
    /// Returns an empty proxy with the values behind __index. As the proxy itself never gains a
    /// key, an assignment reaches __newindex and raises the read-only error, even for an existing
    /// name.
    /// </summary>
    private const string EnumFactory = """
        local error, setmetatable = error, setmetatable
        return function(name, values)
          return setmetatable({}, {
            __index = values,
            __newindex = function(t, key) error(name .. "." .. tostring(key) .. " is read-only", 2) end,
          })
        end
        """;

    private readonly LuaState _state;
    /// <summary>
    /// Also caches the outcome of PushMetatable for types without a table of their own, so several
    /// types can share one reference.
    /// </summary>
    private readonly Dictionary<Type, int> _metatables = new();   // registry refs of instance metatables
    /// <summary>
    /// An enumeration is stored as LUA_REFNIL: it counts as bound but has no info table to inherit
    /// from.
    /// </summary>
    private readonly Dictionary<Type, int> _classInfos = new();   // registry refs of the factory's info tables
    /// <summary>
    /// Indexed by LuaValueKind; LUA_NOREF until the matching global table has been found.
    /// </summary>
    private readonly int[] _valueTypeMetatables = new int[LuaValueTypes.GlobalNames.Length];
    /// <summary>
    /// Zero until first use. luaL_ref gives a positive number for a non-nil value, so a test
    /// against zero tells whether the reference exists.
    /// </summary>
    private int _classFactoryRef, _enumFactoryRef, _fallbackMetatableRef;

    // Class and enumeration tables (keys of a registry table) to their index in _classTypes.
    private readonly List<Type> _classTypes = [];
    /// <summary>
    /// The registry table maps each class table, by identity, to a number, because a Lua table
    /// cannot hold a Type directly.
    /// </summary>
    private int _classTypeMapRef = LUA_NOREF;

    /// <summary>The global function that answers the host type of a class table.</summary>
    public const string TypeOfFunction = "typeof";

    /// <summary>
    /// Function ids are registered once per process; each state pushes its own closures of them.
    /// </summary>
    private static readonly int ToStringId = LuaCFunctions.Register(ObjectToString);
    private static readonly int EqualsId = LuaCFunctions.Register(ObjectEquals);
    private static readonly int TypeOfId = LuaCFunctions.Register(TypeOf);

    internal LuaClasses(LuaState state)
    {
        // Zero is not LUA_NOREF, so a fresh array would look as if its references were already
        // resolved.
        _state = state;
        Array.Fill(_valueTypeMetatables, LUA_NOREF);
    }

    /// <summary>
    /// Both maps are needed: enumerations, and collection classes before their first instance is
    /// pushed, appear in _classInfos alone.
    /// </summary>
    public bool IsBound(Type type) => _metatables.ContainsKey(type) || _classInfos.ContainsKey(type);

    /// <summary>Binds every class of the set, base classes before derived ones.</summary>
    public void Bind(LuaBindingSet set)
    {
        // MapClassTable writes into this registry table, so it must exist before the first class
        // is bound.
        EnsureClassTypeMap();
        // ToDictionary throws if the set lists one type twice.
        var all = set.Entries.ToDictionary(e => e.Type, e => e.Module);
        // A base type has a smaller depth than its derived types (object 0, A : object 1, B : A
        // 2), so the base's info table is ready when the derived class asks for it.
        foreach (var (type, module) in set.Entries.OrderBy(e => Depth(e.Type)))
            BindClass(type, module, NearestBound(type, all));
    }

    private static int Depth(Type t)
    {
        var depth = 0;
        for (var b = t.BaseType; b != null; b = b.BaseType) depth++;
        return depth;
    }

    /// <summary>
    /// Skips unbound classes in between: with C : B : A and B not bound, C chains to A. A base
    /// still pending in the same set counts too, since the depth order binds it first. Object is
    /// left out, so a bound object class is not a Lua base of other classes.
    /// </summary>
    private Type? NearestBound(Type type, Dictionary<Type, string> pending)
    {
        for (var b = type.BaseType; b != null && b != typeof(object); b = b.BaseType)
            if (IsBound(b) || pending.ContainsKey(b)) return b;
        return null;
    }

    /// <summary>
    /// Remembers the stack top and restores it at the end, so the steps between can leave tables at
    /// absolute indexes and need no exact pops.
    /// </summary>
    private void BindClass(Type type, string module, Type? boundBase)
    {
        if (IsBound(type)) return;
        var definition = LuaClassCompiler.Get(type, module, boundBase);
        var L = _state.L;
        var top = lua_gettop(L);
        PushModule(L, module);
        var moduleIndex = lua_gettop(L);

        if (definition.EnumValues != null)
        {
            // The call takes the name and the values table as its two arguments and leaves the
            // proxy on top.
            PushFactory(L, ref _enumFactoryRef, EnumFactory);
            LuaStack.PushString(L, definition.FullName);
            lua_createtable(L, 0, definition.EnumValues.Count);
            foreach (var (name, value) in definition.EnumValues)
            {
                lua_pushnumber(L, value);
                LuaStack.RawSetField(L, -2, name);
            }
            _state.ProtectedCall(2, 1);
            MapClassTable(L, lua_gettop(L), type);
            LuaStack.RawSetField(L, moduleIndex, definition.Name);
            // Marks the type as bound; the baseInfo > 0 test below rejects this value.
            _classInfos[type] = LUA_REFNIL;
            lua_settop(L, top);
            return;
        }

        PushFactory(L, ref _classFactoryRef, ClassFactory);
        LuaStack.PushString(L, definition.FullName);
        // Without a usable base the factory receives nil and sets up no chains.
        if (boundBase != null && _classInfos.TryGetValue(boundBase, out var baseInfo) && baseInfo > 0)
            lua_rawgeti(L, LUA_REGISTRYINDEX, baseInfo);
        else lua_pushnil(L);
        _state.ProtectedCall(2, 1);
        var info = lua_gettop(L);

        SubTable(L, info, "class");
        var classIndex = lua_gettop(L);
        SubTable(L, info, "methods");
        var methods = lua_gettop(L);
        foreach (var method in definition.Methods)
        {
            LuaCFunctions.Push(L, method.FunctionId);
            // A static method is also stored raw in the class table, where it is found without
            // running __index. Instance methods remain reachable from the class through methods,
            // as in Class.Method(obj).
            if (method.HasStatic)
            {
                lua_pushvalue(L, -1);
                LuaStack.RawSetField(L, classIndex, method.Name);
            }
            LuaStack.RawSetField(L, methods, method.Name);
        }
        // An id of 0 means there is no constructor to expose, so New is not set here.
        if (definition.ConstructorId != 0)
        {
            LuaCFunctions.Push(L, definition.ConstructorId);
            LuaStack.RawSetField(L, classIndex, "New");
        }
        // A missing setter matters to the factory's __newindex: a name with a getter but no setter
        // gives the "is read-only" error.
        foreach (var property in definition.Properties)
        {
            if (property.GetterId != 0) SetInSubTable(L, info, property.IsStatic ? "sgetters" : "getters", property.Name, property.GetterId);
            if (property.SetterId != 0) SetInSubTable(L, info, property.IsStatic ? "ssetters" : "setters", property.Name, property.SetterId);
        }

        // The factory has already set __index and __newindex; these entries add what needs host
        // code.
        SubTable(L, info, "mt");
        var mt = lua_gettop(L);
        LuaCFunctions.Push(L, ToStringId);
        LuaStack.RawSetField(L, mt, "__tostring");
        LuaCFunctions.Push(L, EqualsId);
        LuaStack.RawSetField(L, mt, "__eq");
        _state.PushObjectFinalizer();
        LuaStack.RawSetField(L, mt, "__gc");
        LuaStack.PushString(L, definition.FullName);
        LuaStack.RawSetField(L, mt, "__name");
        // Instances of a bound list or dictionary class keep the collection metatable (index access).
        if (!LuaCollections.IsCollection(type))
        {
            // luaL_ref pops the value it stores, so a copy is pushed and mt keeps its slot. For a
            // collection no entry is made, which lets PushMetatable ask LuaCollections instead.
            lua_pushvalue(L, mt);
            _metatables[type] = luaL_ref(L, LUA_REGISTRYINDEX);
        }

        MapClassTable(L, classIndex, type);
        lua_pushvalue(L, classIndex);
        LuaStack.RawSetField(L, moduleIndex, definition.Name);
        // Stored last, so that the type counts as bound through this map once its tables are
        // filled.
        lua_pushvalue(L, info);
        _classInfos[type] = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_settop(L, top);
    }

    private void EnsureClassTypeMap()
    {
        if (_classTypeMapRef != LUA_NOREF) return;
        var L = _state.L;
        lua_newtable(L);
        _classTypeMapRef = luaL_ref(L, LUA_REGISTRYINDEX);
        LuaCFunctions.Push(L, TypeOfId);
        LuaStack.RawSetField(L, LUA_GLOBALSINDEX, TypeOfFunction);
    }

    /// <summary>
    /// The index must be absolute, because the map is pushed before the table is read. The number
    /// is the list's count before the Add, so the first class gets 0 and the second 1, matching
    /// their places in _classTypes.
    /// </summary>
    private void MapClassTable(IntPtr L, int table, Type type)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, _classTypeMapRef);
        lua_pushvalue(L, table);
        lua_pushnumber(L, _classTypes.Count);
        lua_rawset(L, -3);
        lua_pop(L, 1);
        _classTypes.Add(type);
    }

    /// <summary>The host type of the class (or enumeration) table at idx; null for any other value.</summary>
    internal Type? TypeOfClassTable(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TTABLE || _classTypeMapRef == LUA_NOREF) return null;
        // A relative index such as -1 would point at the map after the next push.
        idx = AbsIndex(L, idx);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _classTypeMapRef);
        lua_pushvalue(L, idx);
        lua_rawget(L, -2);
        var type = lua_type(L, -1) == LUA_TNUMBER ? _classTypes[(int)lua_tonumber(L, -1)] : null;
        lua_pop(L, 2);
        return type;
    }

    /// <summary>
    /// LuaValues.ToType decides what counts as a type; the Type then goes to Lua as an ordinary
    /// host object.
    /// </summary>
    private static int TypeOf(IntPtr L)
    {
        if (LuaValues.ToType(L, 1) is not { } type)
            return LuaCFunctions.Fail(L, "typeof expects a class table of a bound type, got " + LuaStack.TypeName(lua_type(L, 1)));
        LuaValues.PushObject(L, type);
        return 1;
    }

    private static void SubTable(IntPtr L, int info, string key) => LuaStack.RawGetField(L, info, key);

    private static void SetInSubTable(IntPtr L, int info, string table, string key, int functionId)
    {
        SubTable(L, info, table);
        LuaCFunctions.Push(L, functionId);
        LuaStack.RawSetField(L, -2, key);
        lua_pop(L, 1);
    }

    /// <summary>
    /// Loads the chunk once per state and runs it; the function it returns is the factory, kept
    /// under the given reference. Later calls just push it.
    /// </summary>
    private void PushFactory(IntPtr L, ref int reference, string code)
    {
        if (reference <= 0)
        {
            if (!_state.LoadBuffer(Encoding.UTF8.GetBytes(code), "=bridge.classes", out var error))
                throw new InvalidOperationException(error);
            _state.ProtectedCall(0, 1);
            reference = luaL_ref(L, LUA_REGISTRYINDEX);
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, reference);
    }

    /// <summary>Pushes the module table for a dotted module name, creating missing tables (raw).</summary>
    private static void PushModule(IntPtr L, string module)
    {
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        if (module.Length == 0) return;
        foreach (var part in module.Split('.'))
        {
            LuaStack.RawGetField(L, -1, part);
            // A value that is not a table under this name is replaced. For "a.b" the loop finds or
            // creates a, then b inside it.
            if (lua_type(L, -1) != LUA_TTABLE)
            {
                lua_pop(L, 1);
                lua_newtable(L);
                lua_pushvalue(L, -1);
                LuaStack.RawSetField(L, -3, part);
            }
            // Drops the parent from below its child, so the method leaves exactly one value
            // whatever the number of parts.
            lua_remove(L, -2);
        }
    }

    /// <summary>Pushes the instance metatable for a runtime type: its own, the nearest bound base's, or a fallback.</summary>
    internal void PushMetatable(IntPtr L, Type type)
    {
        // The result is cached under the runtime type itself, so the walk over bases and
        // interfaces runs once per type.
        if (!_metatables.TryGetValue(type, out var reference))
        {
            reference = LuaCollections.IsCollection(type) ? LuaCollections.Metatable(_state, type) : NearestMetatable(type);
            _metatables[type] = reference;
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, reference);
    }

    private int NearestMetatable(Type type)
    {
        // The root object class, when bound, comes after the interfaces: it is every type's base.
        for (var b = type.BaseType; b != null && b != typeof(object); b = b.BaseType)
            if (_metatables.TryGetValue(b, out var reference)) return reference;
        // GetInterfaces promises no order, so which one wins among several bound interfaces should
        // not be relied on.
        foreach (var i in type.GetInterfaces())
            if (_metatables.TryGetValue(i, out var reference)) return reference;
        if (_metatables.TryGetValue(typeof(object), out var root)) return root;
        if (_fallbackMetatableRef > 0) return _fallbackMetatableRef;
        var L = _state.L;
        // The fallback has no __index, so Lua can hold, compare and print such an object but not
        // read its members.
        lua_createtable(L, 0, 3);
        LuaCFunctions.Push(L, ToStringId);
        LuaStack.RawSetField(L, -2, "__tostring");
        LuaCFunctions.Push(L, EqualsId);
        LuaStack.RawSetField(L, -2, "__eq");
        _state.PushObjectFinalizer();
        LuaStack.RawSetField(L, -2, "__gc");
        return _fallbackMetatableRef = luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>Pushes the metatable of a bridge value type if the bridge's scripts defined it.</summary>
    internal bool PushValueTypeMetatable(IntPtr L, LuaValueKind kind)
    {
        // A ref local, so the assignment below writes into the array.
        ref var reference = ref _valueTypeMetatables[(int)kind];
        if (reference == LUA_NOREF)
        {
            LuaStack.RawGetField(L, LUA_GLOBALSINDEX, LuaValueTypes.GlobalNames[(int)kind]);
            // A miss is not cached and leaves the stack as it was, so a global defined later is
            // still found. Once found, the table stays in use even if the global is replaced.
            if (lua_type(L, -1) != LUA_TTABLE) { lua_pop(L, 1); return false; }
            reference = luaL_ref(L, LUA_REGISTRYINDEX);
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, reference);
        return true;
    }

    private static int ObjectToString(IntPtr L)
    {
        var obj = LuaValues.ToObject(L, 1);
        LuaStack.PushString(L, obj?.ToString() ?? "null");
        return 1;
    }

    /// <summary>
    /// Compares identity, not Equals: two separately boxed copies of an equal struct are different,
    /// while two arguments that both resolve to null are equal.
    /// </summary>
    private static int ObjectEquals(IntPtr L)
    {
        lua_pushboolean(L, ReferenceEquals(LuaValues.ToObject(L, 1), LuaValues.ToObject(L, 2)) ? 1 : 0);
        return 1;
    }
}
