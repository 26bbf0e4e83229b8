using System.Numerics;
using Raylib_cs;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;
using Color = Raylib_cs.Color;

namespace Tovra.Platform.Render;

/// <summary>
/// The window backend. <see cref="Open"/> creates the one window of the process; <see cref="Attach"/> makes
/// the engine's render stage draw the frame's batches into it; <see cref="RunFrame"/> feeds the window's
/// events into the engine and steps it. Vertices arrive in pixels from the bottom-left corner and are
/// flipped for the window, whose origin is the top-left corner.
/// </summary>
public sealed class RaylibBackend : IFrameStageHandler, IBatchDrawer, IDisposable
{
    const int QuadsMode = 0x0007;
    static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    readonly GpuTextures _textures = new();
    readonly GpuShaders _shaders = new();
    string? _screenshotPath;
    bool _focused = true;
    bool _minimised;
    int _height;
    bool _scissorOn;
    bool _shaderOn;

    RaylibBackend()
    {
    }

    /// <summary>Whether the window is open (only one per process).</summary>
    public static bool IsOpen { get; private set; }

    public Color ClearColor { get; set; } = new(0, 0, 0, 255);

    /// <summary>Set once the user asked to close the window.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Batches drawn in the last frame.</summary>
    public int LastBatchCount { get; private set; }

    public int UploadedTextureCount => _textures.Count;

    public static RaylibBackend Open(int width, int height, string title)
    {
        if (IsOpen)
            throw new InvalidOperationException("The window is open already: raylib allows one window per process");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is a display available?)");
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

    /// <summary>Saves the next drawn frame as a PNG at <paramref name="path"/> (made absolute).</summary>
    public void Screenshot(string path) => _screenshotPath = Path.GetFullPath(path);

    /// <summary>Reports resize, focus, minimise, close, pointer, keys and typed characters to the engine.</summary>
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

    public void Run(Engine.Engine engine)
    {
        _height = Raylib.GetScreenHeight();
        _textures.ReleaseDestroyed();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ClearColor);
        Rlgl.DisableBackfaceCulling();
        LastBatchCount = 0;
        RenderPass.Draw(UiSystem.Current.DrawList, this);
        EndState();
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            SaveScreen(path);
        }
        Raylib.EndDrawing();
    }

    public void Draw(BatchSet batches, in DrawBatch batch, in DrawList.Source source)
    {
        Rlgl.DrawRenderBatchActive();
        EndState();
        if (batch.Clipped)
        {
            var clip = batch.ClipRect;
            int x = (int)MathF.Floor(clip.XMin), top = (int)MathF.Floor(_height - clip.YMax);
            int right = (int)MathF.Ceiling(clip.XMax), bottom = (int)MathF.Ceiling(_height - clip.YMin);
            Raylib.BeginScissorMode(x, top, Math.Max(0, right - x), Math.Max(0, bottom - top));
            _scissorOn = true;
        }
        _shaderOn = _shaders.Begin(batch.Material);
        uint texture = _textures.IdOf(batch.Texture);
        var vertices = batches.Vertices.AsSpan().Slice(batch.FirstVertex, batch.VertexCount);
        var tint = batch.Material.Color;
        bool tinted = tint != Engine.Color.White;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(QuadsMode);
        for (int q = 0; q + 3 < vertices.Length; q += 4)
        {
            Rlgl.CheckRenderBatchLimit(4);
            for (int i = 0; i < 4; i++)
            {
                ref readonly var v = ref vertices[q + i];
                if (tinted)
                    Rlgl.Color4f(v.Color.R / 255f * tint.R, v.Color.G / 255f * tint.G, v.Color.B / 255f * tint.B, v.Color.A / 255f * tint.A);
                else
                    Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                // Textures are uploaded top row first, so v = 1 is the first row in memory.
                Rlgl.TexCoord2f(v.Uv0.X, 1f - v.Uv0.Y);
                Rlgl.Vertex2f(v.Position.X, _height - v.Position.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        LastBatchCount++;
    }

    void EndState()
    {
        if (_shaderOn)
        {
            Raylib.EndShaderMode();
            _shaderOn = false;
        }
        if (_scissorOn)
        {
            Raylib.EndScissorMode();
            _scissorOn = false;
        }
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
        _textures.Dispose();
        _shaders.Dispose();
        Raylib.CloseWindow();
        IsOpen = false;
    }
}
