/*
 * Checks how layering components derive sorting orders and render queues from the canvas above
 * them. The tests build small node trees in code with the helpers for canvases, mesh renderers and
 * queued materials, add the component under test once its targets exist, and run a frame so that
 * it takes effect. Orders and queues are then read back from the renderers, images and texts. A
 * log sink held beside the world catches the message given when no canvas is found.
 */
using Tovra.Host.UI.Components;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.Particles;
using Tovra.Platform.Text;
using Tovra.Platform.UI;
using Tovra.Tests.Render;
using static Tovra.Tests.UiApi.UiApiWorld;

namespace Tovra.Tests.Behaviours;

/// <summary>The components that tie renderers and material copies to their canvas's sorting order, and the queue operation scripts call.</summary>
public sealed class LayeringBehaviourTests : IDisposable
{
    private readonly BehaviourWorld _world = new();
    private readonly MemoryLogSink _log = new();

    public LayeringBehaviourTests() => Log.AddSink(_log);

    /// <summary>
    /// The sink is registered with the static Log, so it has to be removed here or it would go on
    /// collecting entries from later tests.
    /// </summary>
    public void Dispose()
    {
        Log.RemoveSink(_log);
        _world.Dispose();
    }

    private static RectNode Canvas(int sortingOrder)
    {
        var root = Rect("Canvas");
        Add<Canvas>(root).SortingOrder = sortingOrder;
        return root;
    }

    /// <summary>
    /// Makes a mesh node under the parent and replaces its materials with the given ones, so each
    /// test controls the starting queues.
    /// </summary>
    private static MeshRenderer Renderer(Node parent, string name, int sortingOrder, params Material[] materials)
    {
        var renderer = DrawingOrderTests.MeshUnder(parent, name, sortingOrder, DrawingOrderTests.Square(5f, new Color32(255, 0, 0, 255)));
        renderer.Materials = [.. materials];
        return renderer;
    }

    /// <summary>
    /// The starting queue of 3000 differs from the queues the layer tests expect, so an untouched
    /// material shows up.
    /// </summary>
    private static Material Queued(string name, int queue = 3000) => new(name, UiMaterials.DefaultShaderName, queue);

    /// <summary>
    /// An order below the canvas's 200 has 200 added (5 becomes 205, -3 becomes 197), while one of
    /// 200 or more stays as it is. The queue ignores the renderer's own order: it is 200 plus the
    /// offset, if there is one.
    /// </summary>
    public static TheoryData<int, int?, bool, int, int> EffectOrders() => new()
    {
        // renderer's order, SetEffectLayer offset on its object, active → order and queue under a canvas of order 200
        { 5, null, true, 205, 200 },
        { 250, null, true, 250, 200 },
        { -3, null, true, 197, 200 },
        { 200, null, true, 200, 200 },
        { 5, 2, true, 205, 202 },
        // Inactive renderers are lifted as well.
        { 5, null, false, 205, 200 },
        { 250, 2, false, 250, 202 },
    };

    [Theory]
    [MemberData(nameof(EffectOrders))]
    public void An_effect_layer_lifts_its_renderers_to_the_canvas_order_and_sets_their_queues(int order, int? offset, bool active, int expectedOrder, int expectedQueue)
    {
        var effect = Rect("Effect", Canvas(200));
        var renderer = Renderer(Rect("Part", effect), "Sparks", order, Queued("A"), Queued("B", 2000));
        if (offset is { } layerOffset)
            renderer.SceneObject.AddComponent<SetEffectLayer>().layerOffset = layerOffset;
        // In the last case the object carrying SetEffectLayer is inactive and its offset of 2 must
        // still count, giving queue 202.
        renderer.SceneObject.SetActive(active);

        Add<EffectLayer>(effect);
        _world.Frames();

        Assert.Equal(expectedOrder, renderer.SortingOrder);
        // The two materials start at 3000 and 2000, so this also shows that the queue is set
        // outright and not shifted.
        Assert.All(renderer.Materials, m => Assert.Equal(expectedQueue, m.RenderQueue));
    }

    [Theory]
    [InlineData(typeof(EffectLayer), LogLevel.Info)]
    [InlineData(typeof(SetEffectLayer), LogLevel.Error)]
    [InlineData(typeof(SetUiLayer), LogLevel.Error)]
    public void A_layering_component_without_a_canvas_above_logs_and_changes_nothing(Type layering, LogLevel level)
    {
        var effect = Rect("Effect");
        var renderer = Renderer(effect, "Sparks", 5, Queued("A"));
        // One object carries both a renderer and an image, so the same checks serve the components
        // that work on renderers and the one that works on UI elements. A null material at the end
        // means that no copy was assigned.
        var image = Add<Image>(effect);
        effect.SceneObject.AddComponent(layering);

        _world.Frames();

        Assert.Contains(_log.Entries, e => e.Level == level && e.Text == "画布都不存在");
        Assert.Equal((5, 3000), (renderer.SortingOrder, renderer.Material!.RenderQueue));
        Assert.Null(image.Material);
    }

