/*
 * Checks that a Lua script's change to a canvas group decides whether the click and typing it then
 * plays reach the field below, with the result read back through Lua as well.
 */
using System.Numerics;
using Tovra.Platform.Lua;
using Tovra.Platform.Text;
using Tovra.Platform.UI.Controls;
using Tovra.Tests.Controls;

namespace Tovra.Tests.Text;

/// <summary>A script turns off the canvas group above an input field, then clicks and types into it through the input driver.</summary>
public sealed class InputFieldGroupLuaTests : ControlTestBase, IDisposable
{
    readonly LuaState _lua = new();

    public InputFieldGroupLuaTests()
    {
        _lua.Classes.Bind(EngineBindings.Create());
        _lua.AddSearchPath(LuaState.BridgeScriptRoot);
        _lua.Start();
    }

    /// <summary>
    /// Implemented explicitly so that disposal through the interface closes the Lua state before
    /// the inherited Dispose runs.
    /// </summary>
    void IDisposable.Dispose()
    {
        _lua.Dispose();
        Dispose();
    }

    [Theory]
    [InlineData(true, "ab true true")]
    [InlineData(false, " false false")]
    public void A_script_types_into_a_field_only_while_the_group_above_lets_it_be_used(bool interactable, string heard)
    {
        var group = Add<CanvasGroup>(Rect("Group", CanvasRect));
        _lua["group"] = group;
        _lua["field"] = Add<InputField>(Target("Field", group.SceneObject.RectNode!, new Vector2(300f, 60f)).RectNode);
        _lua["interactable"] = interactable;
        Frames();

        // The raw string passes \n on as two characters; Lua's quoted string turns them into the
        // line break between the two driver commands.
        _lua.DoString("""
            group.Interactable = interactable
            Engine.InputDriver.Play('click 540 960\ntype ab')
            """);
        Frames(5);

        Assert.Equal(heard, _lua.DoString("return string.format('%s %s %s', field.Text, tostring(field.IsFocused), tostring(field:IsInteractable()))")[0]);
    }
}
