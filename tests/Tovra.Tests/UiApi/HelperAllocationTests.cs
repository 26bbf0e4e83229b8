using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Platform.UI;
using Tovra.Platform.UI.Controls;
using static Tovra.Tests.UiApi.UiApiWorld;

namespace Tovra.Tests.UiApi;

/// <summary>Helper calls from Lua that hand over no new text allocate nothing on the host once warm, subtree walks and strikes of bound functions included.</summary>
public sealed class HelperAllocationTests : IDisposable
{
    private readonly UiApiWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("CSharpTool.ShowObject(item, i % 2 == 0) CSharpTool.IsShowObject(item.Node)")]
    [InlineData("CSharpTool.SetImageColor(item, Color.New(1, 1, 1, i / 200))")]
    [InlineData("CSharpTool.SetImage(item.Node, i % 2 == 0 and star or coin, true)")]
    [InlineData("CSharpTool.SetChildrenColorAlpha(panel.Node, i / 200) CSharpTool.SetRaycastTarget(panel, i % 2 == 0, true)")]
    [InlineData("CSharpTool.GetSubObj(item.Node, 1) CSharpTool.AddVersion(item.Node, 1, false, 1)")]
    [InlineData("CSharpTool.SetToggle(item, i % 2 == 0) CSharpTool.IsToggleOn(item.Node) CSharpTool.SetSliderValue(item.Node, i / 200) CSharpTool.SliderValue(item)")]
    [InlineData("CSharpTool.StrikeClick(item.Node) CSharpTool.StrikeTriggerAndOn(item)",
        "CSharpTool.SetBtnClick(item, function() end, 0) CSharpTool.SetClick(item, function() end, false) CSharpTool.SetToggleFunc(item, function() end, false)")]
    public void A_steady_call_allocates_nothing(string call, string binding = "")
    {
        var panel = Rect("Panel");
        var item = Rect("Item", panel);
        for (int i = 0; i < 20; i++)
            Add<Image>(Rect("Cell" + i, i % 2 == 0 ? panel : item));
        Add<Image>(item);
        Add<Toggle>(item);
        Add<Slider>(item);
        var texture = new Texture2D("atlas", 8, 8);
        Sprite Make(string name) => new(name, texture, new Rect(0, 0, 4, 4), new(0.5f, 0.5f), default);
        (_world["panel"], _world["item"], _world["star"], _world["coin"]) = (panel.SceneObject, item.SceneObject, Make("star"), Make("coin"));
        _world.Eval(binding);
        using var work = _world.Lua.DoString("return function() for i = 1, 200 do " + call + " end end")[0] as LuaFunction;

        Assert.Equal(0, Allocations.SteadyBytes(work!.Call));
        Assert.Empty(_world.Errors());
    }
}
