using System.Numerics;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI.Events;

/// <summary>Reads the alpha of a sprite's pixel under a point of the rectangle it is drawn over.</summary>
public static class SpriteAlphaHitTest
{
    /// <summary>
    /// The alpha (0 to 1) of the sprite's pixel at <paramref name="local"/>, a point in <paramref name="rect"/>;
    /// the sprite is taken as stretched over the whole rectangle.
    /// </summary>
    public static float AlphaAt(Sprite sprite, Rect rect, Vector2 local)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
            return 0f;
        float u = Math.Clamp((local.X - rect.X) / rect.Width, 0f, 1f);
        float v = Math.Clamp((local.Y - rect.Y) / rect.Height, 0f, 1f);
        var texture = sprite.Texture;
        var area = sprite.Rect;
        int x = Math.Clamp((int)(area.X + u * area.Width), 0, texture.Width - 1);
        int yFromBottom = Math.Clamp((int)(area.Y + v * area.Height), 0, texture.Height - 1);
        // The pixels hold the top row first; sprite rectangles count from the bottom.
        int row = texture.Height - 1 - yFromBottom;
        return texture.Pixels[(row * texture.Width + x) * 4 + 3] / 255f;
    }
}
