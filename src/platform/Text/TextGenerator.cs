using System.Numerics;
using Tovra.Platform.UI;

namespace Tovra.Platform.Text;

/// <summary>
/// Lays a text out in pixels (y up, origin at the pivot of the box). Every UTF-16 unit of the visible text
/// gets four vertices in text order (top-left, top-right, bottom-right, bottom-left) and a character record:
/// glyphs their bitmap quad, markup, spaces and line breaks a degenerate quad, a quad tag its image quad at
/// its first character; one more degenerate quad and record follow at the end. Characters of truncated lines
/// get none. Buffers are kept between populations, so a warm population allocates nothing.
/// Lines are cut, and best fit and truncation decided, in reference units (the pixel extents divided by the
/// scale factor); the result is then scaled to pixels and each glyph rasterized at its scaled size. So the
/// same reference layout breaks the same on every screen.
/// </summary>
public sealed class TextGenerator
{
    private readonly RichTextParser _parser = new();
    private readonly TextLayout _layout = new();
    private UiVertex[] _vertices = [];
    private TextCharacterInfo[] _characters = [];
    private TextLineInfo[] _lines = [];

    public int VertexCount { get; private set; }
    public int CharacterCount { get; private set; }
    public int LineCount { get; private set; }

    /// <summary>UTF-16 units of the text, markup included, that are laid out on visible lines.</summary>
    public int CharacterCountVisible { get; private set; }

    public int FontSizeUsedForBestFit { get; private set; }

    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<TextCharacterInfo> Characters => _characters.AsSpan(0, CharacterCount);
    public ReadOnlySpan<TextLineInfo> Lines => _lines.AsSpan(0, LineCount);

    /// <summary>Lays <paramref name="text"/> out; false (and empty output) without a font.</summary>
    public bool Populate(ReadOnlySpan<char> text, in TextGenerationSettings settings)
    {
        VertexCount = CharacterCount = LineCount = CharacterCountVisible = 0;
        if (settings.Font is not { } font)
            return false;
        Prepare(text, settings);
        int size = settings.ResizeTextForBestFit ? BestFitSize(text, settings) : settings.FontSize;
        FontSizeUsedForBestFit = size;
        _layout.Measure(text, settings, font, size);
        _layout.Break(text, WrapWidth(settings));
        int clears = font.ClearCount;
        Emit(text, settings, font);
        if (font.ClearCount != clears)
            Emit(text, settings, font);
        return true;
    }

    /// <summary>The width of the widest line, with no wrapping, in pixels.</summary>
    public float GetPreferredWidth(ReadOnlySpan<char> text, in TextGenerationSettings settings)
    {
        if (settings.Font is not { } font)
            return 0f;
        Prepare(text, settings);
        _layout.Measure(text, settings, font, settings.FontSize);
        _layout.Break(text, float.PositiveInfinity);
        return _layout.MaxWidth * _layout.Scale;
    }

    /// <summary>The height of all lines when wrapped at the width of the extent, in pixels.</summary>
    public float GetPreferredHeight(ReadOnlySpan<char> text, in TextGenerationSettings settings)
    {
        if (settings.Font is not { } font)
            return 0f;
        Prepare(text, settings);
        _layout.Measure(text, settings, font, settings.FontSize);
        _layout.Break(text, WrapWidth(settings));
        return _layout.TotalHeight(_layout.LineCount, settings.LineSpacing) * _layout.Scale;
    }

    private void Prepare(ReadOnlySpan<char> text, in TextGenerationSettings settings)
    {
        _layout.EnsureCapacity(text.Length);
        _parser.Parse(text, settings.RichText, settings.Color, settings.FontStyle, _layout.Styles);
    }

    private static float ScaleOf(in TextGenerationSettings settings) => settings.ScaleFactor > 0f ? settings.ScaleFactor : 1f;

    /// <summary>The extents in reference units.</summary>
    private static Vector2 ReferenceExtents(in TextGenerationSettings settings) => settings.GenerationExtents / ScaleOf(settings);

    private static float WrapWidth(in TextGenerationSettings settings)
    {
        float extent = ReferenceExtents(settings).X;
        return settings.HorizontalOverflow == HorizontalWrapMode.Wrap && extent > 0f ? extent : float.PositiveInfinity;
    }

