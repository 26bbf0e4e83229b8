namespace Tovra.Platform.UI;

public enum CanvasScaleMode
{
    /// <summary>The canvas keeps a fixed scale factor.</summary>
    ConstantPixelSize,

    /// <summary>The canvas scales with the screen against a reference resolution.</summary>
    ScaleWithScreenSize,
}
