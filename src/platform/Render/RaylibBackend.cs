using System.Numerics;
using Raylib_cs;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;
using Color = Raylib_cs.Color;
using Material = Tovra.Platform.Assets.Material;

namespace Tovra.Platform.Render;

/// <summary>
/// The window backend. <see cref="Open"/> creates the one window of the process; <see cref="Attach"/> makes
/// the engine's render stage draw the frame's batches into it (through its <see cref="GpuSurface"/>);
/// <see cref="RunFrame"/> feeds the window's events into the engine and steps it.
/// </summary>
public sealed class RaylibBackend : IFrameStageHandler, ICameraSurface, IDisposable
{
    static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    readonly GpuSurface _surface = new();
    readonly List<string> _screenshotPaths = [];
    bool _focused = true;
    bool _minimised;

    RaylibBackend()
    {
    }

    /// <summary>Whether the window is open (only one per process).</summary>
    public static bool IsOpen { get; private set; }

    public Color ClearColor { get; set; } = new(0, 0, 0, 255);

    /// <summary>Set once the user asked to close the window.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Batches drawn in the last frame.</summary>
    public int LastBatchCount => _surface.BatchCount;

    public int UploadedTextureCount => _surface.UploadedTextureCount;

    const string NoDisplay = "The window could not be opened (is a display available?)";

    public static RaylibBackend Open(int width, int height, string title)
    {
        if (IsOpen)
            throw new InvalidOperationException("The window is open already: raylib allows one window per process");
        // Without a display the window library fails inside its start-up and raylib goes on to crash the process.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException(NoDisplay);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException(NoDisplay);
        Raylib.SetExitKey(KeyboardKey.Null);
        IsOpen = true;
        return new RaylibBackend();
    }

    /// <summary>Draws every frame of <paramref name="engine"/> at its render stage and gives it the window's size.</summary>
    public void Attach(Engine.Engine engine)
    {
        engine.Application.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        engine.AddStageHandler(FrameStage.Render, this);
    }

    public void Detach(Engine.Engine engine) => engine.RemoveStageHandler(FrameStage.Render, this);

    /// <summary>Feeds the window's events into the engine, then runs one frame of it at the engine's frame rate.</summary>
    public void RunFrame(Engine.Engine engine, float deltaSeconds)
    {
        if (engine.TargetFrameRate != _frameRate) Raylib.SetTargetFPS(_frameRate = engine.TargetFrameRate);
        PumpEvents(engine);
        engine.Step(deltaSeconds);
    }

    private int _frameRate = -1;

    /// <summary>The system clipboard, for text input fields.</summary>
    public static string ClipboardText
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value);
    }

    /// <summary>Saves the next drawn frame as a PNG at <paramref name="path"/> (made absolute); several paths
    /// asked for in one frame each get the picture.</summary>
    public void Screenshot(string path) => _screenshotPaths.Add(Path.GetFullPath(path));

    /// <summary>Reports resize, focus, minimise, close and, unless a driver has taken the input, pointer, keys and
    /// typed characters to the engine.</summary>
    public void PumpEvents(Engine.Engine engine)
    {
        var app = engine.Application;
        var input = engine.Input;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (width != app.ScreenWidth || height != app.ScreenHeight)
            app.SetScreenSize(width, height);
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            app.SetFocus(focused);
        }
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            app.SetPaused(minimised);
        }
        if (Raylib.WindowShouldClose())
            CloseRequested = true;
        if (input.Driver == null)
            ReportUserInput(input, height);
    }

    static void ReportUserInput(Input input, int height)
    {
        var mouse = Raylib.GetMousePosition();
        var pointer = new Vector2(mouse.X, height - mouse.Y);
        if (pointer != input.PointerPosition)
            input.MovePointer(pointer);
        for (int i = 0; i < Buttons.Length; i++)
        {
            if (Raylib.IsMouseButtonPressed(Buttons[i]))
                input.PressPointer(i);
            if (Raylib.IsMouseButtonReleased(Buttons[i]))
                input.ReleasePointer(i);
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
            input.Scroll(wheel);
        foreach (var (from, to) in RaylibKeys.All)
        {
            if (Raylib.IsKeyPressed(from))
                input.PressKey(to);
            if (Raylib.IsKeyReleased(from))
                input.ReleaseKey(to);
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c <= char.MaxValue)
                input.TypeCharacter((char)c);
            else
            {
                var text = char.ConvertFromUtf32(c);
                input.TypeCharacter(text[0]);
                input.TypeCharacter(text[1]);
            }
        }
    }

    /// <summary>
    /// Draws the frame: the cameras that draw off the screen, then the screen (into a frame-sized texture first
    /// when a capture was asked for, which is then shown and drawn into each capture).
    /// </summary>
    public void Run(Engine.Engine engine)
    {
        var ui = UiSystem.Current;
        Raylib.BeginDrawing();
        _surface.BeginFrame();
        CameraPasses.Run(ui, this);
        _surface.DrawScreen(ui, ClearColor);
        foreach (var path in _screenshotPaths)
            SaveScreen(path);
        _screenshotPaths.Clear();
        Raylib.EndDrawing();
    }

    public void Blit(RenderTexture source, RenderTexture? destination, Material? material = null) =>
        _surface.Blit(source, destination, material);

    void ICameraSurface.DrawView(Camera camera, RenderTexture target)
    {
        // A camera's view is opaque, cleared as the screen is, so effects blend nothing through.
        _surface.DrawSources(UiSystem.Current.DrawList, camera, target, ClearColor);
        target.MarkDrawn();
    }

    /// <summary>Draws the current draw list into <paramref name="target"/>, scaled from the screen's size to the target's.</summary>
    public void DrawFrameInto(RenderTexture target)
    {
        _surface.DrawSources(UiSystem.Current.DrawList, null, target, ClearColor);
        target.MarkDrawn();
    }

    static void SaveScreen(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (!Raylib.ExportImage(image, path))
                Log.Error("Screenshot could not be written: " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Screenshot could not be written: " + path + ": " + e.Message);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (!IsOpen)
            return;
        _surface.Dispose();
        Raylib.CloseWindow();
        IsOpen = false;
    }
}
