/*
 * Checks how canvases turn graphics into draw batches: merging, sorting, clipping, pixel rounding
 * and rebuilding only on change. A headless backend is attached to the engine and records the last
 * frame, so a test builds a hierarchy, calls Frames and inspects the recorded batches. The
 * expected coordinates rest on a root canvas whose centre lies at (540, 960). Changes to the
 * hierarchy show only after another call to Frames.
 */
using System.Numerics;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.Render;
using Tovra.Platform.UI;

namespace Tovra.Tests.UI;

public class CanvasBatchingTests : UiTestBase
{
    readonly HeadlessBackend _backend;

    public CanvasBatchingTests()
    {
        _backend = HeadlessBackend.Attach(Engine);
    }

    /// <summary>
    /// Makes a square picture, centred on its parent unless a position is given. The texture may be
    /// null.
    /// </summary>
    static RawImage Picture(string name, RectNode parent, Texture2D? texture, Vector2 position = default, float size = 100f)
    {
        var image = Add<RawImage>(Rect(name, parent, new Vector2(size, size)));
        image.Texture = texture;
        image.RectNode.AnchoredPosition = position;
        return image;
    }

    /// <summary>
    /// A renderer outside any canvas that draws one small quad, used to see how such renderers sort
    /// among canvases. With no material set it falls back to the UI default.
    /// </summary>
    sealed class QuadRenderer : Renderer
    {
        protected override void PopulateBatches(BatchSet batches)
        {
            batches.Vertices.AddRect(new Rect(0f, 0f, 10f, 10f), new Rect(0f, 0f, 1f, 1f), new Color32(255, 255, 255, 255));
            batches.CloseRun(0, Material ?? UiMaterials.Default, null, false, default);
        }
    }

    [Fact]
    public void Neighbours_with_the_same_material_and_texture_share_a_batch_in_hierarchy_order()
    {
        var canvas = RootCanvas();
        var root = canvas.SceneObject.RectNode!;
        var first = new Texture2D("first", 4, 4);
        var second = new Texture2D("second", 4, 4);
        Picture("A", root, first);
        Picture("B", root, first);
        Picture("C", root, second);
        // D has the texture of A and B, but C is drawn between them. Merging D into the first
        // batch would change the drawing order, so it needs its own.
        var d = Picture("D", root, first);
        // A copied material is a different one for batching, so E cannot join D although they
        // share a texture. Changing the copy's queue must leave the shared default at 3000.
        var copy = new Material(UiMaterials.Default) { RenderQueue = 3100 };
        Picture("E", root, first).Material = copy;

        Frames();

        var batches = _backend.LastFrame;
        Assert.Equal([2, 1, 1, 1], batches.Select(b => b.QuadCount));
        Assert.Equal(["first", "second", "first", "first"], batches.Select(b => b.Texture!.Name));
        Assert.Same(UiMaterials.Default, batches[0].Material);
        Assert.Equal(UiMaterials.DefaultMaterialName, batches[0].Material.Name);
        Assert.Same(copy, batches[3].Material);
        Assert.Equal(3000, UiMaterials.Default.RenderQueue);

        // Now A, D and B are neighbours and merge into one batch of three; C and E stay alone.
        d.Node.SetSiblingIndex(1);
        Frames();
        Assert.Equal([3, 1, 1], _backend.LastFrame.Select(b => b.QuadCount));
    }

    [Fact]
    public void Sorting_order_decides_which_canvas_draws_on_top()
    {
        // The canvases are created in an order other than the expected one, so the result can only
        // come from SortingOrder.
        var high = RootCanvas("High", 5);
        var low = RootCanvas("Low", 1);
        Picture("H", high.SceneObject.RectNode!, null);
        var lowRoot = low.SceneObject.RectNode!;
        Picture("L", lowRoot, null);
        var overriding = Add<Canvas>(Rect("Top", lowRoot));
        overriding.OverrideSorting = true;
        overriding.SortingOrder = 10;
        Picture("T", overriding.SceneObject.RectNode!, null);
        var inline = Add<Canvas>(Rect("Inline", lowRoot));
        // Without OverrideSorting a nested canvas has no place of its own: the 99 is ignored and
        // its picture joins the batch of the canvas Low, which therefore holds two quads.
        inline.SortingOrder = 99;
        Picture("I", inline.SceneObject.RectNode!, null);
        var renderer = new SceneObject("Particles").AddComponent<QuadRenderer>();
        renderer.SortingOrder = 3;

        Frames();

        Assert.Equal([1, 3, 5, 10], _backend.LastFrame.Select(b => b.SortingOrder));
        Assert.Same(low, _backend.LastFrame[0].Owner);
        Assert.Equal(2, _backend.LastFrame[0].QuadCount);
        Assert.Equal(["L", "I"], Enumerable.Range(0, low.DrawnGraphicCount).Select(i => low.GetDrawnGraphic(i).Name));
    }

    [Fact]
    public void At_one_sorting_order_renderers_draw_by_their_material_queue()
    {
        RootCanvas("Ui", 4);
        Picture("P", UiSystem.Current.Canvases[0].SceneObject.RectNode!, null);
        var below = new SceneObject("Below").AddComponent<QuadRenderer>();
        below.SortingOrder = 4;
        // Queue 2000 lies below the UI default's 3000 and 3004 above it, so at an equal sorting
        // order one renderer comes before the canvas and the other after it.
        below.Material = new Material("Below", UiMaterials.DefaultShaderName, 2000);
        var above = new SceneObject("Above").AddComponent<QuadRenderer>();
        above.SortingOrder = 4;
        above.Material = new Material("Above", UiMaterials.DefaultShaderName, 3004);

        Frames();

        Assert.Equal(["Below", UiMaterials.DefaultMaterialName, "Above"], _backend.LastFrame.Select(b => b.Material.Name));
    }

