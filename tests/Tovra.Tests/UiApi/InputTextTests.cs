/*
 * Builds input fields on one holder object, singly or both kinds together, and checks which one
 * the Lua helpers read or write. Field creates each one with its own limit and text, so the value
 * that comes back identifies the field that answered. A holder with neither kind gives the default
 * and one logged message.
 */
using Tovra.Platform.Text;
using Tovra.Host.UI.Components;
using static Tovra.Tests.UiApi.UiApiWorld;

namespace Tovra.Tests.UiApi;

/// <summary>Text and limits of input fields from Lua: the program's own field is read first, the engine's otherwise.</summary>
public sealed class InputTextTests : IDisposable
{
    private readonly UiApiWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static InputField Field(Tovra.Platform.Engine.RectNode holder, bool extended, string text, int limit)
    {
        InputField field = extended ? Add<InputFieldEx>(holder) : Add<InputField>(holder);
        field.TextComponent = Label(Rect("Text", holder));
        (field.CharacterLimit, field.Text) = (limit, text);
        return field;
    }

    [Theory]
    [InlineData("ex", "CSharpTool.GetInputText(field)", "ok:extended")]
    [InlineData("plain", "CSharpTool.GetInputText(field.Node)", "ok:plain")]
    [InlineData("both", "CSharpTool.GetInputText(field)", "ok:extended")]
    [InlineData("both", "CSharpTool.GetInputLimit(field.Node)", "ok:8")]
    [InlineData("plain", "CSharpTool.GetInputLimit(field)", "ok:6")]
    [InlineData("none", "CSharpTool.GetInputText(field)", "ok:nil", "InputField或者InputFieldEx组件找不到")]
    [InlineData("none", "CSharpTool.GetInputLimit(field)", "ok:0", "InputField或者InputFieldEx组件找不到")]
    public void The_extended_field_is_read_before_the_engine_field(string fields, string call, string expected, string? logged = null)
    {
        var holder = Rect("Field");
        // The engine's field is added first, so in the "both" rows the extended one wins by
        // preference and not by being first on the object.
        if (fields is "plain" or "both")
            Field(holder, false, "plain", 6);
        if (fields is "ex" or "both")
            Field(holder, true, "extended", 8);
        _world["field"] = holder.SceneObject;

        Assert.Equal(expected, _world.Try(call));
        Assert.Equal(logged is null ? [] : [logged], _world.Errors());
    }

    /// <summary>
    /// Alone, the extended field has limit 4 and cuts "abcdef" to "abcd". With both, its limit is 8
    /// and all six characters stay, which shows that the plain field's limit of 2 plays no part.
    /// </summary>
    [Theory]
    [InlineData(false, "abcdef", "abcd")]
    [InlineData(true, "abcdef", "abcdef")]
    public void SetInputText_fills_the_preferred_field_within_its_limit_and_raises_its_change(bool bothFields, string text, string kept)
    {
        var holder = Rect("Field");
        var extended = Field(holder, true, "", bothFields ? 8 : 4);
        var plain = bothFields ? Field(holder, false, "", 2) : null;
        _world["field"] = holder.SceneObject;
        var changes = new List<string>();
        // Added after Field has set the starting text, so only the helper's change is recorded.
        extended.OnValueChanged.AddListener(changes.Add);

        Assert.Equal("ok:nil", _world.Try("CSharpTool.SetInputText(field.Node, '" + text + "')"));

        Assert.Equal(kept, extended.Text);
        Assert.Equal("", plain?.Text ?? "");
        // One event is expected, and it carries the text as kept, not as passed in.
        Assert.Equal([kept], changes);
    }
}
