namespace Tovra.Platform.Lua;

/// <summary>
/// The address space kept free for LuaJIT's machine code. LuaJIT puts compiled code within about
/// ±1 GB of its library, and the rest of the process fills that window quickly; the native helper
/// reserves the window's free gaps as soon as LuaJIT is loaded and lifts the reservation only while
/// a state places its machine-code area (see native/tovra_mcode.c).
/// </summary>
internal static unsafe class MachineCodeRoom
{
    private static delegate* unmanaged<long> _reserve;
    private static delegate* unmanaged<void> _release;

    /// <summary>Bytes of the window held for machine code.</summary>
    public static long ReservedBytes { get; private set; }

    /// <summary>Called once, when LuaJIT and the helper are loaded.</summary>
    internal static void Start(IntPtr helper)
    {
        _reserve = (delegate* unmanaged<long>)LuaNativeLibrary.Symbol(helper, "tovra_mcode_reserve");
        _release = (delegate* unmanaged<void>)LuaNativeLibrary.Symbol(helper, "tovra_mcode_release");
        Reserve();
    }

    private static void Reserve() => ReservedBytes = _reserve();

    /// <summary>Runs <paramref name="place"/> with the window free, then reserves what is still free of it.</summary>
    internal static T WhileFree<T>(Func<T> place)
    {
        LuaNativeLibrary.EnsureLoaded();
        _release();
        try
        {
            return place();
        }
        finally
        {
            Reserve();
        }
    }
}
