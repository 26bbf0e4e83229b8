using Tovra.Platform.Engine;

namespace Tovra.Platform.Text;

/// <summary>
/// A font as text elements use it: a regular face, optional faces for bold and italic (synthesized when
/// absent), the fallback chain for characters the faces lack, and one glyph atlas for every size and style.
/// Glyphs are rasterized the first time they are asked for. <see cref="TextureRebuilt"/> reports that the
/// atlas grew or was cleared, so meshes built earlier carry stale texture coordinates.
/// </summary>
public sealed class TextFont
{
    private const float ItalicSlant = 0.2f;
    private static TextFont? _system;

    private readonly FontFace?[] _styleFaces = new FontFace?[4];
    private readonly IReadOnlyList<FontFace> _fallbacks;
    private readonly Dictionary<GlyphKey, Glyph> _glyphs = [];
    private readonly HashSet<GlyphKey> _missing = [];
    private byte[] _scratch = new byte[64 * 64];
    private byte[] _bolded = new byte[64 * 64];

    public TextFont(string name, FontFace regular, FontFace? bold = null, FontFace? italic = null,
        FontFace? boldItalic = null, IReadOnlyList<FontFace>? fallbacks = null)
    {
        Name = name;
        _styleFaces[(int)FontStyle.Normal] = regular;
        _styleFaces[(int)FontStyle.Bold] = bold;
        _styleFaces[(int)FontStyle.Italic] = italic;
        _styleFaces[(int)FontStyle.BoldAndItalic] = boldItalic;
        _fallbacks = fallbacks ?? FontFallback.Chain;
        Atlas = new GlyphAtlas(name);
    }

    public string Name { get; }
    public FontFace Regular => _styleFaces[0]!;
    public GlyphAtlas Atlas { get; }
    public float ItalicShear => ItalicSlant;

    /// <summary>Grows each time the atlas is cleared; glyphs fetched before then are no longer valid.</summary>
    public int ClearCount { get; private set; }

    public event Action<TextFont>? TextureRebuilt;

    /// <summary>The fallback chain as a font of its own, for text that names no font.</summary>
    public static TextFont? System
    {
        get
        {
            if (_system is null && FontFallback.Chain.Count > 0)
                _system = new TextFont("system", FontFallback.Chain[0], fallbacks: FontFallback.Chain);
            return _system;
        }
        set => _system = value;
    }

    /// <summary>The ascent, descent (positive, below the baseline) and line height in pixels.</summary>
    public (float Ascent, float Descent, float LineHeight) LineMetrics(int pixelSize)
    {
        float scale = Regular.EmScale(pixelSize);
        return (Regular.Ascent * scale, -Regular.Descent * scale,
            (Regular.Ascent - Regular.Descent + Regular.LineGap) * scale);
    }

    /// <summary>
    /// The glyph of a code point at a pixel size and style, rasterized into the atlas when first asked for.
    /// False when no face of the font or its fallbacks has the character.
    /// </summary>
    public bool TryGetGlyph(int codePoint, int pixelSize, FontStyle style, out Glyph glyph)
    {
        if (!TryGetGlyphMetrics(codePoint, pixelSize, style, out glyph))
            return false;
        if (!glyph.Placed)
            _glyphs[new GlyphKey(codePoint, pixelSize, style)] = glyph = Place(glyph, pixelSize);
        return true;
    }

    /// <summary>As <see cref="TryGetGlyph"/>, but without rasterizing: enough to lay text out.</summary>
    public bool TryGetGlyphMetrics(int codePoint, int pixelSize, FontStyle style, out Glyph glyph)
    {
        var key = new GlyphKey(codePoint, pixelSize, style);
        if (_glyphs.TryGetValue(key, out glyph))
            return true;
        if (_missing.Contains(key))
            return false;
        var (face, index, ownFace) = FindFace(codePoint, style);
        if (face is null)
        {
            _missing.Add(key);
            return false;
        }
        bool italic = !ownFace && (style & FontStyle.Italic) != 0;
        int embolden = Embolden(ownFace, style, pixelSize);
        float advance = face.GlyphAdvance(index) * face.EmScale(pixelSize) + embolden;
        glyph = new Glyph(face, index, advance, 0, 0, 0, 0, 0, 0, italic, embolden, false);
        _glyphs[key] = glyph;
        return true;
    }

