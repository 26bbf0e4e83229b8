using System.Diagnostics;
using Tovra.Platform.Audio;
using Tovra.Platform.Engine;
using Tovra.Platform.Render;
using Tovra.Platform.Text;

using Tovra.Host.App;
using Tovra.Host.Resources;
using Tovra.Host.Util;

namespace Tovra.Player;

/// <summary>Builds the engine and the first scene (the start-up object), then runs the frame loop.</summary>
public sealed class Player(PlayerOptions options)
{
    public const string LogFileName = "player.log";
    public const string Title = "Tovra";

    private readonly FailureWatch _failures = new(options.FailOnError);
    private SceneObject? _startup;
    private InputScriptPlayer? _inputScript;

    public int Run()
    {
        using var engine = new Engine();
        ApplyNumberCulture();
        var app = engine.Application;
        app.ContentDirectory = options.GameDirectory;
        app.PackagedDirectory = Path.Combine(options.GameDirectory, "StreamingAssets");
        app.WritableDirectory = options.WritableRoot;
        var logFile = new FileLogSink(BaseUtil.WriteableDir + LogFileName);
        Log.AddSink(logFile);
        Log.AddSink(_failures);
        try
        {
            return options.Headless ? RunHeadless(engine) : RunWindow(engine);
        }
        finally
        {
            Shutdown();
            AudioDevice.Close();
            Log.RemoveSink(_failures);
            Log.RemoveSink(logFile);
            logFile.Dispose();
        }
    }

    private void ApplyNumberCulture()
    {
        if (options.NumberCulture is not { Length: > 0 } name) return;
        try
        {
            NumberFormatCulture.Current = System.Globalization.CultureInfo.GetCultureInfo(name);
        }
        catch (System.Globalization.CultureNotFoundException)
        {
            Log.Error("unknown number culture '" + name + "'; number texts stay invariant");
        }
    }

    /// <summary>
    /// The first scene: the start-up object, a screen-space UI root carrying <see cref="GameMain"/>, which
    /// creates the managers at once. Answers why the host could not start, or null.
    /// </summary>
    private RunFailure? CreateStartupObject()
    {
        _failures.StartingUp = true;
        try
        {
            _startup = new SceneObject(nameof(GameMain), withRectNode: true);
            _startup.AddComponent<GameMain>();
        }
        finally
        {
            _failures.StartingUp = false;
        }
        return _failures.Failure;
    }

    /// <summary>Ends the run for <paramref name="failure"/>: one line on standard error, and its exit code.</summary>
    private static int Stop(RunFailure failure)
    {
        Console.Error.WriteLine("tovra-player: " + failure.Message + ": " + failure.Cause);
        return failure.ExitCode;
    }

    /// <summary>Destroys the start-up object: the managers close their connections and the Lua state.</summary>
    private void Shutdown() => EngineObject.DestroyImmediate(_startup);

    /// <summary>Hands the input to the <c>--input</c> script, which then drives it for the whole run.</summary>
    private void PlayInput(Engine engine, Action<string>? screenshot)
    {
        if (options.Input is { } script) engine.Input.Driver = _inputScript = new InputScriptPlayer(script, screenshot);
    }

    /// <summary>The run ended normally; says so when the <c>--input</c> script had steps left.</summary>
    private int Ended()
    {
        if (_inputScript is { Finished: false } input)
            Log.Warning($"The run ended {input.FramesLeft} frames before the end of the input script {input.Name} (at line {input.CurrentLine})");
        return 0;
    }

    /// <summary>
    /// The time a frame advances the engine's clock: what it took, or, under an input script, one frame at the
    /// target rate, so the steps meet the same game time (inertia, tweens, timed waits) in every run.
    /// </summary>
    private float FrameTime(Engine engine, TimeSpan took) =>
        options.Input != null && engine.TargetFrameRate > 0 ? 1f / engine.TargetFrameRate : (float)took.TotalSeconds;

    private int RunHeadless(Engine engine)
    {
        HeadlessBackend.Attach(engine, options.ScreenWidth, options.ScreenHeight);
        PlayInput(engine, screenshot: null);
        if (CreateStartupObject() is { } notStarted) return Stop(notStarted);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        for (long frame = 0; options.Frames is not { } n || frame < n; frame++)
        {
            var now = clock.Elapsed;
            engine.Step(FrameTime(engine, now - last));
            last = now;
            if (_failures.Failure is { } failure) return Stop(failure);
            var sleep = engine.TargetFrameInterval - (clock.Elapsed - now);
            if (options.Frames == null && sleep > TimeSpan.Zero) Thread.Sleep(sleep);
        }
        return Ended();
    }

    private int RunWindow(Engine engine)
    {
        RaylibBackend window;
        try
        {
            window = RaylibBackend.Open(options.ScreenWidth, options.ScreenHeight, Title);
        }
        catch (InvalidOperationException e)
        {
            return Stop(RunFailure.NoWindow with { Cause = e.Message });
        }
        using var opened = window;
        window.Attach(engine);
        // Only window runs open the sound device; headless runs (tests, servers) keep the sources' timing silently.
        AudioDevice.Open();
        var app = engine.Application;
        if (app.ScreenWidth != options.ScreenWidth || app.ScreenHeight != options.ScreenHeight)
            Log.Warning($"the window opened at {app.ScreenWidth}x{app.ScreenHeight}, not at {options.ScreenWidth}x{options.ScreenHeight}; the layout follows the window");
        Clipboard.Use(() => RaylibBackend.ClipboardText, text => RaylibBackend.ClipboardText = text);
        PlayInput(engine, window.Screenshot);
        if (CreateStartupObject() is { } notStarted) return Stop(notStarted);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        var captured = false;
        for (long frame = 0; !window.CloseRequested && (options.Frames is not { } n || frame < n); frame++)
        {
            if (options.Frames is { } count && frame == count - 1 && options.Screenshot is { } path)
            {
                window.Screenshot(path);
                captured = true;
            }
            var now = clock.Elapsed;
            window.RunFrame(engine, FrameTime(engine, now - last));
            last = now;
            if (_failures.Failure is { } failure) return Stop(failure);
        }
        // Closed by the user before the last frame: what was drawn is gone, so one more frame is drawn for the picture.
        if (!captured && options.Screenshot is { } final)
        {
            window.Screenshot(final);
            window.RunFrame(engine, FrameTime(engine, clock.Elapsed - last));
        }
        return Ended();
    }
}
