/*
 * Supplies the tests with one CJK font and with expected measurements taken from its face. The
 * face is loaded once, on first use, and shared, while each NewFont call wraps it in a separate
 * font.
 */
using Tovra.Platform.Text;

namespace Tovra.Tests.Text;

/// <summary>The CJK font every set-up installs, without fallbacks, so layouts depend on it alone.</summary>
internal static class TestFonts
{
    public const string MicroHeiPath = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    private static readonly Lazy<FontFace> Face = new(() => FontFace.LoadFile(MicroHeiPath));

    public static FontFace MicroHei => Face.Value;

    /// <summary>A font of its own per test, so atlas contents do not leak between tests.</summary>
    public static TextFont NewFont() => new("microhei", MicroHei, fallbacks: []);

    public static float Advance(char c, int pixelSize) =>
        MicroHei.GlyphAdvance(MicroHei.FindGlyph(c)) * MicroHei.EmScale(pixelSize);

    /// <summary>
    /// Adds up unrounded advances and the kerning between neighbours. Glyph 0 stands for no
    /// previous glyph, so the first character gets no kerning. The string is read one char at a
    /// time, so surrogate pairs are not joined.
    /// </summary>
    public static float Width(string text, int pixelSize)
    {
        float width = 0f;
        int previous = 0;
        foreach (char c in text)
        {
            int glyph = MicroHei.FindGlyph(c);
            if (previous != 0)
                width += MicroHei.Kerning(previous, glyph) * MicroHei.EmScale(pixelSize);
            width += MicroHei.GlyphAdvance(glyph) * MicroHei.EmScale(pixelSize);
            previous = glyph;
        }
        return width;
    }

    public static float LineHeight(int pixelSize) => NewFont().LineMetrics(pixelSize).LineHeight;

    /// <summary>
    /// Pixel rounding is off so that generated positions can be compared with the unrounded sums of
    /// Advance and Width.
    /// </summary>
    public static TextGenerationSettings Settings(TextFont font, float width = 0f, float height = 0f, int size = 20) => new()
    {
        Font = font,
        FontSize = size,
        GenerationExtents = new(width, height),
        Pivot = new(0.5f, 0.5f),
        PixelRounding = false,
    };
}
