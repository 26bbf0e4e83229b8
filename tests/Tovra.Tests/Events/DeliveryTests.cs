/*
 * Checks which handlers receive pointer events, in what order, and when a press becomes a click, a
 * drag or a selection. Tests place targets on one canvas, add recorders or counters, and drive the
 * pointer with helpers that run a frame after each input step. The pointer hits a graphic, and the
 * event then climbs from there to the nearest object that handles its kind. EventRecorder writes
 * to a static journal that the base constructor clears for each test, so its entries give the
 * order across objects.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.UI.Events;

namespace Tovra.Tests.Events;

public class DeliveryTests : EventTestBase
{
    readonly RectNode _canvas;

    public DeliveryTests()
    {
        // xUnit creates a new instance for each test, so each one starts with its own empty
        // canvas.
        _canvas = RootCanvas().SceneObject.RectNode!;
    }

    [Fact]
    public void Two_handlers_on_one_object_both_receive_each_event()
    {
        var target = Target("Cell", _canvas, new Vector2(200f, 200f)).RectNode;
        var first = Add<EventRecorder>(target);
        var second = Add<ClickCounter>(target);
        Frames();

        Click(Centre);

        // Only the recorder writes here; the counter proves separately that the click was not used
        // up by the first handler.
        Assert.Equal(["Cell.Enter", "Cell.Down", "Cell.DragPossible", "Cell.Up", "Cell.Click"], EventRecorder.Journal);
        Assert.Equal(1, second.Clicks);
        Assert.NotNull(first.Last);
    }

    /// <summary>A disabled handler, or one on an inactive object, gets nothing; the event goes to the handler above.</summary>
    [Theory]
    [InlineData("disabled")]
    [InlineData("inactive")]
    public void A_handler_that_is_off_receives_nothing(string how)
    {
        var parent = Target("Parent", _canvas, new Vector2(400f, 400f)).RectNode;
        var above = Add<ClickCounter>(parent);
        var holder = Box("Holder", parent, new Vector2(200f, 200f));
        var child = Target("Child", holder, new Vector2(200f, 200f)).RectNode;
        var off = Add<ClickCounter>(child);
        Frames();
        // The two cases differ in what is hit. A disabled handler leaves Child's image under the
        // pointer, so the click climbs to Parent; an inactive Holder takes Child out of the cast,
        // and Parent is hit directly.
        if (how == "disabled")
            off.Enabled = false;
        else
            holder.SceneObject.SetActive(false);
        Frames();

        Click(Centre);

        Assert.Equal((0, 1), (off.Clicks, above.Clicks));
    }

    [Fact]
    public void An_event_goes_to_the_nearest_object_with_a_handler_and_on_only_when_passed_on()
    {
        var top = Target("Top", _canvas, new Vector2(600f, 600f)).RectNode;
        Add<EventRecorder>(top);
        // Middle has no graphic and cannot be hit itself; it gets the press only because Leaf,
        // which has no handler, lies under the pointer.
        var middle = Box("Middle", top, new Vector2(400f, 400f));
        var passer = Add<EventRecorder>(middle);
        var plain = Target("Leaf", middle, new Vector2(200f, 200f)).RectNode;
        Frames();

        Press(Centre);
        // The first press has to be released, or the second would not count as a new one.
        Release();
        var alone = EventRecorder.Journal.Where(e => e.EndsWith(".Down", StringComparison.Ordinal)).ToList();
        passer.PassOn = true;
        // Without clearing, the first Middle.Down would show up again in the second list.
        EventRecorder.Journal.Clear();
        Press(Centre);
        var passed = EventRecorder.Journal.Where(e => e.EndsWith(".Down", StringComparison.Ordinal)).ToList();

        Assert.Equal(["Middle.Down"], alone);
        Assert.Equal(["Middle.Down", "Top.Down"], passed);
        Assert.Equal("Leaf", plain.SceneObject.Name);
    }

    /// <summary>A press that moves less than the threshold clicks; one that moves more drags and does not click.</summary>
    [Theory]
    [InlineData(5f, new[] { "Down", "DragPossible", "Up", "Click" })]
    [InlineData(9.9f, new[] { "Down", "DragPossible", "Up", "Click" })]
    [InlineData(30f, new[] { "Down", "DragPossible", "BeginDrag", "Drag", "Drag", "Drag", "Up", "Drop", "EndDrag" })]
    public void The_drag_threshold_separates_clicks_from_drags(float distance, string[] expected)
    {
        var target = Target("Cell", _canvas, new Vector2(400f, 400f)).RectNode;
        var recorder = Add<EventRecorder>(target);
        Frames();

        // The helper moves in three equal steps. A distance of 30 gives steps of 10, and the first
        // already starts the drag, so three Drag entries follow BeginDrag; 9.9 in total stays a
        // click.
        DragAndRelease(Centre, Centre + new Vector2(distance, 0f));

        // The pointer also enters the cell when it arrives; that entry is left out because it is
        // the same in all cases.
        Assert.Equal(expected.Select(e => "Cell." + e), EventRecorder.Journal.Where(e => e != "Cell.Enter"));
        // PressPosition keeps the place of the press while Position follows the pointer to the
        // end.
        Assert.Equal(Centre, recorder.Last!.PressPosition);
        Assert.Equal(Centre + new Vector2(distance, 0f), recorder.Last.Position);
    }

    [Fact]
    public void A_drag_that_starts_on_a_cell_goes_to_its_list_and_ends_the_cells_press_without_a_click()
    {
        var list = Target("List", _canvas, new Vector2(600f, 600f)).RectNode;
        var listener = Add<EventRecorder>(list);
        var cell = Target("Cell", list, new Vector2(200f, 200f)).RectNode;
        var cellClicks = Add<ClickCounter>(cell);
        var trigger = Add<EventTrigger>(cell);
        var downs = 0;
        // The trigger has an entry for PointerDown only, so Cell takes the press, while the drag
        // kinds climb past it to List.
        trigger.AddEntry(EventKind.PointerDown).Callback.AddListener(_ => downs++);
        Frames();

        DragAndRelease(Centre, Centre + new Vector2(0f, 150f));

        Assert.Equal((1, 0), (downs, cellClicks.Clicks));
        // There is no List.Down or List.Up because the press belonged to Cell. The release at 150
        // is outside Cell, which ends at 100, but inside List, so List also gets the drop.
        Assert.Equal(["List.Enter", "List.DragPossible", "List.BeginDrag", "List.Drag", "List.Drag", "List.Drag", "List.Drop", "List.EndDrag"],
            EventRecorder.Journal);
        Assert.False(listener.Last!.Dragging);
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_and_spare_the_common_ancestor()
    {
        var panel = Target("Panel", _canvas, new Vector2(600f, 600f)).RectNode;
        Add<EventRecorder>(panel);
        Add<EventRecorder>(Target("Left", panel, new Vector2(100f, 100f), new Vector2(-200f, 0f)).RectNode);
        Add<EventRecorder>(Target("Right", panel, new Vector2(100f, 100f), new Vector2(200f, 0f)).RectNode);
        Frames();

        MoveTo(Centre + new Vector2(-200f, 0f));
        MoveTo(Centre + new Vector2(200f, 0f));
        MoveTo(Centre + new Vector2(0f, 800f));

        // Moving from Left to Right stays within Panel, so Panel gets no exit or second enter in
        // between. On entering, the child comes before its parent. The last move, 800 up, leaves
        // Panel, which ends at 300.
        Assert.Equal(["Left.Enter", "Panel.Enter", "Left.Exit", "Right.Enter", "Right.Exit", "Panel.Exit"], EventRecorder.Journal);
    }

    [Fact]
    public void Pressing_a_selectable_selects_it_and_pressing_anything_else_clears_the_selection()
    {
        var button = Add<EventRecorder>(Target("Button", _canvas, new Vector2(100f, 100f), new Vector2(-200f, 0f)).RectNode);
        button.SelectOnPress = true;
        // Has no handler at all; pressing it must still clear the selection.
        Target("Plain", _canvas, new Vector2(100f, 100f), new Vector2(200f, 0f));
        Frames();

        Click(Centre + new Vector2(-200f, 0f));
        var selected = Events.CurrentSelected;
        // Read before the second click, which changes the selection and so could change what the
        // pointer data reports.
        var seenAtClick = button.Last!.SelectedObject;
        Click(Centre + new Vector2(200f, 0f));

        Assert.Same(button.SceneObject, selected);
        Assert.Same(button.SceneObject, seenAtClick);
        Assert.Null(Events.CurrentSelected);
        // The ending "elect" matches both Select and Deselect, whose capital letters differ.
        Assert.Equal(["Button.Select", "Button.Deselect"], EventRecorder.Journal.Where(e => e.EndsWith("elect", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_wheel_scrolls_the_nearest_scroll_handler()
    {
        var view = Target("View", _canvas, new Vector2(400f, 400f)).RectNode;
        var recorder = Add<EventRecorder>(view);
        Target("Cell", view, new Vector2(100f, 100f));
        Frames();

        // The move and the scroll are given in the same frame, so the wheel has to be delivered at
        // the new position. Cell lies there without a scroll handler, and the event climbs to
        // View.
        Engine.Input.MovePointer(Centre);
        Engine.Input.Scroll(new Vector2(0f, -3f));
        Frames();

        Assert.Contains("View.Scroll", EventRecorder.Journal);
        Assert.Equal(new Vector2(0f, -3f), recorder.Last!.ScrollDelta);
    }

    [Fact]
    public void Quick_presses_on_one_object_count_up_and_a_slow_one_starts_again()
    {
        var recorder = Add<EventRecorder>(Target("Cell", _canvas, new Vector2(200f, 200f)).RectNode);
        Frames();

        Click(Centre);
        Click(Centre);
        // The number is copied now because Last is replaced or changed by the next click.
        var quick = recorder.Last!.ClickCount;
        // Ten idle frames are enough to end the run of quick presses, so the next click counts as
        // 1 instead of 3.
        Frames(10);
        Click(Centre);

        Assert.Equal((2, 1), (quick, recorder.Last.ClickCount));
        Assert.Equal(PointerButton.Left, recorder.Last.Button);
    }

    [Fact]
    public void Execute_delivers_one_kind_to_an_objects_handlers_and_a_failing_one_does_not_stop_the_others()
    {
        var target = Target("Cell", _canvas, new Vector2(200f, 200f)).RectNode;
        // Added before the counter, so the counter's single click shows that delivery went on
        // after the exception.
        Add<Throwing>(target);
        var counter = Add<ClickCounter>(target);

        bool handled = EventDispatch.Execute(target.SceneObject, Events.Pointer, EventKind.PointerClick);
        // No component here handles Drop, and the false answer tells the caller so.
        bool none = EventDispatch.Execute(target.SceneObject, Events.Pointer, EventKind.Drop);

        Assert.Equal((true, false, 1), (handled, none, counter.Clicks));
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("PointerClick", StringComparison.Ordinal));
        // A pointer kind needs pointer data. This mismatch is thrown to the caller, unlike an
        // exception inside a handler, which is only logged.
        Assert.Throws<ArgumentException>(() => EventDispatch.Execute(target.SceneObject, new EventData(Events), EventKind.PointerClick));
    }

    [Fact]
    public void A_press_on_an_input_field_under_another_element_does_not_focus_it()
    {
        var field = Add<Tovra.Platform.Text.InputField>(Target("Field", _canvas, new Vector2(300f, 60f)).RectNode);
        // Field covers -30 to 30 in height and Cover, drawn later, covers 0 to 30. A press at 15
        // therefore lands on Cover and one at -15 on Field.
        Target("Cover", _canvas, new Vector2(300f, 30f), new Vector2(0f, 15f));
        Frames();

        Click(Centre + new Vector2(0f, 15f));
        // Read before the second click, which does focus the field.
        var covered = field.IsFocused;
        Click(Centre + new Vector2(0f, -15f));

        Assert.False(covered);
        Assert.True(field.IsFocused);
        Assert.Same(field.SceneObject, Events.CurrentSelected);
    }

    sealed class Throwing : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => throw new InvalidOperationException("boom");
    }
}
