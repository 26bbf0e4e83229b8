namespace Tovra.Platform.Text;

/// <summary>
/// A glyph at one pixel size and style: where its bitmap sits in the font's atlas (pixels, y down) and how it
/// stands on the baseline (pixels, y up). <see cref="Face"/> is the face that has it, which matters for kerning.
/// <see cref="Embolden"/> is the width in pixels that synthetic bold adds. Until <see cref="Placed"/> only the metrics are known: the bitmap is not rasterized yet.
/// </summary>
public readonly record struct Glyph(
    FontFace Face,
    int GlyphIndex,
    float Advance,
    int AtlasX,
    int AtlasY,
    int Width,
    int Height,
    int OffsetX,
    int Top,
    bool SynthesizedItalic,
    int Embolden,
    bool Placed);
