using Tovra.Platform.Engine;

namespace Tovra.Platform.Render;

/// <summary>
/// The screen-sized textures a camera with effects works on: what it drew, a spare for effects in between,
/// and what is shown on the screen when it has no target texture. Made again when the screen's size changes.
/// </summary>
internal sealed class CameraTextures
{
    RenderTexture? _drawn, _spare, _shown;

    public RenderTexture Drawn => _drawn!;

    public RenderTexture Shown => _shown!;

    /// <summary>The working texture that is not <paramref name="source"/>.</summary>
    public RenderTexture Other(RenderTexture source) => ReferenceEquals(source, _drawn) ? _spare! : _drawn!;

    public void Fit(int width, int height)
    {
        if (_drawn is { } drawn && drawn && drawn.Width == width && drawn.Height == height)
            return;
        Release();
        _drawn = new RenderTexture(width, height, "Camera drawn");
        _spare = new RenderTexture(width, height, "Camera spare");
        _shown = new RenderTexture(width, height, "Camera shown");
    }

    public void Release()
    {
        EngineObject.DestroyImmediate(_drawn);
        EngineObject.DestroyImmediate(_spare);
        EngineObject.DestroyImmediate(_shown);
        _drawn = _spare = _shown = null;
    }
}