    [Theory]
    [InlineData(false, 53, 3000)]
    [InlineData(true, 53, 53)]
    public void SetEffectLayer_sets_the_queue_of_its_own_renderer_or_of_all_below(bool includeChildren, int ownQueue, int childQueue)
    {
        var own = Renderer(Canvas(50), "Own", 0, Queued("A"));
        var child = Renderer(Rect("Part", (RectNode)own.Node), "Child", 0, Queued("B"));
        // The child is inactive, yet with includeChildren it must get the queue 50 + 3 = 53 too.
        child.SceneObject.SetActive(false);
        var layer = own.SceneObject.AddComponent<SetEffectLayer>();
        (layer.layerOffset, layer.includeChildren) = (3, includeChildren);

        _world.Frames();

        Assert.Equal((ownQueue, childQueue), (own.Material!.RenderQueue, child.Material!.RenderQueue));
        // Applied again after the canvas's order changed, as the helper API does.
        own.Node.Parent!.SceneObject.GetComponent<Canvas>()!.SortingOrder = 70;
        // The queue is computed anew from the canvas, 70 + 3 = 73, and does not build on the
        // earlier 53.
        layer.ApplyLayer();
        Assert.Equal(73, own.Material.RenderQueue);
    }

    [Fact]
    public void SetUiLayer_gives_elements_sharing_a_material_one_copy_at_the_layer_queue()
    {
        var window = Rect("Window", Canvas(50));
        var shared = Queued("Shared");
        var first = Add<Image>(Rect("First", window));
        var second = Add<Image>(Rect("Second", Rect("Inner", window)));
        // The second image is inactive and one level deeper than the first, and must still receive
        // the same copy.
        second.SceneObject.SetActive(false);
        (first.Material, second.Material) = (shared, shared);
        // The plain image and the label are given no material, so they stand for elements drawn
        // with the default one.
        var plain = Add<Image>(Rect("Plain", window));
        var label = Add<TextElement>(Rect("Label", window));
        var layer = Add<SetUiLayer>(window);
        (layer.layerOffset, layer.includeChildren) = (3, true);

        _world.Frames();

        Assert.Same(first.Material, second.Material);
        Assert.NotSame(shared, first.Material);
        Assert.Equal(("Shared", 53, 3000), (first.Material!.Name, first.Material.RenderQueue, shared.RenderQueue));
        // The default material's elements share its one copy too, images and texts alike.
        Assert.Same(plain.Material, label.Material);
        Assert.Equal((UiMaterials.DefaultMaterialName, 53), (plain.Material!.Name, plain.Material.RenderQueue));
        // Four elements need two copies: one of the shared material and one of the default.
        Assert.Equal(2, layer.mats.Count);

        window.Parent!.SceneObject.GetComponent<Canvas>()!.SortingOrder = 80;
        layer.ApplyLayer();
        // Applying again moves the existing copies to 80 + 3 = 83. A count above 2 would mean that
        // new copies had been made.
        Assert.Equal(2, layer.mats.Count);
        Assert.Equal((83, 83), (first.Material.RenderQueue, label.Material!.RenderQueue));
    }

    [Fact]
    public void SetUiLayer_without_children_takes_its_own_image_and_text_only()
    {
        var window = Rect("Window", Canvas(10));
        var own = Add<Image>(window);
        var below = Add<Image>(Rect("Below", window));
        // A negative offset is allowed: 10 - 4 = 6. Here includeChildren keeps its default, so the
        // image below stays without a material.
        Add<SetUiLayer>(window).layerOffset = -4;

        _world.Frames();

        Assert.Equal(6, own.Material!.RenderQueue);
        Assert.Null(below.Material);
    }

    [Fact]
    public void ModifyMateral_from_a_script_sets_every_material_of_the_renderer_and_fails_on_nil()
    {
        _world["renderer"] = Renderer(Rect("Effect"), "Sparks", 0, Queued("A"), Queued("B", 2000));

        _world.Eval("CSharpTool.ModifyMateral(renderer, 3100)");
        // The script's try turns the Lua error into a string starting with "error:", which lets
        // the test compare the whole message.
        var result = (string)_world.Eval("return try(function() CSharpTool.ModifyMateral(nil, 1) end)")!;

        Assert.Equal([3100, 3100], ((Renderer)_world["renderer"]!).Materials.Select(m => m.RenderQueue));
        Assert.Equal("error:CSharpTool.ModifyMateral: renderer is nil or destroyed", result);
    }

    [Theory]
    [InlineData(false, 7)]
    [InlineData(true, 9)]
    public void A_canvas_particle_system_draws_at_the_order_of_the_canvas_drawing_it_and_the_UI_queue(bool overrideSorting, int expectedOrder)
    {
        // The inner canvas has order 9 but counts only when it overrides sorting; otherwise the
        // outer canvas's 7 applies.
        var inner = Rect("Inner", Canvas(7));
        var nested = Add<Canvas>(inner);
        (nested.SortingOrder, nested.OverrideSorting) = (9, overrideSorting);
        var fx = new SceneObject("Sparks", withRectNode: true);
        fx.Node.SetParent(inner, false);
        var system = fx.AddComponent<ParticleSystem>();
        // Starting at 2000 makes the change to the UI queue visible.
        system.Renderer!.Material = Queued("Sparks", 2000);
        fx.AddComponent<UIParticleSystem>();

        _world.Frames();

        Assert.Equal((expectedOrder, UiMaterials.TransparentQueue), (system.Renderer.SortingOrder, system.Renderer.Material!.RenderQueue));
    }
}
