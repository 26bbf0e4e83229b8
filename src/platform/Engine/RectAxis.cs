/*
 * Picks the size RectNode.SetSizeWithCurrentAnchors changes: Horizontal the width, otherwise the
 * height.
 */
namespace Tovra.Platform.Engine;

public enum RectAxis
{
    Horizontal,
    Vertical,
}
