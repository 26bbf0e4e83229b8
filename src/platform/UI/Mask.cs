using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>
/// Clips the subtree by the graphic on the same object. The backends clip to the screen bounds of that
/// graphic's rectangle; <see cref="ShowMaskGraphic"/> decides whether the graphic itself is drawn.
/// </summary>
public sealed class Mask : Behaviour
{
    public bool ShowMaskGraphic { get; set; } = true;

    public Graphic? Graphic => GetComponent<Graphic>();
}
