using System.Numerics;
using Raylib_cs;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;
using Color = Raylib_cs.Color;
using Material = Tovra.Platform.Assets.Material;

namespace Tovra.Platform.Render;

/// <summary>
/// The window backend. <see cref="Open"/> creates the one window of the process; <see cref="Attach"/> makes
/// the engine's render stage draw the frame's batches into it; <see cref="RunFrame"/> feeds the window's
/// events into the engine and steps it. Vertices arrive in pixels from the bottom-left corner and are
/// flipped for the window, whose origin is the top-left corner.
/// </summary>
public sealed class RaylibBackend : IFrameStageHandler, IBatchDrawer, ICameraSurface, IDisposable
{
    const int QuadsMode = 0x0007;
    static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    readonly GpuTextures _textures = new();
    readonly GpuShaders _shaders = new();
    readonly GpuTargets _targets = new();
    string? _screenshotPath;
    bool _focused = true;
    bool _minimised;
    bool _scissorOn;
    bool _shaderOn;

    // The surface drawn on: its height in the units vertices come in (flipped into raylib's top-down y), and
    // framebuffer pixels per unit. Render targets keep their top row first in memory, as uploaded textures do.
    float _height;
    float _pixelsPerUnitX = 1f;
    float _pixelsPerUnitY = 1f;
    bool _onTarget;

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
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        _textures.ReleaseDestroyed();
        _targets.ReleaseDestroyed();
        var ui = UiSystem.Current;
        bool capturing = ui.Captures.Count > 0;
        Raylib.BeginDrawing();
        LastBatchCount = 0;
        BeginScreen(height);
        CameraPasses.Run(ui, this);
        var frame = capturing ? _targets.Frame(width, height) : default;
        if (capturing)
            BeginTarget(frame, width, height);
        Raylib.ClearBackground(ClearColor);
        foreach (var camera in ui.OffscreenCameras)
        {
            if (CameraPasses.ShownOnScreen(camera) is { } shown)
                DrawPicture(_targets.Of(shown, _textures).Texture.Id, width, height, null);
        }
        RenderPass.Draw(ui.DrawList, this);
        if (capturing)
        {
            EndTarget(height);
            DrawPicture(frame.Texture.Id, width, height, null);
            foreach (var capture in ui.Captures)
                Blit(frame.Texture, capture.Target, capture.Material);
            ui.Captures.Clear();
        }
        EndState();
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            SaveScreen(path);
        }
        Raylib.EndDrawing();
    }

    public void Blit(RenderTexture source, RenderTexture? destination, Material? material = null) =>
        Blit(_targets.Of(source, _textures).Texture, destination, material);

    void ICameraSurface.DrawView(Camera camera, RenderTexture target)
    {
        var app = Engine.Engine.Current.Application;
        BeginTarget(_targets.Of(target, _textures), app.ScreenWidth, app.ScreenHeight);
        // A camera's view is opaque, cleared as the screen is, so effects blend nothing through.
        Raylib.ClearBackground(ClearColor);
        RenderPass.Draw(UiSystem.Current.DrawList, this, camera);
        EndTarget(Raylib.GetScreenHeight());
        target.MarkDrawn();
    }

    /// <summary>Draws the current draw list into <paramref name="target"/>, scaled from the screen's size to the target's.</summary>
    public void DrawFrameInto(RenderTexture target)
    {
        var app = Engine.Engine.Current.Application;
        BeginTarget(_targets.Of(target, _textures), app.ScreenWidth, app.ScreenHeight);
        Raylib.ClearBackground(ClearColor);
        RenderPass.Draw(UiSystem.Current.DrawList, this);
        EndTarget(Raylib.GetScreenHeight());
        target.MarkDrawn();
    }

    void Blit(Raylib_cs.Texture2D source, RenderTexture? destination, Material? material)
    {
        if (material is not null && material.ShaderName == GpuShaders.BlurShaderName)
            BlurInto(source, destination, material.GetFloat(GpuShaders.BlurWidthProperty));
        else
            CopyInto(source, destination, material);
        destination?.MarkDrawn();
    }

    /// <summary>
    /// Two Gaussian passes (across, then down) at a resolution reduced so that the deviation stays near two
    /// texels or more, then stretched back over the destination with bilinear sampling.
    /// </summary>
    void BlurInto(Raylib_cs.Texture2D source, RenderTexture? destination, float sigma)
    {
        int reduction = BlurReduction(sigma);
        int width = Math.Max(1, source.Width / reduction), height = Math.Max(1, source.Height / reduction);
        float reducedSigma = sigma / reduction;
        var across = _targets.Rent(width, height);
        var down = _targets.Rent(width, height);
        DrawOn(across, source.Id, null);
        BeginTarget(down, width, height);
        _shaders.BeginBlurPass(1f / width, 0f, reducedSigma);
        _shaderOn = true;
        DrawPicture(across.Texture.Id, width, height, null);
        EndTarget(Raylib.GetScreenHeight());
        BeginTarget(across, width, height);
        _shaders.BeginBlurPass(0f, 1f / height, reducedSigma);
        _shaderOn = true;
        DrawPicture(down.Texture.Id, width, height, null);
        EndTarget(Raylib.GetScreenHeight());
        CopyInto(across.Texture, destination, null);
        _targets.Return(across);
        _targets.Return(down);
    }

    /// <summary>How many source pixels one texel of the blur passes covers for a deviation of <paramref name="sigma"/> pixels.</summary>
    public static int BlurReduction(float sigma) => Math.Clamp((int)(sigma / 2f), 1, 8);

    void CopyInto(Raylib_cs.Texture2D source, RenderTexture? destination, Material? material)
    {
        if (destination is null)
        {
            DrawPicture(source.Id, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), material);
            return;
        }
        DrawOn(_targets.Of(destination, _textures), source.Id, material);
    }

    void DrawOn(RenderTexture2D target, uint source, Material? material)
    {
        BeginTarget(target, target.Texture.Width, target.Texture.Height);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        DrawPicture(source, target.Texture.Width, target.Texture.Height, material);
        EndTarget(Raylib.GetScreenHeight());
    }

    /// <summary>Draws a whole texture over a <paramref name="width"/>×<paramref name="height"/> area of the current surface.</summary>
    void DrawPicture(uint texture, float width, float height, Material? material)
    {
        if (material is not null)
            _shaderOn |= _shaders.Begin(material);
        var tint = material?.Color ?? Engine.Color.White;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(QuadsMode);
        Rlgl.Color4f(tint.R, tint.G, tint.B, tint.A);
        Corner(0f, 0f, 0f, 0f);
        Corner(0f, height, 0f, 1f);
        Corner(width, height, 1f, 1f);
        Corner(width, 0f, 1f, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        EndState();
    }

    void Corner(float x, float y, float u, float v)
    {
        Rlgl.TexCoord2f(u, 1f - v);
        Rlgl.Vertex2f(x, _height - y);
    }

    void BeginScreen(float height)
    {
        _height = height;
        _pixelsPerUnitX = _pixelsPerUnitY = 1f;
        _onTarget = false;
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Draws on <paramref name="target"/> as a surface of <paramref name="width"/>×<paramref name="height"/> units.</summary>
    void BeginTarget(RenderTexture2D target, float width, float height)
    {
        Rlgl.DrawRenderBatchActive();
        EndState();
        Raylib.BeginTextureMode(target);
        // Bottom-up, so the top row lands first in memory, as in uploaded textures.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, 0, height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        _height = height;
        _pixelsPerUnitX = target.Texture.Width / width;
        _pixelsPerUnitY = target.Texture.Height / height;
        _onTarget = true;
    }

    void EndTarget(float screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        EndState();
        Raylib.EndTextureMode();
        BeginScreen(screenHeight);
    }

    public void Draw(BatchSet batches, in DrawBatch batch, in DrawList.Source source)
    {
        Rlgl.DrawRenderBatchActive();
        EndState();
        if (batch.Clipped)
            BeginScissor(batch.ClipRect);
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

    /// <summary>Clips to <paramref name="clip"/> (units from the bottom-left corner) on the current surface.</summary>
    void BeginScissor(Engine.Rect clip)
    {
        float bottom = _onTarget ? _height - clip.YMax : clip.YMin;
        float top = _onTarget ? _height - clip.YMin : clip.YMax;
        int x = (int)MathF.Floor(clip.XMin * _pixelsPerUnitX), right = (int)MathF.Ceiling(clip.XMax * _pixelsPerUnitX);
        int y = (int)MathF.Floor(bottom * _pixelsPerUnitY), yEnd = (int)MathF.Ceiling(top * _pixelsPerUnitY);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, Math.Max(0, right - x), Math.Max(0, yEnd - y));
        _scissorOn = true;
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
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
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
        _targets.Dispose();
        _textures.Dispose();
        _shaders.Dispose();
        Raylib.CloseWindow();
        IsOpen = false;
    }
}
