using Tovra.Platform.Engine;

namespace Tovra.Tests.Net;

/// <summary>Collects the error lines of the engine log while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly MemoryLogSink sink = new();

    public LogCapture() => Log.AddSink(sink);

    public IEnumerable<string> Lines => sink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);

    public bool Has(string line) => Lines.Contains(line);

    public void Dispose() => Log.RemoveSink(sink);
}
