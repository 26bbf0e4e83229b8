namespace Tovra.Platform.Engine;

/// <summary>The engine log: three levels, any number of sinks, safe to call from any thread.</summary>
public static class Log
{
    static readonly object Gate = new();
    static ILogSink[] _sinks = [new ConsoleLogSink()];
    static volatile bool _enabled = true;

    /// <summary>While false, every line is dropped before it reaches a sink.</summary>
    public static bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        if (!_enabled)
            return;
        text ??= "";
        // Lines of different threads must not interleave inside a sink.
        lock (Gate)
        {
            foreach (var sink in _sinks)
            {
                try
                {
                    sink.Write(level, text);
                }
                catch (Exception e)
                {
                    Console.Error.WriteLine("log sink " + sink.GetType().Name + " failed: " + e.Message);
                }
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
            _sinks = [.. _sinks, sink];
    }

    public static bool RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            int index = Array.IndexOf(_sinks, sink);
            if (index < 0)
                return false;
            _sinks = [.. _sinks[..index], .. _sinks[(index + 1)..]];
            return true;
        }
    }

    /// <summary>The prefix sinks that write plain text put before a line.</summary>
    public static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Warning => "[Warning] ",
        LogLevel.Error => "[Error] ",
        _ => "[Info] ",
    };
}
