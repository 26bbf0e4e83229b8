/*
 * Turns a measured text layout into quads in a vertex span the caller supplies. Write picks an
 * image, a glyph or a zero-area quad from the unit's style, and every path appends at Count.
 * Fetching a glyph may rasterize it into the font's atlas on the way. ToTextureCoordinates has to
 * run once, after the last write: a second run would take finished coordinates for pixels.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;

namespace Tovra.Platform.Text;

/// <summary>
/// Writes the four vertices of each laid-out unit. Texture coordinates are first written as atlas pixels and
/// converted at the end, because rasterizing a later glyph can grow the atlas.
/// </summary>
internal ref struct QuadWriter
{
    private static readonly Vector2 BlankPixel = new(0.5f, 0.5f);

    private readonly TextFont _font;
    private readonly TextLayout _layout;
    private readonly Span<UiVertex> _vertices;
    private readonly ReadOnlySpan<int> _measuredSizes;
    private readonly ReadOnlySpan<int> _renderSizes;
    private readonly Span<Glyph> _glyphs;
    private readonly bool _round;

    public QuadWriter(TextFont font, TextLayout layout, Span<UiVertex> vertices, bool round)
    {
        _font = font;
        _layout = layout;
        _vertices = vertices;
        _measuredSizes = layout.MeasuredSizes;
        _renderSizes = layout.RenderSizes;
        _glyphs = layout.Glyphs;
        _round = round;
    }

    /// <summary>
    /// Counts vertices, not quads, and is the next free slot. A copy of this struct would keep its
    /// own count over the same span and overwrite vertices, so pass it by reference.
    /// </summary>
    public int Count { get; private set; }

    public void Write(ReadOnlySpan<char> text, int index, float penX, float baseline)
    {
        ref var style = ref _layout.Styles[index];
        // Each branch adds exactly four vertices, so markup, line breaks and missing or empty
        // glyphs still hold their place: with units written in order from 0, unit 3 starts at
        // vertex 12.
        if (style.Kind == CharKind.Quad)
            WriteImage(style, _measuredSizes[index], penX, baseline);
        else if (style.Kind == CharKind.Glyph && TryGetPlaced(index, style.Style, out var glyph) && glyph.Width > 0)
            WriteGlyph(glyph, style.Color, penX, baseline);
        else
            WriteDegenerate(penX, baseline, style.Color);
    }

    /// <summary>The glyph of unit <paramref name="index"/> at its drawn size, rasterized; the measured one when the sizes agree.</summary>
    private readonly bool TryGetPlaced(int index, FontStyle style, out Glyph glyph)
    {
        int renderSize = _renderSizes[index];
        bool measuredSize = renderSize == _measuredSizes[index];
        ref var measured = ref _glyphs[index];
        // After a clear the glyph's texels may belong to another glyph, so the measured entry
        // counts only while the clear counts match.
        if (measuredSize && measured.Placed && _layout.MeasuredClearCount == _font.ClearCount)
        {
            glyph = measured;
            return true;
        }
        if (!_font.TryGetGlyph(_layout.CodePoints[index], renderSize, style, out glyph))
            return false;
        // The slot belongs to the measured size, so a glyph drawn at another size must not replace
        // it.
        if (measuredSize)
            measured = glyph;
        return true;
    }

    public void WriteDegenerate(float x, float y, Color32 color)
    {
        var corner = new Vector3(Snap(x), y, 0f);
        for (int k = 0; k < 4; k++)
            _vertices[Count++] = new UiVertex { Position = corner, Color = color, Uv0 = BlankPixel };
    }

    /// <summary>Turns the atlas pixel positions written so far into texture coordinates of the current atlas.</summary>
    public readonly void ToTextureCoordinates()
    {
        var atlas = _font.Atlas;
        for (int i = 0; i < Count; i++)
            _vertices[i].Uv0 = atlas.TextureCoordinate(_vertices[i].Uv0.X, _vertices[i].Uv0.Y);
    }

    private void WriteGlyph(in Glyph glyph, Color32 color, float penX, float baseline)
    {
        float left = Snap(penX + glyph.OffsetX);
        float top = baseline + glyph.Top, bottom = top - glyph.Height;
        // Shifts follow the height above the baseline: with a shear of 0.2, a top 10 above it
        // moves right by 2 and a bottom 5 below it moves left by 1.
        float shear = glyph.SynthesizedItalic ? _font.ItalicShear : 0f;
        float topShift = (top - baseline) * shear, bottomShift = (bottom - baseline) * shear;
        float right = left + glyph.Width;
        float u0 = glyph.AtlasX, v0 = glyph.AtlasY, u1 = glyph.AtlasX + glyph.Width, v1 = glyph.AtlasY + glyph.Height;
        Add(left + topShift, top, color, new Vector2(u0, v0), Vector2.Zero);
        Add(right + topShift, top, color, new Vector2(u1, v0), Vector2.Zero);
        Add(right + bottomShift, bottom, color, new Vector2(u1, v1), Vector2.Zero);
        Add(left + bottomShift, bottom, color, new Vector2(u0, v1), Vector2.Zero);
    }

    private void WriteImage(in CharStyle style, int measuredSize, float penX, float baseline)
    {
        // Scale applies to size and offsets alike: a size of 20 at scale 2 is 40 pixels high, and
        // a QuadWidth of 1.5 makes it 60 wide.
        float size = TextLayout.QuadSize(style, measuredSize) * _layout.Scale;
        float left = Snap(penX + style.QuadX * _layout.Scale), right = left + size * style.QuadWidth;
        float bottom = baseline + style.QuadY * _layout.Scale, top = bottom + size;
        // The image coordinates in Uv1 are final as written, with 1 at the top; only Uv0 is
        // converted later.
        Add(left, top, style.Color, BlankPixel, new Vector2(0f, 1f));
        Add(right, top, style.Color, BlankPixel, new Vector2(1f, 1f));
        Add(right, bottom, style.Color, BlankPixel, new Vector2(1f, 0f));
        Add(left, bottom, style.Color, BlankPixel, Vector2.Zero);
    }

    private readonly float Snap(float x) => _round ? MathF.Round(x) : x;

    private void Add(float x, float y, Color32 color, Vector2 atlasPixel, Vector2 image) =>
        _vertices[Count++] = new UiVertex { Position = new Vector3(x, y, 0f), Color = color, Uv0 = atlasPixel, Uv1 = image };
}
