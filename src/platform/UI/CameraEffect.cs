using Tovra.Platform.Render;

namespace Tovra.Platform.UI;

/// <summary>
/// A component on a camera's object that receives what its camera drew and writes what is shown. While one
/// is enabled, the camera draws into a texture of the screen's size, its effects run in component order
/// (each one's destination is the next one's source) and the last one writes the camera's
/// <see cref="Camera.TargetTexture"/>, or else the picture drawn on the screen under everything shown without it.
/// </summary>
public abstract class CameraEffect : Engine.Behaviour
{
    /// <summary>Writes <paramref name="destination"/> from <paramref name="source"/>, through <paramref name="targets"/>' blits.</summary>
    public abstract void OnRenderImage(IRenderTargets targets, RenderTexture source, RenderTexture destination);
}
