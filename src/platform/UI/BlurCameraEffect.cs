using Tovra.Platform.Assets;
using Tovra.Platform.Render;

namespace Tovra.Platform.UI;

/// <summary>A camera effect that shows its camera's view blurred by the "Custom/ImageBlur" material.</summary>
public sealed class BlurCameraEffect : CameraEffect
{
    [Engine.NotCloned] Material? _material;

    /// <summary>The blur's standard deviation in screen pixels ("_BlurWidth").</summary>
    public float BlurWidth { get; set; } = 4f;

    public override void OnRenderImage(IRenderTargets targets, RenderTexture source, RenderTexture destination)
    {
        _material ??= ImageBlur.CreateMaterial(BlurWidth);
        _material.SetFloat(ImageBlur.WidthProperty, BlurWidth);
        targets.Blit(source, destination, _material);
    }
}
