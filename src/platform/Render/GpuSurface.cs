using System.Numerics;
using Raylib_cs;
using Tovra.Platform.UI;
using Color = Raylib_cs.Color;
using Material = Tovra.Platform.Assets.Material;

namespace Tovra.Platform.Render;

/// <summary>
/// Draws on the GPU for the window backend: batches, whole pictures, blits and blurs, on the screen or on a
/// render target. Vertices arrive in units from the bottom-left corner and are flipped into raylib's top-down
/// y; render targets are drawn bottom-up so that their top row is first in memory, as in uploaded textures,
/// and every texture is sampled the same way.
/// </summary>
internal sealed class GpuSurface : IBatchDrawer, IDisposable
{
    const int QuadsMode = 0x0007;
    static readonly Color Transparent = new(0, 0, 0, 0);

    readonly GpuTextures _textures = new();
    readonly GpuShaders _shaders = new();
    readonly GpuTargets _targets = new();
    bool _scissorOn;
    bool _shaderOn;

    // The surface drawn on: its height in the units vertices come in, and framebuffer pixels per unit.
    float _height;
    float _pixelsPerUnitX = 1f;
    float _pixelsPerUnitY = 1f;
    bool _onTarget;

    public int BatchCount { get; private set; }

    public int UploadedTextureCount => _textures.Count;

    /// <summary>Releases what destroyed textures held and starts drawing on the screen.</summary>
    public void BeginFrame()
    {
        _textures.ReleaseDestroyed();
        _targets.ReleaseDestroyed();
        BatchCount = 0;
        BeginScreen();
    }

