/*
 * Builds an immutable options record from the argument array. Parse starts from the defaults and
 * replaces the record as it meets options; helpers report a bad value by throwing, and Parse turns
 * that into an error text and a null result. Rules that depend on two options wait until the loop
 * has ended, so the order of the arguments doesn't matter. Several defaults come from outside the
 * command line: the working directory, the engine's screen size and environment variables.
 */
using System.Globalization;
using Tovra.Platform.Engine;

namespace Tovra.Player;

/// <summary>The player's command line.</summary>
public sealed record PlayerOptions
{
    /// <summary>The largest side <c>--size</c> accepts: the texture limit of common GPUs.</summary>
    public const int MaxScreenSide = 16384;

    public bool Headless { get; init; }
    /// <summary>
    /// Null when no limit was given; Parse only stores values above zero.
    /// </summary>
    public long? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string GameDirectory { get; init; } = Path.GetFullPath("out/demo");
    /// <summary>
    /// Holds just what --writable gave and is null otherwise; WritableRoot applies the fallbacks.
    /// </summary>
    public string? WritableDirectory { get; init; }
    public int ScreenWidth { get; init; } = Application.DefaultScreenWidth;
    public int ScreenHeight { get; init; } = Application.DefaultScreenHeight;
    public bool FailOnError { get; init; }
    /// <summary>
    /// Loaded while the arguments are parsed, so an InputScriptException from loading ends as a
    /// command-line error before a run begins.
    /// </summary>
    public InputScript? Input { get; init; }

    /// <summary>
    /// The codes taken from RunFailure follow that type, but 0 and 2 are typed out here and must be
    /// kept in step with Program.cs.
    /// </summary>
    public static readonly string Usage = $"""
        usage: tovra-player [--headless] [--frames N] [--size WxH] [--fail-on-error] [--screenshot FILE]
                            [--input FILE] [--game DIR] [--writable DIR]

          --headless         run without a window (same screen size, layout and text metrics)
          --frames N         stop after N frames
          --size WxH         the screen in pixels, of the window or of the headless run (default {Application.DefaultScreenWidth}x{Application.DefaultScreenHeight})
          --fail-on-error    stop at the first Lua error that reaches the host (exit code {RunFailure.LuaError.ExitCode})
          --screenshot FILE  save the last frame as PNG (window only; when the window is closed first, the frame at closing)
          --input FILE       play the input steps of FILE from the first frame, in place of the user's input
                             (move, press, release, click, drag, scroll, type, key, keydown, keyup, wait, screenshot;
                             see README.md)
          --game DIR         the game root: DIR/StreamingAssets is the packaged tree (default out/demo)
          --writable DIR     the per-user writable root (default $TOVRA_WRITABLE_DIR, $XDG_DATA_HOME or ~/.local/share)

        exit codes: 0 the run ended, 2 a bad command line or no game,
          {RunFailure.HostNotStarted.ExitCode} the host could not start, {RunFailure.EntryScriptFailed.ExitCode} LuaMain.lua failed to load or run, {RunFailure.LuaError.ExitCode} a Lua error with --fail-on-error
        """;

    /// <summary>Parses the arguments; answers null with a one-line error for a bad command line.</summary>
    public static PlayerOptions? Parse(string[] args, out string? error)
    {
        var options = new PlayerOptions();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i on to the value, so the loop's own i++ then steps past it. With ["--frames",
            // "10"], i goes from 0 to 1 here, and the next pass would start at 2.
            string Value()
            {
                // Checked before i moves, so args[i] still names the option in the message.
                if (i + 1 >= args.Length) throw new ArgumentException(args[i] + " needs a value");
                return args[++i];
            }
            try
            {
                // An arm yields a changed copy, so a repeated option replaces its earlier value:
                // "--frames 5 --frames 9" leaves 9. Text that is not a number, zero and negative
                // counts all end in the same --frames error.
                options = args[i] switch
                {
                    "--headless" => options with { Headless = true },
                    "--frames" => options with
                    {
                        Frames = long.TryParse(Value(), out var n) && n > 0 ? n : throw new ArgumentException("--frames needs a positive number"),
                    },
                    "--size" => WithSize(options, Value()),
                    "--fail-on-error" => options with { FailOnError = true },
                    "--screenshot" => options with { Screenshot = Path.GetFullPath(Value()) },
                    "--input" => options with { Input = InputScript.Load(Value()) },
                    "--game" => options with { GameDirectory = Path.GetFullPath(Value()) },
                    "--writable" => options with { WritableDirectory = Path.GetFullPath(Value()) },
                    _ => throw new ArgumentException("unknown option " + args[i]),
                };
            }
            catch (Exception e) when (e is ArgumentException or InputScriptException)
            {
                // The filter lets other exception types pass through to the caller; these two
                // carry text meant for the user.
                error = e.Message;
                return null;
            }
        }
        if (options.Screenshot != null && options.Headless)
        {
            error = "--screenshot needs a window (drop --headless)";
            return null;
        }
        // An input script can ask for screenshots itself, so it needs its own check besides
        // --screenshot. Without --input the pattern fails on null and the check is skipped.
        if (options.Headless && options.Input?.FirstScreenshot is { } screenshot)
        {
            error = options.Input.ProblemAt(screenshot, "screenshot needs a window (drop --headless)");
            return null;
        }
        return options;
    }

    /// <summary>
    /// Splits at a lower-case x and needs exactly two valid sides: "540x960" gives 540 and 960,
    /// while "540", "540X960" and "1x2x3" throw the ArgumentException that Parse catches.
    /// </summary>
    private static PlayerOptions WithSize(PlayerOptions options, string text)
    {
        var parts = text.Split('x');
        if (parts.Length == 2 && Side(parts[0]) is { } width && Side(parts[1]) is { } height)
            return options with { ScreenWidth = width, ScreenHeight = height };
        throw new ArgumentException($"--size needs WIDTHxHEIGHT in pixels, each 1 to {MaxScreenSide} (for example 540x960), not '{text}'");
    }

    /// <summary>
    /// NumberStyles.None accepts digits alone, so signs, spaces and separators give null. So do 0,
    /// 16385 and numbers too large for an int; 1 and 16384 pass.
    /// </summary>
    private static int? Side(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var side) && side is > 0 and <= MaxScreenSide ? side : null;

    /// <summary>The culture of number texts (setting TOVRA_NUMBER_CULTURE, for example "de-DE"); invariant by default.</summary>
    public string? NumberCulture { get; init; } = Environment.GetEnvironmentVariable("TOVRA_NUMBER_CULTURE");

    /// <summary>
    /// Looked up at every read, first non-null source first, so --writable wins over the
    /// environment variables and the home directory comes last.
    /// </summary>
    public string WritableRoot =>
        WritableDirectory
        ?? Environment.GetEnvironmentVariable("TOVRA_WRITABLE_DIR")
        ?? Environment.GetEnvironmentVariable("XDG_DATA_HOME")
        ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
}
