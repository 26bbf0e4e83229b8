using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.Render;
using Tovra.Platform.UI;

namespace Tovra.Host.UI.Components;

/// <summary>
/// The cheap camera blur: what the camera draws is copied down to a picture <see cref="downSample"/> times
/// smaller each way and blurred once from there, by <see cref="blurSize"/> screen pixels, over the destination.
/// </summary>
public sealed class RapidBlurEffect : CameraEffect
{
    // Lower-case: templates know the fields by these names.
    public float blurSize = 4f;
    public int downSample = 2;

    [NotCloned] readonly BlurPassTextures _small = new(1, "RapidBlurEffect");
    [NotCloned] Material? _material;

    public override void OnRenderImage(IRenderTargets targets, RenderTexture source, RenderTexture destination)
    {
        int reduce = Math.Max(1, downSample);
        var small = _small.Get(0, Math.Max(1, source.Width / reduce), Math.Max(1, source.Height / reduce));
        targets.Blit(source, small);
        _material ??= ImageBlur.CreateMaterial(blurSize);
        // The deviation is given in the small picture's pixels.
        _material.SetFloat(ImageBlur.WidthProperty, blurSize / reduce);
        targets.Blit(small, destination, _material);
    }

    protected override void OnDestroy() => _small.Free();
}
