namespace Tovra.Platform.Lua.Modules;

/// <summary>
/// The protocol-buffers module <c>pb</c>: <c>load(descriptorSet)</c> → true or false, error;
/// <c>encode(typeName, table)</c> → bytes; <c>decode(typeName, bytes)</c> → table; <c>clear()</c>.
/// Loaded types belong to the Lua state that loaded them; the owner of a state calls
/// <see cref="ForgetState"/> when it closes it.
/// </summary>
public static unsafe class PbModule
{
    public const string Name = "pb";

    // Registry key of the light userdata naming the state's types; coroutines share the registry,
    // so every thread of a state finds the same types.
    private const string StateKey = "tovra.pb.state";

    private static readonly LuaModuleTable.Member[] Members =
    [
        LuaModuleTable.Member.Register("load", L => Load(L, StateOf(L))),
        LuaModuleTable.Member.Register("encode", L => Encode(L, StateOf(L))),
        LuaModuleTable.Member.Register("decode", L => Decode(L, StateOf(L))),
        LuaModuleTable.Member.Register("clear", L => Clear(L, StateOf(L))),
    ];

    private static readonly Dictionary<IntPtr, PbStateTypes> States = new();
    private static readonly object Gate = new();

    /// <summary>The module's open function, callable from Lua like a C module's.</summary>
    public static readonly LuaCSharpFunction OpenFunction = Open;

    /// <summary>Creates the module table, publishes it as global and loaded module, leaves it on the stack.</summary>
    public static int Open(IntPtr L)
    {
        LuaStack.RawGetField(L, LuaApi.LUA_REGISTRYINDEX, StateKey);
        var opened = LuaApi.lua_type(L, -1) == LuaApi.LUA_TLIGHTUSERDATA;
        LuaApi.lua_pop(L, 1);
        if (!opened)
        {
            // A new state may have the address of a closed one: it starts with no types.
            lock (Gate) States[L] = new PbStateTypes();
            LuaApi.lua_pushlightuserdata(L, (void*)L);
            LuaStack.RawSetField(L, LuaApi.LUA_REGISTRYINDEX, StateKey);
        }
        LuaModuleTable.Open(L, Name, Members);
        return 1;
    }

    /// <summary>Drops the types loaded by the state <paramref name="L"/> (the pointer is only used as a key).</summary>
    public static void ForgetState(IntPtr L)
    {
        lock (Gate) States.Remove(L);
    }

    private static PbStateTypes StateOf(IntPtr L) =>
        FindState(L) ?? throw new LuaModuleException("pb: the module was not opened in this Lua state");

    private static PbStateTypes? FindState(IntPtr L)
    {
        LuaStack.RawGetField(L, LuaApi.LUA_REGISTRYINDEX, StateKey);
        var key = (IntPtr)LuaApi.lua_touserdata(L, -1);
        LuaApi.lua_pop(L, 1);
        if (key == IntPtr.Zero) return null;
        lock (Gate) return States.GetValueOrDefault(key);
    }

    private static int Load(IntPtr L, PbStateTypes state)
    {
        var type = LuaApi.lua_type(L, 1);
        if (type != LuaApi.LUA_TSTRING) throw LuaArguments.Expected(1, "load", "string", type);
        var error = state.Types.Load(LuaStack.ToSpan(L, 1));
        if (error == null)
        {
            LuaApi.lua_pushboolean(L, 1);
            return 1;
        }
        LuaApi.lua_pushboolean(L, 0);
        LuaStack.PushString(L, error);
        return 2;
    }

    private static int Encode(IntPtr L, PbStateTypes state)
    {
        var type = FindMessage(L, state, "encode");
        LuaArguments.CheckTable(L, 2, "encode");
        LuaStack.PushBytes(L, state.Encoder.Encode(L, type, 2));
        return 1;
    }

    private static int Decode(IntPtr L, PbStateTypes state)
    {
        var type = FindMessage(L, state, "decode");
        var dataType = LuaApi.lua_type(L, 2);
        if (dataType != LuaApi.LUA_TSTRING) throw LuaArguments.Expected(2, "decode", "string", dataType);
        state.Decoder.Decode(L, type, LuaStack.ToSpan(L, 2));
        return 1;
    }

    private static int Clear(IntPtr L, PbStateTypes state)
    {
        state.Types.Clear();
        return 0;
    }

    private static Google.Protobuf.Reflection.MessageDescriptor FindMessage(IntPtr L, PbStateTypes state, string function)
    {
        var type = LuaApi.lua_type(L, 1);
        if (type != LuaApi.LUA_TSTRING) throw LuaArguments.Expected(1, function, "string", type);
        var name = LuaStack.ToSpan(L, 1);
        var message = state.Types.FindMessage(name);
        if (message != null) return message;
        var pending = string.Join(", ", state.Types.PendingFiles);
        throw new LuaModuleException($"pb.{function}: unknown message type '{LuaStack.ToString(L, 1)}'"
            + (pending.Length == 0 ? "" : $" (loaded files waiting for their imports: {pending})"));
    }
}
