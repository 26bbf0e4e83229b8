/*
 * Checks how a scroll bar snaps and clamps its value, raises its event, places its handle and
 * answers drags and presses. The tests of values and handle anchors set properties and read the
 * result at once. The pointer tests use StandingBar, whose place on screen is known, and run a
 * frame before the pointer acts.
 */
using System.Numerics;
using Tovra.Platform.UI.Controls;

namespace Tovra.Tests.Controls;

public class ScrollBarTests : ControlTestBase
{
    /// <summary>
    /// With n steps above 1 the values are multiples of 1 / (n - 1). For 5 steps, 0.37 × 4 = 1.48
    /// rounds to 1 and gives 0.25, while 0.4 × 4 = 1.6 rounds to 2 and gives 0.5. Counts of 0 and 1
    /// don't snap.
    /// </summary>
    [Theory]
    [InlineData(0, 0.37f, 0.37f)]
    [InlineData(1, 0.37f, 0.37f)]
    [InlineData(2, 0.4f, 0f)]
    [InlineData(2, 0.6f, 1f)]
    [InlineData(5, 0.37f, 0.25f)]
    [InlineData(5, 0.4f, 0.5f)]
    [InlineData(5, 1.7f, 1f)]
    [InlineData(0, -0.5f, 0f)]
    public void Values_snap_to_the_number_of_steps_and_stay_within_0_and_1(int steps, float set, float expected)
    {
        var bar = VerticalBar(CanvasRect);
        bar.NumberOfSteps = steps;

        bar.Value = set;

        Assert.Equal(expected, bar.Value, 0.0001f);
    }

    [Fact]
    public void The_value_changed_event_hears_each_change_of_the_stepped_value_once()
    {
        var bar = VerticalBar(CanvasRect);
        var seen = new List<float>();
        bar.OnValueChanged.AddListener(seen.Add);

        bar.Value = 0.37f;
        bar.NumberOfSteps = 5;
        bar.Value = 0.3f;
        bar.SetValueWithoutNotify(1f);
        bar.Value = 0.8f;

        // The step count and the later 0.3 both lead to 0.25, heard once. The silent 1 is missing,
        // and 0.8 snaps to 0.75.
        Assert.Equal([0.37f, 0.25f, 0.75f], seen);
    }

    /// <summary>
    /// The handle starts at value × (1 - size) = 0.25 × 0.8 = 0.2 and ends 0.2 further on. The
    /// reversed directions mirror this to 0.6 and 0.8.
    /// </summary>
    [Theory]
    [InlineData(ControlDirection.LeftToRight, 0, 0.2f, 0.4f)]
    [InlineData(ControlDirection.RightToLeft, 0, 0.6f, 0.8f)]
    [InlineData(ControlDirection.BottomToTop, 1, 0.2f, 0.4f)]
    [InlineData(ControlDirection.TopToBottom, 1, 0.6f, 0.8f)]
    public void The_handle_covers_the_size_at_the_value_along_the_direction(ControlDirection direction, int axis, float from, float to)
    {
        var bar = VerticalBar(CanvasRect);
        bar.Direction = direction;
        bar.Size = 0.2f;

        bar.Value = 0.25f;

        var handle = bar.HandleRect!;
        var anchors = axis == 0 ? (handle.AnchorMin.X, handle.AnchorMax.X) : (handle.AnchorMin.Y, handle.AnchorMax.Y);
        Assert.Equal(from, anchors.Item1, 0.0001f);
        Assert.Equal(to, anchors.Item2, 0.0001f);
    }

    // A bar 400 high at the screen's centre, its handle a quarter of it: 300 of free travel.
    [Theory]
    [InlineData(0f, 150f, 0.5f)]
    [InlineData(0f, 1000f, 1f)]
    [InlineData(0.5f, -60f, 0.3f)]
    public void Dragging_the_handle_moves_the_value_by_the_part_of_the_free_travel_moved(float start, float moved, float expected)
    {
        var bar = StandingBar();
        bar.Value = start;
        Frames();
        // The middle of the handle: the bar's bottom edge, half the handle's 100, then the travel
        // already covered.
        var grab = new Vector2(540f, 760f + 50f + 300f * start);

        DragAndRelease(grab, grab + new Vector2(0f, moved));

        Assert.Equal(expected, bar.Value, 0.001f);
    }

    [Theory]
    [InlineData(1100f, 0.25f)]
    [InlineData(770f, 0f)]
    public void A_press_beside_the_handle_moves_one_handle_size_towards_it_and_one_on_it_does_not(float y, float expected)
    {
        var bar = StandingBar();
        Frames();

        Click(new Vector2(540f, y));

        // At value 0 the handle covers the bar's bottom quarter, 760 to 860 on screen.
        Assert.Equal(expected, bar.Value, 0.001f);
    }

    ScrollBar StandingBar()
    {
        var bar = VerticalBar(CanvasRect);
        var rect = bar.SceneObject.RectNode!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f);
        // The anchors meet in one point, so SizeDelta is the bar's full size.
        rect.SizeDelta = new Vector2(40f, 400f);
        rect.AnchoredPosition = Vector2.Zero;
        bar.Size = 0.25f;
        return bar;
    }
}
