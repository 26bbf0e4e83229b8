using Tovra.Platform.Engine;
using Tovra.Platform.Render;

namespace Tovra.Host.UI.Components;

/// <summary>The intermediate pictures of a blur camera effect, kept from frame to frame and made again only when their size changes.</summary>
sealed class BlurPassTextures
{
    readonly RenderTexture?[] _textures;
    readonly string _name;

    public BlurPassTextures(int count, string name)
    {
        _textures = new RenderTexture?[count];
        _name = name;
    }

    /// <summary>The <paramref name="index"/>-th picture, <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public RenderTexture Get(int index, int width, int height)
    {
        if (_textures[index] is { } kept && kept && kept.Width == width && kept.Height == height)
            return kept;
        if (_textures[index] is { } stale && stale)
            EngineObject.Destroy(stale);
        return _textures[index] = new RenderTexture(width, height, _name);
    }

    public void Free()
    {
        for (int i = 0; i < _textures.Length; i++)
        {
            if (_textures[i] is { } texture && texture)
                EngineObject.Destroy(texture);
            _textures[i] = null;
        }
    }
}
