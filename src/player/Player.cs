using System.Diagnostics;
using Tovra.Host.Managers;
using Tovra.Platform.Engine;

namespace Tovra.Player;

/// <summary>Builds the engine and the first scene (the start-up object), then runs the frame loop.</summary>
public sealed class Player(PlayerOptions options)
{
    public const string LogFileName = "player.log";

    public int Run()
    {
        using var engine = new Engine();
        var app = engine.Application;
        app.ContentDirectory = options.GameDirectory;
        app.PackagedDirectory = Path.Combine(options.GameDirectory, "StreamingAssets");
        app.WritableDirectory = options.WritableRoot;
        var logFile = new FileLogSink(BaseUtil.WriteableDir + LogFileName);
        Log.AddSink(logFile);
        try
        {
            if (options.Headless) return RunHeadless(engine);
            using var window = new DesktopWindow();
            app.SetScreenSize(window.Width, window.Height);
            return RunWindow(engine, window);
        }
        finally
        {
            Shutdown();
            Log.RemoveSink(logFile);
            logFile.Dispose();
        }
    }

    private SceneObject? _startup;

    /// <summary>The first scene: the start-up object, a screen-space UI root carrying <see cref="GameMain"/>.</summary>
    private void CreateStartupObject()
    {
        _startup = new SceneObject(nameof(GameMain), withRectNode: true);
        _startup.AddComponent<GameMain>();
    }

    /// <summary>Destroys the start-up object: the managers close their connections and the Lua state.</summary>
    private void Shutdown() => EngineObject.DestroyImmediate(_startup);

    private int RunHeadless(Engine engine)
    {
        CreateStartupObject();
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        for (long frame = 0; options.Frames is not { } n || frame < n; frame++)
        {
            var now = clock.Elapsed;
            engine.Step((float)(now - last).TotalSeconds);
            last = now;
            var sleep = engine.TargetFrameInterval - (clock.Elapsed - now);
            if (options.Frames == null && sleep > TimeSpan.Zero) Thread.Sleep(sleep);
        }
        return 0;
    }

    private int RunWindow(Engine engine, DesktopWindow window)
    {
        CreateStartupObject();
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        for (long frame = 0; !window.CloseRequested && (options.Frames is not { } n || frame < n); frame++)
        {
            window.FeedInput(engine);
            window.BeginFrame(engine.TargetFrameRate);
            var now = clock.Elapsed;
            engine.Step((float)(now - last).TotalSeconds);
            last = now;
            var lastFrame = options.Frames is { } count && frame == count - 1;
            if (lastFrame && options.Screenshot is { } path) DesktopWindow.SaveScreenshot(path);
            window.EndFrame();
        }
        return 0;
    }
}
