/*
 * Opens a window with one input field for each case, presets its text from Lua, focuses it, types
 * through the input driver and checks which characters the field kept.
 */
using System.Numerics;

namespace Tovra.Tests.Behaviours;

/// <summary>The width check of a text input field, typed into from Lua through the input driver.</summary>
public sealed class InputCheckTests : IDisposable
{
    private readonly BehaviourWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A refused character is skipped and the ones after it are still tried: with limit 5, "abcd"
    /// has width 4, 中 would make 6 and is dropped, and e then fits at 5. A limit of 0 sets no
    /// bound.
    /// </summary>
    [Theory]
    // character limit, wide characters allowed, text before, typed, text after (a character below 127 counts 1, others 2)
    [InlineData(4, true, "ab", "中", "ab中")]
    [InlineData(4, true, "ab", "中c中", "ab中")]
    [InlineData(6, true, "", "a中b中c", "a中b中")]
    [InlineData(5, true, "abcd", "中e", "abcde")]
    [InlineData(3, true, "", "中中a", "中a")]
    [InlineData(4, false, "", "中", "")]
    [InlineData(4, false, "", "a中b", "ab")]
    [InlineData(0, false, "", "xy中z", "xyz")]
    [InlineData(0, true, "", "中中中中中", "中中中中中")]
    public void Typed_characters_are_refused_past_the_width_limit_and_wide_ones_when_not_allowed(
        int limit, bool useChinese, string before, string typed, string expected)
    {
        var window = _world.Window($$"""
            { "name": "UIRoot", "rect": {}, "components": [ { "type": "Canvas" } ],
              "children": [
                { "name": "Name", "rect": { "sizeDelta": [400, 80] },
                  "components": [ { "type": "Image" }, { "type": "InputFieldEx", "CharacterLimit": {{limit}}, "TextComponent": "#Name/Text" },
                    { "type": "InputCheck", "useChinese": {{(useChinese ? "true" : "false")}} } ],
                  "children": [ { "name": "Text", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1] }, "components": [ { "type": "TextElement" } ] } ] }
              ] }
            """);
        _world["field"] = window.Node.Find("Name")!.SceneObject;
        _world["before"] = before;
        _world["typed"] = typed;
        _world.Eval("CSharpTool.SetInputText(field, before)");
        // The field lies in the middle of the window, so a click at the centre reaches it; End
        // then puts the caret behind the preset text, so that the typed characters are appended.
        _world.Click(Vector2.Zero);
        _world.Eval("Engine.InputDriver.PressKey(Engine.Key.End) Engine.InputDriver.ReleaseKey(Engine.Key.End)");
        _world.Frames();

        _world.Eval("Engine.InputDriver.Type(typed)");
        _world.Frames();

        Assert.Equal(expected, _world.Eval("return CSharpTool.GetInputText(field)"));
        Assert.Empty(_world.Errors());
    }
}
