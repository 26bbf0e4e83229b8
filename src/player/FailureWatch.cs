using Tovra.Platform.Engine;

using Tovra.Host.LuaHost;

namespace Tovra.Player;

/// <summary>
/// Reads the log for what ends a run: every error while the managers are created means the host could
/// not start; the failing start step of <see cref="LuaMgr"/> is the entry script failing; and, when asked
/// for, an error or warning carrying a Lua traceback is a Lua error that reached the host. Lua errors
/// come out of frame events, callbacks and routines in different places, but each ends in one log line
/// with its traceback (a warning where the host deliberately carries on, as after a tween's callback),
/// so the log is the one place that sees them all.
/// </summary>
public sealed class FailureWatch(bool failOnLuaError) : ILogSink
{
    /// <summary>The text Lua puts before the traceback of an error.</summary>
    private const string TracebackMarker = "stack traceback:";

    /// <summary>How the engine reports a failing start step of the Lua host, which runs the entry script.</summary>
    private static readonly string EntryStepFailed = typeof(LuaMgr).FullName + ".Start failed";

    private RunFailure? _failure;

    /// <summary>Set while the start-up object and its managers are created.</summary>
    public bool StartingUp { get; set; }

    /// <summary>The first failure seen, or null.</summary>
    public RunFailure? Failure => Volatile.Read(ref _failure);

    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Info || Failure != null) return;
        var failure = level == LogLevel.Error && StartingUp ? RunFailure.HostNotStarted
            : level == LogLevel.Error && text.StartsWith(EntryStepFailed, StringComparison.Ordinal) ? RunFailure.EntryScriptFailed
            : failOnLuaError && text.Contains(TracebackMarker, StringComparison.Ordinal) ? RunFailure.LuaError
            : null;
        // The log calls its sinks one line at a time, so only the frame loop reads concurrently.
        if (failure != null) Volatile.Write(ref _failure, failure with { Cause = FirstLine(text) });
    }

    private static string FirstLine(string text)
    {
        var end = text.IndexOf('\n');
        return end < 0 ? text : text[..end];
    }
}
