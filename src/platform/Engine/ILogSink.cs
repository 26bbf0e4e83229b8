namespace Tovra.Platform.Engine;

/// <summary>Receives every log line. Called from any thread, one line at a time.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);
}
