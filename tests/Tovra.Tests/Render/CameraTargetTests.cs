/*
 * Checks where a camera's picture goes: to the screen, into a target texture, or through a chain
 * of camera effects. The constructor attaches a headless backend to the base class's Engine. Each
 * test builds a small scene, calls Frames and then reads the backend's LastFrame batches, a
 * RenderTexture's Version or the calls noted by RecordingEffect. That record is static, so a test
 * that reads it has to clear it first.
 */
using System.Numerics;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.Render;
using Tovra.Platform.UI;
using Tovra.Tests.UI;

namespace Tovra.Tests.Render;

/// <summary>Cameras that draw into textures and the effects that receive what they drew, headless.</summary>
public class CameraTargetTests : UiTestBase
{
    readonly HeadlessBackend _backend;

    public CameraTargetTests()
    {
        _backend = HeadlessBackend.Attach(Engine);
    }

    sealed class RecordingEffect : CameraEffect
    {
        public static readonly List<(string Effect, RenderTexture Source, RenderTexture Destination)> Calls = [];

        public override void OnRenderImage(IRenderTargets targets, RenderTexture source, RenderTexture destination)
        {
            // The index is the effect's place among the recording effects of its object, which
            // tells two on one camera apart: "View#0" and "View#1".
            Calls.Add((Name + "#" + Array.IndexOf(SceneObject.GetComponents<RecordingEffect>(), this), source, destination));
            targets.Blit(source, destination);
        }
    }

    /// <summary>
    /// The canvas is drawn through the camera and holds one picture, so the camera has something to
    /// draw.
    /// </summary>
    internal static Camera CameraWithCanvas(string name, out RawImage picture)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        var canvas = RootCanvas(name + " canvas");
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        picture = DrawingOrderTests.Picture("Seen", canvas.SceneObject.RectNode!);
        return camera;
    }

    [Fact]
    public void A_camera_with_a_target_texture_draws_what_it_sees_there_and_not_on_the_screen()
    {
        var camera = CameraWithCanvas("View", out _);
        var overlay = RootCanvas("Overlay");
        DrawingOrderTests.Picture("OnScreen", overlay.SceneObject.RectNode!);
        Frames();
        Assert.Equal(2, _backend.LastFrame.Count);

        var target = new RenderTexture(270, 480);
        camera.TargetTexture = target;
        Frames();

        // The version counts drawings into the texture, so one frame takes it from 0 to 1.
        Assert.Equal(1, target.Version);
        Assert.True(camera.IsOffscreen);
        // LastFrame lists the batches drawn into the texture too, so the canvas still appears
        // there. IsOffscreen is what tells that it left the screen.
        Assert.Equal(["View canvas", "Overlay"], _backend.LastFrame.Select(b => ((Canvas)b.Owner).Name));

        camera.TargetTexture = null;
        Frames();
        Assert.False(camera.IsOffscreen);
        // The count stays at 1 because the camera no longer draws into the texture it was taken
        // from.
        Assert.Equal(1, target.Version);
    }

    [Fact]
    public void Camera_effects_run_in_component_order_from_what_the_camera_drew_to_what_is_shown()
    {
        RecordingEffect.Calls.Clear();
        var camera = CameraWithCanvas("View", out _);
        var first = camera.SceneObject.AddComponent<RecordingEffect>();
        var second = camera.SceneObject.AddComponent<RecordingEffect>();
        Frames();

        Assert.Equal(["View#0", "View#1"], RecordingEffect.Calls.Select(c => c.Effect));
        // The first call's source is the camera's own picture, and its destination is the texture
        // between the two effects, which the second call must receive as its source.
        var (_, drawn, between) = RecordingEffect.Calls[0];
        Assert.Equal((1080, 1920), (drawn.Width, drawn.Height));
        Assert.Same(between, RecordingEffect.Calls[1].Source);
        Assert.NotSame(drawn, between);
        Assert.Equal(1, RecordingEffect.Calls[1].Destination.Version);

        RecordingEffect.Calls.Clear();
        second.Enabled = false;
        var target = new RenderTexture(100, 100);
        camera.TargetTexture = target;
        Frames();
        // With the second effect disabled the first is also the last, so it writes straight into
        // the target, with no texture in between.
        var call = Assert.Single(RecordingEffect.Calls);
        Assert.Same(target, call.Destination);
        Assert.NotNull(first);
    }

    [Fact]
    public void A_failing_effect_is_logged_and_the_frame_goes_on()
    {
        var camera = CameraWithCanvas("View", out _);
        camera.SceneObject.AddComponent<FailingEffect>();
        var overlay = RootCanvas("Overlay");
        DrawingOrderTests.Picture("OnScreen", overlay.SceneObject.RectNode!);

        Frames();

        // The exception's message ends the log line, after the effect's type and the name of its
        // object. The overlay's batch below shows that the rest of the frame was still drawn.
        Assert.True(LogSink.Contains(LogLevel.Error, "Camera effect FailingEffect on 'View' failed: no picture"));
        Assert.Contains(_backend.LastFrame, b => b.Owner == (object)overlay);
    }

    sealed class FailingEffect : CameraEffect
    {
        public override void OnRenderImage(IRenderTargets targets, RenderTexture source, RenderTexture destination) =>
            throw new InvalidOperationException("no picture");
    }

    [Fact]
    public void Headless_captures_keep_their_size_and_count_as_drawn()
    {
        var capture = new RenderTexture(270, 480);
        // This just asks for a capture: the version is still 0 until the next frame carries it
        // out. The request is used up by that frame, so a second one leaves the version at 1.
        capture.CaptureFrame(ImageBlur.CreateMaterial(4f));
        Assert.Equal(0, capture.Version);
        Frames();
        Assert.Equal(1, capture.Version);
        Frames();
        Assert.Equal(1, capture.Version);
        Assert.Equal((270, 480), (capture.Texture.Width, capture.Texture.Height));
        // The headless backend counts the capture as drawn but writes no pixels, so the bytes stay
        // zero.
        Assert.All(capture.Texture.Pixels, p => Assert.Equal(0, p));

        // The render texture owns its Texture, which goes with it.
        EngineObject.DestroyImmediate(capture);
        Assert.True(capture.Texture.IsDestroyed);
    }

    [Fact]
    public void A_mask_area_on_a_renderer_outside_canvases_is_in_world_space()
    {
        var material = new Material("Masked", UiMaterials.DefaultShaderName, 3000);
        // The vector holds the minimum corner (10, 20) and then the maximum corner (30, 40).
        material.SetVector(Material.MaskAreaProperty, new Vector4(10f, 20f, 30f, 40f));
        DrawingOrderTests.MeshUnder(null, "Mesh", 0, DrawingOrderTests.Square(100f, new Color32(255, 0, 0, 255)), material);
        var canvas = RootCanvas();
        DrawingOrderTests.Picture("Image", canvas.SceneObject.RectNode!).Material = material;

        Frames();

        // One area gives two clip rectangles. For the image it is measured from the middle of the
        // 1080 by 1920 screen: 540 + 10 = 550 and 960 + 20 = 980. For the mesh it is in world
        // space, and as the test adds no camera, the numbers stay as written.
        Assert.Equal(
            [Tovra.Platform.Engine.Rect.FromMinMax(550f, 980f, 570f, 1000f), Tovra.Platform.Engine.Rect.FromMinMax(10f, 20f, 30f, 40f)],
            _backend.LastFrame.Select(b => b.ClipRect));
        Assert.All(_backend.LastFrame, b => Assert.True(b.Clipped));
    }
}
