using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI.Events;

/// <summary>
/// A polygon in its object's local plane (<see cref="Points"/> moved by <see cref="Offset"/>). On a cast
/// target it is also the hit shape: a point hits only inside the polygon (even-odd rule, so a point on the
/// outline may fall either way).
/// </summary>
public sealed class PolygonCollider : Behaviour, ICastFilter
{
    public Vector2[] Points { get; set; } = [];

    public Vector2 Offset { get; set; }

    /// <summary>Whether a world point, taken into this object's local plane, lies inside the polygon.</summary>
    public bool OverlapPoint(Vector3 world)
    {
        var local = Node.InverseTransformPoint(world);
        return Contains(new Vector2(local.X, local.Y) - Offset);
    }

    public bool IsCastLocationValid(Vector2 screenPoint, Camera? camera)
    {
        if (SceneObject.RectNode is not { } rect)
            return OverlapPoint(camera is null ? new Vector3(screenPoint, 0f) : camera.ScreenToWorldPoint(screenPoint));
        return UiSpace.ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world) && OverlapPoint(world);
    }

    bool Contains(Vector2 point)
    {
        var points = Points;
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i];
            var b = points[j];
            if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < (b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }
}
