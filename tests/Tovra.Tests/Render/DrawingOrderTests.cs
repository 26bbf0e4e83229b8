/*
 * Checks the order, position, clipping and rebuilding of the batches that canvases and mesh
 * renderers produce. A test builds a scene with Picture and MeshUnder, runs Frames and reads
 * either the headless backend's LastFrame, in drawing order, or the vertices in a renderer's own
 * Batches. Expected positions are in pixels of a 1080 by 1920 screen, so a node in the middle of
 * its canvas stands at (540, 960). The static helpers also serve the camera target tests.
 */
using System.Numerics;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.Render;
using Tovra.Platform.UI;
using Tovra.Tests.UI;

namespace Tovra.Tests.Render;

/// <summary>One order for everything drawn: sorting order, then render queue, then place in the hierarchy.</summary>
public class DrawingOrderTests : UiTestBase
{
    readonly HeadlessBackend _backend;

    public DrawingOrderTests()
    {
        _backend = HeadlessBackend.Attach(Engine);
    }

    internal static RawImage Picture(string name, RectNode parent, float size = 100f, Vector2 position = default)
    {
        var image = Add<RawImage>(Rect(name, parent, new Vector2(size, size)));
        image.RectNode.AnchoredPosition = position;
        return image;
    }

    /// <summary>A square mesh of two triangles, <paramref name="half"/> units from its centre each way.</summary>
    internal static Mesh Square(float half, Color32 color)
    {
        var mesh = new Mesh("Square");
        mesh.Set(
            [new(-half, -half, 0f), new(-half, half, 0f), new(half, half, 0f), new(half, -half, 0f)],
            [color, color, color, color],
            null,
            [0, 1, 2, 0, 2, 3]);
        return mesh;
    }

    /// <summary>
    /// Without a parent the object is a plain root outside canvases; with one it gets a rect node,
    /// like the graphics around it. A null material leaves the renderer's default in place.
    /// </summary>
    internal static MeshRenderer MeshUnder(Node? parent, string name, int sortingOrder, Mesh mesh, Material? material = null)
    {
        var obj = parent is null ? new SceneObject(name) : new SceneObject(name, withRectNode: true);
        if (parent is not null)
            obj.Node.SetParent(parent, false);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SortingOrder = sortingOrder;
        if (material is not null)
            renderer.Material = material;
        return renderer;
    }

    /// <summary>
    /// One name per batch, so a canvas appears once for each batch it was split into.
    /// </summary>
    string[] DrawnOwners() => _backend.LastFrame.Select(b => b.Owner is Canvas c ? c.Name : ((Component)b.Owner).Name).ToArray();

    /// <summary>
    /// In the first row order and queue are equal, so the place in the hierarchy decides and the
    /// mesh falls between A and B. In the other rows the sorting order, or at equal order the
    /// queue, decides before the hierarchy is looked at.
    /// </summary>
    public static TheoryData<int, int, string[]> RendererPlaces => new()
    {
        // sorting order, render queue of the renderer's material → batches drawn under a canvas of order 5
        // holding A, the renderer and B (its place splits the canvas's batch in two)
        { 5, UiMaterials.TransparentQueue, ["Canvas", "Mesh", "Canvas"] },
        { 4, UiMaterials.TransparentQueue, ["Mesh", "Canvas", "Canvas"] },
        { 6, UiMaterials.TransparentQueue, ["Canvas", "Canvas", "Mesh"] },
        { 5, UiMaterials.TransparentQueue - 1, ["Mesh", "Canvas", "Canvas"] },
        { 5, UiMaterials.TransparentQueue + 1, ["Canvas", "Canvas", "Mesh"] },
    };

    [Theory]
    [MemberData(nameof(RendererPlaces))]
    public void A_renderer_below_a_canvas_is_placed_among_its_graphics_by_the_one_rule(int sortingOrder, int queue, string[] expected)
    {
        var canvas = RootCanvas("Canvas", 5);
        var root = canvas.SceneObject.RectNode!;
        Picture("A", root);
        MeshUnder(root, "Mesh", sortingOrder, Square(10f, new Color32(255, 0, 0, 255)), new Material("M", UiMaterials.DefaultShaderName, queue));
        Picture("B", root);

        Frames();

        Assert.Equal(expected, DrawnOwners());
        // A and B are one quad each. The sum over the canvas's batches shows that splitting them
        // neither lost nor repeated a quad.
        Assert.Equal(2, _backend.LastFrame.Where(b => ReferenceEquals(b.Owner, canvas)).Sum(b => b.QuadCount));
    }

