/*
 * Checks how a scroll view moves and bounds its content under drags, flings, wheel steps, resizes
 * and a linked scroll bar. Each test builds a list with VerticalList, lets frames run, acts on it
 * and reads the content's anchored y, which grows as the content scrolls up, or the normalised
 * position, which is 1 at the top and 0 at the bottom. The furthest y is the content's height less
 * the view's 800. Thirty frames make a second, so Frames(60) gives a spring two seconds to settle.
 */
using System.Numerics;
using Tovra.Platform.UI.Controls;

namespace Tovra.Tests.Controls;

public class ScrollViewTests : ControlTestBase
{
    // Pulling the top of the content 300 units down: an elastic view shows 0.55·300·800 / (800 + 0.55·300) of it.
    [Theory]
    [InlineData(ScrollMovement.Unrestricted, -300f, -300f)]
    [InlineData(ScrollMovement.Elastic, -136.79f, 0f)]
    [InlineData(ScrollMovement.Clamped, 0f, 0f)]
    public void Content_pulled_past_its_top_is_held_as_the_movement_type_says(ScrollMovement movement, float whilePulled, float afterRelease)
    {
        var scroll = VerticalList(2000f, movement, inertia: false);
        Frames();

        Press(Centre);
        for (int i = 1; i <= 3; i++)
            MoveTo(Centre - new Vector2(0f, 100f * i));
        // Read before the release, because an elastic view starts pulling the content back once
        // the pointer lets go. For that view the sum is 165 × 800 / 965 = 136.79.
        float pulled = ContentY(scroll);
        Release();
        Frames(60);

        Assert.Equal(whilePulled, pulled, 0.05f);
        Assert.Equal(afterRelease, ContentY(scroll), 0.001f);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Content_pulled_past_its_bottom_springs_back_to_the_bottom()
    {
        var scroll = VerticalList(2000f, ScrollMovement.Elastic);
        Frames();
        scroll.VerticalNormalizedPosition = 0f;
        Frames();

        DragAndRelease(Centre, Centre + new Vector2(0f, 300f));
        float pulled = ContentY(scroll);
        Frames(60);

        // The bottom is at 2000 - 800 = 1200. The pull must show beyond it, yet stay short of the
        // full 300 the pointer moved.
        Assert.InRange(pulled, 1200.5f, 1500f);
        Assert.Equal(1200f, ContentY(scroll), 0.001f);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 0.0001f);
    }

    [Fact]
    public void After_a_fling_the_content_coasts_slowing_by_the_deceleration_rate_each_second_and_stops()
    {
        var scroll = VerticalList(8000f, ScrollMovement.Elastic);
        Frames();
        // The pointer ends at the centre after moving up 300, so the content is released while
        // still moving up.
        DragAndRelease(Centre - new Vector2(0f, 300f), Centre);
        float atRelease = ContentY(scroll);
        float speed = scroll.Velocity.Y;

        Frames(30);
        float speedAfterOneSecond = scroll.Velocity.Y;
        float coasted = ContentY(scroll) - atRelease;
        int frames = 0;
        // The limit keeps content that never stops from hanging the test; running into it leaves
        // frames above 599, which fails the range check below.
        while (scroll.Velocity != Vector2.Zero && frames++ < 600)
            Frames();
        float stoppedAt = ContentY(scroll);
        Frames(10);

        Assert.InRange(speed, 1000f, 3000f);
        Assert.Equal(scroll.DecelerationRate, speedAfterOneSecond / speed, 0.001f);
        // The speed only falls, so one second of coasting must cover less than the release speed
        // times one second.
        Assert.InRange(coasted, 100f, speed);
        Assert.InRange(frames, 1, 599);
        Assert.Equal(stoppedAt, ContentY(scroll));
    }

