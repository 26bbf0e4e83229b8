using System.Numerics;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;

namespace Tovra.Platform.Text;

/// <summary>
/// A graphic that draws a text in its rectangle. The layout is made in device pixels (<see cref="PixelsPerUnit"/>
/// per canvas unit, the canvas's scale factor) and scaled back into the rectangle's space. The generator's final
/// quad is not drawn. Mesh modifiers on the object (outline, shadow, spacing) see one quad per character.
/// </summary>
public class TextElement : Graphic, ILayoutElement
{
    [NotCloned] private readonly TextGenerator _generator = new();
    [NotCloned] private readonly TextGenerator _layoutGenerator = new();
    [NotCloned] private TextFont? _subscribedFont;
    private string _text = "";
    private Font? _font, _boldFont, _italicFont, _boldItalicFont;
    private TextFont? _textFont;
    private int _fontSize = 14;
    private FontStyle _fontStyle;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontalOverflow;
    private VerticalWrapMode _verticalOverflow;
    private bool _bestFit;
    private int _minSize = 10;
    private int _maxSize = 40;

    /// <summary>The text as laid out; elements that convert what callers set (emoji placeholders) override it.</summary>
    public virtual string Text
    {
        get => _text;
        set => Set(ref _text, value ?? "");
    }

    /// <summary>The font asset, as templates name it.</summary>
    public Font? Font
    {
        get => _font;
        set => SetFont(ref _font, value);
    }

    /// <summary>Separate faces for bold and italic text; without them those styles are synthesized.</summary>
    public Font? BoldFont
    {
        get => _boldFont;
        set => SetFont(ref _boldFont, value);
    }

    public Font? ItalicFont
    {
        get => _italicFont;
        set => SetFont(ref _italicFont, value);
    }

    public Font? BoldItalicFont
    {
        get => _boldItalicFont;
        set => SetFont(ref _boldItalicFont, value);
    }

    /// <summary>A font given directly, which wins over <see cref="Font"/>.</summary>
    public TextFont? TextFont
    {
        get => _textFont;
        set => SetFont(ref _textFont, value);
    }

    /// <summary>The font the text is drawn with: the one given, else the asset's, else the system fallback chain.</summary>
    public TextFont? ActiveFont => _textFont ?? FontOfAsset() ?? TextFont.System;

