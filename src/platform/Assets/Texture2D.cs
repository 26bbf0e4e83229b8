using StbImageSharp;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Assets;

/// <summary>
/// A picture in memory: <see cref="Pixels"/> holds RGBA bytes, the top row first as in the image file.
/// <see cref="Version"/> grows with every change so render backends know when to upload again.
/// </summary>
public sealed class Texture2D : EngineObject
{
    public Texture2D(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        if (pixels is not null && pixels.Length != width * height * 4)
            throw new ArgumentException("the pixels do not match the size", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }

    /// <summary>Call after writing <see cref="Pixels"/>.</summary>
    public void Apply() => Version++;

    /// <exception cref="InvalidDataException">The bytes are not a picture StbImage can decode.</exception>
    public static Texture2D Decode(string name, byte[] encoded) => FromImage(name, DecodeImage(encoded));

    public static ImageResult DecodeImage(byte[] encoded)
    {
        try
        {
            return ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("the picture cannot be decoded: " + e.Message);
        }
    }

    public static Texture2D FromImage(string name, ImageResult image) => new(name, image.Width, image.Height, image.Data);
}
