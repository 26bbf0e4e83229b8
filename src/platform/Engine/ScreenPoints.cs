using System.Numerics;

namespace Tovra.Platform.Engine;

/// <summary>
/// Screen ↔ rectangle conversion for rectangles drawn straight onto the screen (no camera): world units are
/// screen pixels and the view looks along +z, so a screen point is a line parallel to z.
/// </summary>
public static class ScreenPoints
{
    /// <summary>Where the screen point falls on the rectangle's plane, in its local space. False when the
    /// plane is seen edge-on.</summary>
    public static bool ScreenPointToLocal(RectNode rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        var normal = Vector3.Transform(Vector3.UnitZ, rect.Rotation);
        float facing = normal.Z;
        if (MathF.Abs(facing) < 1e-6f)
        {
            localPoint = default;
            return false;
        }
        var origin = new Vector3(screenPoint, 0f);
        float distance = Vector3.Dot(rect.Position - origin, normal) / facing;
        var hit = origin + new Vector3(0f, 0f, distance);
        var local = rect.InverseTransformPoint(hit);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectNode rect, Vector2 screenPoint) =>
        ScreenPointToLocal(rect, screenPoint, out var local) && rect.Rect.Contains(local);
}
