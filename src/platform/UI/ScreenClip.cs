using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>Clip rectangles in screen pixels: where masks and mask areas let drawing through.</summary>
public static class ScreenClip
{
    /// <summary>The overlap of two rectangles; an empty rectangle at the nearest place when they do not overlap.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float xMin = MathF.Max(a.XMin, b.XMin), yMin = MathF.Max(a.YMin, b.YMin);
        float xMax = MathF.Max(xMin, MathF.Min(a.XMax, b.XMax)), yMax = MathF.Max(yMin, MathF.Min(a.YMax, b.YMax));
        return Rect.FromMinMax(xMin, yMin, xMax, yMax);
    }

    /// <summary>Narrows a clip (none yet when <paramref name="clipped"/> is false) to <paramref name="bounds"/>.</summary>
    public static void Narrow(ref bool clipped, ref Rect clip, Rect bounds)
    {
        clip = clipped ? Intersect(clip, bounds) : bounds;
        clipped = true;
    }

    /// <summary>The screen bounds of the rectangle (min x, min y, max x, max y) of a space that <paramref name="toScreen"/> maps to the screen.</summary>
    public static Rect BoundsOf(Vector4 minMax, Matrix4x4 toScreen)
    {
        Span<Vector3> corners =
        [
            new(minMax.X, minMax.Y, 0f), new(minMax.X, minMax.W, 0f),
            new(minMax.Z, minMax.W, 0f), new(minMax.Z, minMax.Y, 0f),
        ];
        return BoundsOf(corners, toScreen);
    }

    public static Rect BoundsOf(ReadOnlySpan<Vector3> corners, Matrix4x4 toScreen)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var p = Vector3.Transform(corner, toScreen);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.FromMinMax(min.X, min.Y, max.X, max.Y);
    }
}
