using System.Globalization;
using System.Text;
using StbImageSharp;
using Tovra.Platform.Assets;

namespace Tovra.Pack;

/// <summary>
/// Makes an emoji atlas from a colour emoji font: each listed emoji's picture scaled into a square cell of
/// <see cref="EmojiSource.Size"/> pixels, the cells packed into one texture, the emoji table that inline text reads
/// ("CODES X Y W H" in texture coordinates from the bottom-left corner) and the sheet as a <see cref="SpriteAsset"/>.
/// </summary>
public static class EmojiAtlasBuilder
{
    /// <summary>What an ".emoji.json" source names: the font file, the cell size and the emoji, as hexadecimal code points joined by "-".</summary>
    public sealed record EmojiSource(string Font, List<string> Emoji, int Size = 32);

    public sealed record EmojiAtlas(byte[] Png, string Table, SpriteAssetData Sheet);

    /// <exception cref="InvalidDataException">The font cannot be read, lacks an emoji, or an emoji is written wrongly.</exception>
    public static EmojiAtlas Build(EmojiSource source, string textureName, Func<string, byte[]> readFont)
    {
        if (source.Size is < 4 or > 256)
            throw new InvalidDataException("field \"size\" must be between 4 and 256 pixels");
        if (source.Emoji.Count == 0)
            throw new InvalidDataException("field \"emoji\" lists no emoji");
        var font = ColorEmojiFont.Load(readFont(source.Font));
        var pictures = new List<(string Name, ImageResult Image)>();
        foreach (var codes in source.Emoji.Distinct(StringComparer.OrdinalIgnoreCase))
            pictures.Add((codes.ToUpperInvariant(), Cell(PictureOf(font, codes), source.Size)));
        var (png, placed) = AtlasPacker.Pack(pictures);
        var info = ImageInfo.FromStream(new MemoryStream(png)) ?? throw new InvalidDataException("the packed atlas cannot be read back");
        float width = info.Width, height = info.Height;

        var table = new StringBuilder();
        var groups = new List<SpriteGroupData>();
        foreach (var (p, id) in placed.OrderBy(p => source.Emoji.FindIndex(e => e.Equals(p.Name, StringComparison.OrdinalIgnoreCase))).Select((p, i) => (p, i)))
        {
            float x = p.X / width, y = p.Y / height, w = p.Width / width, h = p.Height / height;
            table.Append(p.Name).Append(' ').Append(Number(x)).Append(' ').Append(Number(y)).Append(' ')
                .Append(Number(w)).Append(' ').Append(Number(h)).Append('\n');
            var sprite = new SpriteInforData(id, [p.X, p.Y, p.Width, p.Height], [x, y, w, h],
                [[x, y + h], [x + w, y + h], [x + w, y], [x, y]]);
            groups.Add(new SpriteGroupData(p.Name, [sprite], 1f, source.Size));
        }
        int columns = placed.Select(p => p.X).Distinct().Count(), rows = placed.Select(p => p.Y).Distinct().Count();
        return new EmojiAtlas(png, table.ToString(), new SpriteAssetData(textureName, groups, Row: rows, Column: columns));
    }

    private static ImageResult PictureOf(ColorEmojiFont font, string codes)
    {
        var parts = codes.Split('-');
        if (parts.Length != 1)
            throw new InvalidDataException("the emoji " + codes + " is a sequence; the atlas takes single code points");
        if (!int.TryParse(parts[0], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
            throw new InvalidDataException("the emoji " + codes + " is not a hexadecimal code point");
        var png = font.PictureOf(code) ?? throw new InvalidDataException("the emoji font has no picture for " + codes);
        return ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
    }

    /// <summary>The picture scaled (area average, alpha-weighted) to fit a square cell, centred in it.</summary>
    private static ImageResult Cell(ImageResult picture, int size)
    {
        float scale = (float)size / Math.Max(picture.Width, picture.Height);
        int w = Math.Max(1, (int)MathF.Round(picture.Width * scale)), h = Math.Max(1, (int)MathF.Round(picture.Height * scale));
        int left = (size - w) / 2, top = (size - h) / 2;
        var cell = new byte[size * size * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                Average(picture, x / scale, y / scale, (x + 1) / scale, (y + 1) / scale, cell.AsSpan(((top + y) * size + left + x) * 4, 4));
        return new ImageResult { Width = size, Height = size, Comp = ColorComponents.RedGreenBlueAlpha, SourceComp = ColorComponents.RedGreenBlueAlpha, Data = cell };
    }

    private static void Average(ImageResult picture, float x0, float y0, float x1, float y1, Span<byte> into)
    {
        double r = 0, g = 0, b = 0, a = 0;
        int count = 0;
        for (int y = (int)y0; y < Math.Min(picture.Height, (int)MathF.Ceiling(y1)); y++)
            for (int x = (int)x0; x < Math.Min(picture.Width, (int)MathF.Ceiling(x1)); x++)
            {
                int i = (y * picture.Width + x) * 4;
                double alpha = picture.Data[i + 3];
                r += picture.Data[i] * alpha;
                g += picture.Data[i + 1] * alpha;
                b += picture.Data[i + 2] * alpha;
                a += alpha;
                count++;
            }
        if (a <= 0)
            return;
        into[0] = (byte)Math.Round(r / a);
        into[1] = (byte)Math.Round(g / a);
        into[2] = (byte)Math.Round(b / a);
        into[3] = (byte)Math.Round(a / count);
    }

    private static string Number(float value) => value.ToString("0.######", CultureInfo.InvariantCulture);
}
