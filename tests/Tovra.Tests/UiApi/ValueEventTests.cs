/*
 * Exercises the CSharpTool calls that attach Lua functions to input fields, sliders, toggles and
 * scroll views on one shared holder object. Each test puts a control on the holder, or on a stage
 * view for scrolling, evaluates a Lua binding, then drives the control from C#. The Lua functions
 * made by hear(...) record their label and the value they got, and Heard joins those records with
 * " | ", so one string checks values, order and number of calls. Controls must exist before the
 * binding runs, because a binding to an object without one attaches nothing.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.Text;
using Tovra.Platform.UI.Controls;
using Tovra.Host.UI.Components;
using static Tovra.Tests.UiApi.UiApiWorld;

namespace Tovra.Tests.UiApi;

/// <summary>Listeners of input field edits, slider values, toggle flags and scroll positions bound from Lua.</summary>
public sealed class ValueEventTests : IDisposable
{
    /// <summary>
    /// Compared exactly with the logged line. InputTextEvent gives it for a known and for an
    /// unknown event name alike, so a missing field is reported whatever event was asked for.
    /// </summary>
    const string NoField = "InputField或者InputFieldEx组件找不到";

    private readonly UiApiWorld _world = new();
    private readonly RectNode _holder = Rect("Holder");

    /// <summary>
    /// The scripts reach the holder as obj and also pass obj.Node, so both the scene object and its
    /// node are tried as targets.
    /// </summary>
    public ValueEventTests() => _world["obj"] = _holder.SceneObject;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Adds the field to the shared holder, so two kinds of field can sit on one object, and gives
    /// each its own text label in a child named after the type.
    /// </summary>
    private InputField Field<T>() where T : InputField
    {
        var field = Add<T>(_holder);
        field.TextComponent = Label(Rect(typeof(T).Name + "Text", _holder));
        return field;
    }

    /// <summary>Binds, then edits each field present ("ex" the extended one, "plain" the engine's): focuses it, types two letters and ends the edit.</summary>
    private string Edit(string fields, string binding)
    {
        // Matches on substrings: "ex,plain" creates both fields, while "plain" does not contain
        // "ex" and leaves this one null.
        var extended = fields.Contains("ex", StringComparison.Ordinal) ? Field<InputFieldEx>() : null;
        var plain = fields.Contains("plain", StringComparison.Ordinal) ? Field<InputField>() : null;
        _world.Eval(binding);
        // Both fields are edited with different letters, so the heard text tells which one the
        // binding chose: "end ex" with both present means the plain field's "pl" went unheard.
        foreach (var (field, text) in new[] { (extended, "ex"), (plain, "pl") })
        {
            if (field is null)
                continue;
            // Focus comes first, then one change per typed letter ("e", then "ex"), and the
            // deactivation ends the edit. Without that last step the onEndEdit rows would hear
            // nothing.
            field.ActivateInputField();
            field.TypeText(text);
            field.DeactivateInputField();
        }
        return _world.Heard();
    }

    /// <summary>
    /// The final flag decides between adding and replacing: false keeps listener a beside b, true
    /// leaves only b, and true with nil just clears. Event names are case-sensitive, so 'OnEndEdit'
    /// binds nothing and logs nothing. SetTextMeshProOnEndEdit on a plain field reports every
    /// letter, not the end of the edit.
    /// </summary>
    [Theory]
    [InlineData("ex,plain", "CSharpTool.InputTextEvent(obj, 'onEndEdit', hear('end'), false)", "end ex")]
    [InlineData("ex,plain", "CSharpTool.InputTextEvent(obj.Node, 'onValueChanged', hear('changed'), false)", "changed e | changed ex")]
    [InlineData("plain", "CSharpTool.InputTextEvent(obj, 'onValueChanged', hear('changed'), false)", "changed p | changed pl")]
    [InlineData("ex", "CSharpTool.InputTextEvent(obj, 'onEndEdit', hear('a'), false) CSharpTool.InputTextEvent(obj, 'onEndEdit', hear('b'), false)", "a ex | b ex")]
    [InlineData("ex", "CSharpTool.InputTextEvent(obj, 'onEndEdit', hear('a'), false) CSharpTool.InputTextEvent(obj, 'onEndEdit', hear('b'), true)", "b ex")]
    [InlineData("ex", "CSharpTool.InputTextEvent(obj, 'OnEndEdit', hear('a'), false)", "")]
    [InlineData("ex", "CSharpTool.InputTextEvent(obj, 'onEndEdit', hear('a'), false) CSharpTool.InputTextEvent(obj, 'onEndEdit', nil, true)", "")]
    [InlineData("ex,plain", "CSharpTool.SetTextMeshProOnEndEdit(obj, hear('end'))", "end ex")]
    [InlineData("plain", "CSharpTool.SetTextMeshProOnEndEdit(obj.Node, hear('edit'))", "edit p | edit pl")]
    public void Edit_bindings_prefer_the_extended_field(string fields, string binding, string heard)
    {
        Assert.Equal(heard, Edit(fields, binding));
        Assert.Empty(_world.Errors());
    }

    [Theory]
    [InlineData("CSharpTool.InputTextEvent(obj, 'onEndEdit', hear('a'), false)", NoField)]
    [InlineData("CSharpTool.InputTextEvent(obj.Node, 'other', hear('a'), false)", NoField)]
    [InlineData("CSharpTool.SetTextMeshProOnEndEdit(obj, hear('a'))", "找不到InputField组件")]
    [InlineData("CSharpTool.SliderEvent(obj, 'onValueChanged', hear('a'), false)", "Slider组件找不到")]
    [InlineData("CSharpTool.SetToggleFunc(obj.Node, hear('a'), false)", "Toggle组件找不到")]
    [InlineData("CSharpTool.ScrollRectEvent(obj.Node, 'onValueChanged', hear('a'), false)", "")]
    public void An_object_without_the_control_is_logged_or_passed_by(string binding, string logged)
    {
        // A missing control is no Lua error: the call returns normally with nil, and the log line
        // is the sole sign of it.
        Assert.Equal("ok:nil", _world.Try(binding));

        // An empty expectation stands for no log line at all, which is how ScrollRectEvent treats
        // an object without a scroll view.
        Assert.Equal(logged.Length == 0 ? [] : [logged], _world.Errors());
    }

    /// <summary>The slider also has a listener added from the host before the binding; a reset takes it too.</summary>
    [Theory]
    [InlineData("CSharpTool.SliderEvent(obj, 'onValueChanged', hear('v'), false) CSharpTool.SliderEvent(obj.Node, 'onValueChanged', hear('w'), false)", "v 0.5 | w 0.5", 3)]
    [InlineData("CSharpTool.SliderEvent(obj, 'onValueChanged', hear('v'), false) CSharpTool.SliderEvent(obj, 'onValueChanged', hear('w'), true)", "w 0.5", 1)]
    [InlineData("CSharpTool.SliderEvent(obj, 'onvaluechanged', hear('v'), true)", "", 1)]
    public void Slider_bindings_hear_the_new_value(string binding, string heard, int listeners)
    {
        var slider = Add<Slider>(_holder);
        // This listener is counted in the expected totals: 1 + 2 bindings = 3, and 1 after a reset
        // followed by one binding. With the misspelt event name it is the one that remains, so the
        // reset flag has no effect there.
        slider.OnValueChanged.AddListener(_ => { });
        _world.Eval(binding);

        slider.Value = 0.5f;

        Assert.Equal((heard, listeners), (_world.Heard(), slider.OnValueChanged.ListenerCount));
    }

    [Fact]
    public void Toggle_bindings_hear_the_new_flag_and_skip_a_missing_object_silently()
    {
        var toggle = Add<Toggle>(_holder);
        // The second call passes true and so removes a before adding b. The third has nil for its
        // object and must neither throw nor log.
        _world.Eval("CSharpTool.SetToggleFunc(obj, hear('a'), false) CSharpTool.SetToggleFunc(obj.Node, hear('b'), true) CSharpTool.SetToggleFunc(nil, hear('c'), true)");

        toggle.IsOn = true;
        toggle.IsOn = false;

        Assert.Equal("b true | b false", _world.Heard());
        Assert.Empty(_world.Errors());
    }

    [Fact]
    public void Scroll_bindings_hear_the_normalised_position()
    {
        var (view, _) = _world.PointerStage();
        view.SizeDelta = new Vector2(200f, 200f);
        var content = Rect("Content", view);
        // Content 600 high in a view 200 high leaves 400 to scroll. The widths are equal and
        // horizontal scrolling is off, so x stays 0 in the expected position.
        content.SizeDelta = new Vector2(200f, 600f);
        var scroll = Add<ScrollView>(view);
        (scroll.Content, scroll.Horizontal) = (content, false);
        // Frames run before the binding, so anything raised while the view first settles is not
        // heard.
        _world.Frames();
        _world.Eval("CSharpTool.ScrollRectEvent(a.Node, 'onValueChanged', hear('scrolled'), true) CSharpTool.ScrollRectEvent(a.Node, 'other', hear('no'), false)");

        scroll.VerticalNormalizedPosition = 0f;
        _world.Frames();

        // A single entry also shows that the unknown event name 'other' bound nothing.
        Assert.Equal("scrolled (0,0)", _world.Heard());
    }
}
