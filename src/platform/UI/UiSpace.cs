using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>
/// Conversions between screen points (pixels from the bottom-left corner), world space and a rectangle's
/// local space. A null camera means a screen-overlay canvas, whose world units are screen pixels.
/// </summary>
public static class UiSpace
{
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world) =>
        camera is null ? new Vector2(world.X, world.Y) : camera.WorldToScreenPoint(world);

    /// <summary>Where the line of sight through <paramref name="screenPoint"/> meets the rectangle's plane, in world space.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectNode rect, Vector2 screenPoint, Camera? camera, out Vector3 world)
    {
        var origin = camera is null ? new Vector3(screenPoint, 0f) : camera.ScreenToWorldPoint(screenPoint);
        var normal = Vector3.Transform(Vector3.UnitZ, rect.Rotation);
        if (MathF.Abs(normal.Z) < 1e-6f)
        {
            world = default;
            return false;
        }
        float distance = Vector3.Dot(rect.Position - origin, normal) / normal.Z;
        world = origin + new Vector3(0f, 0f, distance);
        return true;
    }

    public static bool ScreenPointToLocal(RectNode rect, Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
        {
            local = default;
            return false;
        }
        var point = rect.InverseTransformPoint(world);
        local = new Vector2(point.X, point.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectNode rect, Vector2 screenPoint, Camera? camera) =>
        ScreenPointToLocal(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>The screen-space bounds of a rectangle's four corners.</summary>
    public static Rect ScreenBounds(RectNode rect, Camera? camera)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var screen = WorldToScreenPoint(camera, corners[i]);
            min = Vector2.Min(min, screen);
            max = Vector2.Max(max, screen);
        }
        return Rect.FromMinMax(min.X, min.Y, max.X, max.Y);
    }
}
