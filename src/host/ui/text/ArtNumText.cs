using System.Numerics;
using Tovra.Platform.Text;
using Tovra.Platform.UI;

namespace Tovra.Host.UI.Text;

/// <summary>
/// A text element for numbers drawn with picture fonts: character q moves right by (q + 1) × the line spacing
/// (truncated to whole units), so the digits stand a fixed step apart. When the rectangle's anchor point is not on
/// a whole pixel the text is moved onto one instead and not spread.
/// </summary>
public sealed class ArtNumText : TextElement
{
    protected override void OnPopulateMesh(VertexList vertices)
    {
        if (ActiveFont is null)
            return;
        bool suppressed = DisableFontTextureRebuiltCallback;
        DisableFontTextureRebuiltCallback = true;
        var generator = CachedTextGenerator;
        generator.Populate(Text, GetGenerationSettings(PixelExtents));
        DisableFontTextureRebuiltCallback = suppressed;

        var offset = RoundingOffset();
        float unitsPerPixel = 1f / PixelsPerUnit;
        var generated = generator.Vertices;
        int count = Math.Max(0, generated.Length - 4);
        vertices.EnsureCapacity(vertices.Count + count);
        for (int i = 0; i < count; i++)
        {
            var vertex = generated[i];
            vertex.Position *= unitsPerPixel;
            vertex.Position += offset == Vector2.Zero
                ? new Vector3((int)LineSpacing * (i / 4 + 1), 0f, 0f)
                : new Vector3(offset, 0f);
            vertices.Add(vertex);
        }
    }

    /// <summary>What moves the rectangle's edge point at the alignment (right or left, bottom or top) onto a whole pixel.</summary>
    private Vector2 RoundingOffset()
    {
        var rect = RectNode.Rect;
        var anchor = new Vector2(
            TextAnchors.Horizontal(Alignment) == 1f ? rect.XMax : rect.XMin,
            TextAnchors.Vertical(Alignment) == 0f ? rect.YMin : rect.YMax);
        float ppu = PixelsPerUnit;
        return new Vector2(MathF.Round(anchor.X * ppu), MathF.Round(anchor.Y * ppu)) / ppu - anchor;
    }
}