    [Fact]
    public void Clamped_content_that_coasts_into_its_bound_stops_there()
    {
        var scroll = VerticalList(1200f, ScrollMovement.Clamped);
        Frames();

        DragAndRelease(Centre - new Vector2(0f, 300f), Centre);
        // The bound is at 1200 - 800 = 400 and the drag covers 300, which leaves 100 for the fling
        // to cross in these few frames.
        Frames(2);

        Assert.Equal(400f, ContentY(scroll), 0.001f);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_inertia_or_after_stop_movement_the_content_stays_where_it_is(bool inertia)
    {
        var scroll = VerticalList(8000f, ScrollMovement.Elastic, inertia);
        Frames();

        DragAndRelease(Centre - new Vector2(0f, 300f), Centre);
        // Without inertia the release alone must leave the content at rest, so StopMovement is
        // called only in the other case.
        if (inertia)
            scroll.StopMovement();
        float stopped = ContentY(scroll);
        Frames(20);

        // With inertia the release frame has already coasted a little past the pointer.
        Assert.Equal(inertia, stopped > 300.001f);
        Assert.Equal(stopped, ContentY(scroll));
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    // A view of 800 over content of 1600 scrolled to the middle: its top is 400 above the view's. When the content
    // grows or shrinks from its top, that offset stays, and an elastic view then springs back inside the new bounds.
    [Theory]
    [InlineData(2400f, 0.75f, 400f, 0.75f)]
    [InlineData(1000f, -1f, 200f, 0f)]
    [InlineData(600f, 0f, 0f, 0f)]
    public void Normalised_positions_follow_a_content_resize(float newHeight, float rightAfter, float settledY, float settled)
    {
        var scroll = VerticalList(1600f, ScrollMovement.Elastic);
        var reported = new List<Vector2>();
        scroll.OnValueChanged.AddListener(reported.Add);
        Frames();
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(400f, ContentY(scroll), 0.001f);

        scroll.Content!.SizeDelta = new Vector2(600f, newHeight);
        // Read before a frame runs, so no spring has moved the content yet. At 2400 high it is 1 -
        // 400 / 1600 = 0.75. At 1000 it is 1 - 400 / 200 = -1, below 0 because the content's
        // bottom now lies above the view's. At 600 nothing is hidden, and the position reads 0.
        float after = scroll.VerticalNormalizedPosition;
        Frames(60);

        Assert.Equal(rightAfter, after, 0.001f);
        Assert.Equal(settledY, ContentY(scroll), 0.01f);
        Assert.Equal(settled, scroll.VerticalNormalizedPosition, 0.001f);
        Assert.Equal(settled, reported[^1].Y, 0.001f);
    }

    // Content of 2000×1600 hung from the view's top-left corner: 1400 hidden across, 800 down.
    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(1f, 1f, -1400f, 0f)]
    [InlineData(0.5f, 0f, -700f, 800f)]
    public void Normalised_positions_run_from_the_left_end_and_from_the_bottom(float horizontal, float vertical, float x, float y)
    {
        var scroll = VerticalList(1600f, ScrollMovement.Clamped);
        scroll.Horizontal = true;
        scroll.Content!.SizeDelta = new Vector2(2000f, 1600f);
        Frames();

        scroll.NormalizedPosition = new Vector2(horizontal, vertical);
        // The position must also hold through a frame of the view's own update, in which clamping
        // could move it.
        Frames();

        Assert.Equal(new Vector2(x, y), scroll.Content.AnchoredPosition);
        Assert.Equal(horizontal, scroll.HorizontalNormalizedPosition, 0.0001f);
        Assert.Equal(vertical, scroll.VerticalNormalizedPosition, 0.0001f);
    }

    [Fact]
    public void The_value_changed_event_reports_each_frame_the_position_moved_and_not_while_it_rests()
    {
        var scroll = VerticalList(1600f, ScrollMovement.Clamped);
        var reported = new List<float>();
        scroll.OnValueChanged.AddListener(p => reported.Add(p.Y));
        Frames(3);
        int atRest = reported.Count;

        scroll.VerticalNormalizedPosition = 0.25f;
        Frames(3);

        // The first frame reports the starting position and the next two add nothing. The move to
        // 0.25 is likewise reported once over three frames.
        Assert.Equal(1, atRest);
        Assert.Equal([1f, 0.25f], reported);
    }

    [Theory]
    [InlineData(0f, 1, 0f)]
    [InlineData(6f, 1, 0f)]
    [InlineData(200f, 0, 200f)]
    public void A_press_on_a_cell_clicks_it_and_a_drag_from_it_scrolls_the_list_instead(float moved, int clicks, float scrolled)
    {
        var scroll = VerticalList(4000f, ScrollMovement.Elastic, inertia: false);
        var cell = Target("Cell", scroll.Content!, new Vector2(600f, 200f));
        cell.RectNode.AnchorMin = cell.RectNode.AnchorMax = new Vector2(0f, 1f);
        cell.RectNode.AnchoredPosition = new Vector2(300f, -100f);
        var button = Add<Button>(cell.RectNode);
        button.TargetGraphic = cell;
        int clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        Frames();
        // The middle of the cell, which is 200 high and hangs from the view's top at 1360 on
        // screen.
        var onCell = new Vector2(540f, 1260f);

        // A move of 6 still counts as a click. A move of 200 becomes a drag, which cancels the
        // click and scrolls the full 200, including the part covered before the drag was
        // recognised.
        DragAndRelease(onCell, onCell + new Vector2(0f, moved));
        Frames();

        Assert.Equal(clicks, clicked);
        Assert.Equal(scrolled, ContentY(scroll), 0.001f);
        // The press began on the button, so a drag that takes over must also end its pressed look.
        Assert.NotEqual(SelectionState.Pressed, button.CurrentState);
    }

    [Theory]
    [InlineData(1f, ScrollMovement.Elastic, -50f)]
    [InlineData(-1f, ScrollMovement.Elastic, 50f)]
    [InlineData(1f, ScrollMovement.Clamped, 0f)]
    public void The_wheel_moves_the_content_by_the_sensitivity_per_step(float steps, ScrollMovement movement, float expected)
    {
        var scroll = VerticalList(4000f, movement, inertia: false);
        scroll.ScrollSensitivity = 50f;
        Frames();
        // The pointer has to be over the view for the wheel to reach it.
        MoveTo(Centre);

        Engine.Input.Scroll(new Vector2(0f, steps));
        // A step of zero seconds handles the wheel but gives the elastic spring no time to pull
        // -50 back towards 0.
        Engine.Step(0f);

        Assert.Equal(expected, ContentY(scroll), 0.001f);
    }

    // The bar is 20 wide and the viewport leaves 5 between them when it makes room.
    [Theory]
    [InlineData(ScrollBarVisibility.Permanent, 600f, true, 0f)]
    [InlineData(ScrollBarVisibility.Permanent, 1600f, true, 0f)]
    [InlineData(ScrollBarVisibility.AutoHide, 600f, false, 0f)]
    [InlineData(ScrollBarVisibility.AutoHide, 1600f, true, 0f)]
    [InlineData(ScrollBarVisibility.AutoHideAndExpandViewport, 600f, false, 0f)]
    [InlineData(ScrollBarVisibility.AutoHideAndExpandViewport, 1600f, true, -25f)]
    public void A_linked_scroll_bar_shows_as_its_visibility_says(ScrollBarVisibility visibility, float contentHeight, bool shown, float viewportRight)
    {
        // A viewport of its own lets the content's area narrow while the bar, a child of the view,
        // stays in place.
        var scroll = VerticalList(contentHeight, viewport: true);
        scroll.VerticalScrollBar = VerticalBar(scroll.SceneObject.RectNode!);
        scroll.VerticalScrollBarVisibility = visibility;
        scroll.VerticalScrollBarSpacing = 5f;
        Frames(2);

        Assert.Equal(shown, scroll.VerticalScrollBar.SceneObject.ActiveSelf);
        Assert.Equal(viewportRight, scroll.Viewport!.OffsetMax.X);

        // 2200 less the height swaps 600 and 1600, so content that fitted the 800 view no longer
        // does, and the other way round. Both hiding modes must then flip, while a permanent bar
        // stays.
        scroll.Content!.SizeDelta = new Vector2(600f, 2200f - contentHeight);
        Frames(2);

        Assert.Equal(visibility == ScrollBarVisibility.Permanent || !shown, scroll.VerticalScrollBar.SceneObject.ActiveSelf);
        Assert.Equal(visibility == ScrollBarVisibility.AutoHideAndExpandViewport && !shown ? -25f : 0f, scroll.Viewport.OffsetMax.X);
    }

    [Fact]
    public void A_linked_scroll_bar_follows_the_content_and_moves_it()
    {
        var scroll = VerticalList(1600f, ScrollMovement.Clamped, inertia: false, viewport: true);
        var bar = VerticalBar(scroll.SceneObject.RectNode!);
        scroll.VerticalScrollBar = bar;
        var seen = new List<float>();
        bar.OnValueChanged.AddListener(seen.Add);
        Frames();
        // The size is the visible share of the content, 800 / 1600 = 0.5.
        var atTop = (bar.Value, bar.Size);

        DragAndRelease(Centre, Centre + new Vector2(0f, 200f));
        Frames();
        float afterDrag = bar.Value;
        bar.Value = 0f;

        Assert.Equal((1f, 0.5f), atTop);
        // The drag scrolls 200 of the 800 hidden units, so the bar stands at 1 - 200 / 800.
        Assert.Equal(0.75f, afterDrag, 0.001f);
        // No frame runs in between: setting the bar moves the content at once.
        Assert.Equal(800f, ContentY(scroll), 0.001f);
        // Only the value set by the test is heard. The values the view gives the bar, 1 at the
        // start and 0.75 after the drag, raise no event, although the listener was there from the
        // first frame.
        Assert.Equal([0f], seen);
    }
}
