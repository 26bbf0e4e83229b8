using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI.Controls;

/// <summary>Geometry the slider and the scroll bar share: their axis, and pointer positions along a rectangle.</summary>
internal static class ControlGeometry
{
    /// <summary>0 for the horizontal directions, 1 for the vertical ones.</summary>
    public static int Axis(ControlDirection direction) => direction is ControlDirection.BottomToTop or ControlDirection.TopToBottom ? 1 : 0;

    public static bool Reversed(ControlDirection direction) => direction is ControlDirection.RightToLeft or ControlDirection.TopToBottom;

    /// <summary>Sets the anchors of <paramref name="rect"/> along one axis, leaving the other axis as it is.</summary>
    public static void SetAnchors(RectNode rect, int axis, float min, float max)
    {
        var anchorMin = rect.AnchorMin;
        var anchorMax = rect.AnchorMax;
        if (axis == 0)
        {
            anchorMin.X = min;
            anchorMax.X = max;
        }
        else
        {
            anchorMin.Y = min;
            anchorMax.Y = max;
        }
        if (rect.AnchorMin != anchorMin)
            rect.AnchorMin = anchorMin;
        if (rect.AnchorMax != anchorMax)
            rect.AnchorMax = anchorMax;
    }

    /// <summary>A screen point in <paramref name="rect"/>'s local space, through the camera of the canvas above it.</summary>
    public static bool ToLocal(RectNode rect, Vector2 screenPoint, out Vector2 local)
    {
        var camera = rect.SceneObject.GetComponentInParent<Canvas>()?.EffectiveCamera;
        return UiSpace.ScreenPointToLocal(rect, screenPoint, camera, out local);
    }

    public static float Along(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
