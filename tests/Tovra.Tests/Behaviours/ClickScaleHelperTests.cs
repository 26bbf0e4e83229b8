using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.UI.Controls;
using Tovra.Host.UI.Components;

namespace Tovra.Tests.Behaviours;

/// <summary>The two helper operations scripts reach press feedback through: locking a button with it, and ending a cut-off drag.</summary>
public sealed class ClickScaleHelperTests : IDisposable
{
    private readonly BehaviourWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A window under "UIRoot" holding "Item" (200×200 in the middle, mirrored on x) with the components given,
    /// and its label "Item/Icon" with press feedback of its own when <paramref name="iconFeedback"/> is set.
    /// Lua knows the item as "item".
    /// </summary>
    private SceneObject Item(string components, bool iconFeedback = false)
    {
        var root = _world.Window($$"""
            { "name": "UIRoot", "rect": {}, "components": [ { "type": "Canvas" } ],
              "children": [
                { "name": "Window", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1] },
                  "children": [
                    { "name": "Item", "rect": { "sizeDelta": [200, 200], "scale": [-1, 1, 1] },
                      "components": [ { "type": "Image" }{{components}} ],
                      "children": [
                        { "name": "Icon", "rect": { "sizeDelta": [50, 50] },
                          "components": [ {{(iconFeedback ? "{ \"type\": \"ClickScale\" }" : "")}} ] }
                      ] }
                  ] }
              ] }
            """);
        var item = root.Node.Find("Window/Item")!.SceneObject;
        _world["item"] = item;
        return item;
    }

    private const string Feedback = ", { \"type\": \"ClickScale\", \"downTime\": 0.05, \"upTime\": 0.05 }";
    private const string LockedButton = ", { \"type\": \"Button\" }";

    /// <summary>Binds a button action that notes "clicked" through the click bindings, as a screen script does.</summary>
    private void BindClick() => _world.Eval("CSharpTool.SetBtnClick(item, function() log[#log + 1] = 'clicked' end, 2)");

    [Theory]
    [InlineData("item")]
    [InlineData("item.Node")]
    public void A_locked_element_neither_shrinks_nor_strikes_and_unlocked_does_both(string target)
    {
        var item = Item(LockedButton + Feedback);
        BindClick();

        _world.Eval($"CSharpTool.SetBtnEnable({target}, false)");
        var locked = (item.GetComponent<Button>()!.Interactable, item.GetComponent<ClickScale>()!.Enabled);
        _world.Press(Vector2.Zero);
        _world.Frames(4);
        var scaleWhileLocked = item.Node.LocalScale;
        _world.Release();
        _world.Frames();
        var heardWhileLocked = _world.Log;
        _world.Eval($"CSharpTool.SetBtnEnable({target}, true)");
        _world.Press(Vector2.Zero);
        _world.Frames(4);
        var scaleWhileUnlocked = item.Node.LocalScale;
        _world.Release();
        _world.Frames();

        Assert.Equal((false, false), locked);
        Assert.Equal(new Vector3(-1f, 1f, 1f), scaleWhileLocked);
        Assert.Equal("", heardWhileLocked);
        Assert.Equal(new Vector3(-0.9f, 0.9f, 1f), scaleWhileUnlocked);
        Assert.Equal("clicked", _world.Log);
        Assert.True(item.GetComponent<Button>()!.Interactable);
        Assert.Empty(_world.Errors());
    }

    public static TheoryData<string, bool, string[], bool, bool> Subtrees() => new()
    {
        // item's components, icon feedback; lines logged, then whether the item's and the icon's feedback are enabled
        { LockedButton + Feedback, true, [], false, true },
        // The first feedback of the subtree is the icon's when the item has none.
        { LockedButton, true, [], false, false },
        // Without a button the lock is logged and still reaches the feedback.
        { Feedback, false, ["Button组件找不到 Item"], false, false },
        { "", false, ["Button组件找不到 Item"], false, false },
    };

    [Theory]
    [MemberData(nameof(Subtrees))]
    public void The_lock_reaches_the_first_feedback_of_the_subtree_and_is_logged_without_a_button(
        string components, bool iconFeedback, string[] logged, bool itemEnabled, bool iconEnabled)
    {
        var item = Item(components, iconFeedback);

        _world.Eval("CSharpTool.SetBtnEnable(item, false)");

        Assert.Equal(logged, _world.Errors());
        Assert.Equal(itemEnabled, item.GetComponent<ClickScale>() is { Enabled: true });
        Assert.Equal(iconEnabled, item.Node.Find("Icon")!.SceneObject.GetComponent<ClickScale>() is { Enabled: true });
        Assert.False(item.GetComponent<Button>() is { Interactable: true });
    }

    [Theory]
    // Dragged away and cut off: back to the resting scale, and the drag is over.
    [InlineData("drag", "item", -1f, false)]
    [InlineData("drag", "item.Node", -1f, false)]
    // Only pressed: not a drag, so the press feedback stays.
    [InlineData("press", "item", -0.9f, false)]
    public void A_cut_off_drag_ends_at_the_resting_scale_and_a_mere_press_keeps_its_feedback(string gesture, string target, float x, bool draggingAfter)
    {
        var item = Item(Feedback);
        _world.Press(Vector2.Zero);
        if (gesture == "drag")
            _world.MoveTo(new Vector2(0f, 60f));
        _world.Frames(4);
        var feedback = item.GetComponent<ClickScale>()!;
        bool draggingBefore = feedback.draging;

        _world.Eval($"CSharpTool.IfDragingThenBack({target})");

        Assert.Equal(gesture == "drag", draggingBefore);
        Assert.Equal(draggingAfter, feedback.draging);
        Assert.Equal(x, item.Node.LocalScale.X, 0.001f);
        Assert.Empty(_world.Errors());
    }

    [Fact]
    public void Ending_a_drag_on_a_subtree_without_feedback_does_nothing_and_logs_nothing()
    {
        var item = Item("");

        _world.Eval("CSharpTool.IfDragingThenBack(item)");

        Assert.Equal(new Vector3(-1f, 1f, 1f), item.Node.LocalScale);
        Assert.Empty(_world.Errors());
    }
}
