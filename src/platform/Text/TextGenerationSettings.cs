using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Text;

/// <summary>
/// How a text is laid out. Sizes are in points; the generator works in pixels of <see cref="ScaleFactor"/>
/// per point. <see cref="GenerationExtents"/> is the box in pixels, 0 on an axis meaning no limit there;
/// <see cref="Pivot"/> is the point of the box at the origin of the output.
/// </summary>
public record struct TextGenerationSettings
{
    public TextGenerationSettings()
    {
    }

    public TextFont? Font { get; set; }
    public Color Color { get; set; } = Color.White;
    public int FontSize { get; set; } = 14;
    public FontStyle FontStyle { get; set; }
    public float LineSpacing { get; set; } = 1f;
    public bool RichText { get; set; } = true;
    public float ScaleFactor { get; set; } = 1f;
    public TextAnchor TextAnchor { get; set; }
    public HorizontalWrapMode HorizontalOverflow { get; set; }
    public VerticalWrapMode VerticalOverflow { get; set; }
    public bool ResizeTextForBestFit { get; set; }
    public int ResizeTextMinSize { get; set; } = 10;
    public int ResizeTextMaxSize { get; set; } = 40;
    public Vector2 GenerationExtents { get; set; }
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Puts every glyph on whole pixels.</summary>
    public bool PixelRounding { get; set; } = true;
}
