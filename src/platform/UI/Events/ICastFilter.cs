using System.Numerics;

namespace Tovra.Platform.UI.Events;

/// <summary>
/// A component's own hit test: a graphic whose rectangle contains the point still counts as hit only when
/// every enabled filter on its object and on the objects above it accepts the point.
/// </summary>
public interface ICastFilter
{
    /// <param name="screenPoint">Screen pixels from the bottom-left corner.</param>
    /// <param name="camera">The canvas's camera; null for a screen-overlay canvas.</param>
    bool IsCastLocationValid(Vector2 screenPoint, Camera? camera);
}
