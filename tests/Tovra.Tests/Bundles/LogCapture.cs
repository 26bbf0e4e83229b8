using Tovra.Platform.Engine;

namespace Tovra.Tests.Bundles;

/// <summary>Collects log lines for the duration of a test.</summary>
public sealed class LogCapture : IDisposable
{
    public MemoryLogSink Sink { get; } = new();

    public LogCapture() => Log.AddSink(Sink);

    public bool Has(LogLevel level, string part) => Sink.Contains(level, part);

    public void Dispose() => Log.RemoveSink(Sink);
}
