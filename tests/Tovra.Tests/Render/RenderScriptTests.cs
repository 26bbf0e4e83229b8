/*
 * Runs Lua scripts against the rendering types and checks what reaches the engine, without a
 * window. A headless backend is attached to the world's engine before the world starts, and two
 * frames pass before a test begins. A test then runs a script, lets a frame go by and reads the
 * result either from the script's globals through Eval or from the batches of the backend's last
 * frame.
 */
using Tovra.Platform.Engine;
using Tovra.Platform.Render;
using Tovra.Platform.UI;
using Tovra.Tests.Host;

namespace Tovra.Tests.Render;

/// <summary>What scripts do with meshes, mesh renderers, render textures and camera effects.</summary>
public sealed class RenderScriptTests : IDisposable
{
    readonly HostWorld _world = new();
    readonly HeadlessBackend _backend;

    public RenderScriptTests()
    {
        _backend = HeadlessBackend.Attach(_world.Engine, 1080, 1920);
        _world.Start();
        _world.Frames(2);
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_script_builds_a_masked_faded_mesh_renderer_and_places_it_by_sorting_order()
    {
        // The renderer is left in the global effect, which is how the C# side gets hold of it
        // afterwards. The two nil arguments leave out the optional vertex data between the
        // positions and the indices.
        _world.Lua.DoString("""
            local obj = Engine.SceneObject.New("Effect")
            local renderer = obj:AddComponent(Engine.MeshRenderer)
            local mesh = Engine.Mesh.New("Tri")
            mesh:Set({ Vector3(0, 0, 0), Vector3(0, 10, 0), Vector3(10, 10, 0) }, nil, nil, { 0, 1, 2 })
            renderer.Mesh = mesh
            renderer.SortingOrder = 4
            local material = Engine.Material.New("Masked", "UI/Default", 3000)
            material.Color = Color(1, 1, 1, 0.5)
            material:SetVector("_MaskArea", Vector4(0, 0, 5, 5))
            renderer.Material = material
            effect = renderer
            """);
        _world.Frames();

        var renderer = (MeshRenderer)_world.Eval("return effect")!;
        Assert.Equal(4, renderer.SortingOrder);
        Assert.Equal(0.5f, renderer.Material!.Color.A);
        // Batches are matched by owner, so whatever else the world draws does not disturb the
        // check, and the renderer must yield exactly one.
        var batch = Assert.Single(_backend.LastFrame, b => ReferenceEquals(b.Owner, renderer));
        // The single triangle counts as one quad, and the mask area is what makes the batch
        // clipped.
        Assert.Equal((4, 1, true), (batch.SortingOrder, batch.QuadCount, batch.Clipped));
        // The mask vector is read as minimum x, minimum y, maximum x, maximum y, not as a position
        // with a size.
        Assert.Equal(Tovra.Platform.Engine.Rect.FromMinMax(0f, 0f, 5f, 5f), batch.ClipRect);
    }

    [Fact]
    public void A_script_captures_the_frame_blurred_and_blurs_a_camera()
    {
        // The capture is a quarter of the backend's 1080 by 1920 in both directions, so its size
        // cannot be mistaken for that of the screen.
        _world.Lua.DoString("""
            capture = Engine.RenderTexture.New(270, 480)
            capture:CaptureFrame(Engine.ImageBlur.CreateMaterial(6))
            local camera = Engine.SceneObject.New("Camera"):AddComponent(Engine.Camera)
            blur = camera.SceneObject:AddComponent(Engine.BlurCameraEffect)
            blur.BlurWidth = 3
            """);
        _world.Frames();

        // Version counts finished captures, so 1 means the request was served once. Lua numbers
        // arrive as doubles, hence 1d.
        Assert.Equal(1d, _world.Eval("return capture.Version"));
        Assert.Equal(480d, _world.Eval("return capture.Texture.Height"));
        var blur = (BlurCameraEffect)_world.Eval("return blur")!;
        Assert.Equal(3f, blur.BlurWidth);
        // The script never touches the camera's target; carrying the effect is enough for the
        // camera to draw offscreen.
        Assert.True(blur.GetComponent<Camera>()!.IsOffscreen);
        Assert.False(_world.Log.Contains(LogLevel.Error, "Camera effect"));
    }
}
