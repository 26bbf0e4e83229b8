/*
 * Registers an in-memory sink with the static engine log on construction and removes it on
 * disposal, so wrap captures in using.
 */
using Tovra.Platform.Engine;

namespace Tovra.Tests.Util;

/// <summary>Collects the engine log's lines while alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly MemoryLogSink _sink = new();

    public LogCapture() => Log.AddSink(_sink);

    public IReadOnlyList<LogEntry> Entries => _sink.Entries;

    /// <summary>
    /// Joins the entries with line breaks, without their levels.
    /// </summary>
    public string Text => string.Join("\n", _sink.Entries.Select(entry => entry.Text));

    public void Dispose() => Log.RemoveSink(_sink);
}
