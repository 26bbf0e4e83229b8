using System.Diagnostics;

namespace Tovra.Bench;

/// <summary>Stopwatch timing: the best of several runs, after a warm-up run.</summary>
public static class Measure
{
    public static double BestSeconds(Action action, int runs = 5)
    {
        action();
        var best = double.MaxValue;
        for (var i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            action();
            best = Math.Min(best, sw.Elapsed.TotalSeconds);
        }
        return best;
    }

    /// <summary>
    /// The best time of each action over <paramref name="rounds"/> rounds that run every action once in
    /// turn, so that a slow spell of the machine weighs on all of them alike rather than on one row.
    /// </summary>
    public static double[] BestSecondsInterleaved(IReadOnlyList<Action> actions, int rounds = 9)
    {
        foreach (var action in actions) action();
        var best = new double[actions.Count];
        Array.Fill(best, double.MaxValue);
        for (var round = 0; round < rounds; round++)
        {
            for (var i = 0; i < actions.Count; i++)
            {
                var sw = Stopwatch.StartNew();
                actions[i]();
                best[i] = Math.Min(best[i], sw.Elapsed.TotalSeconds);
            }
        }
        return best;
    }

    /// <summary>Bytes allocated by the managed heap on this thread while <paramref name="action"/> runs.</summary>
    public static long AllocatedBytes(Action action)
    {
        action();
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public static void Row(string name, double nanoseconds, double baseline, string note = "") =>
        Console.WriteLine($"  {name,-46} {nanoseconds,9:F1} ns/call  {nanoseconds / baseline,6:F2}x  {note}");
}
