/*
 * Checks that the canvas groups above an input field, and the field's own flag, decide whether it
 * can take focus and text. Each case starts from a fresh pair of nested groups that allow use,
 * puts one named setting in place through Apply, and then reaches the field by a pointer click or
 * by selection. A further test turns the outer group off while an edit is running.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.Text;
using Tovra.Platform.UI.Controls;
using Tovra.Tests.Controls;

namespace Tovra.Tests.Text;

public class InputFieldGroupTests : ControlTestBase
{
    readonly CanvasGroup _outer;
    readonly CanvasGroup _inner;
    readonly InputField _field;

    /// <summary>A field in the centre of the screen under an outer and an inner canvas group, both letting it be used.</summary>
    public InputFieldGroupTests()
    {
        var outerRect = Rect("Outer", CanvasRect, new Vector2(400f, 400f));
        var innerRect = Rect("Inner", outerRect, new Vector2(400f, 400f));
        _outer = Add<CanvasGroup>(outerRect);
        _inner = Add<CanvasGroup>(innerRect);
        _field = Add<InputField>(Target("Field", innerRect, new Vector2(300f, 60f)).RectNode);
        Frames();
    }

    /// <summary>
    /// Queues the characters as window input and runs the frames that deliver them, so they go to
    /// whatever has focus rather than to _field directly.
    /// </summary>
    void Type(string characters)
    {
        foreach (char c in characters)
            Engine.Input.TypeCharacter(c);
        Frames();
    }

    public static TheoryData<string, bool> Settings => new()
    {
        // what stands between the field and the user, whether a click or a selection focuses it
        { "nothing", true },
        { "the outer group not interactable", false },
        { "the inner group not interactable", false },
        { "the outer group not interactable, but disabled", true },
        { "the outer group not interactable, the inner one ignoring it", true },
        { "the field's own flag off", false },
    };

    /// <summary>
    /// A name without a case changes nothing, which the "nothing" row relies on, so a new row in
    /// Settings needs a case here with exactly the same text.
    /// </summary>
    void Apply(string setting)
    {
        switch (setting)
        {
            case "the outer group not interactable":
                _outer.Interactable = false;
                break;
            case "the inner group not interactable":
                _inner.Interactable = false;
                break;
            case "the outer group not interactable, but disabled":
                _outer.Interactable = false;
                _outer.Enabled = false;
                break;
            // The outer group is off, but the inner one cuts the field loose from it, so the field
            // stays usable.
            case "the outer group not interactable, the inner one ignoring it":
                _outer.Interactable = false;
                _inner.IgnoreParentGroups = true;
                break;
            case "the field's own flag off":
                _field.Interactable = false;
                break;
        }
    }

    [Theory, MemberData(nameof(Settings))]
    public void A_click_focuses_the_field_and_typing_reaches_it_only_where_its_groups_let_it_be_used(string setting, bool usable)
    {
        Apply(setting);
        Click(Centre);
        Type("hi");

        Assert.Equal((usable, usable ? "hi" : ""), (_field.IsFocused, _field.Text));
    }

    [Theory, MemberData(nameof(Settings))]
    public void Selecting_the_field_focuses_it_only_where_its_groups_let_it_be_used(string setting, bool usable)
    {
        Apply(setting);
        Events.SetSelected(_field.SceneObject);
        Type("hi");

        Assert.Equal((usable, usable ? "hi" : ""), (_field.IsFocused, _field.Text));
    }

    [Fact]
    public void A_focused_field_whose_group_stops_being_interactable_ends_its_edit_and_takes_no_more_typing()
    {
        var ends = new List<string>();
        _field.OnEndEdit.AddListener(ends.Add);
        Click(Centre);
        Type("ab");

        _outer.Interactable = false;
        // These two calls go straight to the field with no frame run since the group changed, so
        // the refusal cannot depend on a frame passing. Were they accepted, "ab" would become
        // "abcd" and then "abc".
        _field.TypeText("cd");
        _field.PressKey(Key.Backspace);
        Type("ef");

        Assert.Equal("ab", _field.Text);
        Assert.False(_field.IsFocused);
        Assert.Equal(["ab"], ends);
    }
}
