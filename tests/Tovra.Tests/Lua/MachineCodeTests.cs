/*
 * Checks that LuaJIT can still place compiled code when the address space near its library is
 * crowded. The test loads the library, reserves memory around it, and only then creates eight
 * states and runs a hot loop in each. A log sink attached before the states are created catches
 * any warning about missing room.
 */
using System.Runtime.InteropServices;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;

namespace Tovra.Tests.Lua;

public sealed partial class MachineCodeTests
{
    const int PROT_NONE = 0, MAP_PRIVATE = 0x02, MAP_ANONYMOUS = 0x20, MAP_NORESERVE = 0x4000;

    [LibraryImport("libc", SetLastError = true)]
    private static partial IntPtr mmap(IntPtr addr, nuint length, int prot, int flags, int fd, nint offset);

    [LibraryImport("libc")]
    private static partial int munmap(IntPtr addr, nuint length);

    [Fact]
    public void States_created_after_the_process_has_mapped_much_memory_still_compile_their_hot_loops()
    {
        using (new LuaState()) { }
        // What a busy process does once LuaJIT is loaded: allocator arenas, stacks and runtime
        // reservations, some of them landing next to the library. Here every free spot around it is asked for.
        var library = (long)NativeLibrary.GetExport(NativeLibrary.Load(LuaApi.Library), "lua_gettop");
        const long chunk = 64L << 10;
        var mappings = new List<IntPtr>();
        var log = new MemoryLogSink();
        Log.AddSink(log);
        var states = new List<LuaState>();
        try
        {
            // Covers 1 GiB on either side of the library in 64 KiB steps, which makes 32768
            // requests.
            for (long hint = library - (1L << 30); hint < library + (1L << 30); hint += chunk)
            {
                // Without MAP_FIXED the address is only a hint, so an occupied spot is not
                // overwritten and the mapping may land elsewhere. PROT_NONE with MAP_NORESERVE
                // takes up addresses without committing memory.
                var p = mmap(new IntPtr(hint & ~0xffffL), (nuint)chunk, PROT_NONE, MAP_PRIVATE | MAP_ANONYMOUS | MAP_NORESERVE, -1, 0);
                if (p != new IntPtr(-1)) mappings.Add(p);
            }
            for (int i = 0; i < 8; i++)
                states.Add(new LuaState());
            foreach (var state in states)
            {
                // Ten thousand rounds make the loop hot enough to be compiled; traceinfo answers
                // nil for a trace that does not exist.
                var compiled = state.Eval(
                    "local n = 0 for i = 1, 10000 do n = n + i end return require('jit.util').traceinfo(2) ~= nil");
                Assert.Equal(true, compiled);
            }
        }
        finally
        {
            foreach (var state in states)
                state.Dispose();
            foreach (var p in mappings)
                munmap(p, (nuint)chunk);
            Log.RemoveSink(log);
        }
        Assert.False(log.Contains(LogLevel.Warning, "no room for machine code"));
    }
}
