using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.Particles;
using Tovra.Platform.UI;
using Tovra.Host.UI.Components;
using static Tovra.Tests.UiApi.UiApiWorld;

namespace Tovra.Tests.UiApi;

/// <summary>The sorting-order and render-queue helpers over the layering components, called from Lua.</summary>
public sealed class LayeringTests : IDisposable
{
    const int CanvasOrder = 100;
    const int UntouchedQueue = 3000;

    private readonly UiApiWorld _world = new();
    private readonly RectNode _window;
    private readonly RectNode _effect;

    public LayeringTests()
    {
        _window = Rect("Window");
        Add<Canvas>(_window).SortingOrder = CanvasOrder;
        _effect = Rect("Effect", _window);
        _world["effect"] = _effect.SceneObject;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>A renderer of the given kind below the effect, at <paramref name="order"/>, with one material instance.</summary>
    private Renderer Place(string kind, int order, bool active = true, int? layerOffset = null)
    {
        var node = Rect(kind, _effect, active);
        Renderer renderer = kind == "particles" ? Add<ParticleRenderer>(node) : Add<MeshRenderer>(node);
        if (kind == "particles")
            Add<ParticleSystem>(node);
        if (layerOffset is { } offset)
            Add<SetEffectLayer>(node).layerOffset = offset;
        renderer.SortingOrder = order;
        renderer.Materials = [new Material(kind, UiMaterials.DefaultShaderName) { RenderQueue = UntouchedQueue }];
        return renderer;
    }

    public static TheoryData<string, string, int, bool, int?, int, int> OneArgumentCases() => new()
    {
        // Below the canvas's order: lifted onto it, keeping the remainder; every queue goes to the canvas's order.
        { "effect", "mesh", 5, true, null, 105, 100 },
        { "effect.Node", "particles", 5, false, null, 105, 100 },
        { "effect", "mesh", 5, false, null, 105, 100 },
        // Already above: the order stays, the queue still follows the canvas.
        { "effect.Node", "mesh", 150, false, null, 150, 100 },
        // A renderer's own layer offset lands on its queue.
        { "effect", "particles", 5, true, 3, 105, 103 },
    };

    [Theory]
    [MemberData(nameof(OneArgumentCases))]
    public void Set_sorting_order_with_one_argument_lifts_the_renderers_of_the_subtree_inactive_ones_included(
        string target, string kind, int order, bool active, int? layerOffset, int expectedOrder, int expectedQueue)
    {
        var renderer = Place(kind, order, active, layerOffset);

        Assert.Equal("ok:nil", _world.Try("CSharpTool.SetSortingOrder(" + target + ")"));

        Assert.Equal((expectedOrder, expectedQueue), (renderer.SortingOrder, renderer.Materials[0].RenderQueue));
        Assert.Empty(_world.Errors());
    }

    public static TheoryData<string, bool, bool, int> ModifyCases() => new()
    {
        // Meshes take their sorting order + the offset, particle systems their sorting order alone.
        { "mesh", true, false, 13 },
        { "mesh", false, false, 13 },
        { "particles", true, false, 3 },
        { "particles", false, false, 3 },
        // Either with its own layering component is left alone.
        { "mesh", true, true, UntouchedQueue },
        { "particles", true, true, UntouchedQueue },
    };

    [Theory]
    [MemberData(nameof(ModifyCases))]
    public void Modify_sorting_order_offsets_meshes_but_not_particles_and_leaves_layered_renderers(
        string kind, bool active, bool layered, int expectedQueue)
    {
        var renderer = Place(kind, 3, active, layered ? 7 : null);

        Assert.Equal("ok:nil", _world.Try("CSharpTool.ModifySortingOrder(effect.Node, 10)"));

        Assert.Equal((3, expectedQueue), (renderer.SortingOrder, renderer.Materials[0].RenderQueue));
        Assert.Empty(_world.Errors());
    }

    [Theory]
    // Type 3 re-applies the object's effect layer; 2 and 1 are other layering components, 4 is none.
    [InlineData("effect", 3, 107)]
    [InlineData("effect.Node", 3, 107)]
    [InlineData("effect.Node", 2, UntouchedQueue)]
    [InlineData("effect", 1, UntouchedQueue)]
    [InlineData("effect.Node", 4, UntouchedQueue)]
    public void Update_layer_by_args_applies_only_the_layering_component_of_its_type(string target, int type, int expectedQueue)
    {
        var renderer = Add<MeshRenderer>(_effect);
        renderer.Materials = [new Material("mesh", UiMaterials.DefaultShaderName) { RenderQueue = UntouchedQueue }];
        Add<SetEffectLayer>(_effect).layerOffset = 7;

        Assert.Equal("ok:nil", _world.Try("CSharpTool.UpdateLayerByArgs(" + target + ", " + type + ")"));

        Assert.Equal(expectedQueue, renderer.Materials[0].RenderQueue);
        Assert.Empty(_world.Errors());
    }

    [Theory]
    // A missing camera stops before the blur effect; a missing blur effect still leaves the camera on.
    [InlineData(true, true, new[] { "Camera对象是空" }, false)]
    [InlineData(false, false, new[] { "blurEffect对象是空" }, true)]
    [InlineData(false, true, new string[0], true)]
    public void Re_blur_effect_enables_the_camera_then_its_blur(bool noCamera, bool withBlur, string[] errors, bool blurOn)
    {
        var node = Rect("Eye");
        _world["eye"] = node.SceneObject;
        var camera = noCamera ? null : Add<Camera>(node);
        if (camera is not null)
            camera.Enabled = false;
        var blur = withBlur ? Add<BlurEffect>(node) : null;
        if (blur is not null)
            blur.Enabled = false;

        Assert.Equal("ok:nil", _world.Try("CSharpTool.ReBlurEffect(eye.Node)"));

        Assert.Equal(errors, _world.Errors());
        Assert.Equal(camera is not null, camera?.Enabled ?? false);
        Assert.Equal(blurOn && withBlur, blur?.Enabled ?? false);
    }
}
