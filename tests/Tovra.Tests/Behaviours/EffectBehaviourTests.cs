/*
 * Checks visual effects through the values they write, not through pixels: blur widths, mask
 * rectangles, active edge images, recorded blits and captured textures. Tests build small canvases
 * in code with the helpers from UiApiWorld, then step frames, because most effects act in their
 * per-frame update. A headless backend is attached to the engine for the life of each test and is
 * detached before the world is disposed. The last test runs several of the effects together and
 * requires that a steady frame allocates nothing.
 */
using System.Numerics;
using Tovra.Host.UI.Components;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.Render;
using Tovra.Platform.UI;
using Tovra.Platform.UI.Controls;
using Tovra.Tests.Render;
using static Tovra.Tests.UiApi.UiApiWorld;

namespace Tovra.Tests.Behaviours;

/// <summary>Blur animation, masks by material, edge images of a scroll view, the still blurred screen and the camera blurs.</summary>
public sealed class EffectBehaviourTests : IDisposable
{
    private readonly BehaviourWorld _world = new();
    private readonly HeadlessBackend _backend;

    public EffectBehaviourTests() => _backend = HeadlessBackend.Attach(_world.Engine);

    public void Dispose()
    {
        _backend.Detach(_world.Engine);
        _world.Dispose();
    }

    private static RectNode Canvas()
    {
        var root = Rect("Canvas");
        Add<Canvas>(root);
        return root;
    }

    /// <summary>
    /// Each frame moves the width by 10 × 0.5 / 2 = 2.5. The first frame after a call still shows
    /// the starting value, so the far end is reached on the fifth, and the sixth shows that the
    /// width stays there.
    /// </summary>
    public static TheoryData<bool, string, float[]> BlurRuns() => new()
    {
        // blurred at start (width 10; else the test sets 0), calls → "_BlurWidth" after each frame of 0.5 s (duration 2, blurEffect 10)
        { true, "StartBlur", [0f, 2.5f, 5f, 7.5f, 10f, 10f] },
        { false, "StartCancelBlur", [10f, 7.5f, 5f, 2.5f, 0f, 0f] },
        // Already where the call would start from: nothing animates.
        { false, "StartBlur", [0f, 0f, 0f, 0f, 0f, 0f] },
        { true, "StartCancelBlur", [10f, 10f, 10f, 10f, 10f, 10f] },
        // A second blur-in right after the first starts again from 0.
        { true, "StartBlur,wait,StartBlur", [0f, 2.5f, 5f, 7.5f, 10f, 10f, 0f, 2.5f, 5f, 7.5f, 10f, 10f] },
    };

    [Theory]
    [MemberData(nameof(BlurRuns))]
    public void An_image_blur_runs_its_width_frame_by_frame_over_its_duration(bool enableOnStart, string calls, float[] widths)
    {
        var image = Add<Image>(Rect("Backdrop", Canvas()));
        // The object is inactive while the component is added, so that enableOnStart has its value
        // before activation reads it.
        image.SceneObject.SetActive(false);
        var blur = image.SceneObject.AddComponent<ImageBlurChange>();
        blur.enableOnStart = enableOnStart;
        image.SceneObject.SetActive(true);
        // Both starting widths are thus known: 10 from the component itself, or the 0 written
        // here.
        if (!enableOnStart)
            blur.material!.SetFloat(ImageBlur.WidthProperty, 0f);

        var seen = new List<float>();
        // "wait" matches neither call and steps no frames, so no time passes for it. The second
        // StartBlur comes straight after the six frames of the first.
        foreach (var call in calls.Split(','))
        {
            if (call == "StartBlur")
                blur.StartBlur();
            else if (call == "StartCancelBlur")
                blur.StartCancelBlur();
            for (int i = 0; i < 6 && call != "wait"; i++)
            {
                _world.Engine.Step(0.5f);
                seen.Add(blur.material!.GetFloat(ImageBlur.WidthProperty));
            }
        }

        Assert.Equal(widths, seen);
        // The image must draw with the very material whose width is animated; a copy would leave
        // the picture unchanged.
        Assert.Same(blur.material, image.Material);
        Assert.Equal(ImageBlur.ShaderName, image.Material!.ShaderName);
    }

