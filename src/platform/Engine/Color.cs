/*
 * Represents a colour as four floats and does per-channel arithmetic on it. Operators and
 * interpolation treat alpha like the other channels and don't limit results to 0..1, so
 * intermediate values may leave that range. Clamping happens in Lerp, for its factor only, and in
 * the conversion to Color32, for the channels.
 */
using System.Numerics;

namespace Tovra.Platform.Engine;

/// <summary>A colour of four floats, normally 0..1 each.</summary>
public struct Color : IEquatable<Color>
{
    public float R;
    public float G;
    public float B;
    public float A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);
    /// <summary>
    /// Not pure red plus green: converted to Color32 it gives (255, 235, 4, 255).
    /// </summary>
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    public static Color Cyan => new(0f, 1f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Interpolates with <paramref name="t"/> clamped to 0..1.</summary>
    public static Color Lerp(Color from, Color to, float t) => LerpUnclamped(from, to, Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// A factor outside 0..1 extrapolates: from 0.2 to 0.6 with t = 1.5 gives 0.8.
    /// </summary>
    public static Color LerpUnclamped(Color from, Color to, float t) => new(
        from.R + (to.R - from.R) * t,
        from.G + (to.G - from.G) * t,
        from.B + (to.B - from.B) * t,
        from.A + (to.A - from.A) * t);

    public static Color operator *(Color left, Color right) =>
        new(left.R * right.R, left.G * right.G, left.B * right.B, left.A * right.A);

    /// <summary>
    /// Alpha is scaled too, so halving an opaque colour also makes its alpha 0.5.
    /// </summary>
    public static Color operator *(Color color, float factor) =>
        new(color.R * factor, color.G * factor, color.B * factor, color.A * factor);

    public static Color operator +(Color left, Color right) =>
        new(left.R + right.R, left.G + right.G, left.B + right.B, left.A + right.A);

    /// <summary>
    /// Alpha is subtracted as well: White minus Black leaves alpha 0, and channels can go negative.
    /// </summary>
    public static Color operator -(Color left, Color right) =>
        new(left.R - right.R, left.G - right.G, left.B - right.B, left.A - right.A);

    public static bool operator ==(Color left, Color right) => left.Equals(right);

    public static bool operator !=(Color left, Color right) => !left.Equals(right);

    public static implicit operator Vector4(Color color) => new(color.R, color.G, color.B, color.A);

    public static implicit operator Color(Vector4 value) => new(value.X, value.Y, value.Z, value.W);

    /// <summary>
    /// Loses information without a cast at the call site: channels are clamped and rounded to 256
    /// levels.
    /// </summary>
    public static implicit operator Color32(Color color) => Color32.FromColor(color);

    /// <summary>
    /// Uses float.Equals rather than ==, so NaN equals NaN and a colour holding NaN still equals
    /// itself, as hashed collections require.
    /// </summary>
    public readonly bool Equals(Color other) =>
        R.Equals(other.R) && G.Equals(other.G) && B.Equals(other.B) && A.Equals(other.A);

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override readonly string ToString() => $"RGBA({R:F3}, {G:F3}, {B:F3}, {A:F3})";
}
