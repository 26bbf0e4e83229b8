using Tovra.Platform.Assets;
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>A texture drawn over the rectangle, showing the texture area <see cref="UvRect"/>.</summary>
public class RawImage : Graphic
{
    Texture2D? _texture;
    Rect _uvRect = new(0f, 0f, 1f, 1f);

    public Texture2D? Texture
    {
        get => _texture;
        set
        {
            if (Change(ref _texture, value))
                SetVerticesDirty();
        }
    }

    public Rect UvRect
    {
        get => _uvRect;
        set
        {
            if (Change(ref _uvRect, value))
                SetVerticesDirty();
        }
    }

    public override Texture2D? MainTexture => _texture is { } texture && texture ? texture : null;

    /// <summary>Sizes the rectangle to the shown part of the texture, in pixels.</summary>
    public void SetNativeSize()
    {
        if (MainTexture is not { } texture)
            return;
        var rect = RectNode;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = new System.Numerics.Vector2(texture.Width * _uvRect.Width, texture.Height * _uvRect.Height);
    }

    protected override void OnPopulateMesh(VertexList vertices) => vertices.AddRect(RectNode.Rect, _uvRect, Color);
}
