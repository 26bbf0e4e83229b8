/*
 * Finds the PNG picture of a code point by joining two maps, code to glyph and glyph to a byte
 * range of the font. Load locates the tables, fills the first map from the character map and the
 * second from one strike, and PictureOf then only looks up and copies. The font array is kept for
 * the object's lifetime because the second map stores positions in it, not pictures. Both maps
 * keep the first entry added for a key, so the order in which subtables are read decides between
 * duplicates.
 */
using System.Buffers.Binary;

namespace Tovra.Pack;

/// <summary>
/// Reads the colour pictures of a bitmap emoji font (its CBLC and CBDT tables, PNG strikes) and its character map.
/// Only what emoji atlases need: the largest strike, index formats 1 to 5 and picture formats 17 to 19.
/// </summary>
public sealed class ColorEmojiFont
{
    private readonly byte[] _font;
    private readonly Dictionary<int, int> _glyphOfCode = [];
    private readonly Dictionary<int, (int Offset, int Length)> _pngOfGlyph = [];

    private ColorEmojiFont(byte[] font) => _font = font;

    /// <summary>The strike the pictures come from: pixels per em.</summary>
    public int PixelsPerEm { get; private set; }

    /// <exception cref="InvalidDataException">The file is not a font with colour bitmap tables.</exception>
    public static ColorEmojiFont Load(byte[] font)
    {
        var reader = new ColorEmojiFont(font);
        var tables = reader.Tables();
        if (!tables.TryGetValue("cmap", out var cmap) || !tables.TryGetValue("CBLC", out var cblc) || !tables.TryGetValue("CBDT", out var cbdt))
            throw new InvalidDataException("the font has no colour bitmap tables (cmap, CBLC, CBDT)");
        reader.ReadCharacterMap(cmap);
        reader.ReadLargestStrike(cblc, cbdt);
        return reader;
    }

    /// <summary>The PNG picture of a code point; null when the font has none.</summary>
    public byte[]? PictureOf(int code) =>
        _glyphOfCode.TryGetValue(code, out var glyph) && _pngOfGlyph.TryGetValue(glyph, out var png)
            ? _font.AsSpan(png.Offset, png.Length).ToArray()
            : null;

