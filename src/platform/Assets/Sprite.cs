using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Assets;

/// <summary>
/// A rectangle of a texture drawn as one picture. <see cref="Rect"/> is in texture pixels from the texture's
/// bottom-left corner; <see cref="Pivot"/> is a fraction of the rectangle; <see cref="Border"/> (left, bottom,
/// right, top, in pixels) marks the edges kept unscaled when the picture is drawn sliced.
/// </summary>
public sealed class Sprite : EngineObject
{
    public Sprite(string name, Texture2D texture, Rect rect, Vector2 pivot, Vector4 border, float pixelsPerUnit = 100f)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture2D Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public Vector4 Border { get; }
    public float PixelsPerUnit { get; }

    /// <summary>The rectangle as texture coordinates (0 to 1, from the bottom-left corner).</summary>
    public Rect TextureRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <exception cref="InvalidDataException">The description does not fit the texture or is out of range.</exception>
    internal static Sprite FromData(string name, SpriteData data, Texture2D texture)
    {
        var rect = RectOf(data.Rect);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.X + rect.Width > texture.Width || rect.Y + rect.Height > texture.Height)
            throw new InvalidDataException($"the sprite rectangle [{List(data.Rect)}] is not inside the {texture.Width}x{texture.Height} texture");
        var border = BorderOf(data.Border);
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0)
            throw new InvalidDataException($"the sprite border [{List(data.Border!)}] has a negative number");
        if (border.X + border.Z > rect.Width || border.Y + border.W > rect.Height)
            throw new InvalidDataException($"the sprite border [{List(data.Border!)}] does not fit the {rect.Width}x{rect.Height} sprite");
        if (!(data.PixelsPerUnit > 0) || !float.IsFinite(data.PixelsPerUnit))
            throw new InvalidDataException($"pixelsPerUnit must be a number above 0, not {data.PixelsPerUnit}");
        return new(name, texture, rect, PivotOf(data.Pivot), border, data.PixelsPerUnit);
    }

    private static string List(float[] numbers) => string.Join(", ", numbers);

    internal static Rect RectOf(float[] rect) =>
        rect.Length == 4 && rect.All(float.IsFinite)
            ? new Rect(rect[0], rect[1], rect[2], rect[3])
            : throw new InvalidDataException("a sprite rectangle has four numbers");

    internal static Vector2 PivotOf(float[]? pivot) => pivot switch
    {
        null => new Vector2(0.5f, 0.5f),
        [var x, var y] when float.IsFinite(x) && float.IsFinite(y) => new Vector2(x, y),
        _ => throw new InvalidDataException("a sprite pivot has two numbers"),
    };

    internal static Vector4 BorderOf(float[]? border) => border switch
    {
        null => Vector4.Zero,
        [var l, var b, var r, var t] when new[] { l, b, r, t }.All(float.IsFinite) => new Vector4(l, b, r, t),
        _ => throw new InvalidDataException("a sprite border has four numbers"),
    };
}
