namespace Tovra.Platform.Text;

/// <summary>A line of laid-out text: units [Start, End), its width without trailing spaces, and its metrics.</summary>
internal readonly record struct LayoutLine(int Start, int End, float Width, float Ascent, float Height, float TopOffset);

/// <summary>
/// The measuring half of the generator: per-unit advances and kerning at one font size, then lines cut to a
/// wrap width with their widths and heights. Everything is measured in reference units (points, at a scale
/// of 1), so the lines of a text do not depend on the scale it is drawn at; only the pixel size each unit is
/// rasterized at (<see cref="RenderSizes"/>) follows the scale. Nothing here rasterizes; buffers are reused.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>How far, in reference units, a measure may pass a limit and still count as within it.</summary>
    public const float Tolerance = 0.001f;

    private const int TabSpaces = 4;

    private CharStyle[] _styles = [];
    private float[] _advances = [];
    private float[] _kerning = [];
    private int[] _measuredSizes = [];
    private int[] _renderSizes = [];
    private int[] _codePoints = [];
    private Glyph[] _glyphs = [];
    private LayoutLine[] _lines = [];
    private TextFont _font = null!;
    private int _length;
    private int _baseMeasuredSize;
    private float _scale;

    public Span<CharStyle> Styles => _styles.AsSpan(0, _length);
    public ReadOnlySpan<float> Advances => _advances;
    public ReadOnlySpan<float> Kerning => _kerning;
    public ReadOnlySpan<int> CodePoints => _codePoints;

    /// <summary>The size, in reference units, each unit is measured at.</summary>
    public ReadOnlySpan<int> MeasuredSizes => _measuredSizes;

    /// <summary>The pixel size each unit is drawn at: its measured size times the scale, rounded.</summary>
    public ReadOnlySpan<int> RenderSizes => _renderSizes;

    /// <summary>The glyph of each unit as measured; rasterized already when the cache was warm.</summary>
    public Span<Glyph> Glyphs => _glyphs.AsSpan(0, _length);

    /// <summary>The font's clear count when the text was measured: glyphs of an earlier count are stale.</summary>
    public int MeasuredClearCount { get; private set; }

    /// <summary>Device pixels per reference unit.</summary>
    public float Scale => _scale;
    public int LineCount { get; private set; }
    public float MaxWidth { get; private set; }

    public LayoutLine Line(int index) => _lines[index];

    public float TopOffset(int line, float lineSpacing) => _lines[line].TopOffset * lineSpacing;

    /// <summary>From the top of the first line to the bottom of line <paramref name="count"/> − 1.</summary>
    public float TotalHeight(int count, float lineSpacing) =>
        count == 0 ? 0f : _lines[count - 1].TopOffset * lineSpacing + _lines[count - 1].Height;

    public void EnsureCapacity(int length)
    {
        _length = length;
        if (_styles.Length >= length)
            return;
        int capacity = Math.Max(length, _styles.Length * 2);
        _styles = new CharStyle[capacity];
        _advances = new float[capacity];
        _kerning = new float[capacity];
        _measuredSizes = new int[capacity];
        _renderSizes = new int[capacity];
        _codePoints = new int[capacity];
        _glyphs = new Glyph[capacity];
    }

    /// <summary>Advances and kerning of every unit for a text size of <paramref name="fontSize"/> points.</summary>
    public void Measure(ReadOnlySpan<char> text, in TextGenerationSettings settings, TextFont font, int fontSize)
    {
        _font = font;
        MeasuredClearCount = font.ClearCount;
        _scale = settings.ScaleFactor > 0f ? settings.ScaleFactor : 1f;
        _baseMeasuredSize = MeasuredSize(fontSize);
        int baseRenderSize = RenderSize(fontSize);
        Glyph previous = default;
        bool hasPrevious = false;
        int previousSize = 0;
        for (int i = 0; i < text.Length; i++)
        {
            ref var style = ref _styles[i];
            int size = style.Size > 0f ? MeasuredSize(style.Size) : _baseMeasuredSize;
            _measuredSizes[i] = size;
            _renderSizes[i] = style.Size > 0f ? RenderSize(style.Size) : baseRenderSize;
            _advances[i] = 0f;
            _kerning[i] = 0f;
            _codePoints[i] = 0;
            _glyphs[i] = default;
            if (style.Kind == CharKind.Quad)
            {
                _advances[i] = QuadSize(style, size) * style.QuadWidth;
                hasPrevious = false;
            }
            else if (style.Kind == CharKind.LineBreak)
            {
                hasPrevious = false;
            }
            else if (style.Kind == CharKind.Glyph)
            {
                int codePoint = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])
                    ? char.ConvertToUtf32(text[i], text[i + 1])
                    : text[i];
                _codePoints[i] = codePoint;
                if (codePoint == '\t')
                {
                    _advances[i] = TabAdvance(font, size, style.Style);
                    hasPrevious = false;
                }
                else if (font.TryGetGlyphMetrics(codePoint, size, style.Style, out var glyph))
                {
                    _glyphs[i] = glyph;
                    _advances[i] = glyph.Advance;
                    if (hasPrevious && previousSize == size)
                        _kerning[i] = TextFont.Kerning(previous, glyph, size);
                    previous = glyph;
                    previousSize = size;
                    hasPrevious = true;
                }
            }
        }
    }

    /// <summary>A tab advances as far as four spaces of its size and style.</summary>
    private static float TabAdvance(TextFont font, int size, FontStyle style) =>
        font.TryGetGlyphMetrics(' ', size, style, out var space) ? TabSpaces * space.Advance : 0f;

    /// <summary>Height in reference units of a quad tag's image.</summary>
    public static float QuadSize(in CharStyle style, int size) => style.QuadSize > 0f ? style.QuadSize : size;

    /// <summary>
    /// Cuts the measured text into lines no wider than <paramref name="wrapWidth"/> (reference units) where it
    /// can; a unit within <see cref="Tolerance"/> of the edge still fits, so a width that went through the
    /// scale and back breaks as the reference width does.
    /// </summary>
    public void Break(ReadOnlySpan<char> text, float wrapWidth)
    {
        LineCount = 0;
        MaxWidth = 0f;
        float offset = 0f;
        int lineStart = 0, breakStart = -1, previousVisible = -1;
        var previousClass = LineBreakClass.XX;
        float x = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            var kind = _styles[i].Kind;
            if (kind == CharKind.LineBreak)
            {
                offset = AddLine(lineStart, i + 1, offset);
                lineStart = i + 1;
                x = 0f;
                breakStart = previousVisible = -1;
                continue;
            }
            if (kind is CharKind.Markup or CharKind.Trail)
                continue;
            char current = text[i];
            var currentClass = LineBreaking.ClassOf(kind == CharKind.Quad ? LineBreaking.InlineObject : _codePoints[i]);
            if (previousVisible >= 0 && LineBreaking.CanBreakBetween(previousClass, currentClass))
                breakStart = previousVisible + 1;
            bool firstOnLine = previousVisible < lineStart;
            float advance = AdvanceOf(i, firstOnLine);
            if (x + advance > wrapWidth + Tolerance && !firstOnLine && !LineBreaking.IsSpace(current))
            {
                int next = breakStart > lineStart ? breakStart : previousVisible + 1;
                offset = AddLine(lineStart, next, offset);
                lineStart = next;
                breakStart = -1;
                x = WidthBetween(lineStart, i, out firstOnLine);
                advance = AdvanceOf(i, firstOnLine);
            }
            x += advance;
            previousVisible = i;
            previousClass = currentClass;
        }
        AddLine(lineStart, text.Length, offset);
    }

    /// <summary>The advance of unit <paramref name="index"/>, with its kerning unless it starts the line.</summary>
    public float AdvanceOf(int index, bool firstOnLine) => _advances[index] + (firstOnLine ? 0f : _kerning[index]);

    public static bool IsAdvancing(CharKind kind) => kind is CharKind.Glyph or CharKind.Quad;

    private static int MeasuredSize(float points) => Math.Max(1, (int)MathF.Round(points));

    private int RenderSize(float points) => Math.Max(1, (int)MathF.Round(points * _scale));

    private float WidthBetween(int start, int end, out bool empty)
    {
        float x = 0f;
        empty = true;
        for (int i = start; i < end; i++)
            if (IsAdvancing(_styles[i].Kind))
            {
                x += AdvanceOf(i, empty);
                empty = false;
            }
        return x;
    }

    /// <summary>Records the line [start, end) at <paramref name="offset"/> below the first; answers the next offset.</summary>
    private float AddLine(int start, int end, float offset)
    {
        int largest = 0;
        float quadTop = 0f, x = 0f, width = 0f;
        bool first = true;
        for (int i = start; i < end; i++)
        {
            ref var style = ref _styles[i];
            if (style.Kind is not (CharKind.Glyph or CharKind.Quad or CharKind.LineBreak))
                continue;
            largest = Math.Max(largest, _measuredSizes[i]);
            if (style.Kind == CharKind.LineBreak)
                continue;
            if (style.Kind == CharKind.Quad)
                quadTop = Math.Max(quadTop, QuadSize(style, _measuredSizes[i]) + style.QuadY);
            x += AdvanceOf(i, first);
            first = false;
            if (style.Kind == CharKind.Quad || !LineBreaking.IsSpace((char)_codePoints[i]))
                width = x;
        }
        var (ascent, _, height) = _font.LineMetrics(largest > 0 ? largest : _baseMeasuredSize);
        if (quadTop > ascent)
        {
            height += quadTop - ascent;
            ascent = quadTop;
        }
        if (_lines.Length <= LineCount)
            Array.Resize(ref _lines, Math.Max(4, _lines.Length * 2));
        _lines[LineCount++] = new LayoutLine(start, end, width, ascent, height, offset);
        MaxWidth = Math.Max(MaxWidth, width);
        return offset + height;
    }
}
