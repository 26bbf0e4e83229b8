using System.Runtime.InteropServices;

namespace Tovra.Platform.Lua;

/// <summary>
/// The address space kept free for LuaJIT's machine code. LuaJIT puts compiled code within about
/// ±1 GB of its library, and a .NET process leaves little room there; the native loader
/// (native/tovra_jitroom.c) loads LuaJIT into a reserved range of its own and lifts the reservation
/// only while a state places its machine-code area.
/// </summary>
internal static unsafe class MachineCodeRoom
{
    private static delegate* unmanaged<void> _release;
    private static delegate* unmanaged<void> _reserve;

    /// <summary>Loads LuaJIT through the loader (a loaded native/tovra_jitroom.c); throws with dlopen's reason.</summary>
    internal static IntPtr LoadLuaJit(IntPtr loader, string library, int flags)
    {
        var open = (delegate* unmanaged<byte*, int, byte*, nuint, IntPtr>)NativeLibrary.GetExport(loader, "tovra_jitroom_open");
        _release = (delegate* unmanaged<void>)NativeLibrary.GetExport(loader, "tovra_jitroom_release");
        _reserve = (delegate* unmanaged<void>)NativeLibrary.GetExport(loader, "tovra_jitroom_reserve");
        return LuaNativeLibrary.OpenReporting(open, library, flags);
    }

    /// <summary>
    /// Runs <paramref name="place"/> with the window free, then reserves what is still free of it.
    /// LuaJIT is loaded by then: the state placing its code has been created through it.
    /// </summary>
    internal static T WhileFree<T>(Func<T> place)
    {
        _release();
        try
        {
            return place();
        }
        finally
        {
            _reserve();
        }
    }
}