    [Fact]
    public void An_image_blur_keeps_a_blur_material_the_image_already_has()
    {
        var image = Add<Image>(Rect("Backdrop", Canvas()));
        // The image already has a blur material, so the component must take over this instance
        // instead of making or copying one.
        var own = ImageBlur.CreateMaterial(4f);
        image.Material = own;

        var blur = image.SceneObject.AddComponent<ImageBlurChange>();

        Assert.Same(own, blur.material);
        Assert.Same(own, image.Material);
    }

    [Fact]
    public void A_blur_mask_writes_its_rectangle_into_copies_of_the_materials_below_and_follows_moves_when_asked()
    {
        var canvas = Canvas();
        // A rectangle of 200×100 around (50, 20) runs from 50 - 100 = -50 to 150 across and from
        // 20 - 50 = -30 to 70 up. The mask area holds these as left, bottom, right, top.
        var mask = Rect("Mask", canvas);
        (mask.SizeDelta, mask.AnchoredPosition) = (new Vector2(200f, 100f), new Vector2(50f, 20f));
        // The queue of 3100 is set so that the test can see it carried over to the copy.
        var shared = new Material("Shared", UiMaterials.DefaultShaderName, 3100);
        var first = Add<Image>(Rect("First", mask));
        var second = Add<Image>(Rect("Second", mask));
        // An inactive image must be given its copy as well, or it would appear unmasked once
        // shown.
        second.SceneObject.SetActive(false);
        (first.Material, second.Material) = (shared, shared);
        // This image is given no material here, yet must end up with one that holds the mask area.
        var plain = Add<Image>(Rect("Plain", mask));
        var blurMask = Add<ScrollBlurMask>(mask);
        _world.Frames();

        Assert.Same(first.Material, second.Material);
        Assert.NotSame(shared, first.Material);
        Assert.Equal(3100, first.Material!.RenderQueue);
        Assert.False(shared.HasProperty(Material.MaskAreaProperty));
        // Two images sharing one material also share one copy, so three images make two entries:
        // that copy and the one for "Plain".
        Assert.Equal(2, blurMask.m_materialList.Count);
        Assert.All([first, plain], g => Assert.Equal(new Vector4(-50f, -30f, 150f, 70f), g.Material!.GetVector(Material.MaskAreaProperty)));

        // Following is not switched on yet, so the left edge stays at -50 although the mask has
        // moved.
        mask.AnchoredPosition += new Vector2(10f, 0f);
        _world.Frames();
        Assert.Equal(-50f, first.Material.GetVector(Material.MaskAreaProperty).X);

        // The next frame catches up with the earlier move: -50 + 10 = -40 on the left and 160 on
        // the right.
        blurMask.IsUpdateMaskArea(true);
        _world.Frames();
        Assert.Equal(new Vector4(-40f, -30f, 160f, 70f), first.Material.GetVector(Material.MaskAreaProperty));

        mask.AnchoredPosition += new Vector2(10f, 0f);
        // UpdateArea writes at once, so the new left edge of -30 is there without another frame.
        blurMask.UpdateArea();
        Assert.Equal(-30f, plain.Material!.GetVector(Material.MaskAreaProperty).X);
    }

