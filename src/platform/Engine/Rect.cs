/*
 * Stores a corner and a size and derives edges, corners and centre on each read, so changing X
 * moves the rectangle without resizing it. Negative sizes are kept as given, which puts XMax below
 * XMin. RectNode uses the equality defined here to decide whether its rectangle changed and has to
 * be passed on to its children.
 */
using System.Numerics;

namespace Tovra.Platform.Engine;

/// <summary>An axis-aligned rectangle given by its minimum corner and size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float X;
    public float Y;
    public float Width;
    public float Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y)
    {
    }

    /// <summary>
    /// Edges 2 and 10 give a width of 8; swapped edges give a negative size and are not reordered.
    /// </summary>
    public static Rect FromMinMax(float xMin, float yMin, float xMax, float yMax) =>
        new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Position => new(X, Y);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(X + Width, Y + Height);
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Inclusive at the minimum edges, exclusive at the maximum ones; works for negative sizes too.</summary>
    public readonly bool Contains(Vector2 point)
    {
        // Sorting the edges handles negative sizes: X 10 with width -4 spans 6 to 10, where 6 is
        // inside and 10 is not.
        float xLow = MathF.Min(XMin, XMax), xHigh = MathF.Max(XMin, XMax);
        float yLow = MathF.Min(YMin, YMax), yHigh = MathF.Max(YMin, YMax);
        return point.X >= xLow && point.X < xHigh && point.Y >= yLow && point.Y < yHigh;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch at an edge do not overlap.
    /// </summary>
    public readonly bool Overlaps(Rect other) =>
        other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    public static bool operator ==(Rect left, Rect right) => left.Equals(right);

    public static bool operator !=(Rect left, Rect right) => !left.Equals(right);

    /// <summary>
    /// Exact, without tolerance. Unlike the == operator on floats, Equals treats NaN as equal to
    /// NaN, so a rectangle with NaN still equals itself.
    /// </summary>
    public readonly bool Equals(Rect other) =>
        X.Equals(other.X) && Y.Equals(other.Y) && Width.Equals(other.Width) && Height.Equals(other.Height);

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public override readonly string ToString() => $"(x:{X:F2}, y:{Y:F2}, width:{Width:F2}, height:{Height:F2})";
}
