/*
 * Binds the LuaJIT C API so that the rest of the bridge can work on a lua_State directly.
 * Everything passes through that state's stack: values are pushed, a call or table operation
 * consumes them, and results are read back by index and then dropped. Positive indices count from
 * the bottom and negative ones from the top. A caller that pushes an unbounded number of values
 * reserves room first with lua_checkstack, as LuaFunction.Invoke does.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tovra.Platform.Lua;

/// <summary>
/// The Lua 5.1 C API of LuaJIT. Imports marked <see cref="SuppressGCTransitionAttribute"/> are
/// the ones that can never run Lua code (no metamethods, no calls); allocation inside them may
/// run a collection step, whose finalizers are native (see native/tovra_lua.c), so they never
/// re-enter .NET either. Functions that may run Lua code keep the normal transition.
/// None of these may be used in a way that raises a Lua error while a C# frame is on the stack.
/// </summary>
internal static unsafe partial class LuaApi
{
    public const string Library = "libluajit-5.1.so.2";

    /// <summary>
    /// Pseudo-indices lie far below real negative indices, so AbsIndex can tell them apart by
    /// comparing with LUA_REGISTRYINDEX, the highest of the three.
    /// </summary>
    public const int LUA_REGISTRYINDEX = -10000;
    public const int LUA_ENVIRONINDEX = -10001;
    public const int LUA_GLOBALSINDEX = -10002;
    public const int LUA_MULTRET = -1;

    /// <summary>
    /// LUA_TNONE means the index holds no value, as opposed to a stored nil; being the one tag
    /// below LUA_TNIL, it allows the single comparison in lua_isnoneornil.
    /// </summary>
    public const int LUA_TNONE = -1;
    public const int LUA_TNIL = 0;
    public const int LUA_TBOOLEAN = 1;
    public const int LUA_TLIGHTUSERDATA = 2;
    public const int LUA_TNUMBER = 3;
    public const int LUA_TSTRING = 4;
    public const int LUA_TTABLE = 5;
    public const int LUA_TFUNCTION = 6;
    public const int LUA_TUSERDATA = 7;
    public const int LUA_TTHREAD = 8;

    public const int LUA_OK = 0;
    public const int LUA_YIELD = 1;
    public const int LUA_ERRRUN = 2;
    public const int LUA_ERRSYNTAX = 3;
    public const int LUA_ERRMEM = 4;
    public const int LUA_ERRERR = 5;

    public const int LUA_GCCOLLECT = 2;
    public const int LUA_GCCOUNT = 3;
    public const int LUA_GCSTEP = 5;

    /// <summary>
    /// Neither value names a registry slot: luaL_ref answers LUA_REFNIL for a nil, and luaL_unref
    /// ignores negative references.
    /// </summary>
    public const int LUA_NOREF = -2;
    public const int LUA_REFNIL = -1;

    /// <summary>
    /// Upvalues sit just below the globals pseudo-index, counted from 1: lua_upvalueindex(1) is
    /// -10002 - 1 = -10003.
    /// </summary>
    public static int lua_upvalueindex(int i) => LUA_GLOBALSINDEX - i;

    /// <summary>
    /// An explicit static constructor runs before the first static method is called, so
    /// EnsureLoaded comes ahead of the imports; reading the constants does not trigger it.
    /// </summary>
    static LuaApi() => LuaNativeLibrary.EnsureLoaded();

    // State
    [LibraryImport(Library)] public static partial IntPtr luaL_newstate();
    [LibraryImport(Library)] public static partial void lua_close(IntPtr L);
    [LibraryImport(Library)] public static partial void luaL_openlibs(IntPtr L);
    [LibraryImport(Library)] public static partial int lua_gc(IntPtr L, int what, int data);

    // Stack
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_gettop(IntPtr L);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_settop(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushvalue(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_remove(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_insert(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_replace(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_checkstack(IntPtr L, int size);

    // Access
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_type(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_isnumber(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_rawequal(IntPtr L, int a, int b);
    /// <summary>
    /// Answers 0 for a value that does not convert, which looks like a real 0; lua_tonumberx tells
    /// them apart through isnum.
    /// </summary>
    [LibraryImport(Library), SuppressGCTransition] public static partial double lua_tonumber(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial nint lua_tointeger(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial double lua_tonumberx(IntPtr L, int idx, int* isnum);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_toboolean(IntPtr L, int idx);
    /// <summary>
    /// The pointer belongs to Lua and holds only while the string stays reachable, so copy before
    /// popping. A number is converted in place, which would confuse lua_next if done to a key
    /// during a traversal.
    /// </summary>
    [LibraryImport(Library), SuppressGCTransition] public static partial byte* lua_tolstring(IntPtr L, int idx, out nuint len);
    [LibraryImport(Library), SuppressGCTransition] public static partial nuint lua_objlen(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial void* lua_touserdata(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial IntPtr lua_topointer(IntPtr L, int idx);

    // Push
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushnil(IntPtr L);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushnumber(IntPtr L, double n);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushinteger(IntPtr L, nint n);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushlstring(IntPtr L, byte* s, nuint len);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushboolean(IntPtr L, int b);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushlightuserdata(IntPtr L, void* p);
    /// <summary>
    /// Pops n upvalues, so they must be pushed first, as LuaCFunctions.Push does with the id.
    /// </summary>
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushcclosure(IntPtr L, IntPtr fn, int n);

    // Tables: the raw forms never run metamethods.
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_createtable(IntPtr L, int narr, int nrec);
    [LibraryImport(Library), SuppressGCTransition] public static partial void* lua_newuserdata(IntPtr L, nuint size);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_rawget(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_rawgeti(IntPtr L, int idx, int n);
    /// <summary>
    /// Takes the value from the top and the key below it and pops both, which is why RawSetField
    /// moves its key under the value.
    /// </summary>
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_rawset(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_rawseti(IntPtr L, int idx, int n);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_getmetatable(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_setmetatable(IntPtr L, int idx);
    /// <summary>
    /// Pops a key and pushes the next key and value, or answers 0 and pushes nothing at the end.
    /// Between steps pop just the value, since the key drives the next step.
    /// </summary>
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_next(IntPtr L, int idx);

    // Calls and loading (may run Lua code)
    [LibraryImport(Library)] public static partial int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc);
    [LibraryImport(Library)] public static partial int luaL_loadbuffer(IntPtr L, byte* buff, nuint size, byte* name);

    // References (luaL_ref allocates but runs no metamethods on the registry)
    [LibraryImport(Library), SuppressGCTransition] public static partial int luaL_ref(IntPtr L, int t);
    [LibraryImport(Library), SuppressGCTransition] public static partial void luaL_unref(IntPtr L, int t, int r);

    /// <summary>
    /// lua_pop(L, 1) becomes lua_settop(L, -2), which makes the second slot the new top; n = 0
    /// gives -1 and changes nothing.
    /// </summary>
    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);
    public static void lua_newtable(IntPtr L) => lua_createtable(L, 0, 0);
    public static bool lua_isnil(IntPtr L, int idx) => lua_type(L, idx) == LUA_TNIL;
    public static bool lua_isnoneornil(IntPtr L, int idx) => lua_type(L, idx) <= LUA_TNIL;
    public static void lua_pushboolean(IntPtr L, bool b) => lua_pushboolean(L, b ? 1 : 0);

    /// <summary>Converts a stack index relative to the top into an absolute one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int AbsIndex(IntPtr L, int idx) =>
        idx > 0 || idx <= LUA_REGISTRYINDEX ? idx : lua_gettop(L) + idx + 1;
}