    [Fact]
    public void A_particle_mask_writes_its_rectangle_into_the_renderers_below_and_a_refresh_adds_new_ones()
    {
        var canvas = Canvas();
        var mask = Rect("Mask", canvas);
        (mask.SizeDelta, mask.AnchoredPosition) = (new Vector2(200f, 100f), new Vector2(50f, 20f));
        var sparks = DrawingOrderTests.MeshUnder(mask, "Sparks", 0, DrawingOrderTests.Square(5f, new Color32(255, 0, 0, 255)), new Material("Sparks", UiMaterials.DefaultShaderName));
        var particleMask = Add<ParticleMask>(mask);
        _world.Frames();
        Assert.Equal(new Vector4(-50f, -30f, 150f, 70f), sparks.Material!.GetVector(Material.MaskAreaProperty));

        // This renderer is added after the mask has gathered those below it. With isCheck set, the
        // mask follows its own moves but does not look for new renderers, so "Late" stays without
        // an area until Refresh.
        var late = DrawingOrderTests.MeshUnder(Rect("Cell", mask), "Late", 0, DrawingOrderTests.Square(5f, new Color32(0, 255, 0, 255)), new Material("Late", UiMaterials.DefaultShaderName));
        particleMask.isCheck = true;
        // Moving the centre from 20 to 30 shifts the vertical range from -30..70 to -20..80.
        mask.AnchoredPosition += new Vector2(0f, 10f);
        _world.Frames();
        Assert.Equal(new Vector4(-50f, -20f, 150f, 80f), sparks.Material.GetVector(Material.MaskAreaProperty));
        Assert.False(late.Material!.HasProperty(Material.MaskAreaProperty));

        // Refresh takes the node to search, writes the current area without waiting for a frame
        // and keeps the material already known, which makes two.
        particleMask.Refresh(late.Node);
        Assert.Equal(new Vector4(-50f, -20f, 150f, 80f), late.Material.GetVector(Material.MaskAreaProperty));
        Assert.Equal(2, particleMask.m_materialList.Count);
    }

    /// <summary>
    /// The order matters: EdgeView assigns the images to the mask's fields by index, and Shown
    /// lists them in this order.
    /// </summary>
    private static readonly string[] EdgeNames = ["Top", "Bottom", "Left", "Right"];

    /// <summary>A 400×400 view over 400×480 content (40 beyond the top and the bottom edges), scrolling along the given axes.</summary>
    private static (ScrollView View, RectMaskUi Edges, Image[] Images) EdgeView(bool vertical, bool horizontal, float threshold)
    {
        var view = Rect("View", Canvas());
        view.SizeDelta = new Vector2(400f, 400f);
        var content = Rect("Content", view);
        // Only the scrolled axis is longer than the view. On the other one the content fits
        // exactly and nothing reaches past an edge.
        content.SizeDelta = vertical ? new Vector2(400f, 480f) : new Vector2(480f, 400f);
        var scroll = Add<ScrollView>(view);
        (scroll.Content, scroll.Vertical, scroll.Horizontal) = (content, vertical, horizontal);
        var images = EdgeNames.Select(n => Add<Image>(Rect(n, view))).ToArray();
        var edges = Add<RectMaskUi>(view);
        (edges.topIamge, edges.bottomIamge, edges.leftImage, edges.rightImage) = (images[0], images[1], images[2], images[3]);
        (edges.top, edges.bottom, edges.left, edges.right) = (threshold, threshold, threshold, threshold);
        edges.content = content;
        return (scroll, edges, images);
    }

    private static string Shown(Image[] images) =>
        string.Join(",", images.Where(i => i.SceneObject.ActiveSelf).Select(i => i.Name));

