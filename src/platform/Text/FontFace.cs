using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using StbTrueTypeSharp;

namespace Tovra.Platform.Text;

/// <summary>
/// One face of a TrueType or OpenType file, or of a collection by its index. Metrics are in font units;
/// multiply by <see cref="EmScale"/> for pixels. The font bytes sit in a pinned array for the face's lifetime
/// because the rasterizer keeps a pointer into them.
/// </summary>
public sealed unsafe class FontFace
{
    private readonly StbTrueType.stbtt_fontinfo _info = new();
    private readonly byte[] _pinnedBytes;
    private readonly Dictionary<long, int> _kerning = [];

    private FontFace(string name, byte[] pinnedBytes, int offset)
    {
        Name = name;
        _pinnedBytes = pinnedBytes;
        if (StbTrueType.stbtt_InitFont(_info, Data, offset) == 0)
            throw new InvalidDataException("the font \"" + name + "\" cannot be read");
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(_info, &ascent, &descent, &lineGap);
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        UnitsPerEm = 1f / StbTrueType.stbtt_ScaleForMappingEmToPixels(_info, 1f);
    }

    public string Name { get; }
    public int Ascent { get; }

    /// <summary>Negative: the distance below the baseline.</summary>
    public int Descent { get; }

    public int LineGap { get; }
    public float UnitsPerEm { get; }

    /// <summary>Reads face <paramref name="faceIndex"/> of a font file or collection.</summary>
    /// <exception cref="InvalidDataException">The bytes hold no font, or no face of that index.</exception>
    public static FontFace Load(string name, ReadOnlySpan<byte> bytes, int faceIndex = 0)
    {
        var pinned = GC.AllocateUninitializedArray<byte>(Math.Max(bytes.Length, 1), pinned: true);
        bytes.CopyTo(pinned);
        int offset = HeadersFit(bytes, faceIndex) ? StbTrueType.stbtt_GetFontOffsetForIndex(PointerTo(pinned), faceIndex) : -1;
        if (offset < 0 || !TableDirectoryFits(bytes, offset))
            throw new InvalidDataException("the font \"" + name + "\" has no face " + faceIndex);
        return new FontFace(name, pinned, offset);
    }

    // The rasterizer trusts the headers it reads; these checks keep a truncated file from sending it past the end.
    private static bool HeadersFit(ReadOnlySpan<byte> bytes, int faceIndex)
    {
        if (bytes.Length < 12 || faceIndex < 0)
            return false;
        if (!bytes[..4].SequenceEqual("ttcf"u8))
            return true;
        uint count = BinaryPrimitives.ReadUInt32BigEndian(bytes[8..]);
        return faceIndex < count && bytes.Length >= 12 + 4L * count;
    }

    private static bool TableDirectoryFits(ReadOnlySpan<byte> bytes, int offset) =>
        offset + 12 <= bytes.Length && offset + 12 + 16L * BinaryPrimitives.ReadUInt16BigEndian(bytes[(offset + 4)..]) <= bytes.Length;

    private byte* Data => PointerTo(_pinnedBytes);

    private static byte* PointerTo(byte[] pinned) => (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(pinned));

    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="InvalidDataException">The file holds no font, or no face of that index.</exception>
    public static FontFace LoadFile(string path, int faceIndex = 0) =>
        Load(Path.GetFileName(path) + (faceIndex == 0 ? "" : "#" + faceIndex), File.ReadAllBytes(path), faceIndex);

    /// <summary>Pixels per font unit for a font size in pixels (the em square).</summary>
    public float EmScale(float pixelSize) => pixelSize / UnitsPerEm;

    /// <summary>0 when the face has no glyph for the code point.</summary>
    public int FindGlyph(int codePoint) => StbTrueType.stbtt_FindGlyphIndex(_info, codePoint);

    public int GlyphAdvance(int glyph)
    {
        int advance, bearing;
        StbTrueType.stbtt_GetGlyphHMetrics(_info, glyph, &advance, &bearing);
        return advance;
    }

    /// <summary>Whether the face has a kerning or glyph-positioning table at all.</summary>
    public bool HasKerning => _info.kern != 0 || _info.gpos != 0;

    /// <summary>Kerning in font units, cached per pair because the table lookups are slow.</summary>
    public int Kerning(int leftGlyph, int rightGlyph)
    {
        if (!HasKerning)
            return 0;
        var pair = ((long)leftGlyph << 32) | (uint)rightGlyph;
        if (!_kerning.TryGetValue(pair, out int kerning))
            _kerning[pair] = kerning = StbTrueType.stbtt_GetGlyphKernAdvance(_info, leftGlyph, rightGlyph);
        return kerning;
    }

    /// <summary>The glyph's ink box in pixels at <paramref name="scale"/>, y growing downwards from the baseline.</summary>
    public (int X0, int Y0, int X1, int Y1) GlyphBox(int glyph, float scale)
    {
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(_info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        return (x0, y0, x1, y1);
    }

    /// <summary>Renders coverage (0..255) into <paramref name="target"/>, rows <paramref name="stride"/> bytes apart.</summary>
    public void Rasterize(int glyph, float scale, Span<byte> target, int width, int height, int stride)
    {
        if (width <= 0 || height <= 0)
            return;
        if (target.Length < (height - 1) * stride + width)
            throw new ArgumentException("the target is too small for the glyph", nameof(target));
        fixed (byte* output = target)
            StbTrueType.stbtt_MakeGlyphBitmap(_info, output, width, height, stride, scale, scale, glyph);
    }
}
