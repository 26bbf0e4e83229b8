/*
 * Checks the geometry that images and mesh effects produce, and the sizes they report to layout.
 * Most tests build an image through ImageOf and call GetMesh directly, without running a frame, so
 * a property change must show in the next mesh. Rectangles are centred on the origin, so a 200×100
 * image spans -100 to 100 and -50 to 50. Quads take four vertices each: vertex 0 is the
 * bottom-left corner and vertex 2 the one diagonally opposite, so quad q starts at index 4q.
 */
using System.Numerics;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;

namespace Tovra.Tests.UI;

public class GraphicMeshTests : UiTestBase
{
    /// <summary>
    /// The border vector runs left, bottom, right, top, in texture pixels.
    /// </summary>
    static Sprite Sprite(Texture2D texture, Rect rect, Vector4 border = default) => new("s", texture, rect, new Vector2(0.5f), border);

    Image ImageOf(Vector2 size, Sprite? sprite, ImageType type = ImageType.Simple)
    {
        var image = Add<Image>(Rect("Image", size: size));
        image.Sprite = sprite;
        image.Type = type;
        return image;
    }

    [Fact]
    public void A_sliced_image_keeps_its_borders_and_stretches_the_middle()
    {
        var texture = new Texture2D("t", 64, 64);
        // A 32×32 sprite at (16, 16) with borders left 4, bottom 6, right 8, top 10.
        var image = ImageOf(new Vector2(200f, 100f), Sprite(texture, new Rect(16f, 16f, 32f, 32f), new Vector4(4f, 6f, 8f, 10f)), ImageType.Sliced);

        var mesh = image.GetMesh();

        Assert.Equal(9, mesh.QuadCount);
        // Corners are in column-major order; the first quad is the bottom-left corner, the fifth the middle.
        Assert.Equal(new Vector3(-100f, -50f, 0f), mesh[0].Position);
        // The corner quad keeps its border size whatever the image size: -100 + 4 and -50 + 6.
        Assert.Equal(new Vector3(-96f, -44f, 0f), mesh[2].Position);
        Assert.Equal(new Vector2(16f / 64f, 16f / 64f), mesh[0].Uv0);
        Assert.Equal(new Vector2(20f / 64f, 22f / 64f), mesh[2].Uv0);
        // The middle quad ends where the right and top borders begin: 100 - 8 = 92 and 50 - 10 =
        // 40. Its UV ends at the same borders inside the sprite: 16 + 32 - 8 = 40 and 16 + 32 - 10
        // = 38 texels.
        Assert.Equal(new Vector3(92f, 40f, 0f), mesh[4 * 4 + 2].Position);
        Assert.Equal(new Vector2(40f / 64f, 38f / 64f), mesh[4 * 4 + 2].Uv0);
        // An image can't get smaller than its borders: 4 + 8 across and 6 + 10 up.
        Assert.Equal(new Vector2(12f, 16f), new Vector2(image.MinWidth, image.MinHeight));

        image.FillCenter = false;
        Assert.Equal(8, image.GetMesh().QuadCount);
    }

    [Fact]
    public void Borders_shrink_evenly_in_a_rectangle_smaller_than_they_are()
    {
        var texture = new Texture2D("t", 32, 32);
        var image = ImageOf(new Vector2(10f, 100f), Sprite(texture, new Rect(0f, 0f, 32f, 32f), new Vector4(10f, 0f, 10f, 0f)), ImageType.Sliced);

        var mesh = image.GetMesh();

        // 20 units of border in 10: each becomes 5 wide; the empty middle column and the zero-height rows are left out.
        Assert.Equal(2, mesh.QuadCount);
        // The left border runs from -5 to 0, where the right border starts.
        Assert.Equal(0f, mesh[2].Position.X);
    }

    /// <summary>
    /// Origin 0 fills from the left or bottom edge, origin 1 from the right or top. A quarter of
    /// 200 is 50, so origin 1 shows 50 to 100.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, -100f, -50f, -50f, 50f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 50f, -50f, 100f, 50f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, -100f, -50f, 100f, 0f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, -100f, 0f, 100f, 50f)]
    public void A_filled_image_shows_the_filled_part(FillMethod method, int origin, float amount, float xMin, float yMin, float xMax, float yMax)
    {
        var image = ImageOf(new Vector2(200f, 100f), Sprite(new Texture2D("t", 8, 8), new Rect(0f, 0f, 8f, 8f)), ImageType.Filled);
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;

        var mesh = image.GetMesh();

        Assert.Equal(1, mesh.QuadCount);
        Assert.Equal(new Vector3(xMin, yMin, 0f), mesh[0].Position);
        Assert.Equal(new Vector3(xMax, yMax, 0f), mesh[2].Position);
        // The sprite covers its whole texture, so the UV width equals the share of the width
        // shown: 50 / 200 = 0.25. A vertical fill keeps the full width and gives 1.
        Assert.Equal((xMax - xMin) / 200f, mesh[2].Uv0.X - mesh[0].Uv0.X, 4);
    }

