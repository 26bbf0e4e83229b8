/*
 * Turns a rectangle and a sprite's measurements into geometry for Image, which picks the method by
 * its type when it populates its mesh. FitAspect only computes a rectangle and leaves adding the
 * quad to its caller, while AddSliced and AddFilled append to the given VertexList without
 * clearing it. No state is kept between calls.
 */
using System.Numerics;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>The quads of sliced, filled and aspect-kept images.</summary>
internal static class ImageMeshes
{
    /// <summary>The largest rectangle of the sprite's aspect inside <paramref name="rect"/>, placed by the pivot.</summary>
    public static Rect FitAspect(Rect rect, Vector2 spriteSize, Vector2 pivot)
    {
        // Without extent there is no ratio to keep, and the divisions below would have a zero
        // divisor.
        if (spriteSize.X <= 0f || spriteSize.Y <= 0f || rect.Width <= 0f || rect.Height <= 0f)
            return rect;
        float spriteRatio = spriteSize.X / spriteSize.Y;
        float rectRatio = rect.Width / rect.Height;
        // A relatively wider sprite keeps the full width and loses height: 200 by 100 in a 100 by
        // 100 rectangle becomes 50 high, and a pivot of 0.5 puts half of the spare 50 below it.
        if (spriteRatio > rectRatio)
        {
            float height = rect.Width / spriteRatio;
            return new Rect(rect.X, rect.Y + (rect.Height - height) * pivot.Y, rect.Width, height);
        }
        float width = rect.Height * spriteRatio;
        return new Rect(rect.X + (rect.Width - width) * pivot.X, rect.Y, width, rect.Height);
    }

    /// <summary>Nine quads; borders shrink evenly when the rectangle is smaller than both borders together.</summary>
    public static void AddSliced(VertexList vertices, Rect rect, Sprite sprite, float pixelsPerUnit, bool fillCenter, Color32 color)
    {
        var border = sprite.Border;
        var texture = sprite.Texture;
        var pixels = sprite.Rect;
        // Four edges per axis bound three bands. Borders are in sprite pixels, so dividing by
        // pixelsPerUnit gives canvas units; X and Z are left and right, Y and W bottom and top.
        Span<float> x = [rect.XMin, rect.XMin + border.X / pixelsPerUnit, rect.XMax - border.Z / pixelsPerUnit, rect.XMax];
        Span<float> y = [rect.YMin, rect.YMin + border.Y / pixelsPerUnit, rect.YMax - border.W / pixelsPerUnit, rect.YMax];
        Shrink(x, rect.Width);
        Shrink(y, rect.Height);
        // Texture edges come from the unshrunk borders, so a border in a small rectangle is
        // squeezed, not cropped.
        Span<float> u = [pixels.XMin / texture.Width, (pixels.XMin + border.X) / texture.Width, (pixels.XMax - border.Z) / texture.Width, pixels.XMax / texture.Width];
        Span<float> v = [pixels.YMin / texture.Height, (pixels.YMin + border.Y) / texture.Height, (pixels.YMax - border.W) / texture.Height, pixels.YMax / texture.Height];
        for (int column = 0; column < 3; column++)
        {
            for (int row = 0; row < 3; row++)
            {
                if (!fillCenter && column == 1 && row == 1)
                    continue;
                // A band without extent, from a zero border or a middle that Shrink closed, adds
                // no quad.
                if (x[column + 1] <= x[column] || y[row + 1] <= y[row])
                    continue;
                vertices.AddRect(
                    Rect.FromMinMax(x[column], y[row], x[column + 1], y[row + 1]),
                    Rect.FromMinMax(u[column], v[row], u[column + 1], v[row + 1]),
                    color);
            }
        }
    }

    /// <summary>Pulls both inner edges towards each other when the borders together exceed <paramref name="size"/>.</summary>
    static void Shrink(Span<float> edges, float size)
    {
        float near = edges[1] - edges[0];
        float far = edges[3] - edges[2];
        float both = near + far;
        if (both <= size || both <= 0f)
            return;
        // One factor for both borders keeps their proportion and makes the inner edges meet: 30
        // and 10 in a size of 20 scale by 0.5 to 15 and 5. A negative size counts as 0.
        float scale = MathF.Max(size, 0f) / both;
        edges[1] = edges[0] + near * scale;
        edges[2] = edges[3] - far * scale;
    }

    public static void AddFilled(VertexList vertices, Rect rect, Rect uv, FillMethod method, int origin, float amount, Color32 color)
    {
        if (amount <= 0f)
            return;
        // Any origin other than 1 fills from the left or bottom.
        bool fromFar = origin == 1;
        if (method == FillMethod.Horizontal)
        {
            // Rectangle and texture area are cut by the same fraction, so the picture is revealed
            // and not stretched. At 0.25 from the right, a width of 200 leaves the last 50 units,
            // showing the last quarter of uv.
            float width = rect.Width * amount, uvWidth = uv.Width * amount;
            rect = fromFar ? new Rect(rect.XMax - width, rect.Y, width, rect.Height) : rect with { Width = width };
            uv = fromFar ? new Rect(uv.XMax - uvWidth, uv.Y, uvWidth, uv.Height) : uv with { Width = uvWidth };
        }
        else
        {
            float height = rect.Height * amount, uvHeight = uv.Height * amount;
            rect = fromFar ? new Rect(rect.X, rect.YMax - height, rect.Width, height) : rect with { Height = height };
            uv = fromFar ? new Rect(uv.X, uv.YMax - uvHeight, uv.Width, uvHeight) : uv with { Height = uvHeight };
        }
        vertices.AddRect(rect, uv, color);
    }
}
