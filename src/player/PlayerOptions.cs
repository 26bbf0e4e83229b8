namespace Tovra.Player;

/// <summary>The player's command line.</summary>
public sealed record PlayerOptions
{
    public bool Headless { get; init; }
    public long? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string GameDirectory { get; init; } = Path.GetFullPath("out/demo");
    public string? WritableDirectory { get; init; }

    public const string Usage = """
        usage: tovra-player [--headless] [--frames N] [--screenshot FILE] [--game DIR] [--writable DIR]

          --headless         run without a window (same layout and text metrics)
          --frames N         stop after N frames
          --screenshot FILE  save the last frame as PNG (window only; when the window is closed first, the frame at closing)
          --game DIR         the game root: DIR/StreamingAssets is the packaged tree (default out/demo)
          --writable DIR     the per-user writable root (default $TOVRA_WRITABLE_DIR, $XDG_DATA_HOME or ~/.local/share)
        """;

    /// <summary>Parses the arguments; answers null with a one-line error for a bad command line.</summary>
    public static PlayerOptions? Parse(string[] args, out string? error)
    {
        var options = new PlayerOptions();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            string Value()
            {
                if (i + 1 >= args.Length) throw new ArgumentException(args[i] + " needs a value");
                return args[++i];
            }
            try
            {
                options = args[i] switch
                {
                    "--headless" => options with { Headless = true },
                    "--frames" => options with
                    {
                        Frames = long.TryParse(Value(), out var n) && n > 0 ? n : throw new ArgumentException("--frames needs a positive number"),
                    },
                    "--screenshot" => options with { Screenshot = Path.GetFullPath(Value()) },
                    "--game" => options with { GameDirectory = Path.GetFullPath(Value()) },
                    "--writable" => options with { WritableDirectory = Path.GetFullPath(Value()) },
                    _ => throw new ArgumentException("unknown option " + args[i]),
                };
            }
            catch (ArgumentException e)
            {
                error = e.Message;
                return null;
            }
        }
        if (options.Screenshot != null && options.Headless)
        {
            error = "--screenshot needs a window (drop --headless)";
            return null;
        }
        return options;
    }

    /// <summary>The culture of number texts (setting TOVRA_NUMBER_CULTURE, for example "de-DE"); invariant by default.</summary>
    public string? NumberCulture { get; init; } = Environment.GetEnvironmentVariable("TOVRA_NUMBER_CULTURE");

    public string WritableRoot =>
        WritableDirectory
        ?? Environment.GetEnvironmentVariable("TOVRA_WRITABLE_DIR")
        ?? Environment.GetEnvironmentVariable("XDG_DATA_HOME")
        ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
}
