/*
 * Lays pictures out on shelves and returns the texture as PNG bytes, together with where each
 * picture landed. Pack first fixes the width from the total area, then assigns positions counted
 * from the top, and only then knows the height, so pixels are copied in a second pass. Image data
 * must hold four bytes per pixel, and the list must not be empty, since Max throws on an empty
 * sequence.
 */
using System.Numerics;
using StbImageSharp;
using StbImageWriteSharp;

namespace Tovra.Pack;

/// <summary>One picture placed into an atlas texture; rectangles count from the texture's bottom-left corner.</summary>
public sealed record PackedSprite(string Name, int X, int Y, int Width, int Height);

/// <summary>
/// Packs pictures into one texture by shelves (rows filled left to right, tallest first), with a one-pixel gap
/// so filtering never bleeds a neighbour in.
/// </summary>
public static class AtlasPacker
{
    private const int Gap = 1;
    private const int MaxSize = 8192;

    public static (byte[] Png, IReadOnlyList<PackedSprite> Sprites) Pack(IReadOnlyList<(string Name, ImageResult Image)> pictures)
    {
        var order = pictures.OrderByDescending(p => p.Image.Height).ThenBy(p => p.Name, StringComparer.Ordinal).ToList();
        var area = order.Sum(p => (long)(p.Image.Width + Gap) * (p.Image.Height + Gap));
        // Four 32x32 pictures cover 4 * 33 * 33 = 4356, whose root is 66, so the width becomes
        // 128. The widest picture is the lower bound, so any picture fits on an empty shelf.
        var width = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(order.Max(p => p.Image.Width + Gap), (int)Math.Ceiling(Math.Sqrt(area))));

        var placed = new List<(string Name, ImageResult Image, int X, int Top)>();
        int x = 0, top = 0, shelf = 0;
        foreach (var (name, image) in order)
        {
            // The gap after the last picture may fall outside the texture, so only the picture's
            // own width is tested.
            if (x + image.Width > width)
            {
                x = 0;
                top += shelf + Gap;
                shelf = 0;
            }
            placed.Add((name, image, x, top));
            x += image.Width + Gap;
            shelf = Math.Max(shelf, image.Height);
        }
        var height = (int)BitOperations.RoundUpToPowerOf2((uint)(top + shelf));
        if (width > MaxSize || height > MaxSize)
            throw new InvalidDataException($"the pictures need a texture larger than {MaxSize}x{MaxSize}");

        // Allocated after the size check: 8192 * 8192 * 4 still fits an int.
        var pixels = new byte[width * height * 4];
        var sprites = new List<PackedSprite>();
        foreach (var (name, image, px, ptop) in placed)
        {
            for (var row = 0; row < image.Height; row++)
                Array.Copy(image.Data, row * image.Width * 4, pixels, ((ptop + row) * width + px) * 4, image.Width * 4);
            // Turns the top-based row into a bottom-based one: height 128, top 33 and picture
            // height 32 give Y = 63.
            sprites.Add(new PackedSprite(name, px, height - ptop - image.Height, image.Width, image.Height));
        }
        return (EncodePng(pixels, width, height), sprites.OrderBy(s => s.Name, StringComparer.Ordinal).ToList());
    }

    public static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        using var output = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }
}
