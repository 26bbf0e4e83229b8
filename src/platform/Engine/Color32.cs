/*
 * Stores a colour in four bytes and converts to and from the float Color, where byte 255
 * corresponds to 1.0; bytes survive the round trip, while floats are clamped and rounded.
 */
namespace Tovra.Platform.Engine;

/// <summary>A colour of four bytes, as vertex data carries it.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R;
    public byte G;
    public byte B;
    public byte A;

    public Color32(byte r, byte g, byte b, byte a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color32 FromColor(Color color) =>
        new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    public readonly Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    public static implicit operator Color(Color32 color) => color.ToColor();

    /// <summary>
    /// Clamping first keeps the cast within 0..255, and rounding picks the nearest level: 0.5
    /// becomes 127.5, then 128.
    /// </summary>
    static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    public static bool operator ==(Color32 left, Color32 right) => left.Equals(right);

    public static bool operator !=(Color32 left, Color32 right) => !left.Equals(right);

    public readonly bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);

    /// <summary>
    /// Each byte fills its own eight bits, so different colours have different hash codes.
    /// </summary>
    public override readonly int GetHashCode() => (R << 24) | (G << 16) | (B << 8) | A;

    public override readonly string ToString() => $"RGBA({R}, {G}, {B}, {A})";
}
