using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text;
using Tovra.Platform.Lua.Binding;
using static Tovra.Platform.Lua.LuaApi;

namespace Tovra.Platform.Lua;

/// <summary>Reads a script by name; answers null when there is no such script.</summary>
public delegate byte[]? LuaFileReader(string fileName, bool forcePackage);

/// <summary>
/// One Lua state with the bridge installed: object userdata, class tables, the replaceable file
/// reader behind <c>require</c>, search directories, protected calls with tracebacks.
/// </summary>
public sealed unsafe class LuaState : IDisposable
{
    private const string StateKey = "tovra.state";
    private const int ReleaseBatch = 256;

    /// <summary>
    /// New object userdata between forced collection steps. A userdata is a few bytes to Lua's
    /// collector but may keep large host objects (message buffers) alive, so Lua alone would collect
    /// them too late; a step per this many new userdata keeps the host heap flat.
    /// </summary>
    private const int UserdataPerCollectStep = 1024;
    private const int CollectStepKilobytes = 64;
    private int _userdataSinceStep;

    private static readonly List<LuaState?> States = [null];
    private static IntPtr _lastL;
    private static LuaState? _lastState;

    private readonly int _id;
    private readonly int _tracebackRef;
    private readonly int _objectCacheRef;
    private readonly int _indexRef;
    private readonly int _callMethodRef;
    private readonly int _lookupRef;
    private readonly List<string> _searchDirectories = [];
    private ReleaseQueue* _releaseQueue;
    private readonly ConcurrentQueue<int> _abandonedRefs = new();
    private IntPtr _gcFunction;

    private IntPtr _main;
    private IntPtr _registry;

    /// <summary>
    /// The Lua thread the host works on now: while Lua is calling the host, the calling thread (the one
    /// the C function received); otherwise the main thread. Running code on the main thread while a
    /// coroutine runs leaves LuaJIT's VM broken, so every host-to-Lua operation goes through here.
    /// </summary>
    public IntPtr L
    {
        get
        {
            var calling = LuaCFunctions.CallingThread;
            if (calling == IntPtr.Zero || calling == _main || _main == IntPtr.Zero) return _main;
            // The calling thread may belong to another state; all threads of one state share its registry.
            return lua_topointer(calling, LUA_REGISTRYINDEX) == _registry ? calling : _main;
        }
    }

    public bool IsDisposed => _main == IntPtr.Zero;
    public LuaClasses Classes { get; }

    /// <summary>Where scripts come from; by default the search directories.</summary>
    public LuaFileReader FileReader { get; set; }

    /// <summary>Bridge diagnostics (missing functions, rejected paths); the host points it at its log.</summary>
    public static Action<string> Warn { get; set; } = Engine.Log.Warning;

    public IReadOnlyList<string> SearchDirectories => _searchDirectories;

    [StructLayout(LayoutKind.Sequential)]
    private struct ReleaseQueue
    {
        public int* Items;
        public int Count;
        public int Capacity;
    }

    public LuaState()
    {
        LuaNativeLibrary.EnsureLoaded();
        _main = luaL_newstate();
        if (_main == IntPtr.Zero) throw new InvalidOperationException("cannot create a Lua state");
        _registry = lua_topointer(_main, LUA_REGISTRYINDEX);
        luaL_openlibs(L);

        _id = States.Count;
        States.Add(this);
        LuaStack.PushString(L, StateKey);
        lua_pushinteger(L, _id);
        lua_rawset(L, LUA_REGISTRYINDEX);

        _releaseQueue = (ReleaseQueue*)NativeMemory.AllocZeroed((nuint)sizeof(ReleaseQueue));
        _gcFunction = LuaNativeLibrary.Symbol(LuaNativeLibrary.Helper, "tovra_gc_object");

        ReserveMachineCode();
        _tracebackRef = RefGlobalPath("debug.traceback");
        _objectCacheRef = CreateWeakTable("v");
        _indexRef = RefChunk("local t, k = ... return t[k]");
        _callMethodRef = RefChunk(
            "local t, name, n, arg = ... local f = t[name] " +
            "if type(f) ~= 'function' then return false end " +
            "if n == 0 then f(t) else f(t, arg) end return true");
        _lookupRef = RefChunkResult(
            "local gmatch, type = string.gmatch, type return function(v, path) " +
            "for key in gmatch(path, '[^.]+') do if type(v) ~= 'table' then return nil end v = v[key] end " +
            "return v end");
        FileReader = ReadFromSearchDirectories;
        Classes = new LuaClasses(this);
        InstallLoader();
        PreloadReport();
    }

