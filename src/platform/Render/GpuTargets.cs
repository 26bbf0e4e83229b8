using Raylib_cs;

namespace Tovra.Platform.Render;

/// <summary>
/// The GPU framebuffers behind render textures, made when first drawn into and released once their render
/// texture is destroyed; reusable temporaries by size (blur passes); and the frame buffer a frame is drawn
/// into when it is to be captured. Every target samples bilinearly and clamps at its edges.
/// </summary>
internal sealed class GpuTargets : IDisposable
{
    readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<(int Width, int Height), Stack<RenderTexture2D>> _free = [];
    readonly List<RenderTexture> _released = [];
    RenderTexture2D? _frame;

    /// <summary>The framebuffer of <paramref name="texture"/>; its picture is what its <see cref="RenderTexture.Texture"/> samples.</summary>
    public RenderTexture2D Of(RenderTexture texture, GpuTextures textures)
    {
        if (_targets.TryGetValue(texture, out var target))
            return target;
        target = Create(texture.Width, texture.Height);
        _targets[texture] = target;
        textures.Adopt(texture.Texture, target.Texture.Id);
        return target;
    }

    /// <summary>A framebuffer of the screen's size for a frame that is captured.</summary>
    public RenderTexture2D Frame(int width, int height)
    {
        if (_frame is { } frame && frame.Texture.Width == width && frame.Texture.Height == height)
            return frame;
        if (_frame is { } old)
            Raylib.UnloadRenderTexture(old);
        _frame = Create(width, height);
        return _frame.Value;
    }

    public RenderTexture2D Rent(int width, int height) =>
        _free.TryGetValue((width, height), out var free) && free.TryPop(out var target) ? target : Create(width, height);

    public void Return(RenderTexture2D target)
    {
        var key = (target.Texture.Width, target.Texture.Height);
        if (!_free.TryGetValue(key, out var free))
            _free[key] = free = new Stack<RenderTexture2D>();
        free.Push(target);
    }

    public void ReleaseDestroyed()
    {
        foreach (var (texture, target) in _targets)
        {
            if (texture.IsDestroyed)
            {
                Raylib.UnloadRenderTexture(target);
                _released.Add(texture);
            }
        }
        foreach (var texture in _released)
            _targets.Remove(texture);
        _released.Clear();
    }

    static RenderTexture2D Create(int width, int height)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        if (!Raylib.IsRenderTextureValid(target))
            Engine.Log.Error($"Render target {width}x{height} could not be made");
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target;
    }

    public void Dispose()
    {
        foreach (var target in _targets.Values)
            Raylib.UnloadRenderTexture(target);
        foreach (var free in _free.Values)
        {
            foreach (var target in free)
                Raylib.UnloadRenderTexture(target);
        }
        if (_frame is { } frame)
            Raylib.UnloadRenderTexture(frame);
        _targets.Clear();
        _free.Clear();
        _frame = null;
    }
}
