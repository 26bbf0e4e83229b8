/*
 * Checks the Lua helpers for canvases, sorting orders, and UI materials and their parameters. The
 * constructor makes a window whose canvas has sorting order 100, and tests add renderers, graphics
 * or further canvases beneath it before calling a helper by script. Results are read back from the
 * components, while failures are looked for in three places: the Lua result, the world's error
 * list, and a log sink that also holds information messages. The sink is registered with the
 * shared Log, so it has to be removed again when a test ends.
 */
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.Particles;
using Tovra.Platform.UI;
using Tovra.Host.UI.Components;
using static Tovra.Tests.UiApi.UiApiWorld;

namespace Tovra.Tests.UiApi;

/// <summary>Canvas, sorting order, UI material and material property helpers, called from Lua.</summary>
public sealed class CanvasTests : IDisposable
{
    private readonly UiApiWorld _world = new();
    private readonly MemoryLogSink _log = new();
    private readonly RectNode _window;
    private readonly Canvas _canvas;

    public CanvasTests()
    {
        _window = Rect("Window");
        _canvas = Add<Canvas>(_window);
        _canvas.SortingOrder = 100;
        _world["window"] = _window.SceneObject;
        // The world's error list does not show information messages, so a sink of its own is
        // needed to see them.
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        // Log is static and outlives this instance; a sink left registered would go on collecting
        // entries from later tests.
        Log.RemoveSink(_log);
        _world.Dispose();
    }

    /// <summary>
    /// The given order is relative to the canvas above the object: 100 + 5 = 105 and 100 - 20 = 80.
    /// </summary>
    [Theory]
    [InlineData(5, 105)]
    [InlineData(-20, 80)]
    public void Set_sorting_order_puts_every_renderer_of_the_subtree_inactive_ones_included_above_the_canvas(int order, int expected)
    {
        var effect = Rect("Effect", _window);
        // Covers three depths: the object itself, an inactive child, and an active object under an
        // inactive parent. A search limited to active objects would miss the last two.
        Renderer[] renderers =
        [
            Add<MeshRenderer>(effect),
            Add<ParticleRenderer>(Rect("Sparks", effect, active: false)),
            Add<MeshRenderer>(Rect("Deep", Rect("Off", effect, active: false))),
        ];
        _world["effect"] = effect.SceneObject;

        Assert.Equal("ok:nil", _world.Try("CSharpTool.SetSortingOrder(effect.Node, " + order + ")"));

        Assert.All(renderers, renderer => Assert.Equal(expected, renderer.SortingOrder));
        Assert.Empty(_world.Errors());
    }

