using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Tovra.Platform.Lua;

/// <summary>
/// A C# function callable from Lua. It reads its arguments from the stack, pushes its results
/// and answers their count. It must never raise a Lua error: to fail, it answers
/// <see cref="LuaCFunctions.Fail"/>, which leaves the message for the native trampoline to raise.
/// Exceptions are caught by the dispatcher and turned into Lua errors with their message.
/// </summary>
public delegate int LuaCSharpFunction(IntPtr L);

/// <summary>
/// The process-wide table of C# functions reachable from Lua. Each is pushed as its native entry,
/// which calls <see cref="Dispatch"/> with the function's id and raises the error a failed function
/// left; ids beyond the native entries (and every id where the native side has none) are pushed as a
/// closure of the native trampoline with the id as upvalue.
/// </summary>
public static unsafe class LuaCFunctions
{
    private static LuaCSharpFunction[] _functions = new LuaCSharpFunction[256];
    private static int _count = 1; // id 0 is never handed out
    private static readonly object Gate = new();
    private static readonly IntPtr Trampoline;
    private static readonly delegate* unmanaged<int, IntPtr> EntryOf;
    private static readonly delegate* unmanaged<int, IntPtr, void> SetDirect;

    static LuaCFunctions()
    {
        var helper = LuaNativeLibrary.Helper;
        Trampoline = LuaNativeLibrary.Symbol(helper, "tovra_call");
        EntryOf = (delegate* unmanaged<int, IntPtr>)LuaNativeLibrary.Symbol(helper, "tovra_entry");
        SetDirect = (delegate* unmanaged<int, IntPtr, void>)LuaNativeLibrary.Symbol(helper, "tovra_set_direct");
        var setDispatch = (delegate* unmanaged<delegate* unmanaged<IntPtr, int, int>, void>)
            LuaNativeLibrary.Symbol(helper, "tovra_set_dispatch");
        setDispatch(&Dispatch);
    }

    public static int Register(LuaCSharpFunction function)
    {
        lock (Gate)
        {
            if (_count == _functions.Length)
                Array.Resize(ref _functions, _functions.Length * 2);
            _functions[_count] = function;
            return _count++;
        }
    }

    /// <summary>
    /// Registers a native-callable function (<c>int f(lua_State*)</c>, an <see cref="UnmanagedCallersOnlyAttribute"/>
    /// method that keeps the rules of <see cref="Dispatch"/> itself). Its native entry calls it without
    /// the dispatcher; where the id has no entry, the dispatcher calls it through its pointer.
    /// </summary>
    internal static int RegisterNative(IntPtr function)
    {
        var id = Register(L => ((delegate* unmanaged<IntPtr, int>)function)(L));
        if (HasNativeEntry(id)) SetDirect(id, function);
        return id;
    }

    /// <summary>Starts a call from Lua on thread <paramref name="L"/>: answers the calling thread to restore afterwards.</summary>
    internal static IntPtr EnterCall(IntPtr L)
    {
        var outer = _callingThread;
        _callingThread = L;
        return outer;
    }

    internal static void LeaveCall(IntPtr outer) => _callingThread = outer;

    /// <summary>Leaves the message of an exception a called function threw and answers the failure marker.</summary>
    internal static int FailWith(Exception e, IntPtr L)
    {
        var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
        return Fail(L, inner.Message);
    }

    /// <summary>Whether <paramref name="id"/> is pushed as a native entry of its own (else as a trampoline closure).</summary>
    internal static bool HasNativeEntry(int id) => EntryOf(id) != IntPtr.Zero;

    /// <summary>Pushes the function registered under <paramref name="id"/> as a Lua function.</summary>
    public static void Push(IntPtr L, int id)
    {
        var entry = EntryOf(id);
        if (entry != IntPtr.Zero)
        {
            LuaApi.lua_pushcclosure(L, entry, 0);
            return;
        }
        LuaApi.lua_pushinteger(L, id);
        LuaApi.lua_pushcclosure(L, Trampoline, 1);
    }

    private static readonly Dictionary<LuaCSharpFunction, int> Known = new();

    /// <summary>
    /// Pushes a function, registering it the first time it is seen (delegates of the same method and
    /// target count as one), so states opened one after another do not grow the table.
    /// </summary>
    public static void Push(IntPtr L, LuaCSharpFunction function)
    {
        int id;
        lock (Gate)
        {
            if (!Known.TryGetValue(function, out id)) Known[function] = id = Register(function);
        }
        Push(L, id);
    }

    /// <summary>Leaves <paramref name="message"/> on the stack and answers the failure marker.</summary>
    public static int Fail(IntPtr L, string message)
    {
        LuaStack.PushString(L, message);
        return -1;
    }