    /// <summary>The module through which the bridge's scripts log the errors they isolate.</summary>
    public const string ReportModule = "Bridge.Report";

    private void PreloadReport()
    {
        GetGlobalPath("package.loaded");
        LuaCFunctions.Push(L, Report);
        LuaStack.RawSetField(L, -2, ReportModule);
        lua_pop(L, 1);
    }

    private static int Report(IntPtr L)
    {
        Engine.Log.Error(LuaStack.ToString(L, 1) ?? "error object is a " + LuaStack.TypeName(lua_type(L, 1)));
        return 0;
    }

    /// <summary>The one machine-code area of a state's JIT compiler, in KB.</summary>
    public const int MachineCodeKilobytes = 512;

    /// <summary>
    /// LuaJIT places compiled code within ±1 GB of its own library, where the process leaves little room
    /// (see <see cref="MachineCodeRoom"/>); an area that cannot be placed later makes every trace abort
    /// while still being retried, which runs hot code a thousand times slower than the interpreter.
    /// So each state gets one area of fixed size, placed now by compiling a first trace while the room
    /// kept for it is free; when even that fails, the compiler is switched off for the state and the
    /// interpreter runs at its own speed.
    /// </summary>
    private void ReserveMachineCode()
    {
        const string reserve = """
            local size = ...
            if not (jit and jit.status()) then return true end
            jit.opt.start("sizemcode=" .. size, "maxmcode=" .. size)
            local s = 0
            for i = 1, 1000 do s = s + i end
            if require("jit.util").traceinfo(1) ~= nil then return true end
            jit.off()
            jit.flush()
            return false
            """;
        if (!LoadBuffer(Encoding.UTF8.GetBytes(reserve), "=bridge.jit", out var error))
            throw new InvalidOperationException(error);
        var placed = MachineCodeRoom.WhileFree(() =>
        {
            lua_pushinteger(L, MachineCodeKilobytes);
            ProtectedCall(1, 1);
            var traced = lua_toboolean(L, -1) != 0;
            lua_pop(L, 1);
            return traced;
        });
        if (!placed) Warn("LuaJIT found no room for machine code near its library; this state runs interpreted");
    }

    /// <summary>The bridge state a native Lua thread belongs to.</summary>
    public static LuaState FromL(IntPtr L)
    {
        if (L == _lastL && _lastState is { } last) return last;
        LuaStack.PushString(L, StateKey);
        lua_rawget(L, LUA_REGISTRYINDEX);
        var id = (int)lua_tointeger(L, -1);
        lua_pop(L, 1);
        var state = States[id] ?? throw new InvalidOperationException("Lua state is closed");
        _lastL = L;
        _lastState = state;
        return state;
    }

    /// <summary>The module the bridge's start-up script is required as.</summary>
    public const string StartupModule = "Bridge.Startup";

    /// <summary>Where the bridge's own scripts are installed next to the program (the "Bridge" directory is inside).</summary>
    public static string BridgeScriptRoot => Path.Combine(AppContext.BaseDirectory, "LuaScripts");

    /// <summary>Runs the bridge's start-up script through the file reader: value types, frame events, coroutine waits.</summary>
    public void Start() => Require(StartupModule);

