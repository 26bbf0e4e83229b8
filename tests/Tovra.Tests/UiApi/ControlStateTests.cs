/*
 * Drives a toggle and a slider through the Lua helpers and observes them from three sides: the
 * value returned to Lua, the change events heard by listeners, and the errors logged. The
 * constructor builds one object with each control and a plain one with neither, then attaches the
 * listeners. Calls take either the scene object or its node, and the rows mix both forms.
 */
using Tovra.Platform.UI.Controls;
using static Tovra.Tests.UiApi.UiApiWorld;

namespace Tovra.Tests.UiApi;

/// <summary>Toggle and slider state read and written from Lua; value changes reach the control's listeners.</summary>
public sealed class ControlStateTests : IDisposable
{
    private readonly UiApiWorld _world = new();
    private readonly Toggle _toggle;
    private readonly Slider _slider;

    public ControlStateTests()
    {
        _toggle = Add<Toggle>(Rect("Toggle"));
        _slider = Add<Slider>(Rect("Slider"));
        (_slider.MinValue, _slider.MaxValue) = (0f, 10f);
        (_world["toggle"], _world["slider"], _world["plain"]) = (_toggle.SceneObject, _slider.SceneObject, Rect("Plain").SceneObject);
        // Attached after the slider's range is set, so the heard text covers only what a test's
        // own call triggers; each entry is the label given to hear followed by the new value.
        _world.Eval("toggle:GetComponent(Engine.Toggle).OnValueChanged:AddListener(hear('on')) slider:GetComponent(Engine.Slider).OnValueChanged:AddListener(hear('value'))");
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Only a real change is heard. With the range 0 to 10, setting 25 stores and reports 10.
    /// Setting -3.5 clamps to 0, which the slider already holds, so the last row hears just "value
    /// 7.5".
    /// </summary>
    [Theory]
    [InlineData("CSharpTool.SetToggle(toggle, true)", "ok:nil", "on true")]
    [InlineData("CSharpTool.SetToggle(toggle.Node, false)", "ok:nil", "")]
    [InlineData("(function() CSharpTool.SetToggle(toggle, true) return CSharpTool.IsToggleOn(toggle.Node) end)()", "ok:true", "on true")]
    [InlineData("CSharpTool.IsToggleOn(toggle)", "ok:false", "")]
    [InlineData("CSharpTool.SetSliderValue(slider, 4)", "ok:nil", "value 4")]
    [InlineData("CSharpTool.SetSliderValue(slider.Node, 25)", "ok:nil", "value 10")]
    [InlineData("(function() CSharpTool.SetSliderValue(slider, 0) return CSharpTool.SliderValue(slider) end)()", "ok:0", "")]
    [InlineData("(function() CSharpTool.SetSliderValue(slider, -3.5) CSharpTool.SetSliderValue(slider, 7.5) return CSharpTool.SliderValue(slider.Node) end)()", "ok:7.5", "value 7.5")]
    public void Values_are_set_through_the_control_so_its_listeners_hear_a_change(string call, string result, string heard)
    {
        // The tuple is evaluated left to right, so the call has run before the heard events are
        // collected.
        Assert.Equal((result, heard), (_world.Try(call), _world.Heard()));
        Assert.Empty(_world.Errors());
    }

    [Theory]
    [InlineData("CSharpTool.SetToggleEnable(toggle, false)", true)]
    [InlineData("CSharpTool.SetToggleEnable(toggle.Node, false)", true)]
    [InlineData("CSharpTool.SetSliderEnable(slider.Node, false)", false)]
    public void Enabling_sets_the_interactable_flag(string call, bool ofToggle)
    {
        _world.Eval(call);

        Assert.False(ofToggle ? _toggle.Interactable : _slider.Interactable);
        // The other control must still be interactable, which shows that the helper touched only
        // its target.
        Assert.True(ofToggle ? _slider.Interactable : _toggle.Interactable);
    }

    /// <summary>
    /// A nil target is accepted silently, while an object lacking the control logs a message;
    /// SetSliderEnable also appends the object's name.
    /// </summary>
    [Theory]
    [InlineData("CSharpTool.SetToggle(plain, true)", "ok:nil", "Toggle组件找不到")]
    [InlineData("CSharpTool.IsToggleOn(plain.Node)", "ok:false", "Toggle组件找不到")]
    [InlineData("CSharpTool.SetToggleEnable(plain, true)", "ok:nil", "Toggle组件找不到")]
    [InlineData("CSharpTool.SetToggleEnable(nil, true)", "ok:nil", "")]
    [InlineData("CSharpTool.SetSliderEnable(plain.Node, true)", "ok:nil", "Slider组件找不到 Plain")]
    [InlineData("CSharpTool.SliderValue(plain)", "ok:0", "Slider组件找不到")]
    [InlineData("CSharpTool.SetSliderValue(plain.Node, 1)", "ok:nil", "Slider组件找不到")]
    public void An_object_without_the_control_logs_and_answers_the_default(string call, string result, string logged)
    {
        Assert.Equal(result, _world.Try(call));
        // An empty expectation means that no error may be logged at all, not that an empty message
        // is logged.
        Assert.Equal(logged.Length == 0 ? [] : [logged], _world.Errors());
    }
}