    [Fact]
    public void A_graphic_with_a_later_queue_draws_after_a_renderer_of_its_sorting_order_wherever_it_stands()
    {
        var canvas = RootCanvas("Canvas", 5);
        var root = canvas.SceneObject.RectNode!;
        // Late comes first in the hierarchy but draws last, since its queue 3100 is after that of
        // the default material. Plain and Mesh share order and queue and so keep their hierarchy
        // order.
        Picture("Late", root).Material = new Material("Late", UiMaterials.DefaultShaderName, 3100);
        Picture("Plain", root);
        MeshUnder(root, "Mesh", 5, Square(10f, new Color32(255, 0, 0, 255)));

        Frames();

        Assert.Equal(["Default UI Material", "Default UI Material", "Late"], _backend.LastFrame.Select(b => b.Material.Name));
        Assert.Equal(["Canvas", "Mesh", "Canvas"], DrawnOwners());
    }

    [Fact]
    public void Renderers_outside_canvases_interleave_with_canvases_by_sorting_order()
    {
        var back = RootCanvas("Back", 0);
        Picture("B", back.SceneObject.RectNode!);
        var front = RootCanvas("Front", 2);
        Picture("F", front.SceneObject.RectNode!);
        MeshUnder(null, "World", 1, Square(10f, new Color32(0, 255, 0, 255)));
        // The renderer is a child of Front, yet its own sorting order 3 counts, not the 2 of its
        // canvas.
        MeshUnder(front.SceneObject.RectNode, "Top", 3, Square(10f, new Color32(0, 0, 255, 255)));

        Frames();

        Assert.Equal(["Back", "World", "Front", "Top"], DrawnOwners());
        Assert.Equal([0, 1, 2, 3], _backend.LastFrame.Select(b => b.SortingOrder));
    }

    [Fact]
    public void A_mesh_renderer_draws_each_triangle_as_a_quad_in_screen_pixels_and_follows_its_node()
    {
        var canvas = RootCanvas();
        var renderer = MeshUnder(canvas.SceneObject.RectNode, "Mesh", 0, Square(10f, new Color32(255, 0, 0, 255)));
        renderer.Node.LocalPosition = new Vector3(100f, 0f, 0f);

        Frames();

        var quads = renderer.Batches.Vertices.AsSpan().ToArray();
        // Each triangle becomes a quad of four vertices with its third corner repeated, so two
        // triangles give 8.
        Assert.Equal(8, quads.Length);
        // The first corner is (-10, -10) on a node 100 to the right: 540 + 100 - 10 = 630 and 960
        // - 10 = 950.
        Assert.Equal(new Vector3(630f, 950f, 0f), quads[0].Position);
        Assert.Equal(quads[2].Position, quads[3].Position);
        // The last vertex is the repeated third corner of the second triangle, (10, -10), so x is
        // 540 + 100 + 10 = 650.
        Assert.Equal(new Vector3(650f, 950f, 0f), quads[7].Position);

        renderer.Node.LocalPosition = new Vector3(0f, 0f, 0f);
        // Set is noticed without a call to MarkChanged. One triangle is left, so there are 4
        // vertices, and the corner (5, 5) lands on (545, 965).
        renderer.Mesh!.Set([new(0f, 0f, 0f), new(0f, 5f, 0f), new(5f, 5f, 0f)], null, null, [0, 1, 2]);
        Frames();
        Assert.Equal(4, renderer.Batches.Vertices.Count);
        Assert.Equal(new Vector3(545f, 965f, 0f), renderer.Batches.Vertices[2].Position);

        // Writing into the vertices directly goes unnoticed: the next frame keeps the old
        // position, and the new one, (548, 968), appears once MarkChanged is called.
        renderer.Mesh.Vertices[2] = new Vector3(8f, 8f, 0f);
        Frames();
        Assert.Equal(new Vector3(545f, 965f, 0f), renderer.Batches.Vertices[2].Position);
        renderer.Mesh.MarkChanged();
        Frames();
        Assert.Equal(new Vector3(548f, 968f, 0f), renderer.Batches.Vertices[2].Position);
    }

    [Fact]
    public void Outside_canvases_a_mesh_is_seen_through_the_main_camera()
    {
        var cameraObject = new SceneObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        // Half the screen's height, 960 pixels, covers 9.6 units, so one unit is 100 pixels.
        camera.OrthographicSize = 9.6f;
        cameraObject.Node.Position = new Vector3(1f, 0f, -10f);
        var renderer = MeshUnder(null, "Mesh", 0, Square(1f, new Color32(255, 0, 0, 255)));

        Frames();

        // The corner (-1, -1) is 2 units left of the camera and 1 below it: 540 - 200 = 340 and
        // 960 - 100 = 860. The z of 10 is its distance from the camera.
        Assert.Equal(new Vector3(340f, 860f, 10f), renderer.Batches.Vertices[0].Position);
    }

    /// <summary>Draws a 2×2 quad at world (1, 1), as a renderer simulating in world space does.</summary>
    sealed class WorldPointRenderer : Renderer
    {
        /// <summary>
        /// Reporting a change each time has the batches filled again, so a new WorldToScreen shows
        /// in the next frame although nothing else about the renderer changed.
        /// </summary>
        protected override bool ContentChanged => true;

