/*
 * Wraps Raylib's single global window, so the object itself remembers only the last focus and
 * minimise state. The constructor opens the window and must run before the other instance members
 * are used; Dispose closes it. A frame is drawn between BeginFrame and EndFrame, and FeedInput
 * passes on the input Raylib gathered when it last polled, which EndFrame triggers.
 */
using System.Numerics;
using Raylib_cs;
using Tovra.Platform.Engine;
using EngineKey = Tovra.Platform.Engine.Key;

namespace Tovra.Player;

/// <summary>
/// The desktop window: portrait, the design resolution scaled to fit the screen. Each frame it feeds
/// pointer, keys, typed characters, focus and minimise into the engine, and it saves screenshots.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    public const int DesignWidth = 1080;
    public const int DesignHeight = 1920;
    public const string Title = "Tovra";

    private static readonly (KeyboardKey Native, EngineKey Key)[] Keys = BuildKeyMap();

    /// <summary>
    /// FeedInput reports only changes from these values, so a window that opens without focus is
    /// reported on the first call.
    /// </summary>
    private bool _focused = true, _minimised;

    public DesktopWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // Monitor queries need an open window, so a small one (270x480) comes first and is resized
        // below.
        Raylib.InitWindow(DesignWidth / 4, DesignHeight / 4, Title);
        var monitor = Raylib.GetCurrentMonitor();
        // The tighter side decides: a 1920x1080 monitor gives min(0.506, 1.6), so the window
        // becomes 546x972. A monitor size read as zero gives scale 0 and keeps the first size.
        var scale = Math.Min(0.9f * Raylib.GetMonitorHeight(monitor) / DesignHeight, 0.9f * Raylib.GetMonitorWidth(monitor) / DesignWidth);
        if (scale > 0) Raylib.SetWindowSize((int)(DesignWidth * scale), (int)(DesignHeight * scale));
        // Raylib closes the window on Escape by default; clearing that leaves Escape as an
        // ordinary key for the engine.
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    /// <summary>Reports this frame's window events to the engine.</summary>
    public void FeedInput(Engine engine)
    {
        var app = engine.Application;
        app.SetScreenSize(Width, Height);
        var focused = Raylib.IsWindowFocused();
        if (focused != _focused) app.SetFocus(_focused = focused);
        var minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised) app.SetPaused(_minimised = minimised);

        var input = engine.Input;
        var mouse = Raylib.GetMousePosition();
        // Raylib measures y from the top and the engine from the bottom: at height 972, y 100
        // becomes 872. Moving comes before the buttons, so a press is fed after its position.
        input.MovePointer(new Vector2(mouse.X, Height - mouse.Y));
        for (var button = 0; button < Input.ButtonCount; button++)
        {
            // The cast relies on both sides numbering buttons alike. Press goes before release, so
            // a click within one frame arrives in order.
            if (Raylib.IsMouseButtonPressed((MouseButton)button)) input.PressPointer(button);
            if (Raylib.IsMouseButtonReleased((MouseButton)button)) input.ReleasePointer(button);
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.Scroll(wheel);
        foreach (var (native, key) in Keys)
        {
            if (Raylib.IsKeyPressed(native)) input.PressKey(key);
            if (Raylib.IsKeyReleased(native)) input.ReleaseKey(key);
        }
        // Each call takes one code point off Raylib's queue, and 0 means empty. Code points above
        // U+FFFF are typed as two UTF-16 units.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            foreach (var unit in char.ConvertFromUtf32(c)) input.TypeCharacter(unit);
    }

    public void BeginFrame(int targetFrameRate)
    {
        // Set on every frame so a changed rate takes effect; the waiting itself happens in
        // EndFrame.
        Raylib.SetTargetFPS(targetFrameRate);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(24, 26, 32, 255));
    }

    public void EndFrame() => Raylib.EndDrawing();

    /// <summary>Saves what has been drawn so far in this frame (call before <see cref="EndFrame"/>).</summary>
    public static void SaveScreenshot(string absolutePath)
    {
        // The path needs a directory part, since a null directory makes this call throw.
        Directory.CreateDirectory(Path.GetDirectoryName(absolutePath)!);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, absolutePath)) throw new IOException("cannot write " + absolutePath);
        }
        finally
        {
            // The pixels are unmanaged memory, so they are released even when the export throws.
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose() => Raylib.CloseWindow();

    private static (KeyboardKey, EngineKey)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, EngineKey)>();
        // These loops need letters, digits and function keys to be consecutive in both enums: i =
        // 2 pairs C with C.
        for (var i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, EngineKey.A + i));
        for (var i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, EngineKey.Digit0 + i));
        for (var i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, EngineKey.F1 + i));
        map.AddRange([
            (KeyboardKey.Space, EngineKey.Space), (KeyboardKey.Enter, EngineKey.Enter), (KeyboardKey.Escape, EngineKey.Escape),
            (KeyboardKey.Backspace, EngineKey.Backspace), (KeyboardKey.Tab, EngineKey.Tab), (KeyboardKey.Delete, EngineKey.Delete),
            (KeyboardKey.Insert, EngineKey.Insert), (KeyboardKey.Home, EngineKey.Home), (KeyboardKey.End, EngineKey.End),
            (KeyboardKey.PageUp, EngineKey.PageUp), (KeyboardKey.PageDown, EngineKey.PageDown),
            (KeyboardKey.Left, EngineKey.Left), (KeyboardKey.Right, EngineKey.Right), (KeyboardKey.Up, EngineKey.Up), (KeyboardKey.Down, EngineKey.Down),
            (KeyboardKey.LeftShift, EngineKey.LeftShift), (KeyboardKey.RightShift, EngineKey.RightShift),
            (KeyboardKey.LeftControl, EngineKey.LeftControl), (KeyboardKey.RightControl, EngineKey.RightControl),
            (KeyboardKey.LeftAlt, EngineKey.LeftAlt), (KeyboardKey.RightAlt, EngineKey.RightAlt),
        ]);
        return map.ToArray();
    }
}