    [Fact]
    public void Set_sorting_order_outside_every_canvas_says_so_as_information_and_changes_nothing()
    {
        var loose = Rect("Loose");
        var renderer = Add<MeshRenderer>(loose);
        // A value that is neither the default canvas order nor the requested 5, so an unwanted
        // write would be visible.
        renderer.SortingOrder = 7;
        _world["loose"] = loose.SceneObject;

        Assert.Equal("ok:nil", _world.Try("CSharpTool.SetSortingOrder(loose.Node, 5)"));

        Assert.Equal(7, renderer.SortingOrder);
        Assert.Empty(_world.Errors());
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Info && e.Text == "画布都不存在");
    }

    [Theory]
    // The object's own image and text only.
    [InlineData(false, "shared shared custom copy")]
    // Every image and text of the subtree, inactive ones included; a material of another name stays.
    [InlineData(true, "shared shared custom shared")]
    public void Clean_ui_materials_returns_copies_of_the_default_material_to_the_shared_one(bool includeChildren, string expected)
    {
        var image = Add<Image>(_window);
        var label = Label(_window);
        var custom = Add<Image>(Rect("Custom", _window));
        var child = Add<Image>(Rect("Child", Rect("Hidden", _window, active: false)));
        // A copy of the default material keeps its name, and that name is what marks it for
        // replacement; the changed render queue does not protect it.
        image.Material = new Material(UiMaterials.Default) { RenderQueue = 3105 };
        label.Material = new Material(UiMaterials.Default) { RenderQueue = 3105 };
        // Uses the same shader as the default material but another name, so it shows that the name
        // decides and not the shader.
        custom.Material = new Material("Glow", UiMaterials.DefaultShaderName);
        child.Material = new Material(UiMaterials.Default) { RenderQueue = 3106 };

        Assert.Equal("ok:nil", _world.Try("CSharpTool.CleanUiMaterials(window.Node, " + (includeChildren ? "true" : "false") + ")"));

        // Reads in the order image, label, custom, child. Without children only the first two are
        // cleaned; with them the inactive child follows, and custom keeps its material in both
        // cases.
        Assert.Equal(expected, string.Join(" ", new Graphic[] { image, label, custom, child }.Select(Describe)));

        // A graphic with no material of its own draws with the shared default, so null counts as
        // shared here.
        static string Describe(Graphic graphic) => graphic.Material is null ? "shared" : graphic.Material.Name == "Glow" ? "custom" : "copy";
    }

    [Fact]
    public void Set_material_param_writes_a_vector_and_passes_other_types_by()
    {
        var image = Add<Image>(_window);
        image.Material = new Material("Masked", UiMaterials.DefaultShaderName);

        Assert.Equal("ok:nil", _world.Try("CSharpTool.SetMaterialParam(window.Node, 'Vector', '_MaskArea', Vector4.New(1, 2, 3, 4))"));
        Assert.Equal("ok:nil", _world.Try("CSharpTool.SetMaterialParam(window.Node, 'Float', '_BlurWidth', 2)"));

        Assert.Equal(new System.Numerics.Vector4(1f, 2f, 3f, 4f), image.Material.GetVector("_MaskArea"));
        // The Float call succeeds from Lua's point of view but writes nothing, not even an empty
        // property.
        Assert.False(image.Material.HasProperty("_BlurWidth"));
        Assert.Empty(_world.Errors());
        // A wrong value for a supported type is treated more strictly than an unsupported type: it
        // raises an error in Lua. This comes last because the log is checked before it.
        Assert.StartsWith("error:CSharpTool.SetMaterialParam: a \"Vector\" parameter takes a Vector4",
            _world.Try("CSharpTool.SetMaterialParam(window.Node, 'Vector', '_MaskArea', 3)"));
    }

    /// <summary>
    /// The two checks run in order. Without a graphic the first message appears; with an Image that
    /// has no material assigned, the second one does, and in both cases just one line is logged.
    /// </summary>
    [Theory]
    [InlineData(false, "Graphic对象是空")]
    [InlineData(true, "material对象是空")]
    public void Set_material_param_needs_a_graphic_with_a_material_of_its_own(bool graphic, string message)
    {
        if (graphic)
            Add<Image>(_window);

        Assert.Equal("ok:nil", _world.Try("CSharpTool.SetMaterialParam(window.Node, 'Vector', '_MaskArea', Vector4.New(1, 2, 3, 4))"));

        Assert.Equal([message], _world.Errors());
    }

    [Fact]
    public void Canvas_helpers_attach_the_main_camera_set_the_match_and_the_sorting_order()
    {
        var camera = Add<Camera>(Rect("Camera"));
        camera.IsMainCamera = true;
        Add<CanvasScaler>(_window);
        // This canvas lies under an inactive object, which separates InitCanvas from InitCanvas2:
        // the first leaves its camera null, the second assigns it.
        var inner = Add<Canvas>(Rect("Inner", Rect("Off", _window, active: false)));

        _world.Eval("CSharpTool.InitCanvas(window) CSharpTool.SetCanvasMatch(window, 0.75) CSharpTool.CanvasSortOrder(window, 30)");

        Assert.Equal((camera, (Camera?)null), (_canvas.WorldCamera, inner.WorldCamera));
        // CanvasSortOrder sets the value as given, so the result is 30 and not 100 + 30.
        Assert.Equal((0.75f, 30), (_window.SceneObject.GetComponent<CanvasScaler>()!.MatchWidthOrHeight, _canvas.SortingOrder));
        _world.Eval("CSharpTool.InitCanvas2(window)");
        Assert.Equal((camera, camera), (_canvas.WorldCamera, inner.WorldCamera));
    }

    /// <summary>
    /// Only CanvasSortOrder insists on its component and raises an error; the others do nothing or
    /// answer false.
    /// </summary>
    [Theory]
    [InlineData("CSharpTool.CanvasSortOrder(plain, 3)", "error:CSharpTool.CanvasSortOrder: 'Plain' has no canvas")]
    [InlineData("CSharpTool.SetCanvasMatch(plain, 0.5)", "ok:nil")]
    [InlineData("CSharpTool.InitCanvas(plain)", "ok:nil")]
    [InlineData("CSharpTool.IsUseBlurBg(plain)", "ok:false")]
    [InlineData("CSharpTool.IsUseBlurBg(blurred)", "ok:true")]
    public void Canvas_and_window_helpers_on_objects_without_the_component(string call, string expected)
    {
        _world["plain"] = Rect("Plain").SceneObject;
        var blurred = Rect("Blurred");
        Add<ScriptArgs>(blurred).useBlurBg = true;
        _world["blurred"] = blurred.SceneObject;

        // Compares the beginning only, since an error result may carry more text after the
        // message.
        Assert.StartsWith(expected, _world.Try(call));
        Assert.Empty(_world.Errors());
    }
}