    public int FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    public FontStyle FontStyle
    {
        get => _fontStyle;
        set => Set(ref _fontStyle, value);
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    public bool SupportRichText
    {
        get => _richText;
        set => Set(ref _richText, value);
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set => Set(ref _horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set => Set(ref _verticalOverflow, value);
    }

    public bool ResizeTextForBestFit
    {
        get => _bestFit;
        set => Set(ref _bestFit, value);
    }

    public int ResizeTextMinSize
    {
        get => _minSize;
        set => Set(ref _minSize, value);
    }

    public int ResizeTextMaxSize
    {
        get => _maxSize;
        set => Set(ref _maxSize, value);
    }

    /// <summary>
    /// While set, growth of the font atlas does not mark this element for rebuilding; set it around a
    /// population of the element's own that would otherwise ask for itself to be rebuilt again.
    /// </summary>
    public bool DisableFontTextureRebuiltCallback { get; set; }

    /// <summary>Device pixels per canvas unit: the scale factor of the canvas above, 1 without one.</summary>
    public float PixelsPerUnit => IsAttached && Canvas is { } canvas && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;

    /// <summary>The generator of the last mesh, laid out for the rectangle.</summary>
    public TextGenerator CachedTextGenerator => _generator;

    /// <summary>A generator for measuring, which leaves <see cref="CachedTextGenerator"/> alone.</summary>
    public TextGenerator CachedTextGeneratorForLayout => _layoutGenerator;

    public override Texture2D? MainTexture => ActiveFont?.Atlas.Texture;

    /// <summary>The settings this element lays its text out with, for a box of <paramref name="extents"/> pixels.</summary>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents) => new()
    {
        Font = ActiveFont,
        Color = Color,
        FontSize = _fontSize,
        FontStyle = _fontStyle,
        LineSpacing = _lineSpacing,
        RichText = _richText,
        ScaleFactor = PixelsPerUnit,
        TextAnchor = _alignment,
        HorizontalOverflow = _horizontalOverflow,
        VerticalOverflow = _verticalOverflow,
        ResizeTextForBestFit = _bestFit,
        ResizeTextMinSize = _minSize,
        ResizeTextMaxSize = _maxSize,
        GenerationExtents = extents,
        Pivot = RectNode.Pivot,
        PixelRounding = true,
    };

    /// <summary>The rectangle's size in device pixels: the extent the mesh is laid out for.</summary>
    public Vector2 PixelExtents => RectNode.Rect.Size * PixelsPerUnit;

    public virtual float PreferredWidth =>
        _layoutGenerator.GetPreferredWidth(_text, GetGenerationSettings(Vector2.Zero)) / PixelsPerUnit;

    public virtual float PreferredHeight =>
        _layoutGenerator.GetPreferredHeight(_text, GetGenerationSettings(new Vector2(PixelExtents.X, 0f))) / PixelsPerUnit;

    public virtual float MinWidth => 0f;
    public virtual float MinHeight => 0f;
    public virtual float FlexibleWidth => -1f;
    public virtual float FlexibleHeight => -1f;
    public virtual int LayoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    /// <summary>
    /// The offset that moves the point of the rectangle at the alignment onto a whole device pixel.
    /// </summary>
    public Vector2 PixelAdjustOffset()
    {
        var rect = RectNode.Rect;
        var anchor = new Vector2(
            rect.XMin + TextAnchors.Horizontal(_alignment) * rect.Width,
            rect.YMin + TextAnchors.Vertical(_alignment) * rect.Height);
        float ppu = PixelsPerUnit;
        var adjusted = new Vector2(MathF.Round(anchor.X * ppu), MathF.Round(anchor.Y * ppu)) / ppu;
        return adjusted - anchor;
    }

    protected override void OnPopulateMesh(VertexList vertices)
    {
        var font = ActiveFont;
        if (font is null)
            return;
        bool suppressed = DisableFontTextureRebuiltCallback;
        DisableFontTextureRebuiltCallback = true;
        _generator.Populate(_text, GetGenerationSettings(PixelExtents));
        DisableFontTextureRebuiltCallback = suppressed;
        AppendGenerated(vertices, _generator.Vertices, 1f / PixelsPerUnit, PixelAdjustOffset());
    }

    /// <summary>Adds every generated vertex but the final quad, scaled into canvas units and moved by <paramref name="offset"/>.</summary>
    protected static void AppendGenerated(VertexList vertices, ReadOnlySpan<UiVertex> generated, float unitsPerPixel, Vector2 offset)
    {
        int count = Math.Max(0, generated.Length - 4);
        vertices.EnsureCapacity(vertices.Count + count);
        var shift = new Vector3(offset, 0f);
        for (int i = 0; i < count; i++)
        {
            var vertex = generated[i];
            vertex.Position = vertex.Position * unitsPerPixel + shift;
            vertices.Add(vertex);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Subscribe();
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        base.OnDisable();
    }

    private void OnFontTextureRebuilt(TextFont font)
    {
        if (!DisableFontTextureRebuiltCallback)
            SetVerticesDirty();
    }

    private TextFont? FontOfAsset() => _font is { } asset && asset ? TextFonts.Of(asset, _boldFont, _italicFont, _boldItalicFont) : null;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetAllDirty();
    }

    private void SetFont<T>(ref T field, T value) where T : class?
    {
        if (ReferenceEquals(field, value))
            return;
        field = value;
        if (_subscribedFont is not null)
        {
            Unsubscribe();
            Subscribe();
        }
        SetAllDirty();
    }

    private void Subscribe()
    {
        _subscribedFont = ActiveFont;
        if (_subscribedFont is not null)
            _subscribedFont.TextureRebuilt += OnFontTextureRebuilt;
    }

    private void Unsubscribe()
    {
        if (_subscribedFont is not null)
            _subscribedFont.TextureRebuilt -= OnFontTextureRebuilt;
        _subscribedFont = null;
    }
}
