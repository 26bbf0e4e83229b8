namespace Tovra.Pack;

/// <summary>Where the tool reports its progress.</summary>
public interface IPackProgress
{
    void Step(int done, int total, string output, bool built);
    void Finish(PackReport report);

    /// <summary>The run ends without a report (its faults follow on the error stream).</summary>
    void Stop()
    {
    }
}

/// <summary>A bar redrawn in place, for a terminal.</summary>
public sealed class TerminalProgress(TextWriter output) : IPackProgress
{
    private const int BarWidth = 30;

    public void Step(int done, int total, string outputPath, bool built)
    {
        var filled = total == 0 ? BarWidth : done * BarWidth / total;
        var name = outputPath.Length > 40 ? "…" + outputPath[^39..] : outputPath;
        output.Write($"\r[{new string('#', filled)}{new string('.', BarWidth - filled)}] {done}/{total} {name,-40}");
    }

    public void Finish(PackReport report)
    {
        output.WriteLine();
        output.WriteLine(report.Summary);
    }

    public void Stop()
    {
        output.WriteLine();
        output.Flush();
    }
}

/// <summary>One line per output built, for logs and pipes.</summary>
public sealed class LineProgress(TextWriter output) : IPackProgress
{
    public void Step(int done, int total, string outputPath, bool built)
    {
        if (built)
            output.WriteLine($"built {outputPath} ({done}/{total})");
    }

    public void Finish(PackReport report) => output.WriteLine(report.Summary);
}
