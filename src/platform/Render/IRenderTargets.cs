using Tovra.Platform.Assets;

namespace Tovra.Platform.Render;

/// <summary>What a backend offers the code that works on render textures while it renders (camera effects).</summary>
public interface IRenderTargets
{
    /// <summary>
    /// Draws the whole of <paramref name="source"/> over the whole of <paramref name="destination"/> (null: the
    /// screen) through <paramref name="material"/>: none copies; a "Custom/ImageBlur" material blurs by a
    /// separable Gaussian whose standard deviation is its "_BlurWidth" in source pixels, worked out at reduced
    /// resolution; other materials tint by their colour.
    /// </summary>
    void Blit(RenderTexture source, RenderTexture? destination, Material? material = null);
}
