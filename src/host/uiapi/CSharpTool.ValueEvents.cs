using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Platform.Text;
using Tovra.Platform.UI.Controls;
using Tovra.Platform.UI.Events;
using Tovra.Host.UI.Components;

namespace Tovra.Host.UiApi;

// Listeners of the controls' value events: edits of input fields, slider values, toggle flags and scroll
// positions. Each binding adds one listener; a reset first removes the listeners added at run time. Event
// names are matched exactly; another name binds nothing and logs nothing.
public static partial class CSharpTool
{
    const string OnEndEdit = "onEndEdit";
    const string OnValueChanged = "onValueChanged";
    internal const string SliderMissing = "Slider组件找不到";
    internal const string ToggleMissing = "Toggle组件找不到";

    static readonly string NoInputField = "找不到" + nameof(InputField) + "组件";

    /// <summary><c>func(text)</c> on "onEndEdit" or "onValueChanged" of the object's <see cref="InputFieldEx"/>, else of its engine field.</summary>
    public static void InputTextEvent(SceneObject obj, string eventName, LuaFunction? func, bool reset)
    {
        if (Resolve(obj, out var node))
            InputTextEvent(node, eventName, func, reset);
    }

    public static void InputTextEvent(Node trans, string eventName, LuaFunction? func, bool reset)
    {
        if (!TryGetInput(trans, out var field))
            return;
        var edits = eventName switch
        {
            OnEndEdit => field.OnEndEdit,
            OnValueChanged => field.OnValueChanged,
            _ => null,
        };
        Listen(edits, func, reset);
    }

    /// <summary><c>func(text)</c> at the end of each edit of the <see cref="InputFieldEx"/>; an engine field alone calls it on every change of its text.</summary>
    public static void SetTextMeshProOnEndEdit(SceneObject obj, LuaFunction? func)
    {
        if (Resolve(obj, out var node))
            SetTextMeshProOnEndEdit(node, func);
    }

    /// <summary>Unguarded as to the node.</summary>
    public static void SetTextMeshProOnEndEdit(Node trans, LuaFunction? func)
    {
        var owner = Required(trans, nameof(SetTextMeshProOnEndEdit), "trans").SceneObject;
        var edits = owner.GetComponent<InputFieldEx>()?.OnEndEdit ?? owner.GetComponent<InputField>()?.OnValueChanged;
        if (edits is null)
            Log.Error(NoInputField);
        else
            Listen(edits, func, reset: false);
    }

    /// <summary><c>func(position)</c> with the normalised scroll position on "onValueChanged" of the scroll view; nothing without one.</summary>
    public static void ScrollRectEvent(Node trans, string eventName, LuaFunction? func, bool reset)
    {
        if (Present(trans) && eventName == OnValueChanged && trans.SceneObject.GetComponent<ScrollView>() is { } view)
            Listen(view.OnValueChanged, func, reset);
    }

    /// <summary><c>func(value)</c> on "onValueChanged" of the slider.</summary>
    public static void SliderEvent(SceneObject obj, string eventName, LuaFunction? func, bool reset)
    {
        if (Resolve(obj, out var node))
            SliderEvent(node, eventName, func, reset);
    }

    public static void SliderEvent(Node trans, string eventName, LuaFunction? func, bool reset)
    {
        if (TryGet<Slider>(trans, SliderMissing, out var slider) && eventName == OnValueChanged)
            Listen(slider.OnValueChanged, func, reset);
    }

    /// <summary><c>func(isOn)</c> on each change of the toggle. A missing object is passed by without a log line.</summary>
    public static void SetToggleFunc(SceneObject obj, LuaFunction? func, bool _reset)
    {
        if (obj)
            SetToggleFunc(obj!.Node, func, _reset);
    }

    public static void SetToggleFunc(Node trans, LuaFunction? func, bool _reset)
    {
        if (TryGet<Toggle>(trans, ToggleMissing, out var toggle))
            Listen(toggle.OnValueChanged, func, _reset);
    }

    /// <summary>A nil function adds no listener; the reset still happens.</summary>
    static void Listen(CallbackEventBase? target, LuaFunction? func, bool reset)
    {
        if (target is null)
            return;
        if (reset)
            target.RemoveAllListeners();
        if (func is not null)
            target.AddListener(func);
    }
}