    /// <summary>
    /// Draws the screen's part of the frame: the pictures of cameras with effects, then the screen's sources.
    /// With captures asked for, it draws into a frame-sized texture, shows that, and draws it into each capture.
    /// </summary>
    public void DrawScreen(UiSystem ui, Color clearColor)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        bool capturing = ui.Captures.Count > 0;
        var frame = capturing ? _targets.Frame(width, height) : default;
        if (capturing)
            BeginTarget(frame, width, height);
        Raylib.ClearBackground(clearColor);
        foreach (var camera in ui.OffscreenCameras)
        {
            if (CameraPasses.ShownOnScreen(camera) is { } shown)
                DrawPicture(_targets.Of(shown, _textures).Texture.Id, width, height, null);
        }
        RenderPass.Draw(ui.DrawList, this);
        EndState();
        if (!capturing)
            return;
        EndTarget();
        DrawPicture(frame.Texture.Id, width, height, null);
        foreach (var capture in ui.Captures)
        {
            Blit(frame.Texture, capture.Target, capture.Material);
            capture.Target.MarkDrawn();
        }
        ui.Captures.Clear();
    }

    /// <summary>Draws the sources of <paramref name="view"/> into <paramref name="target"/>, scaled from the screen's size.</summary>
    public void DrawSources(DrawList list, Camera? view, RenderTexture target, Color clearColor)
    {
        var app = Engine.Engine.Current.Application;
        BeginTarget(_targets.Of(target, _textures), app.ScreenWidth, app.ScreenHeight);
        Raylib.ClearBackground(clearColor);
        RenderPass.Draw(list, this, view);
        EndTarget();
    }

    public void Blit(RenderTexture source, RenderTexture? destination, Material? material)
    {
        Blit(_targets.Of(source, _textures).Texture, destination, material);
        destination?.MarkDrawn();
    }

    void Blit(Raylib_cs.Texture2D source, RenderTexture? destination, Material? material)
    {
        if (material is not null && material.ShaderName == ImageBlur.ShaderName)
            BlurInto(source, destination, material.GetFloat(ImageBlur.WidthProperty));
        else
            CopyInto(source, destination, material);
    }

    /// <summary>
    /// Two Gaussian passes (across, then down) at the reduced size of <see cref="ImageBlur.ReductionFor"/>,
    /// then stretched back over the destination with bilinear sampling.
    /// </summary>
    void BlurInto(Raylib_cs.Texture2D source, RenderTexture? destination, float sigma)
    {
        int reduction = ImageBlur.ReductionFor(sigma);
        int width = Math.Max(1, source.Width / reduction), height = Math.Max(1, source.Height / reduction);
        float reducedSigma = sigma / reduction;
        var across = _targets.Rent(width, height);
        var down = _targets.Rent(width, height);
        DrawOn(across, source.Id, null);
        BlurPass(across, down, 1f / width, 0f, reducedSigma);
        BlurPass(down, across, 0f, 1f / height, reducedSigma);
        CopyInto(across.Texture, destination, null);
        _targets.Return(across);
        _targets.Return(down);
    }

    void BlurPass(RenderTexture2D from, RenderTexture2D to, float stepX, float stepY, float sigma)
    {
        int width = to.Texture.Width, height = to.Texture.Height;
        BeginTarget(to, width, height);
        _shaders.BeginBlurPass(stepX, stepY, sigma);
        _shaderOn = true;
        DrawPicture(from.Texture.Id, width, height, null);
        EndTarget();
    }

    void CopyInto(Raylib_cs.Texture2D source, RenderTexture? destination, Material? material)
    {
        if (destination is null)
            DrawPicture(source.Id, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), material);
        else
            DrawOn(_targets.Of(destination, _textures), source.Id, material);
    }

    void DrawOn(RenderTexture2D target, uint source, Material? material)
    {
        BeginTarget(target, target.Texture.Width, target.Texture.Height);
        Raylib.ClearBackground(Transparent);
        DrawPicture(source, target.Texture.Width, target.Texture.Height, material);
        EndTarget();
    }

    /// <summary>Draws a whole texture over a <paramref name="width"/>×<paramref name="height"/> area of the current surface.</summary>
    void DrawPicture(uint texture, float width, float height, Material? material)
    {
        if (material is not null)
            _shaderOn |= _shaders.Begin(material, _textures);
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

    void BeginScreen()
    {
        _height = Raylib.GetScreenHeight();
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

    void EndTarget()
    {
        Rlgl.DrawRenderBatchActive();
        EndState();
        Raylib.EndTextureMode();
        BeginScreen();
    }

    public void Draw(BatchSet batches, in DrawBatch batch, in DrawList.Source source)
    {
        Rlgl.DrawRenderBatchActive();
        EndState();
        if (batch.Clipped)
            BeginScissor(batch.ClipRect);
        _shaderOn = _shaders.Begin(batch.Material, _textures);
        uint texture = _textures.IdOf(batch.Texture);
        var vertices = batches.Vertices.AsSpan().Slice(batch.FirstVertex, batch.VertexCount);
        var tint = batch.Material.Color;
        bool tinted = tint != Engine.Color.White;
        bool emoji = batch.Material.ShaderName == GpuShaders.EmojiShaderName;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(QuadsMode);
        for (int q = 0; q + 3 < vertices.Length; q += 4)
        {
            Rlgl.CheckRenderBatchLimit(4);
            // A quad that carries a second texture coordinate (an emoji) sends it in place of the first and is
            // marked by the normal (0, 0, 1); the batch normalises normals, so they carry no coordinates.
            bool second = emoji && HasSecondCoordinate(vertices.Slice(q, 4));
            Rlgl.Normal3f(0f, 0f, second ? 1f : 0f);
            for (int i = 0; i < 4; i++)
            {
                ref readonly var v = ref vertices[q + i];
                var uv = second ? v.Uv1 : v.Uv0;
                if (tinted)
                    Rlgl.Color4f(v.Color.R / 255f * tint.R, v.Color.G / 255f * tint.G, v.Color.B / 255f * tint.B, v.Color.A / 255f * tint.A);
                else
                    Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                Rlgl.TexCoord2f(uv.X, 1f - uv.Y);
                Rlgl.Vertex2f(v.Position.X, _height - v.Position.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        BatchCount++;
    }

    static bool HasSecondCoordinate(ReadOnlySpan<UiVertex> quad)
    {
        foreach (ref readonly var v in quad)
        {
            if (v.Uv1 != Vector2.Zero)
                return true;
        }
        return false;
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

    /// <summary>Ends the shader and the clip the last drawing left on.</summary>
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

    public void Dispose()
    {
        _targets.Dispose();
        _textures.Dispose();
        _shaders.Dispose();
    }
}
