using Tovra.Platform.Engine;
using Tovra.Platform.Text;
using Tovra.Platform.UI.Controls;
using Tovra.Host.UI.Components;

namespace Tovra.Host.UiApi;

// The value state of the controls: toggles, sliders and text input fields (the program's own field first,
// else the engine's).
public static partial class CSharpTool
{
    static readonly string InputMissing = Absent<InputField>("或者InputFieldEx组件找不到");

    public static string? GetInputText(SceneObject obj) => Resolve(obj, out var node) ? GetInputText(node) : null;

    public static string? GetInputText(Node trans) => TryGetInput(trans, out var field) ? field.Text : null;

    public static void SetInputText(SceneObject obj, string text)
    {
        if (Resolve(obj, out var node))
            SetInputText(node, text);
    }

    public static void SetInputText(Node trans, string text)
    {
        if (TryGetInput(trans, out var field))
            field.Text = text;
    }

    /// <summary>The field's character limit; 0 means none.</summary>
    public static int GetInputLimit(SceneObject obj) => Resolve(obj, out var node) ? GetInputLimit(node) : 0;

    public static int GetInputLimit(Node trans) => TryGetInput(trans, out var field) ? field.CharacterLimit : 0;

    /// <summary>Sets the toggle's on flag; its listeners hear of a change.</summary>
    public static void SetToggle(SceneObject obj, bool isOn)
    {
        if (Resolve(obj, out var node))
            SetToggle(node, isOn);
    }

    public static void SetToggle(Node trans, bool isOn)
    {
        if (TryGet<Toggle>(trans, ToggleMissing, out var toggle))
            toggle.IsOn = isOn;
    }

    public static bool IsToggleOn(SceneObject obj) => Resolve(obj, out var node) && IsToggleOn(node);

    public static bool IsToggleOn(Node trans) => TryGet<Toggle>(trans, ToggleMissing, out var toggle) && toggle.IsOn;

    /// <summary>Sets the toggle's interactable flag. A missing object is passed by without a log line.</summary>
    public static void SetToggleEnable(SceneObject obj, bool interactable)
    {
        if (obj)
            SetToggleEnable(obj!.Node, interactable);
    }

    public static void SetToggleEnable(Node trans, bool interactable)
    {
        if (TryGet<Toggle>(trans, ToggleMissing, out var toggle))
            toggle.Interactable = interactable;
    }

    /// <summary>Sets the slider's interactable flag; an object without a slider is logged with its name.</summary>
    public static void SetSliderEnable(Node trans, bool interactable)
    {
        if (!Present(trans))
            return;
        if (trans.SceneObject.GetComponent<Slider>() is { } slider)
            slider.Interactable = interactable;
        else
            Log.Error(SliderMissing + " " + trans.SceneObject.Name);
    }

    public static float SliderValue(SceneObject obj) => Resolve(obj, out var node) ? SliderValue(node) : 0f;

    public static float SliderValue(Node trans) => TryGet<Slider>(trans, SliderMissing, out var slider) ? slider.Value : 0f;

    /// <summary>Sets the slider's value, which the slider clamps to its range; its listeners hear of a change.</summary>
    public static void SetSliderValue(SceneObject obj, float value)
    {
        if (Resolve(obj, out var node))
            SetSliderValue(node, value);
    }

    public static void SetSliderValue(Node trans, float value)
    {
        if (TryGet<Slider>(trans, SliderMissing, out var slider))
            slider.Value = value;
    }

    /// <summary>The object's <see cref="InputFieldEx"/>, else its engine input field.</summary>
    static bool TryGetInput(Node trans, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out InputField? field)
    {
        field = null;
        if (!Present(trans))
            return false;
        var owner = trans.SceneObject;
        field = owner.GetComponent<InputFieldEx>() ?? owner.GetComponent<InputField>();
        if (field is not null)
            return true;
        Log.Error(InputMissing);
        return false;
    }
}