    [Fact]
    public void A_rect_mask_clips_its_subtree_and_leaves_out_what_is_wholly_outside()
    {
        var canvas = RootCanvas();
        var view = Rect("View", canvas.SceneObject.RectNode, new Vector2(200f, 200f));
        Add<RectMask>(view);
        var inside = Picture("Inside", view, null, new Vector2(50f, 0f));
        // It spans 890 to 990 in x, wholly beyond the view's right edge at 640, so no quad is made
        // for it. Free sits at the same place but outside the masked subtree, so it is drawn.
        Picture("Outside", view, null, new Vector2(400f, 0f));
        Picture("Free", canvas.SceneObject.RectNode!, null, new Vector2(400f, 0f));

        Frames();

        var frame = _backend.LastFrame;
        Assert.Equal(2, frame.Count);
        Assert.True(frame[0].Clipped);
        // The full name is needed because a bare Rect would find the inherited helper method here.
        // A view of 200 around (540, 960) gives 440 to 640 and 860 to 1060.
        Assert.Equal(Tovra.Platform.Engine.Rect.FromMinMax(440f, 860f, 640f, 1060f), frame[0].ClipRect);
        Assert.Equal(1, frame[0].QuadCount);
        Assert.False(frame[1].Clipped);

        var hits = new List<Graphic>();
        // 680 lies to the right of the view's edge at 640 and hits nothing; 600 lies within both
        // the view and the picture, which spans 540 to 640.
        canvas.RaycastAll(new Vector2(680f, 960f), hits);
        Assert.Empty(hits);
        canvas.RaycastAll(new Vector2(600f, 960f), hits);
        Assert.Equal([inside], hits);
    }

    [Fact]
    public void A_graphic_mask_clips_to_its_graphic_and_can_hide_it()
    {
        var canvas = RootCanvas();
        var maskImage = Picture("Mask", canvas.SceneObject.RectNode!, null, size: 100f);
        var mask = maskImage.SceneObject.AddComponent<Mask>();
        Picture("Child", maskImage.RectNode, null, size: 300f);

        Frames();
        // The mask's own picture is drawn first and unclipped; only its child is cut, from 300
        // down to the mask's 100 units around the centre.
        Assert.Equal([false, true], _backend.LastFrame.Select(b => b.Clipped));
        Assert.Equal(Tovra.Platform.Engine.Rect.FromMinMax(490f, 910f, 590f, 1010f), _backend.LastFrame[1].ClipRect);

        // Hiding the mask graphic removes its batch but not its clipping.
        mask.ShowMaskGraphic = false;
        Frames();
        Assert.Equal([true], _backend.LastFrame.Select(b => b.Clipped));
    }

    [Fact]
    public void A_still_screen_rebuilds_nothing_and_allocates_nothing()
    {
        var canvas = RootCanvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        var texture = new Texture2D("t", 4, 4);
        var group = Rect("Group", canvas.SceneObject.RectNode, new Vector2(1000f, 1800f));
        Add<GridLayoutGroup>(group);
        RawImage? last = null;
        for (int i = 0; i < 200; i++)
            last = Picture("P" + i, group, texture);
        // The first frames lay out the grid and build the meshes; only after that can the counters
        // be expected to read 0.
        Frames(3);
        Assert.Equal(0, UiSystem.Current.LastMeshRebuildCount);
        Assert.Equal(0, UiSystem.Current.Layout.LastRebuildCount);

        Assert.Equal(0, Allocations.SteadyBytes(() => Frames(50)));
        Assert.Equal(0, UiSystem.Current.LastMeshRebuildCount);

        // One changed colour must cost one mesh, not the two hundred of the group.
        last!.Color = Color.Red;
        Frames();
        Assert.Equal(1, UiSystem.Current.LastMeshRebuildCount);
        // Moving a graphic also rebuilds its mesh alone, and the number of quads drawn stays 200.
        last.Node.LocalPosition += new Vector3(1f, 0f, 0f);
        Frames();
        Assert.Equal(1, UiSystem.Current.LastMeshRebuildCount);
        Assert.Equal(200, _backend.LastQuadCount);
    }

    [Fact]
    public void Pixel_perfect_rounds_vertices_to_whole_pixels()
    {
        var canvas = RootCanvas();
        // The fractions put the edges between pixels, for example the left one at 540 + 0.3 - 5.25
        // = 535.05. The check before the switch proves that rounding is not already happening.
        var image = Picture("P", canvas.SceneObject.RectNode!, null, new Vector2(0.3f, 0.6f), size: 10.5f);
        Frames();
        Assert.NotEqual(MathF.Round(canvas.Batches.Vertices[0].Position.X), canvas.Batches.Vertices[0].Position.X);

        // Switching the flag must refresh vertices that are already built, although the picture
        // itself has not changed.
        canvas.PixelPerfect = true;
        Frames();
        foreach (var vertex in canvas.Batches.Vertices.AsSpan().ToArray())
        {
            Assert.Equal(MathF.Round(vertex.Position.X), vertex.Position.X);
            Assert.Equal(MathF.Round(vertex.Position.Y), vertex.Position.Y);
        }
        Assert.NotNull(image);
    }
}
