using System.Numerics;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Text;

/// <summary>
/// A growing picture that glyph bitmaps are packed into, row by row. Texels are white with the glyph's
/// coverage as alpha. Growing replaces <see cref="Texture"/> with a larger copy, so places already packed keep
/// their pixel position but their texture coordinates change; <see cref="TextureCoordinate"/> always answers
/// for the current size.
/// </summary>
public sealed class GlyphAtlas
{
    public const int InitialSize = 512;
    public const int MaximumSize = 4096;
    private const int Padding = 1;

    // A transparent corner that degenerate and image quads point at, so they draw nothing with the text material.
    private const int BlankSize = 2;

    private int _shelfX, _shelfY, _shelfHeight;

    public GlyphAtlas(string name)
    {
        Name = name;
        Texture = new Texture2D(name, InitialSize, InitialSize);
        Reset();
    }

    public string Name { get; }
    public Texture2D Texture { get; private set; }

    /// <summary>Grows each time the texture is replaced or cleared.</summary>
    public int Generation { get; private set; }

    public Vector2 BlankCoordinate => new(0.5f / Texture.Width, 0.5f / Texture.Height);

    /// <summary>Texture coordinate of a pixel position (y down from the top row), v growing upwards.</summary>
    public Vector2 TextureCoordinate(float x, float y) => new(x / Texture.Width, 1f - y / Texture.Height);

    /// <summary>
    /// Finds room for a <paramref name="width"/> × <paramref name="height"/> bitmap, growing the texture when
    /// needed. False when even the largest texture has no room left; the caller then clears the atlas.
    /// </summary>
    public bool TryReserve(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width + Padding > MaximumSize || height + Padding > MaximumSize)
            return false;
        while (!TryPlace(width, height, out x, out y))
            if (!Grow())
                return false;
        return true;
    }

    /// <summary>Writes coverage rows into a reserved place and marks the texture changed.</summary>
    public void Write(int x, int y, ReadOnlySpan<byte> coverage, int width, int height)
    {
        var pixels = Texture.Pixels;
        int stride = Texture.Width * 4;
        for (int row = 0; row < height; row++)
        {
            int target = (y + row) * stride + x * 4;
            var source = coverage.Slice(row * width, width);
            for (int column = 0; column < width; column++, target += 4)
            {
                pixels[target] = 255;
                pixels[target + 1] = 255;
                pixels[target + 2] = 255;
                pixels[target + 3] = source[column];
            }
        }
        Texture.Apply();
    }

    /// <summary>Forgets every place and returns to the initial size.</summary>
    public void Clear()
    {
        Replace(new Texture2D(Name, InitialSize, InitialSize));
        Reset();
    }

    private void Reset()
    {
        _shelfX = BlankSize + Padding;
        _shelfY = 0;
        _shelfHeight = BlankSize;
    }

    private bool TryPlace(int width, int height, out int x, out int y)
    {
        if (_shelfX + width + Padding > Texture.Width)
        {
            _shelfY += _shelfHeight + Padding;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        x = _shelfX;
        y = _shelfY;
        if (_shelfY + height + Padding > Texture.Height || _shelfX + width + Padding > Texture.Width)
            return false;
        _shelfX += width + Padding;
        _shelfHeight = Math.Max(_shelfHeight, height);
        return true;
    }

    private bool Grow()
    {
        if (Texture.Height >= MaximumSize)
            return false;
        var old = Texture;
        var grown = new Texture2D(Name, old.Width, old.Height * 2);
        old.Pixels.CopyTo(grown.Pixels, 0);
        grown.Apply();
        Replace(grown);
        return true;
    }

    // The texture given up is destroyed (at the end of the frame), so the window lets go of its GPU copy;
    // meshes built on it this frame still draw with it.
    private void Replace(Texture2D next)
    {
        var old = Texture;
        Texture = next;
        Generation++;
        EngineObject.Destroy(old);
    }
}
