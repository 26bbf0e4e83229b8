/*
 * Measures host allocations of Lua helper calls in a repeated loop and of running tweens per
 * frame, and expects zero bytes for both. Objects, sprites, bound functions and the compiled Lua
 * loop are prepared first, so that only the repeated work falls inside the measurement. Each test
 * also checks that no errors were logged, since a helper that stops at a missing component would
 * not exercise the path being measured.
 */
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Platform.Tweens;
using Tovra.Platform.UI;
using Tovra.Platform.UI.Controls;
using static Tovra.Tests.UiApi.UiApiWorld;

namespace Tovra.Tests.UiApi;

/// <summary>Helper calls from Lua that hand over no new text allocate nothing on the host once warm, subtree walks and strikes of bound functions included.</summary>
public sealed class HelperAllocationTests : IDisposable
{
    private readonly UiApiWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The loop variable i runs from 1 to 200 and feeds the arguments, so most setters get a new
    /// value at each step: i % 2 == 0 flips every time and i / 200 climbs from 0.005 to 1. The
    /// optional second string binds handlers before the measurement.
    /// </summary>
    [Theory]
    [InlineData("CSharpTool.ShowObject(item, i % 2 == 0) CSharpTool.IsShowObject(item.Node)")]
    [InlineData("CSharpTool.SetImageColor(item, Color.New(1, 1, 1, i / 200))")]
    [InlineData("CSharpTool.SetImage(item.Node, i % 2 == 0 and star or coin, true)")]
    [InlineData("CSharpTool.SetChildrenColorAlpha(panel.Node, i / 200) CSharpTool.SetRaycastTarget(panel, i % 2 == 0, true)")]
    [InlineData("CSharpTool.GetSubObj(item.Node, 1) CSharpTool.AddVersion(item.Node, 1, false, 1)")]
    [InlineData("CSharpTool.SetToggle(item, i % 2 == 0) CSharpTool.IsToggleOn(item.Node) CSharpTool.SetSliderValue(item.Node, i / 200) CSharpTool.SliderValue(item)")]
    [InlineData("CSharpTool.StrikeClick(item.Node) CSharpTool.StrikeTriggerAndOn(item)",
        "CSharpTool.SetBtnClick(item, function() end, 0) CSharpTool.SetClick(item, function() end, false) CSharpTool.SetToggleFunc(item, function() end, false)")]
    [InlineData("CSharpTool.GetPreferredSize(item) CSharpTool.GetLayoutGroupSpace(item.Node) CSharpTool.GetLayoutGroupPadding(item) CSharpTool.SetRectSzieXWithAchorn(item.Node, i)")]
    [InlineData("CSharpTool.SetScroll(item.Node, i / 200) CSharpTool.GetScrollRectNormalizePos(item) CSharpTool.ScrollViewDragable(item.Node, true, i % 2 == 0)")]
    [InlineData("CSharpTool.SetSortingOrder(panel.Node, i) CSharpTool.CleanUiMaterials(panel.Node, true) CSharpTool.SetAudioVolumeInChildren(panel, 0)")]
    public void A_steady_call_allocates_nothing(string call, string binding = "")
    {
        var panel = Rect("Panel");
        var item = Rect("Item", panel);
        // Even cells go under the panel and odd ones under the item, itself a child of the panel,
        // so subtree walks have two levels of graphics to visit.
        for (int i = 0; i < 20; i++)
            Add<Image>(Rect("Cell" + i, i % 2 == 0 ? panel : item));
        // One item carries the components for all the rows; a row that uses a new component needs
        // it added here or on the panel.
        Add<Image>(item);
        Add<Toggle>(item);
        Add<Slider>(item);
        Add<ContentSizeFitter>(item);
        Add<HorizontalLayoutGroup>(item);
        Add<ScrollView>(item).Content = Rect("Content", item);
        Add<Canvas>(panel);
        Add<MeshRenderer>(item);
        Add<Tovra.Platform.Audio.AudioSource>(panel);
        var texture = new Texture2D("atlas", 8, 8);
        Sprite Make(string name) => new(name, texture, new Rect(0, 0, 4, 4), new(0.5f, 0.5f), default);
        (_world["panel"], _world["item"], _world["star"], _world["coin"]) = (panel.SceneObject, item.SceneObject, Make("star"), Make("coin"));
        // Runs once, outside the loop, because creating closures and binding them is not part of
        // the steady cost.
        _world.Eval(binding);
        // The loop is compiled once into a function, which keeps parsing and string building out
        // of the measured call.
        using var work = _world.Lua.DoString("return function() for i = 1, 200 do " + call + " end end")[0] as LuaFunction;

        Assert.Equal(0, Allocations.SteadyBytes(work!.Call));
        Assert.Empty(_world.Errors());
    }

    [Fact]
    public void Running_helper_tweens_allocate_nothing_per_frame()
    {
        var panel = Rect("Panel");
        // Every cell gets a material of its own, so a fade on one does not act on a material
        // shared with the others.
        for (int i = 0; i < 200; i++)
            Add<Image>(Rect("Cell" + i, panel)).Material = new Material("fade" + i, UiMaterials.DefaultShaderName);
        _world["panel"] = panel.SceneObject;
        // Spreads the 200 cells over four tween kinds by i % 4, 50 of each; GetChild counts from
        // 0.
        _world.Eval("""
            for i = 0, 199 do
              local cell = panel.Node:GetChild(i)
              local kind = i % 4
              if kind == 0 then CSharpTool.DOLocalMove(cell, Vector3.New(i, 1, 0), 100)
              elseif kind == 1 then CSharpTool.DoFade(cell, 0, 100, 0)
              elseif kind == 2 then CSharpTool.DOLocalScale(cell, Vector3.New(2, 2, 1), 100)
              else CSharpTool.DOAnchorMoveX(cell, 300, 100, 6) end
            end
            """);
        // Lets the tweens start up before measuring, so first-frame work is not counted.
        _world.Frames(3);

        Assert.Equal(0, Allocations.SteadyBytes(() => _world.Frames(10)));
        // All 200 tweens must still be active, otherwise the zero could come from tweens that had
        // already ended.
        Assert.Equal(200, Tweening.ActiveCount);
        Assert.Empty(_world.Errors());
    }
}