    /// <summary>The largest size between the minimum and maximum at which the whole text fits the extent.</summary>
    private int BestFitSize(ReadOnlySpan<char> text, in TextGenerationSettings settings)
    {
        int low = Math.Min(settings.ResizeTextMinSize, settings.ResizeTextMaxSize);
        int high = Math.Max(settings.ResizeTextMinSize, settings.ResizeTextMaxSize);
        int best = low;
        while (low <= high)
        {
            int size = low + (high - low) / 2;
            if (Fits(text, settings, size))
            {
                best = size;
                low = size + 1;
            }
            else
            {
                high = size - 1;
            }
        }
        return best;
    }

    private bool Fits(ReadOnlySpan<char> text, in TextGenerationSettings settings, int size)
    {
        var extents = ReferenceExtents(settings);
        _layout.Measure(text, settings, settings.Font!, size);
        _layout.Break(text, WrapWidth(settings));
        return (extents.X <= 0f || _layout.MaxWidth <= extents.X + TextLayout.Tolerance)
            && (extents.Y <= 0f || _layout.TotalHeight(_layout.LineCount, settings.LineSpacing) <= extents.Y + TextLayout.Tolerance);
    }

    private int VisibleLineCount(in TextGenerationSettings settings)
    {
        float limit = ReferenceExtents(settings).Y;
        if (settings.VerticalOverflow == VerticalWrapMode.Overflow || limit <= 0f)
            return _layout.LineCount;
        int visible = 0;
        while (visible < _layout.LineCount && _layout.TotalHeight(visible + 1, settings.LineSpacing) <= limit + TextLayout.Tolerance)
            visible++;
        return visible;
    }

    private void Emit(ReadOnlySpan<char> text, in TextGenerationSettings settings, TextFont font)
    {
        int lineCount = VisibleLineCount(settings);
        int visible = lineCount < _layout.LineCount ? _layout.Line(lineCount).Start : text.Length;
        CharacterCountVisible = visible;
        Grow(ref _characters, visible + 1);
        Grow(ref _vertices, 4 * (visible + 1));
        Grow(ref _lines, lineCount);
        CharacterCount = 0;
        LineCount = lineCount;

        var extents = settings.GenerationExtents;
        var pivot = settings.Pivot;
        float scale = _layout.Scale;
        float horizontal = TextAnchors.Horizontal(settings.TextAnchor);
        float vertical = TextAnchors.Vertical(settings.TextAnchor);
        float xMin = -pivot.X * extents.X;
        float yMin = -pivot.Y * extents.Y;
        float blockTop = yMin + vertical * extents.Y + (1f - vertical) * _layout.TotalHeight(lineCount, settings.LineSpacing) * scale;
        bool round = settings.PixelRounding;
        var pen = new Vector2(xMin + horizontal * extents.X, Round(blockTop, round));
        float baseline = pen.Y;
        var writer = new QuadWriter(font, _layout, _vertices, round);

        for (int l = 0; l < lineCount; l++)
        {
            var line = _layout.Line(l);
            float top = Round(blockTop - _layout.TopOffset(l, settings.LineSpacing) * scale, round);
            baseline = Round(top - line.Ascent * scale, round);
            pen = new Vector2(Round(xMin + horizontal * (extents.X - line.Width * scale), round), top);
            _lines[l] = new TextLineInfo(line.Start, line.Height * scale, top);
            bool firstOnLine = true;
            for (int i = line.Start; i < line.End; i++)
            {
                var kind = _layout.Styles[i].Kind;
                bool advances = kind is CharKind.Glyph or CharKind.Quad;
                if (advances && !firstOnLine)
                    pen.X += _layout.Kerning[i] * scale;
                float advance = _layout.Advances[i] * scale;
                _characters[CharacterCount++] = new TextCharacterInfo(pen, advance);
                writer.Write(text, i, pen.X, baseline);
                pen.X += advance;
                firstOnLine &= !advances;
            }
        }
        _characters[CharacterCount++] = new TextCharacterInfo(pen, 0f);
        writer.WriteDegenerate(pen.X, baseline, settings.Color);
        writer.ToTextureCoordinates();
        VertexCount = writer.Count;
    }

    private static float Round(float value, bool round) => round ? MathF.Round(value) : value;

    private static void Grow<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length)
            Array.Resize(ref buffer, Math.Max(length, buffer.Length * 2));
    }
}