        protected override void PopulateBatches(BatchSet batches)
        {
            // The point is in world space, so it goes through WorldToScreen and not through the
            // renderer's own node.
            var at = Vector3.Transform(new Vector3(1f, 1f, 0f), WorldToScreen);
            batches.Vertices.AddRect(new Tovra.Platform.Engine.Rect(at.X, at.Y, 2f, 2f), new Tovra.Platform.Engine.Rect(0f, 0f, 1f, 1f), new Color32(255, 255, 255, 255));
            batches.CloseRun(0, UiMaterials.Default, null, false, default);
        }
    }

    [Fact]
    public void A_renderer_below_a_camera_canvas_sees_world_space_through_that_camera()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 9.6f;
        camera.Node.Position = new Vector3(0f, 0f, -10f);
        var canvas = RootCanvas();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        var renderer = Add<WorldPointRenderer>(Rect("Points", canvas.SceneObject.RectNode));

        Frames();

        // At 100 pixels to the unit, world (1, 1) is 540 + 100 = 640 and 960 + 100 = 1060.
        Assert.Equal(new Vector3(640f, 1060f, 0f), renderer.Batches.Vertices[0].Position);
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        Frames();
        // Under an overlay canvas world units are screen pixels, so the point stays at (1, 1) even
        // though the camera still exists.
        Assert.Equal(new Vector3(1f, 1f, 0f), renderer.Batches.Vertices[0].Position);
    }

    [Fact]
    public void Masks_above_a_renderer_clip_its_quads()
    {
        var canvas = RootCanvas();
        var view = Rect("View", canvas.SceneObject.RectNode, new Vector2(200f, 200f));
        Add<RectMask>(view);
        // The mesh reaches 300 units each way, well past the view of 200 by 200, so the mask has
        // something to cut.
        MeshUnder(view, "Mesh", 0, Square(300f, new Color32(255, 0, 0, 255)));

        Frames();

        var batch = Assert.Single(_backend.LastFrame);
        Assert.True(batch.Clipped);
        // The view's rectangle in pixels: 540 and 960, minus and plus 100.
        Assert.Equal(Tovra.Platform.Engine.Rect.FromMinMax(440f, 860f, 640f, 1060f), batch.ClipRect);
    }

    /// <summary>A loaded shader that declares a mask area default, as a packaged masking blur shader does.</summary>
    internal static Shader LoadMaskingShader(string name)
    {
        var shader = new Shader(new ShaderData(name, UiMaterials.TransparentQueue, Vectors: new() { [Material.MaskAreaProperty] = [0f, 0f, 1f, 1f] }));
        // Adding the shader lets a material refer to it by name. The caller has to destroy it, or
        // it would outlast the test.
        Shader.Add(shader);
        return shader;
    }

    public static TheoryData<Vector4?, bool> MaskAreasOfMaterials => new()
    {
        // the mask area written on a material of a shader that declares one → clipped
        { null, false },
        { new Vector4(-50f, -50f, 50f, 50f), true },
    };

    [Theory]
    [MemberData(nameof(MaskAreasOfMaterials))]
    public void Only_a_mask_area_written_on_the_material_clips_not_its_shaders_default(Vector4? written, bool clipped)
    {
        var shader = LoadMaskingShader("Test/MaskingShader");
        try
        {
            var material = new Material("Blurred", shader.Name);
            if (written is { } area)
                material.SetVector(Material.MaskAreaProperty, area);
            Picture("Image", RootCanvas().SceneObject.RectNode!).Material = material;

            Frames();

            var batch = Assert.Single(_backend.LastFrame);
            Assert.Equal(clipped, batch.Clipped);
            // The area is measured from the middle of the screen here: 540 - 50 = 490 up to 590,
            // and 960 - 50 = 910 up to 1010.
            if (clipped)
                Assert.Equal(Tovra.Platform.Engine.Rect.FromMinMax(490f, 910f, 590f, 1010f), batch.ClipRect);
        }
        finally
        {
            // In a finally block, so that a failed assertion does not leave the shader loaded for
            // other tests.
            EngineObject.DestroyImmediate(shader);
        }
    }

    [Fact]
    public void A_still_frame_with_renderers_among_graphics_rebuilds_and_allocates_nothing()
    {
        var canvas = RootCanvas();
        var root = canvas.SceneObject.RectNode!;
        for (int i = 0; i < 20; i++)
        {
            Picture("P" + i, root);
            MeshUnder(root, "M" + i, 0, Square(5f, new Color32(255, 0, 0, 255)));
        }
        // These frames do the first building and let buffers grow, so the measurement below sees a
        // scene at rest.
        Frames(3);

        Assert.Equal(0, Allocations.SteadyBytes(() => Frames(30)));
        Assert.Equal(0, UiSystem.Current.LastMeshRebuildCount);
        // Pictures and meshes alternate at equal order and queue, so no two pictures can share a
        // batch: 20 + 20 = 40.
        Assert.Equal(40, _backend.LastFrame.Count);
    }
}
