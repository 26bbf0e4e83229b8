using System.Runtime.InteropServices;
using System.Text;

namespace Tovra.Platform.Lua;

/// <summary>
/// Loads LuaJIT with global symbol visibility (the C modules and our native helper resolve
/// their Lua API symbols against it), into room kept for its machine code (see
/// <see cref="MachineCodeRoom"/>), then the C modules shipped by the system. A library that cannot
/// be loaded is reported with dlopen's own reason.
/// </summary>
public static unsafe class LuaNativeLibrary
{
    private const int RTLD_NOW = 2;
    private const int RTLD_GLOBAL = 0x100;
    private const int ErrorCapacity = 1024;

    public const string SystemModuleDirectory = "/usr/lib/x86_64-linux-gnu/lua/5.1";

    private static readonly object Gate = new();
    private static bool _loaded;
    private static IntPtr _lpeg, _socketCore, _helper;
    private static delegate* unmanaged<byte*, int, byte*, nuint, IntPtr> _dlopen;

    public static void EnsureLoaded()
    {
        lock (Gate)
        {
            if (_loaded) return;
            var loader = NativeLibrary.Load(Path.Combine(AppContext.BaseDirectory, "libtovra_jitroom.so"));
            _dlopen = (delegate* unmanaged<byte*, int, byte*, nuint, IntPtr>)NativeLibrary.GetExport(loader, "tovra_dlopen");
            MachineCodeRoom.LoadLuaJit(loader, LuaApi.Library, RTLD_NOW | RTLD_GLOBAL);
            _helper = OpenReporting(_dlopen, Path.Combine(AppContext.BaseDirectory, "libtovra_lua.so"), RTLD_NOW | RTLD_GLOBAL);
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
        var dir = Environment.GetEnvironmentVariable("TOVRA_LUA_CMODULES") ?? SystemModuleDirectory;
        return Open(Path.Combine(dir, relative));
    }

    /// <summary>Opens a native library with global symbols; throws <see cref="DllNotFoundException"/> with dlopen's reason.</summary>
    internal static IntPtr Open(string path)
    {
        EnsureLoaded();
        return OpenReporting(_dlopen, path, RTLD_NOW | RTLD_GLOBAL);
    }

    /// <summary>Calls a native open function that hands back dlerror's text; throws with it on failure.</summary>
    internal static IntPtr OpenReporting(delegate* unmanaged<byte*, int, byte*, nuint, IntPtr> open, string path, int flags)
    {
        var pathBytes = Encoding.UTF8.GetBytes(path + "\0");
        var error = stackalloc byte[ErrorCapacity];
        error[0] = 0;
        IntPtr handle;
        fixed (byte* p = pathBytes) handle = open(p, flags, error, ErrorCapacity);
        if (handle != IntPtr.Zero) return handle;
        var reason = Marshal.PtrToStringUTF8((IntPtr)error);
        throw new DllNotFoundException("cannot load " + path + ": " + (string.IsNullOrEmpty(reason) ? "unknown error" : reason));
    }
}