    // Not thread-static: Lua runs on one OS thread at a time (the main thread), as the object cache of
    // LuaState.FromL assumes too, and a thread-static costs about 3 ns on every bound call.
    private static IntPtr _callingThread;

    /// <summary>
    /// The Lua thread (often a coroutine) whose call into the host is running, or zero when the host
    /// runs on its own (frame steps, callbacks, messages).
    /// </summary>
    internal static IntPtr CallingThread => _callingThread;

    [UnmanagedCallersOnly]
    private static int Dispatch(IntPtr L, int id)
    {
        var outer = EnterCall(L);
        int results;
        try
        {
            // Ids reach here only from entries pushed by Push, so they are within the table.
            results = Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_functions), id)(L);
        }
        catch (Exception e)
        {
            results = FailWith(e, L);
        }
        LeaveCall(outer);
        return results;
    }
}

/// <summary>Stack helpers shared by the bridge and the C# Lua modules.</summary>
public static unsafe class LuaStack
{
    [ThreadStatic] private static byte[]? _scratch;

    public static void PushString(IntPtr L, string? text)
    {
        if (text == null) { LuaApi.lua_pushnil(L); return; }
        if (text.Length == 0) { byte b = 0; LuaApi.lua_pushlstring(L, &b, 0); return; }
        var max = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (max <= 512)
        {
            byte* buffer = stackalloc byte[max];
            fixed (char* chars = text)
            {
                var n = Encoding.UTF8.GetBytes(chars, text.Length, buffer, max);
                LuaApi.lua_pushlstring(L, buffer, (nuint)n);
            }
            return;
        }
        var scratch = _scratch is { } s && s.Length >= max ? s : (_scratch = new byte[Math.Max(max, 4096)]);
        var count = Encoding.UTF8.GetBytes(text, 0, text.Length, scratch, 0);
        fixed (byte* p = scratch) LuaApi.lua_pushlstring(L, p, (nuint)count);
    }

    public static void PushBytes(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        byte empty = 0;
        fixed (byte* p = bytes) LuaApi.lua_pushlstring(L, p == null ? &empty : p, (nuint)bytes.Length);
    }

    /// <summary>The string (or number, converted) at idx as UTF-16 text; null for other types.</summary>
    public static string? ToString(IntPtr L, int idx)
    {
        var type = LuaApi.lua_type(L, idx);
        if (type != LuaApi.LUA_TSTRING && type != LuaApi.LUA_TNUMBER) return null;
        var p = LuaApi.lua_tolstring(L, idx, out var len);
        return p == null ? null : Encoding.UTF8.GetString(p, checked((int)len));
    }

    /// <summary>The raw bytes of the string at idx (binary-safe); null for other types.</summary>
    public static ReadOnlySpan<byte> ToSpan(IntPtr L, int idx)
    {
        if (LuaApi.lua_type(L, idx) != LuaApi.LUA_TSTRING) return default;
        var p = LuaApi.lua_tolstring(L, idx, out var len);
        return new ReadOnlySpan<byte>(p, checked((int)len));
    }

    public static byte[]? ToBytes(IntPtr L, int idx) =>
        LuaApi.lua_type(L, idx) == LuaApi.LUA_TSTRING ? ToSpan(L, idx).ToArray() : null;

    /// <summary>Raw field read of a table at idx by a string key; pushes the value.</summary>
    public static void RawGetField(IntPtr L, int idx, string key)
    {
        idx = LuaApi.AbsIndex(L, idx);
        PushString(L, key);
        LuaApi.lua_rawget(L, idx);
    }

    /// <summary>Raw field write t[key] = top of stack, popping the value.</summary>
    public static void RawSetField(IntPtr L, int idx, string key)
    {
        idx = LuaApi.AbsIndex(L, idx);
        PushString(L, key);
        LuaApi.lua_insert(L, -2);
        LuaApi.lua_rawset(L, idx);
    }

    public static string TypeName(int type) => type switch
    {
        LuaApi.LUA_TNONE => "no value",
        LuaApi.LUA_TNIL => "nil",
        LuaApi.LUA_TBOOLEAN => "boolean",
        LuaApi.LUA_TLIGHTUSERDATA => "userdata",
        LuaApi.LUA_TNUMBER => "number",
        LuaApi.LUA_TSTRING => "string",
        LuaApi.LUA_TTABLE => "table",
        LuaApi.LUA_TFUNCTION => "function",
        LuaApi.LUA_TUSERDATA => "userdata",
        LuaApi.LUA_TTHREAD => "thread",
        _ => "unknown",
    };
}
