using Tovra.Platform.Assets;
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>
/// A run of quads drawn with one material, one texture and one clip rectangle. Vertices are in screen pixels
/// from the bottom-left corner; the clip rectangle too.
/// </summary>
public readonly record struct DrawBatch(Material Material, Texture2D? Texture, int FirstVertex, int VertexCount, bool Clipped, Rect ClipRect)
{
    public int QuadCount => VertexCount / 4;

    public bool Continues(Material material, Texture2D? texture, bool clipped, Rect clip) =>
        ReferenceEquals(Material, material) && ReferenceEquals(Texture, texture) && Clipped == clipped && (!clipped || ClipRect == clip);
}