    /// <summary>
    /// The comparison is strict. The content starts 40 beyond each edge, so a threshold of 39 shows
    /// both images and one of 40 shows neither.
    /// </summary>
    public static TheoryData<bool, float, float, string> EdgeCases() => new()
    {
        // vertical (else horizontal), threshold, content moved along the axis → edge images shown
        { true, 10f, 0f, "Top,Bottom" },
        { true, 39f, 0f, "Top,Bottom" },
        { true, 40f, 0f, "" },
        // Up by 40: 80 beyond the top, the bottom edge even.
        { true, 10f, 40f, "Top" },
        { true, 10f, -40f, "Bottom" },
        { false, 10f, 0f, "Left,Right" },
        // Right by 40: 80 beyond the right edge, the left edge even.
        { false, 10f, 40f, "Right" },
        { false, 10f, -40f, "Left" },
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void The_edge_images_show_where_the_content_reaches_past_the_view_by_more_than_the_threshold(bool vertical, float threshold, float moved, string expected)
    {
        var (view, _, images) = EdgeView(vertical, !vertical, threshold);
        _world.Frames();
        // Before the move both ends are 40 beyond the view, so either both images of the axis show
        // or none does.
        Assert.Equal(threshold < 40f ? (vertical ? "Top,Bottom" : "Left,Right") : "", Shown(images));

        view.Content!.AnchoredPosition += vertical ? new Vector2(0f, moved) : new Vector2(moved, 0f);
        _world.Frames();

        Assert.Equal(expected, Shown(images));
    }

    [Fact]
    public void Edge_images_of_a_view_without_a_scroll_view_are_left_alone()
    {
        // A threshold of 100 is more than the 40 the content reaches out, so a working mask would
        // hide the images. Seeing all four shows that it did nothing.
        var (view, edges, images) = EdgeView(true, false, 100f);
        // The scroll view goes before the first frame, so the mask finds none when it starts.
        EngineObject.DestroyImmediate(view);

        _world.Frames(2);

        Assert.Null(edges.sr);
        Assert.Equal("Top,Bottom,Left,Right", Shown(images));
    }

    /// <summary>
    /// Stands in for the drawing side and notes each blit as text instead of carrying it out.
    /// </summary>
    private sealed class RecordedTargets : IRenderTargets
    {
        public readonly List<string> blits = [];

        /// <summary>
        /// The width is read during the call, so a later change to the same material cannot alter
        /// what was noted.
        /// </summary>
        public void Blit(RenderTexture source, RenderTexture? destination, Material? material = null) =>
            blits.Add(FormattableString.Invariant(
                $"{source.Name} {source.Width}x{source.Height} > {destination?.Name} {destination?.Width}x{destination?.Height} {(material is null ? "copy" : "blur " + material.GetFloat(ImageBlur.WidthProperty))}"));
    }

    /// <summary>
    /// Three iterations give three blits: from the source into a kept picture, once between kept
    /// pictures, and the last into the destination. The quick blur goes from 360x640 to 180x320 and
    /// needs one blurred blit back up.
    /// </summary>
    public static TheoryData<string, string[]> CameraBlurs() => new()
    {
        { "BlurEffect", ["Seen 360x640 > BlurEffect 360x640 blur 4", "BlurEffect 360x640 > BlurEffect 360x640 blur 4", "BlurEffect 360x640 > Shown 360x640 blur 4"] },
        // Down to a half each way, then one blur measured in the small picture's pixels.
        { "RapidBlurEffect", ["Seen 360x640 > RapidBlurEffect 180x320 copy", "RapidBlurEffect 180x320 > Shown 360x640 blur 2"] },
    };

    [Theory]
    [MemberData(nameof(CameraBlurs))]
    public void The_camera_blurs_run_their_passes_through_kept_pictures(string kind, string[] expected)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        CameraEffect effect = kind == "BlurEffect" ? camera.SceneObject.AddComponent<BlurEffect>() : camera.SceneObject.AddComponent<RapidBlurEffect>();
        if (effect is BlurEffect full)
            full.iterations = 3;
        var targets = new RecordedTargets();
        var (seen, shown) = (new RenderTexture(360, 640, "Seen"), new RenderTexture(360, 640, "Shown"));

        effect.OnRenderImage(targets, seen, shown);
        // The count splits the list between the two calls. Both must give the same passes, so
        // nothing kept from the first may change the second.
        int firstFrame = targets.blits.Count;
        effect.OnRenderImage(targets, seen, shown);

        Assert.Equal(expected, targets.blits.Take(firstFrame));
        Assert.Equal(expected, targets.blits.Skip(firstFrame));
    }