    /// <summary>
    /// The sprite is half as wide as it is high. In 200×100 the height limits it, giving 100 / 2 =
    /// 50 wide; in 50×300 the width limits it, giving 50 × 2 = 100 high. Both end up 50×100 and
    /// centred.
    /// </summary>
    [Theory]
    [InlineData(200f, 100f, -25f, -50f, 25f, 50f)]
    [InlineData(50f, 300f, -25f, -50f, 25f, 50f)]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle(float width, float height, float xMin, float yMin, float xMax, float yMax)
    {
        var texture = new Texture2D("t", 64, 64);
        var image = ImageOf(new Vector2(width, height), Sprite(texture, new Rect(0f, 0f, 16f, 32f)));
        image.PreserveAspect = true;
        if (width < height)
            (xMin, yMin, xMax, yMax) = (-25f, -50f, 25f, 50f);

        var mesh = image.GetMesh();

        Assert.Equal(new Vector3(xMin, yMin, 0f), mesh[0].Position);
        Assert.Equal(new Vector3(xMax, yMax, 0f), mesh[2].Position);
    }

    [Fact]
    public void Native_size_is_the_sprite_size_in_canvas_units()
    {
        var canvas = RootCanvas();
        var texture = new Texture2D("t", 64, 64);
        var image = Add<Image>(Rect("Image", canvas.SceneObject.RectNode));
        image.Sprite = new Sprite("s", texture, new Rect(0f, 0f, 40f, 30f), new Vector2(0.5f), Vector4.Zero, pixelsPerUnit: 200f);

        image.SetNativeSize();

        // The sprite has twice as many pixels per unit as the canvas reference, so 40×30 pixels
        // become 20×15 units.
        Assert.Equal(new Vector2(20f, 15f), image.RectNode.Rect.Size);
    }

    [Fact]
    public void Shadow_and_outline_draw_copies_beneath_the_graphic()
    {
        var image = ImageOf(new Vector2(10f, 10f), null);
        image.Color = new Color(1f, 1f, 1f, 0.5f);
        var shadow = image.SceneObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(3f, -2f);

        var mesh = image.GetMesh();
        Assert.Equal(2, mesh.QuadCount);
        // The shadow comes first in the mesh, so the graphic is drawn over it. Its corner is (-5,
        // -5) moved by (3, -2).
        Assert.Equal(new Vector3(-2f, -7f, 0f), mesh[0].Position);
        // The shadow also fades with the graphic's alpha of 0.5, leaving about a quarter of 255.
        Assert.Equal(new Color32(0, 0, 0, 64), mesh[0].Color);
        Assert.Equal(new Vector3(-5f, -5f, 0f), mesh[4].Position);

        // With the shadow still enabled its copy would add to the outline's quads and break the
        // count of five.
        shadow.Enabled = false;
        var outline = image.SceneObject.AddComponent<Outline>();
        outline.EffectDistance = new Vector2(1f, 1f);
        mesh = image.GetMesh();
        Assert.Equal(5, mesh.QuadCount);
        // Quads 0 to 3 are the copies, one for each diagonal; taking away the graphic's own corner
        // leaves each copy's offset. The graphic itself is quad 4, at vertex 16, with its colour
        // unchanged.
        var offsets = Enumerable.Range(0, 4).Select(i => mesh[i * 4].Position - new Vector3(-5f, -5f, 0f)).ToHashSet();
        Assert.Equal([new(1f, 1f, 0f), new(1f, -1f, 0f), new(-1f, 1f, 0f), new(-1f, -1f, 0f)], offsets);
        Assert.Equal(new Color32(255, 255, 255, 128), mesh[16].Color);
    }

    [Fact]
    public void The_highest_priority_layout_value_wins()
    {
        var rect = Rect("R");
        var image = Add<Image>(rect);
        image.Sprite = Sprite(new Texture2D("t", 64, 64), new Rect(0f, 0f, 40f, 30f));
        Assert.Equal(40f, LayoutUtility.GetPreferredWidth(rect));
        Assert.Equal(30f, LayoutUtility.GetPreferredHeight(rect));

        var element = Add<LayoutElement>(rect);
        element.PreferredWidth = 12f;
        Assert.Equal(12f, LayoutUtility.GetPreferredWidth(rect));
        // No opinion (-1) on height leaves the image's value.
        Assert.Equal(30f, LayoutUtility.GetPreferredHeight(rect));

        element.MinWidth = 20f;
        // The preferred width never falls below the minimum: the larger of 12 and 20 is taken.
        Assert.Equal(20f, LayoutUtility.GetPreferredWidth(rect));

        element.Enabled = false;
        // A disabled element no longer takes part, so the sprite's width counts again.
        Assert.Equal(40f, LayoutUtility.GetPreferredWidth(rect));
    }
}
