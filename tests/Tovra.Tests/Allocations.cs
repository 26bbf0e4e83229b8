namespace Tovra.Tests;

/// <summary>
/// Measures what steady-state work allocates on the calling thread. The runtime may allocate on a thread
/// once while it settles (type loading, tiered recompilation), so the work runs for a few rounds and the
/// quietest round counts: work that allocates each time it runs fails every round.
/// </summary>
public static class Allocations
{
    public static long SteadyBytes(Action work, Action? prepare = null, int rounds = 5)
    {
        long least = long.MaxValue;
        for (int i = 0; i < rounds && least > 0; i++)
        {
            prepare?.Invoke();
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
