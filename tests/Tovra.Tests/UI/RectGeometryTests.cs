/*
 * Checks rectangle layout and screen mapping against numbers worked out by hand. The first two
 * tests use a bare tree of rectangles and read its geometry straight after a property is set, with
 * no frame stepped. The last two build a canvas, so they call Frames() from the base class before
 * asking UiSpace for coordinates. The base screen is 1080×1920, so the canvas centre lies at pixel
 * (540, 960), the point from which their expected values are counted.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;

namespace Tovra.Tests.UI;

public class RectGeometryTests : UiTestBase
{
    // Parent resized from 200×100 to 400×300 (pivot in the middle), child values set before the resize.
    [Theory]
    // Stretched over the parent, inset 10 left, 20 bottom, 30 right, 40 top.
    [InlineData(0f, 0f, 1f, 1f, 10f, 20f, -30f, -40f, -190f, -130f, 360f, 240f)]
    // Pinned to the top-right corner, 50×20, 5 in from both edges.
    [InlineData(1f, 1f, 1f, 1f, -55f, -25f, -5f, -5f, 145f, 125f, 50f, 20f)]
    // Stretched horizontally only, 30 high, centred vertically.
    [InlineData(0f, 0.5f, 1f, 0.5f, 0f, -15f, 0f, 15f, -200f, -15f, 400f, 30f)]
    public void Offsets_follow_a_parent_resize(float minX, float minY, float maxX, float maxY,
        float offMinX, float offMinY, float offMaxX, float offMaxY,
        float expectedLeft, float expectedBottom, float expectedWidth, float expectedHeight)
    {
        var parent = Rect("Parent", size: new Vector2(200f, 100f));
        var child = Rect("Child", parent);
        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);
        child.OffsetMin = new Vector2(offMinX, offMinY);
        child.OffsetMax = new Vector2(offMaxX, offMaxY);

        // Anchors are fractions of the parent and offsets are distances from them, so the resize
        // moves only the anchor points. In the first case the parent now spans -200 to 200 by -150
        // to 150: left is -200 + 10 = -190, width 400 - 10 - 30 = 360, height 300 - 20 - 40 = 240.
        parent.SizeDelta = new Vector2(400f, 300f);

        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        // The parent's position is its pivot in the middle, so the expected left and bottom count
        // from the parent's centre to corner 0, the child's bottom-left.
        var parentOrigin = parent.Position;
        Assert.Equal(expectedLeft, corners[0].X - parentOrigin.X, 3);
        Assert.Equal(expectedBottom, corners[0].Y - parentOrigin.Y, 3);
        Assert.Equal(expectedWidth, child.Rect.Width, 3);
        Assert.Equal(expectedHeight, child.Rect.Height, 3);
        Assert.Equal(new Vector2(offMinX, offMinY), child.OffsetMin);
        Assert.Equal(new Vector2(offMaxX, offMaxY), child.OffsetMax);
    }

    [Fact]
    public void Size_with_current_anchors_keeps_stretched_anchors()
    {
        var parent = Rect("Parent", size: new Vector2(400f, 300f));
        var child = Rect("Child", parent);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.SizeDelta = Vector2.Zero;

        child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 100f);

        Assert.Equal(100f, child.Rect.Width);
        // With anchors stretched from 0 to 1, SizeDelta is the difference from the parent's width:
        // 100 - 400 = -300.
        Assert.Equal(-300f, child.SizeDelta.X);
        Assert.Equal(Vector2.One, child.AnchorMax);
    }

    [Theory]
    [InlineData(1f, 540f, 960f, 0f, 0f)]
    [InlineData(2f, 540f, 960f, 0f, 0f)]
    [InlineData(1f, 640f, 1060f, 100f, 100f)]
    [InlineData(2f, 640f, 1060f, 50f, 50f)]
    public void Screen_points_convert_to_canvas_local_points(float scaleFactor, float screenX, float screenY, float localX, float localY)
    {
        var canvas = RootCanvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleFactor = scaleFactor;
        var panel = Rect("Panel", canvas.SceneObject.RectNode, new Vector2(300f, 300f));
        Frames();

        Assert.True(UiSpace.ScreenPointToLocal(panel, new Vector2(screenX, screenY), null, out var local));
        // The local origin is the panel's centre and pixels are divided by the scale factor: x 640
        // is 100 pixels right of 540, which gives 100 units at factor 1 and 50 at factor 2.
        Assert.Equal(localX, local.X, 3);
        Assert.Equal(localY, local.Y, 3);
        // Going back from local to world to screen must land on the starting pixel, so both
        // directions are held to the same scale.
        var world = panel.TransformPoint(new Vector3(local, 0f));
        Assert.Equal(new Vector2(screenX, screenY), UiSpace.WorldToScreenPoint(null, world));
    }

    [Fact]
    public void A_camera_canvas_maps_through_its_camera_onto_the_same_pixels()
    {
        var cameraObject = new SceneObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        // An off-centre camera makes the test fail if the mapping ignores the camera's position.
        cameraObject.Node.Position = new Vector3(3f, -2f, -10f);
        var canvas = RootCanvas();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        var panel = Rect("Panel", canvas.SceneObject.RectNode, new Vector2(200f, 100f));
        panel.AnchoredPosition = new Vector2(100f, 50f);
        Frames();

        var bounds = UiSpace.ScreenBounds(panel, camera);
        // The panel's centre is at (540 + 100, 960 + 50); taking off half of 200×100 puts its
        // lower left corner at (540, 960).
        Assert.Equal(540f, bounds.XMin, 2);
        Assert.Equal(960f, bounds.YMin, 2);
        Assert.Equal(200f, bounds.Width, 2);
        // The two points lie 5 pixels to either side of the panel's left edge at x = 540.
        Assert.True(UiSpace.RectangleContainsScreenPoint(panel, new Vector2(545f, 965f), camera));
        Assert.False(UiSpace.RectangleContainsScreenPoint(panel, new Vector2(535f, 965f), camera));
    }
}
