namespace Tovra.Platform.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything; world units are screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>Fills the view of its render camera at <see cref="Canvas.PlaneDistance"/>.</summary>
    ScreenSpaceCamera,

    /// <summary>Placed by its own node and seen through its render camera (or the main camera).</summary>
    WorldSpace,
}
