namespace Tovra.Platform.Engine;

public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>Keeps log lines in memory so tests and in-game viewers can read them back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<LogEntry> _entries = [];

    /// <summary>A copy of the lines written so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
                return _entries.ToArray();
        }
    }

    public void Write(LogLevel level, string text)
    {
        lock (_entries)
            _entries.Add(new LogEntry(level, text));
    }

    public bool Contains(LogLevel level, string textPart)
    {
        lock (_entries)
            return _entries.Exists(e => e.Level == level && e.Text.Contains(textPart, StringComparison.Ordinal));
    }

    public void Clear()
    {
        lock (_entries)
            _entries.Clear();
    }
}
