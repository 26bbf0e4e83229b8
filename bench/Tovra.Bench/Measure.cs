using System.Diagnostics;
using System.Runtime;

namespace Tovra.Bench;

/// <summary>
/// The timing harness. Every row is warmed up by time, so that .NET's optimised code (tiered compilation, on-stack
/// replacement) and LuaJIT's traces run before anything counts, and a sample is made of enough runs to last
/// <see cref="SampleSeconds"/>. Then the rows of a table take turns: each round times every row once, the floor
/// beside the rows divided by it, starting one row later each round, so a slow spell of the machine weighs on
/// a floor and its rows alike.
/// </summary>
public static class Measure
{
    /// <summary>The least work a row does before it is timed.</summary>
    public const double WarmUpSeconds = 1.0;

    /// <summary>
    /// After <see cref="WarmUpSeconds"/>, the warm-up goes on until two samples agree this closely and the second compiled
    /// no method (the JIT has installed what it means to), up to <see cref="WarmUpLimitSeconds"/>.
    /// </summary>
    public const double SettledWithin = 0.05;

    public const double WarmUpLimitSeconds = 3.0;
    public const double SampleSeconds = 0.05;

    /// <summary>Warms every row up, then times them in <paramref name="rounds"/> rounds in turn.</summary>
    public static void InTurns(IReadOnlyList<BenchRow> rows, int rounds)
    {
        var runsPerSample = rows.Select(WarmUp).ToArray();
        for (var round = 0; round < rounds; round++)
            for (var k = 0; k < rows.Count; k++)
            {
                var i = (round + k) % rows.Count;
                // The garbage of the row before is not this row's to collect.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                rows[i].Record(Sample(rows[i].Run, runsPerSample[i]) / runsPerSample[i]);
            }
    }

    /// <summary>The seconds of <paramref name="action"/>, as a row's run.</summary>
    public static Func<double> Seconds(Action action) => () =>
    {
        var watch = Stopwatch.StartNew();
        action();
        return watch.Elapsed.TotalSeconds;
    };

    /// <summary>Bytes allocated by the managed heap on this thread while <paramref name="action"/> runs (after one run unmeasured).</summary>
    public static long AllocatedBytes(Action action)
    {
        action();
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>A note on allocation that the system's hot paths must keep at 0 bytes.</summary>
    public static string NoAllocation(long bytes, string per) =>
        $"host alloc {bytes} B {per}" + (bytes == 0 ? " (0 B: met)" : " (must be 0 B: NOT MET)");

    /// <summary>Runs the row for at least the warm-up time and until its samples settle; answers the runs per sample.</summary>
    private static int WarmUp(BenchRow row)
    {
        double spent = 0, last;
        var runs = 0;
        do
        {
            last = row.Run();
            spent += last;
            runs++;
        } while (spent < WarmUpSeconds || runs < 2);

        var runsPerSample = Math.Max(1, (int)Math.Ceiling(SampleSeconds / Math.Max(last, 1e-9)));
        var previous = Sample(row.Run, runsPerSample);
        spent += previous;
        row.Settled = false;
        while (spent < WarmUpLimitSeconds)
        {
            var compiled = JitInfo.GetCompiledMethodCount();
            var current = Sample(row.Run, runsPerSample);
            spent += current;
            var jitQuiet = JitInfo.GetCompiledMethodCount() == compiled;
            if (jitQuiet && Math.Abs(current - previous) <= SettledWithin * previous)
            {
                row.Settled = true;
                break;
            }
            previous = current;
        }
        return runsPerSample;
    }

    private static double Sample(Func<double> run, int runs)
    {
        double seconds = 0;
        for (var i = 0; i < runs; i++) seconds += run();
        return seconds;
    }
}