    private Dictionary<string, int> Tables()
    {
        int count = U16(4);
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            // The table directory starts after a 12-byte header and has 16-byte records: the tag
            // comes first, and the offset from the start of the file is at byte 8.
            int record = 12 + 16 * i;
            tables[System.Text.Encoding.ASCII.GetString(_font, record, 4)] = (int)U32(record + 8);
        }
        return tables;
    }

    private void ReadCharacterMap(int cmap)
    {
        int count = U16(cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + 8 * i;
            int subtable = cmap + (int)U32(record + 4);
            // Subtables in other formats are skipped. Where both formats map a code, the subtable
            // listed earlier in the font wins.
            if (U16(subtable) == 12)
                ReadSegmentedCoverage(subtable);
            else if (U16(subtable) == 4)
                ReadSegmentMapping(subtable);
        }
    }

    private void ReadSegmentedCoverage(int table)
    {
        long groups = U32(table + 12);
        for (long g = 0; g < groups; g++)
        {
            // A group is three 32-bit numbers: first code, last code and the glyph of the first
            // code. With start 0x1F600 and glyph 100, code 0x1F602 gets glyph 102.
            int group = table + 16 + (int)(12 * g);
            long start = U32(group), end = U32(group + 4), glyph = U32(group + 8);
            for (long code = start; code <= end; code++)
                _glyphOfCode.TryAdd((int)code, (int)(glyph + code - start));
        }
    }

    private void ReadSegmentMapping(int table)
    {
        int segments = U16(table + 6) / 2;
        // Four parallel arrays of 16-bit words, one word per segment; the extra 2 skips the
        // padding word between the ends and the starts.
        int ends = table + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(ends + 2 * s), start = U16(starts + 2 * s), delta = (short)U16(deltas + 2 * s), range = U16(ranges + 2 * s);
            // Code 0xFFFF is left out because it belongs to the segment that closes the table and
            // stands for no character.
            for (int code = start; code <= end && code != 0xFFFF; code++)
            {
                // With range 0 the glyph is the code plus delta, modulo 65536: code 65 and delta
                // -29 give 36. Otherwise range is a byte distance from its own word to the glyph
                // of the start code, so start 65, range 4 and code 67 read the word 8 bytes
                // further on. Glyph 0 means no glyph, and delta is not applied to it.
                int glyph = range == 0
                    ? (code + delta) & 0xFFFF
                    : U16(ranges + 2 * s + range + 2 * (code - start)) is var g and not 0 ? (g + delta) & 0xFFFF : 0;
                if (glyph != 0)
                    _glyphOfCode.TryAdd(code, glyph);
            }
        }
    }

    private void ReadLargestStrike(int cblc, int cbdt)
    {
        long sizes = U32(cblc + 4);
        int best = -1;
        for (int i = 0; i < sizes; i++)
        {
            int size = cblc + 8 + 48 * i;
            // Byte 45 of a 48-byte strike record is its vertical pixels per em. On a tie the
            // earlier strike stays.
            if (best < 0 || _font[size + 45] > _font[best + 45])
                best = size;
        }
        if (best < 0)
            throw new InvalidDataException("the font's CBLC table has no strike");
        PixelsPerEm = _font[best + 45];
        int array = cblc + (int)U32(best);
        long subtables = U32(best + 8);
        for (int i = 0; i < subtables; i++)
        {
            int entry = array + 8 * i;
            // An 8-byte entry gives the first glyph, the last glyph and the subtable's offset,
            // which counts from the start of this array and not from the CBLC table.
            ReadIndexSubtable(U16(entry), U16(entry + 2), array + (int)U32(entry + 4), cbdt);
        }
    }

    private void ReadIndexSubtable(int first, int last, int table, int cbdt)
    {
        int indexFormat = U16(table), imageFormat = U16(table + 2);
        // Picture offsets in the subtable are relative to this position in CBDT.
        int data = cbdt + (int)U32(table + 4);
        switch (indexFormat)
        {
            case 1:
            case 3:
                int width = indexFormat == 1 ? 4 : 2;
                for (int glyph = first; glyph <= last; glyph++)
                {
                    // Formats 1 and 3 differ only in offset width. The offset after a glyph's own
                    // marks where its picture ends, so the array has one entry more than there are
                    // glyphs, and equal offsets mean the glyph has no picture.
                    int at = table + 8 + width * (glyph - first);
                    long offset = width == 4 ? U32(at) : U16(at), next = width == 4 ? U32(at + 4) : U16(at + 2);
                    if (next > offset)
                        AddPicture(glyph, data + (int)offset, imageFormat);
                }
                break;
            case 2:
                // Format 2 stores no offsets: pictures have one common size, so the third glyph
                // starts at twice that size.
                for (int glyph = first; glyph <= last; glyph++)
                    AddPicture(glyph, data + (int)U32(table + 8) * (glyph - first), imageFormat);
                break;
            case 4:
                long count = U32(table + 8);
                for (int g = 0; g < count; g++)
                {
                    // A pair is a glyph and its offset; pair + 6 is the offset in the next pair,
                    // which ends this picture. A closing pair therefore follows the counted ones.
                    int pair = table + 12 + 4 * g;
                    if (U16(pair + 6) > U16(pair + 2))
                        AddPicture(U16(pair), data + U16(pair + 2), imageFormat);
                }
                break;
            case 5:
                // Format 5 also has one common size, but lists its glyphs, so a picture's position
                // follows its place in the list and not its glyph number.
                int imageSize = (int)U32(table + 8);
                long glyphs = U32(table + 20);
                for (int g = 0; g < glyphs; g++)
                    AddPicture(U16(table + 24 + 2 * g), data + imageSize * g, imageFormat);
                break;
        }
    }

    private void AddPicture(int glyph, int at, int imageFormat)
    {
        // The value is the number of metrics bytes before the 32-bit PNG length: small metrics
        // take 5, big metrics 8, and format 19 has none. The PNG starts 4 bytes after that.
        int header = imageFormat switch { 17 => 5, 18 => 8, 19 => 0, _ => -1 };
        if (header < 0)
            return;
        int length = (int)U32(at + header);
        _pngOfGlyph.TryAdd(glyph, (at + header + 4, length));
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_font.AsSpan(at, 2));

    /// <summary>
    /// Returned as long so that values above int.MaxValue stay positive.
    /// </summary>
    private long U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_font.AsSpan(at, 4));
}
