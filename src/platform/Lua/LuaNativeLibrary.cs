using System.Runtime.InteropServices;

namespace Tovra.Platform.Lua;

/// <summary>
/// Loads LuaJIT with global symbol visibility (the C modules and our native helper resolve
/// their Lua API symbols against it), into room kept for its machine code (see
/// <see cref="MachineCodeRoom"/>), then the C modules shipped by the system.
/// </summary>
public static class LuaNativeLibrary
{
    private const int RTLD_NOW = 2;
    private const int RTLD_GLOBAL = 0x100;

    public const string SystemModuleDirectory = "/usr/lib/x86_64-linux-gnu/lua/5.1";

    private static readonly object Gate = new();
    private static bool _loaded;
    private static IntPtr _lpeg, _socketCore, _helper;

    [DllImport("libc", EntryPoint = "dlopen")]
    private static extern IntPtr dlopen(string file, int mode);

    [DllImport("libc", EntryPoint = "dlerror")]
    private static extern IntPtr dlerror();

    public static void EnsureLoaded()
    {
        lock (Gate)
        {
            if (_loaded) return;
            var luajit = MachineCodeRoom.LoadLuaJit(Path.Combine(AppContext.BaseDirectory, "libtovra_jitroom.so"), LuaApi.Library, RTLD_NOW | RTLD_GLOBAL);
            if (luajit == IntPtr.Zero) Fail(LuaApi.Library);
            _helper = Open(Path.Combine(AppContext.BaseDirectory, "libtovra_lua.so"));
            _loaded = true;
        }
    }

    /// <summary>The native helper library (tovra_call and the release queue).</summary>
    public static IntPtr Helper
    {
        get { EnsureLoaded(); return _helper; }
    }

    /// <summary>The lpeg C module; loaded on first use.</summary>
    public static IntPtr Lpeg
    {
        get { lock (Gate) return _lpeg != IntPtr.Zero ? _lpeg : _lpeg = OpenModule("lpeg.so"); }
    }

    /// <summary>The socket.core C module; loaded on first use.</summary>
    public static IntPtr SocketCore
    {
        get { lock (Gate) return _socketCore != IntPtr.Zero ? _socketCore : _socketCore = OpenModule("socket/core.so"); }
    }

    public static IntPtr Symbol(IntPtr library, string name) => NativeLibrary.GetExport(library, name);

    private static IntPtr OpenModule(string relative)
    {
        EnsureLoaded();
        var dir = Environment.GetEnvironmentVariable("TOVRA_LUA_CMODULES") ?? SystemModuleDirectory;
        return Open(Path.Combine(dir, relative));
    }

    private static IntPtr Open(string path)
    {
        var handle = dlopen(path, RTLD_NOW | RTLD_GLOBAL);
        if (handle == IntPtr.Zero) Fail(path);
        return handle;
    }

    private static void Fail(string path)
    {
        var err = Marshal.PtrToStringUTF8(dlerror()) ?? "unknown error";
        throw new DllNotFoundException($"cannot load {path}: {err}");
    }
}