    /// <summary>
    /// Runs a C module's open function (a native lua_CFunction) under protection and records the
    /// module in package.loaded, as <c>require</c> would, so scripts that require it get it.
    /// </summary>
    public void OpenModule(string name, IntPtr openFunction)
    {
        lua_pushcclosure(L, openFunction, 0);
        RecordModule(name);
    }

    /// <summary>Runs the open function of a module written in C#; see the native overload.</summary>
    public void OpenModule(string name, LuaCSharpFunction openFunction)
    {
        LuaCFunctions.Push(L, openFunction);
        RecordModule(name);
    }

    private void RecordModule(string name)
    {
        LuaStack.PushString(L, name);
        ProtectedCall(1, 1);
        GetGlobalPath("package.loaded");
        LuaStack.RawGetField(L, -1, name);
        var known = lua_type(L, -1) != LUA_TNIL;
        lua_pop(L, 1);
        if (!known && lua_type(L, -2) == LUA_TTABLE)
        {
            lua_pushvalue(L, -2);
            LuaStack.RawSetField(L, -2, name);
        }
        lua_pop(L, 2);
    }

    // ---- search directories and the file reader ----

    /// <summary>Adds a directory the default reader searches; it must be an absolute path.</summary>
    public void AddSearchPath(string directory)
    {
        if (!Path.IsPathFullyQualified(directory))
            throw new LuaException(directory + " is not a full path");
        var normalized = directory.Replace('\\', '/').TrimEnd('/');
        if (!_searchDirectories.Contains(normalized)) _searchDirectories.Add(normalized);
    }

