using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.Render;
using Tovra.Platform.UI;

namespace Tovra.Host.UI.Components;

/// <summary>
/// A camera effect that shows what its camera draws blurred: <see cref="iterations"/> blur passes of
/// <see cref="blurSize"/> screen pixels each, one after the other at full size, so the blur grows with the
/// square root of the passes.
/// </summary>
public sealed class BlurEffect : CameraEffect
{
    // Lower-case: templates know the fields by these names.
    public float blurSize = 4f;
    public int iterations = 2;

    [NotCloned] readonly BlurPassTextures _passes = new(2, "BlurEffect");
    [NotCloned] Material? _material;

    public override void OnRenderImage(IRenderTargets targets, RenderTexture source, RenderTexture destination)
    {
        _material ??= ImageBlur.CreateMaterial(blurSize);
        _material.SetFloat(ImageBlur.WidthProperty, blurSize);
        var from = source;
        for (int pass = 1; pass < iterations; pass++)
        {
            var to = _passes.Get(pass & 1, source.Width, source.Height);
            targets.Blit(from, to, _material);
            from = to;
        }
        targets.Blit(from, destination, _material);
    }

    protected override void OnDestroy() => _passes.Free();
}
