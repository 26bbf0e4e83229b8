using Tovra.Platform.Engine;
using Tovra.Platform.Text;
using Tovra.Host.UI.Components;

namespace Tovra.Host.UiApi;

// The value state of text input fields: the program's own field first, else the engine's.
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
