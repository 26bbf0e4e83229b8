using Tovra.Platform.Assets;

namespace Tovra.Platform.Render;

/// <summary>
/// The blur material: drawn on a graphic it blurs in one pass; as the material of a blit or a frame capture
/// it blurs by a separable Gaussian whose standard deviation is <see cref="WidthProperty"/> source pixels.
/// </summary>
public static class ImageBlur
{
    public const string ShaderName = "Custom/ImageBlur";
    public const string WidthProperty = "_BlurWidth";

    /// <summary>
    /// How many source pixels one texel of the blur passes covers for a deviation of <paramref name="width"/>
    /// pixels: half the deviation, from 1 to 8, so the passes work on about two texels of deviation or more.
    /// </summary>
    public static int ReductionFor(float width) => Math.Clamp((int)(width / 2f), 1, 8);

    /// <summary>A new blur material of deviation <paramref name="width"/> pixels.</summary>
    public static Material CreateMaterial(float width)
    {
        var material = new Material("ImageBlur", ShaderName);
        material.SetFloat(WidthProperty, width);
        return material;
    }
}