    /// <summary>Horizontal kerning in pixels between two glyphs; 0 when they come from different faces.</summary>
    public static float Kerning(in Glyph left, in Glyph right, int pixelSize) =>
        ReferenceEquals(left.Face, right.Face)
            ? left.Face.Kerning(left.GlyphIndex, right.GlyphIndex) * left.Face.EmScale(pixelSize)
            : 0f;

    /// <summary><c>OwnFace</c>: the face is drawn as is, without synthesized bold or italic.</summary>
    private (FontFace? Face, int Index, bool OwnFace) FindFace(int codePoint, FontStyle style)
    {
        var styled = _styleFaces[(int)style];
        if (styled is not null && styled.FindGlyph(codePoint) is var own and not 0)
            return (styled, own, true);
        if (Regular.FindGlyph(codePoint) is var regular and not 0)
            return (Regular, regular, style == FontStyle.Normal);
        foreach (var fallback in _fallbacks)
            if (fallback.FindGlyph(codePoint) is var found and not 0)
                return (fallback, found, style == FontStyle.Normal);
        return (null, 0, false);
    }

    private static int Embolden(bool ownFace, FontStyle style, int pixelSize) =>
        !ownFace && (style & FontStyle.Bold) != 0 ? Math.Max(1, (int)MathF.Round(pixelSize / 20f)) : 0;

    private Glyph Place(Glyph metrics, int pixelSize)
    {
        var face = metrics.Face;
        float scale = face.EmScale(pixelSize);
        int embolden = metrics.Embolden, generation = Atlas.Generation;
        var (x0, y0, x1, y1) = face.GlyphBox(metrics.GlyphIndex, scale);
        int width = x1 - x0, height = y1 - y0;
        var placed = metrics with { Placed = true };
        if (width <= 0 || height <= 0)
            return placed;
        var coverage = RasterizeCoverage(face, metrics.GlyphIndex, scale, width, height);
        if (embolden > 0)
        {
            coverage = Embolden(coverage, width, height, embolden);
            width += embolden;
        }
        if (!Atlas.TryReserve(width, height, out int atlasX, out int atlasY))
        {
            ClearAtlas();
            if (!Atlas.TryReserve(width, height, out atlasX, out atlasY))
            {
                Log.Warning("the glyph " + metrics.GlyphIndex + " of " + face.Name + " at size " + pixelSize + " is too large for the atlas");
                TextureRebuilt?.Invoke(this);
                return placed;
            }
        }
        Atlas.Write(atlasX, atlasY, coverage, width, height);
        if (Atlas.Generation != generation)
            TextureRebuilt?.Invoke(this);
        return placed with { AtlasX = atlasX, AtlasY = atlasY, Width = width, Height = height, OffsetX = x0, Top = -y0 };
    }

    private ReadOnlySpan<byte> RasterizeCoverage(FontFace face, int index, float scale, int width, int height)
    {
        EnsureCapacity(ref _scratch, width * height);
        var target = _scratch.AsSpan(0, width * height);
        target.Clear();
        face.Rasterize(index, scale, target, width, height, width);
        return target;
    }

    // Synthetic bold: every texel takes the strongest coverage of itself and the `amount` texels to its left.
    private ReadOnlySpan<byte> Embolden(ReadOnlySpan<byte> coverage, int width, int height, int amount)
    {
        int boldWidth = width + amount;
        EnsureCapacity(ref _bolded, boldWidth * height);
        var target = _bolded.AsSpan(0, boldWidth * height);
        for (int row = 0; row < height; row++)
            for (int column = 0; column < boldWidth; column++)
            {
                byte strongest = 0;
                for (int k = 0; k <= amount; k++)
                {
                    int source = column - k;
                    if (source >= 0 && source < width)
                        strongest = Math.Max(strongest, coverage[row * width + source]);
                }
                target[row * boldWidth + column] = strongest;
            }
        return target;
    }

    private void ClearAtlas()
    {
        _glyphs.Clear();
        Atlas.Clear();
        ClearCount++;
    }

    private static void EnsureCapacity(ref byte[] buffer, int length)
    {
        if (buffer.Length < length)
            buffer = new byte[Math.Max(length, buffer.Length * 2)];
    }

    private readonly struct GlyphKey(int codePoint, int pixelSize, FontStyle style) : IEquatable<GlyphKey>
    {
        private readonly long _packed = (long)codePoint << 24 | (long)pixelSize << 2 | (long)style;

        public bool Equals(GlyphKey other) => _packed == other._packed;

        public override bool Equals(object? obj) => obj is GlyphKey other && Equals(other);

        public override int GetHashCode() => _packed.GetHashCode();
    }
}
