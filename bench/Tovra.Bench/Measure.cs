using System.Diagnostics;

namespace Tovra.Bench;

/// <summary>Stopwatch timing: the best of several runs, after a warm-up run.</summary>
public static class Measure
{
    public static double BestSeconds(Action action, int runs = 5) => BestSecondsInTurn([action], runs)[0];

    /// <summary>
    /// The best (least) result of each run over <paramref name="rounds"/> rounds that call every run once in
    /// turn, so that a slow spell of the machine weighs on all of them alike rather than on one row.
    /// </summary>
    public static double[] BestInTurn(IReadOnlyList<Func<double>> runs, int rounds)
    {
        foreach (var run in runs) run();
        var best = new double[runs.Count];
        Array.Fill(best, double.MaxValue);
        for (var round = 0; round < rounds; round++)
            for (var i = 0; i < runs.Count; i++)
                best[i] = Math.Min(best[i], runs[i]());
        return best;
    }

    /// <summary><see cref="BestInTurn"/> of the seconds each action takes.</summary>
    public static double[] BestSecondsInTurn(IReadOnlyList<Action> actions, int rounds = 9) =>
        BestInTurn(actions.Select(action => (Func<double>)(() =>
        {
            var sw = Stopwatch.StartNew();
            action();
            return sw.Elapsed.TotalSeconds;
        })).ToArray(), rounds);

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
