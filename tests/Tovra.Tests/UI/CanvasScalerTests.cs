/*
 * Checks how a CanvasScaler turns screen size and settings into the canvas factor, and how that
 * factor reaches the root rectangle, nested canvases and sliced images. The tests set properties,
 * run Frames() so the change is applied, and then read results. The root rectangle is measured in
 * canvas units, that is, screen pixels divided by the factor.
 */
using System.Numerics;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;

namespace Tovra.Tests.UI;

public class CanvasScalerTests : UiTestBase
{
    // Reference 1080×1920: the factor is 2^lerp(log2(w/1080), log2(h/1920), match).
    [Theory]
    [InlineData(1080, 2400, 0f, 1f)]
    [InlineData(1080, 2400, 0.5f, 1.1180340f)]
    [InlineData(1080, 2400, 1f, 1.25f)]
    [InlineData(1440, 1080, 0f, 1.333333f)]
    [InlineData(1440, 1080, 0.5f, 0.8660254f)]
    [InlineData(1440, 1080, 1f, 0.5625f)]
    public void Scale_with_screen_size_blends_width_and_height(int width, int height, float match, float expected)
    {
        Engine.Application.SetScreenSize(width, height);
        var canvas = RootCanvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = match;

        Frames();

        // At 1440×1080 the two ratios are 1.3333 and 0.5625; a match of 0.5 gives the root of
        // their product, 0.8660.
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        var size = canvas.SceneObject.RectNode!.Rect.Size;
        Assert.Equal(width / expected, size.X, 2);
        Assert.Equal(height / expected, size.Y, 2);
    }

    [Fact]
    public void A_nested_canvas_uses_its_roots_factor_and_a_resize_refits_the_root()
    {
        var root = RootCanvas();
        var scaler = root.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleFactor = 2f;
        var nested = Add<Canvas>(Rect("Nested", root.SceneObject.RectNode));
        Frames();
        Assert.Equal(2f, nested.ScaleFactor);
        // No screen size is set before this, so 540×960 at factor 2 rests on a 1080×1920 starting
        // screen.
        Assert.Equal(new Vector2(540f, 960f), root.SceneObject.RectNode!.Rect.Size);

        Engine.Application.SetScreenSize(800, 600);
        Frames();
        Assert.Equal(new Vector2(400f, 300f), root.SceneObject.RectNode!.Rect.Size);
        // (400, 300) is also the centre of an 800×600 screen; at factor 2 it has the same numbers
        // as the canvas size.
        Assert.Equal(new Vector3(400f, 300f, 0f), root.Node.Position);
    }

    [Fact]
    public void A_new_reference_pixels_per_unit_resizes_the_borders_of_a_sliced_image()
    {
        var root = RootCanvas();
        var scaler = root.SceneObject.AddComponent<CanvasScaler>();
        var image = Add<Image>(Rect("Sliced", root.SceneObject.RectNode, new Vector2(200f, 100f)));
        image.Sprite = new Sprite("s", new Texture2D("t", 32, 32), new Rect(0f, 0f, 32f, 32f), new Vector2(0.5f), new Vector4(4f, 0f, 0f, 0f));
        image.Type = ImageType.Sliced;
        Frames();
        // The left edge is at -100 and the border is 4 wide, so the first quad ends at -96.
        Assert.Equal(-96f, image.GetMesh()[2].Position.X);

        scaler.ReferencePixelsPerUnit = 200f;
        Frames();

        // Sprite pixels per canvas unit fall from 1 to 0.5, so the 4-pixel border spans 8 units.
        Assert.Equal(-92f, image.GetMesh()[2].Position.X);
    }
}
