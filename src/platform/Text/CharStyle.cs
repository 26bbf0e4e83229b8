using Tovra.Platform.Engine;

namespace Tovra.Platform.Text;

public enum CharKind : byte
{
    Glyph,
    Markup,
    LineBreak,

    /// <summary>The second unit of a surrogate pair; the first unit carries the glyph.</summary>
    Trail,

    /// <summary>The first character of a quad tag, which carries the image quad.</summary>
    Quad,
}

/// <summary>
/// What the markup makes of one UTF-16 unit of a text. <see cref="Size"/> 0 means the text's own size;
/// the quad fields describe the image of a quad tag (size 0 again meaning the text's size).
/// </summary>
public struct CharStyle
{
    public CharKind Kind;
    public FontStyle Style;
    public Color32 Color;
    public float Size;
    public float QuadSize;
    public float QuadWidth;
    public float QuadX;
    public float QuadY;
}
