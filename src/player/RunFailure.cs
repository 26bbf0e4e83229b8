namespace Tovra.Player;

/// <summary>Why a run ends early: its exit code, the line the player prints, and the error that caused it.</summary>
public sealed record RunFailure(int ExitCode, string Message)
{
    public static readonly RunFailure HostNotStarted = new(3, "the host could not start");
    public static readonly RunFailure NoWindow = new(3, "no window (run with --headless, or under xvfb-run)");
    public static readonly RunFailure EntryScriptFailed = new(4, "LuaMain.lua failed to load or run");
    public static readonly RunFailure LuaError = new(5, "stopped at the first Lua error (--fail-on-error)");

    /// <summary>The first line of the logged error.</summary>
    public string Cause { get; init; } = "";
}
