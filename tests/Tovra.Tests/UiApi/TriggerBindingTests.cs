/*
 * Binds Lua listeners to the scene object "A" through CSharpTool and plays pointer input against
 * it. The stage comes from PointerStage, which also sets the Lua globals "a" and "b"; a test binds
 * with Run, moves or clicks the pointer through the world, and compares Heard with the expected
 * calls in order. A listener made by hear notes its name and its arguments, so "down nil" means it
 * was called with one nil argument.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.UI.Controls;
using Tovra.Platform.UI.Events;
using static Tovra.Tests.UiApi.UiApiWorld;

namespace Tovra.Tests.UiApi;

/// <summary>Press, release, exit, select and drag bindings made from Lua and driven by the pointer.</summary>
public sealed class TriggerBindingTests : IDisposable
{
    private readonly UiApiWorld _world = new();
    private readonly SceneObject _a;

    public TriggerBindingTests() => _a = _world.PointerStage().A.SceneObject;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The log is not cleared here, so the check covers whatever was logged since the world was
    /// built.
    /// </summary>
    private void Run(string script)
    {
        _world.Eval(script);
        Assert.Empty(_world.Errors());
    }

    /// <summary>
    /// The last argument is the reset flag. True empties the trigger of entries of other kinds too;
    /// false appends, so the six entries of the set-up stay in order and PointerDown comes seventh.
    /// Two entries of one kind may stand side by side, as the "EndDrag EndDrag" row shows.
    /// </summary>
    [Theory]
    [InlineData("CSharpTool.SetPressDown(a, hear('down'), true)", "PointerDown")]
    [InlineData("CSharpTool.SetPressDown(a.Node, hear('down'), false)", "BeginDrag Drag EndDrag Select PointerExit PointerUp PointerDown")]
    [InlineData("CSharpTool.SetSelect(a, hear('select'), true)", "Select")]
    [InlineData("CSharpTool.SetEndDrag(a, hear('end'), true) CSharpTool.SetEndDrag(a.Node, hear('end2'), false)", "EndDrag EndDrag")]
    public void A_reset_removes_the_entries_of_every_kind_before_the_new_one(string binding, string kinds)
    {
        Run("""
            CSharpTool.SetBeginDrag(a, hear('begin'), false)
            CSharpTool.SetOnDrag(a.Node, hear('drag'), false)
            CSharpTool.SetEndDrag(a, hear('end'), false)
            CSharpTool.SetSelect(a, hear('select'), false)
            CSharpTool.SetPointerExit(a.Node, hear('exit'), false)
            CSharpTool.SettPressUp(a, hear('up'), false)
            """);

        Run(binding);

        Assert.Equal(kinds, string.Join(" ", _a.GetComponent<EventTrigger>()!.Triggers.Select(t => t.Kind)));
    }

    /// <summary>
    /// Without a Button the click selects nothing: the select entry stays silent and the others get
    /// nil. With one, selection comes before the press, so "select" is heard first although it was
    /// bound last, and the press already sees A.
    /// </summary>
    [Theory]
    [InlineData("", "down nil | up nil")]
    [InlineData("Button", "select A (SceneObject) | down A (SceneObject) | up A (SceneObject)")]
    public void Press_and_release_entries_get_the_selected_object(string components, string heard)
    {
        if (components == "Button")
            _a.AddComponent<Button>();
        Run("""
            CSharpTool.SetPressDown(a, hear('down'), false)
            CSharpTool.SettPressUp(a.Node, hear('up'), false)
            CSharpTool.SetSelect(a, hear('select'), false)
            """);

        _world.Click(AtA);

        Assert.Equal(heard, _world.Heard());
    }

    [Fact]
    public void Drag_entries_get_the_pointer_position_of_each_step()
    {
        Run("""
            CSharpTool.SetBeginDrag(a, hear('begin'), false)
            CSharpTool.SetOnDrag(a.Node, hear('drag'), false)
            CSharpTool.SetEndDrag(a.Node, hear('end'), false)
            """);

        // Three steps over 60 pixels put the pointer at y 980, 1000 and 1020. The drag begins with
        // the first move, not with the press at 960, so begin and the first drag report the same
        // point, and the end repeats the last one.
        _world.Drag(AtA, AtA + new Vector2(0f, 60f), 3);

        Assert.Equal("begin nil (390,980) | drag nil (390,980) | drag nil (390,1000) | drag nil (390,1020) | end nil (390,1020)", _world.Heard());
    }

    [Fact]
    public void A_relay_slot_keeps_only_its_last_function()
    {
        // Passing the object or its Node reaches the same slot, so the second call replaces
        // "first", which is never heard.
        Run("""
            CSharpTool.SetIPressDown(a, hear('first'))
            CSharpTool.SetIPressDown(a.Node, hear('down'))
            CSharpTool.SetIPressUp(a, hear('up'))
            CSharpTool.SetIPointerExit(a.Node, hear('exit'))
            """);

        _world.Click(AtA);
        // The exit is noticed when a frame runs after the pointer has moved from A to B.
        _world.Engine.Input.MovePointer(AtB);
        _world.Frames();

        Assert.Equal("down nil | up nil | exit nil", _world.Heard());
    }

    [Fact]
    public void A_nil_function_in_a_slot_or_an_entry_is_kept_and_calls_nothing()
    {
        // The nil takes the place of "down" in the slot, and the nil entry sits in the trigger;
        // neither may raise on the press, nor keep the release entry from being called.
        Run("""
            CSharpTool.SetIPressDown(a, hear('down'))
            CSharpTool.SetIPressDown(a, nil)
            CSharpTool.SetPressDown(a, nil, false)
            CSharpTool.SettPressUp(a, hear('up'), false)
            """);

        _world.Click(AtA);

        Assert.Equal("up nil", _world.Heard());
        Assert.Empty(_world.Errors());
    }

    [Fact]
    public void Clicks_driven_from_Lua_reach_the_bound_functions()
    {
        _a.AddComponent<Button>();
        // The click is aimed at the coordinates of AtA. The press is heard before the two click
        // listeners, and the button listener gets no argument while the relay gets the object.
        Run("""
            CSharpTool.SetBtnClick(a, hear('button'), 0)
            CSharpTool.SetClick(a, hear('relay'), false)
            CSharpTool.SetIPressDown(a, hear('down'))
            Engine.InputDriver.Play('click 390 960')
            """);

        // The script only starts the input; these frames carry it out, so the listeners are read
        // after them.
        _world.Frames(3);

        Assert.Equal("down A (SceneObject) | button | relay A (SceneObject)", _world.Heard());
    }
}