    /// <summary>The full path of a script in the search directories, or null.</summary>
    public string? FindFile(string fileName)
    {
        var name = fileName.Replace('\\', '/');
        if (Path.IsPathFullyQualified(name)) return File.Exists(name) ? name : null;
        foreach (var dir in _searchDirectories)
        {
            var path = dir + "/" + name;
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public byte[]? ReadFromSearchDirectories(string fileName, bool forcePackage)
    {
        var name = fileName.EndsWith(".lua", StringComparison.Ordinal) ? fileName : fileName + ".lua";
        var path = FindFile(name);
        return path == null ? null : File.ReadAllBytes(path);
    }

    /// <summary>Module names use "." or "/" as separators; the reader always sees "/".</summary>
    public static string ModuleFileName(string module) => module.Replace('.', '/');

    private void InstallLoader()
    {
        // package.loaders: [1] preload, then ours, then the stock file searchers.
        GetGlobalPath("package.loaders");
        var loaders = lua_gettop(L);
        var count = (int)lua_objlen(L, loaders);
        for (var i = count; i >= 2; i--)
        {
            lua_rawgeti(L, loaders, i);
            lua_rawseti(L, loaders, i + 1);
        }
        LuaCFunctions.Push(L, Loader);
        lua_rawseti(L, loaders, 2);
        lua_pop(L, 1);
        // Scripts come only through the file reader: the stock searcher would otherwise pick up loose
        // files from package.path (the working directory, the system's Lua directories) that no bundle holds.
        GetGlobalPath("package");
        LuaStack.PushString(L, "");
        LuaStack.RawSetField(L, -2, "path");
        // C modules only from absolute directories: a relative entry ("./?.so") would load native code
        // from whatever the working directory holds.
        LuaStack.RawGetField(L, -1, "cpath");
        var cpath = LuaStack.ToString(L, -1) ?? "";
        lua_pop(L, 1);
        LuaStack.PushString(L, AbsoluteEntries(cpath));
        LuaStack.RawSetField(L, -2, "cpath");
        lua_pop(L, 1);
    }

    /// <summary>The entries of a search template list (";"-separated) that are absolute paths.</summary>
    private static string AbsoluteEntries(string templates) =>
        string.Join(';', templates.Split(';', StringSplitOptions.RemoveEmptyEntries).Where(Path.IsPathFullyQualified));

    private static int Loader(IntPtr L)
    {
        var state = FromL(L);
        var module = LuaStack.ToString(L, 1);
        if (module == null) return LuaCFunctions.Fail(L, "module name must be a string");
        var fileName = ModuleFileName(module);
        var bytes = state.FileReader(fileName, false);
        if (bytes == null)
        {
            LuaStack.PushString(L, "\n\tno file '" + fileName + ".lua' in the bridge's reader");
            return 1;
        }
        if (!state.LoadBuffer(bytes, "@" + fileName + ".lua", out var error))
            return LuaCFunctions.Fail(L, "error loading module '" + module + "':\n\t" + error);
        return 1;
    }

    // ---- running code ----

    /// <summary>Compiles a chunk and leaves it on the stack; on failure leaves nothing.</summary>
    public bool LoadBuffer(ReadOnlySpan<byte> bytes, string chunkName, out string? error)
    {
        var nameBytes = Encoding.UTF8.GetBytes(chunkName + "\0");
        byte empty = 0;
        int status;
        fixed (byte* p = bytes)
        fixed (byte* n = nameBytes)
            status = luaL_loadbuffer(L, p == null ? &empty : p, (nuint)bytes.Length, n);
        if (status == LUA_OK) { error = null; return true; }
        error = LuaStack.ToString(L, -1) ?? "unknown load error";
        lua_pop(L, 1);
        return false;
    }

    /// <summary>Compiles a chunk without running it; answers the compiler's message, or null when it compiles.</summary>
    public string? CompileError(ReadOnlySpan<byte> bytes, string chunkName)
    {
        if (!LoadBuffer(bytes, chunkName, out var error)) return error;
        lua_pop(L, 1);
        return null;
    }

    /// <summary>Runs a chunk and answers its results.</summary>
    public object?[] DoBuffer(ReadOnlySpan<byte> bytes, string chunkName)
    {
        var top = lua_gettop(L);
        if (!LoadBuffer(bytes, chunkName, out var error)) throw new LuaException(error!);
        ProtectedCall(0, LUA_MULTRET);
        return PopResults(top);
    }

    public object?[] DoString(string code, string chunkName = "chunk") =>
        DoBuffer(Encoding.UTF8.GetBytes(code), chunkName);

    /// <summary>Reads a script through the file reader and runs it.</summary>
    public object?[] DoFile(string fileName)
    {
        var name = fileName.EndsWith(".lua", StringComparison.Ordinal) ? fileName : fileName + ".lua";
        var bytes = FileReader(name, false) ?? throw new LuaException("cannot open " + name);
        return DoBuffer(bytes, "@" + name);
    }

    /// <summary>Calls the global <c>require</c>.</summary>
    public object? Require(string module)
    {
        var top = lua_gettop(L);
        GetGlobalPath("require");
        LuaStack.PushString(L, module);
        ProtectedCall(1, 1);
        return PopResults(top).FirstOrDefault();
    }

    /// <summary>
    /// pcall with a traceback handler; the function and its arguments are on the stack.
    /// Throws <see cref="LuaException"/> with the message and traceback on error.
    /// </summary>
    public void ProtectedCall(int nargs, int nresults)
    {
        var fnIndex = lua_gettop(L) - nargs;
        lua_rawgeti(L, LUA_REGISTRYINDEX, _tracebackRef);
        lua_insert(L, fnIndex);
        var status = lua_pcall(L, nargs, nresults, fnIndex);
        lua_remove(L, fnIndex);
        if (status == LUA_OK) return;
        var message = LuaStack.ToString(L, -1) ?? "error object is a " + LuaStack.TypeName(lua_type(L, -1));
        lua_pop(L, 1);
        throw new LuaException(message);
    }

    private object?[] PopResults(int oldTop)
    {
        var n = lua_gettop(L) - oldTop;
        if (n <= 0) { lua_settop(L, oldTop); return []; }
        var results = new object?[n];
        for (var i = 0; i < n; i++) results[i] = LuaValues.ToAny(L, oldTop + 1 + i);
        lua_settop(L, oldTop);
        return results;
    }

    // ---- globals ----

    /// <summary>Pushes the value at a dotted path through global tables (raw access), or nil.</summary>
    public void GetGlobalPath(string path)
    {
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        var start = 0;
        while (true)
        {
            var dot = path.IndexOf('.', start);
            var key = dot < 0 ? path[start..] : path[start..dot];
            if (lua_type(L, -1) != LUA_TTABLE) { lua_pop(L, 1); lua_pushnil(L); return; }
            LuaStack.RawGetField(L, -1, key);
            lua_remove(L, -2);
            if (dot < 0) return;
            start = dot + 1;
        }
    }

    public object? this[string path]
    {
        get
        {
            GetGlobalPath(path);
            var value = LuaValues.ToAny(L, -1);
            lua_pop(L, 1);
            return value;
        }
        set
        {
            var dot = path.LastIndexOf('.');
            if (dot < 0) lua_pushvalue(L, LUA_GLOBALSINDEX);
            else GetGlobalPath(path[..dot]);
            if (lua_type(L, -1) != LUA_TTABLE) { lua_pop(L, 1); throw new LuaException("no table at " + path[..Math.Max(dot, 0)]); }
            LuaValues.PushAny(L, value);
            LuaStack.RawSetField(L, -2, path[(dot + 1)..]);
            lua_pop(L, 1);
        }
    }

    /// <summary>
    /// Pushes the value at a dotted path through global tables, looked up as scripts would (metatables
    /// included), under protection: an error raised by a metamethod arrives as <see cref="LuaException"/>.
    /// </summary>
    private void LookUpGlobalPath(string path)
    {
        var L = this.L;
        lua_rawgeti(L, LUA_REGISTRYINDEX, _lookupRef);
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        LuaStack.PushString(L, path);
        ProtectedCall(2, 1);
    }

    /// <summary>A global function or one reached by a dotted path; logs and answers null if missing.</summary>
    public LuaFunction? GetFunction(string path)
    {
        LookUpGlobalPath(path);
        if (lua_type(L, -1) == LUA_TFUNCTION) return new LuaFunction(this, luaL_ref(L, LUA_REGISTRYINDEX));
        lua_pop(L, 1);
        Warn("Lua function " + path + " not exists");
        return null;
    }

    /// <summary>A global table or one reached by a dotted path; logs and answers null if missing.</summary>
    public LuaTable? GetTable(string path)
    {
        LookUpGlobalPath(path);
        if (lua_type(L, -1) == LUA_TTABLE) return new LuaTable(this, luaL_ref(L, LUA_REGISTRYINDEX));
        lua_pop(L, 1);
        Warn("Lua table " + path + " not exists");
        return null;
    }

    private int RefGlobalPath(string path)
    {
        GetGlobalPath(path);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    private int RefChunk(string code)
    {
        if (!LoadBuffer(Encoding.UTF8.GetBytes(code), "=bridge", out var error))
            throw new InvalidOperationException(error);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>Runs a chunk of the bridge's own and keeps its result.</summary>
    private int RefChunkResult(string code)
    {
        if (!LoadBuffer(Encoding.UTF8.GetBytes(code), "=bridge", out var error))
            throw new InvalidOperationException(error);
        ProtectedCall(0, 1);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>Replaces the table on top of the stack by <c>table[key]</c>, looked up under protection.</summary>
    internal void IndexProtected(string key)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, _indexRef);
        lua_insert(L, -2);
        LuaStack.PushString(L, key);
        ProtectedCall(2, 1);
    }

    /// <summary>Pops the table on top of the stack and calls its method <paramref name="name"/> with 0 or 1 argument.</summary>
    internal bool CallMethodProtected<T>(string name, T arg, int argCount)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, _callMethodRef);
        lua_insert(L, -2);
        LuaStack.PushString(L, name);
        lua_pushinteger(L, argCount);
        LuaPush<T>.Push(L, arg);
        ProtectedCall(4, 1);
        var called = lua_toboolean(L, -1) != 0;
        lua_pop(L, 1);
        return called;
    }

    private int CreateWeakTable(string mode)
    {
        lua_newtable(L);
        lua_createtable(L, 0, 1);
        LuaStack.PushString(L, mode);
        LuaStack.RawSetField(L, -2, "__mode");
        lua_setmetatable(L, -2);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    // ---- host objects ----

    /// <summary>Pushes the native finalizer of object userdata (bound to this state's release queue).</summary>
    internal void PushObjectFinalizer()
    {
        lua_pushlightuserdata(L, _releaseQueue);
        lua_pushcclosure(L, _gcFunction, 1);
    }

    /// <summary>Pushes the one userdata of <paramref name="obj"/> in this state, creating it on first push.</summary>
    internal void PushObject(IntPtr L, object obj)
    {
        var handle = LuaObjects.GetOrAdd(obj);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _objectCacheRef);
        lua_rawgeti(L, -1, handle);
        if (lua_type(L, -1) == LUA_TUSERDATA)
        {
            lua_remove(L, -2);
            return;
        }
        lua_pop(L, 1);
        var ud = (ObjectUserdata*)lua_newuserdata(L, (nuint)sizeof(ObjectUserdata));
        ud->Handle = handle;
        ud->Magic = ObjectUserdata.MagicValue;
        LuaObjects.AddUserdata(handle);
        Classes.PushMetatable(L, obj.GetType());
        lua_setmetatable(L, -2);
        lua_pushvalue(L, -1);
        lua_rawseti(L, -3, handle);
        lua_remove(L, -2);
        if (++_userdataSinceStep >= UserdataPerCollectStep)
        {
            _userdataSinceStep = 0;
            lua_gc(L, LUA_GCSTEP, CollectStepKilobytes);
        }
    }

    /// <summary>Queues a registry reference for release on the main thread (finalizers run elsewhere).</summary>
    internal void ReleaseLater(int reference) => _abandonedRefs.Enqueue(reference);

    /// <summary>
    /// Returns handles of collected userdata to the object table and releases the registry
    /// references the host dropped undisposed; runs each frame.
    /// </summary>
    public void ReleaseCollected()
    {
        while (_main != IntPtr.Zero && _abandonedRefs.TryDequeue(out var reference))
            luaL_unref(L, LUA_REGISTRYINDEX, reference);
        var queue = _releaseQueue;
        if (queue == null) return;
        while (queue->Count > 0)
        {
            var n = Math.Min(queue->Count, ReleaseBatch);
            for (var i = 0; i < n; i++) LuaObjects.Release(queue->Items[queue->Count - 1 - i]);
            queue->Count -= n;
        }
    }

    /// <summary>A full collection, then the release of collected objects.</summary>
    public void Collect()
    {
        lua_gc(L, LUA_GCCOLLECT, 0);
        ReleaseCollected();
    }

    public int MemoryKilobytes => lua_gc(L, LUA_GCCOUNT, 0);

    public void Dispose()
    {
        if (_main == IntPtr.Zero) return;
        var main = _main;
        Closing?.Invoke(this);
        lua_close(main);
        _main = IntPtr.Zero;
        _registry = IntPtr.Zero;
        ReleaseCollected();
        NativeMemory.Free(_releaseQueue->Items);
        NativeMemory.Free(_releaseQueue);
        _releaseQueue = null;
        States[_id] = null;
        if (_lastState == this) { _lastState = null; _lastL = IntPtr.Zero; }
    }

    /// <summary>Raised just before the native state is closed (modules drop per-state data).</summary>
    public static event Action<LuaState>? Closing;
}

/// <summary>The payload of every object userdata.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct ObjectUserdata
{
    public const int MagicValue = 0x6172_7674;
    public int Handle;
    public int Magic;
}