    [Fact]
    public void A_still_blurred_screen_shows_its_capture_once_drawn_and_frees_it_on_release()
    {
        var backdrop = Add<RawImage>(Rect("Backdrop", Canvas()));
        var still = backdrop.SceneObject.AddComponent<StaticBluredScreen>();
        _world.Frames();

        still.Capture();
        var picture = still.picture!;
        // The picture is a quarter of the 1080×1920 screen each way.
        Assert.Equal((270, 480), (picture.Width, picture.Height));
        // The backdrop is hidden from the capture until the picture is shown, so it does not
        // appear in its own capture.
        Assert.False(backdrop.Enabled);
        _world.Frames();
        // Drawn at the end of the frame, shown from the next one on.
        Assert.Equal(1, picture.Version);
        Assert.False(backdrop.Enabled);
        _world.Frames();
        Assert.True(still.captured);
        Assert.True(backdrop.Enabled);
        Assert.Same(picture.Texture, backdrop.Texture);

        // A second capture reuses the existing picture. It is released before a frame has drawn
        // it, and the following frame must not bring the texture back.
        still.Capture();
        Assert.Same(picture, still.picture);
        still.Release();
        _world.Frames();
        Assert.Null(backdrop.Texture);
        Assert.Null(still.picture);
        // The local variable still holds a reference, so this is true only through the engine's
        // own equality, by which a destroyed object equals null.
        Assert.True(picture == null);
        Assert.Empty(_world.Errors());
    }

    [Fact]
    public void A_blurred_start_captures_through_the_still_screen_on_its_object()
    {
        var backdrop = Add<RawImage>(Rect("Backdrop", Canvas()));
        var still = backdrop.SceneObject.AddComponent<StaticBluredScreen>();
        backdrop.SceneObject.AddComponent<StaticBluredStart>();

        // The test never calls Capture; the start component has to do so. The frames leave time
        // for it to start, for the capture to be drawn at the end of a frame and for the picture
        // to be shown in a later one.
        _world.Frames(3);

        Assert.True(still.captured);
        Assert.Same(still.picture!.Texture, backdrop.Texture);
    }

    [Fact]
    public void Spinning_blurring_and_masks_that_follow_moves_allocate_nothing_per_frame()
    {
        var canvas = Canvas();
        Add<UiRotate>(Rect("Spinner", canvas));
        var blur = Add<Image>(Rect("Backdrop", canvas)).SceneObject.AddComponent<ImageBlurChange>();
        // Ten steps of 1/30 s cover only a third of a second, so a blur of 1000 s is still
        // animating while allocations are counted.
        blur.duration = 1000f;
        var mask = Rect("Mask", canvas);
        Add<Image>(Rect("Row", mask));
        DrawingOrderTests.MeshUnder(mask, "Sparks", 0, DrawingOrderTests.Square(5f, new Color32(255, 0, 0, 255)), new Material("Sparks", UiMaterials.DefaultShaderName));
        // Following is switched on for both masks, so that they have work to do in each measured
        // frame.
        Add<ScrollBlurMask>(mask).IsUpdateMaskArea(true);
        Add<ParticleMask>(mask).isCheck = true;
        var fx = new SceneObject("Fx", withRectNode: true);
        fx.Node.SetParent(canvas, false);
        fx.AddComponent<Platform.Particles.ParticleSystem>();
        fx.AddComponent<UIParticleSystem>();
        // These frames let the components start and make their first allocations before the
        // measurement.
        _world.Frames(2);
        blur.StartBlur();

        long bytes = Allocations.SteadyBytes(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                // Moving the mask on each step gives both masks a new rectangle to write, so the
                // measurement covers the update itself and not an idle frame.
                mask.AnchoredPosition += Vector2.One;
                _world.Engine.Step(1f / 30);
            }
        });

        Assert.Equal(0, bytes);
    }
}
