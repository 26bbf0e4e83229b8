using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;

namespace Tovra.Platform.Render;

/// <summary>
/// A picture the render backend draws into: a camera's view (<see cref="Camera.TargetTexture"/>), a capture of
/// the frame as shown (<see cref="CaptureFrame"/>) or a blit (<see cref="IRenderTargets.Blit"/>). Graphics show
/// it through <see cref="Texture"/>. In the window its pixels live on the GPU only; headless, nothing is drawn
/// into it: <see cref="Texture"/> keeps the pixels it has (transparent black unless written), while
/// <see cref="Version"/> still counts every drawing, so the same code runs and sizes stay the same.
/// </summary>
public sealed class RenderTexture : EngineObject
{
    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "a render texture needs a positive size");
        Name = name;
        Width = width;
        Height = height;
        Texture = new Texture2D(name, width, height);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>What a graphic (a raw image) draws with to show this render texture.</summary>
    public Texture2D Texture { get; }

    /// <summary>Grows every time something was drawn into this render texture.</summary>
    public int Version { get; private set; }

    internal void MarkDrawn() => Version++;

    /// <summary>
    /// Asks for the next frame as it is shown, scaled to this texture's size, drawn through
    /// <paramref name="material"/> when one is given (a "Custom/ImageBlur" material blurs it by its "_BlurWidth").
    /// </summary>
    public void CaptureFrame(Material? material = null) => UiSystem.Current.Captures.Add(new FrameCapture(this, material));

    protected override void OnDestroying() => DestroyImmediate(Texture);
}
