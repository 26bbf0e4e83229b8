/*
 * Checks how a slider keeps its value within its range, when it reports changes, and how pointer
 * positions turn into values. The first two tests use a bare slider on a plain rect and need no
 * frames. The pointer tests use BuiltSlider, which adds a fill and a handle, and run a frame
 * before the press so that the layout is in place. Expected values follow from the pointer's place
 * along the 400 pixel body.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.UI.Controls;

namespace Tovra.Tests.Controls;

public class SliderTests : ControlTestBase
{
    /// <summary>
    /// With whole numbers on, 3.6 becomes 4, while 12 ends at the maximum 10 and -7.2 at the
    /// minimum -5. A range of 5 to 5 leaves only 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0.5f, 0.5f)]
    [InlineData(0f, 1f, false, 1.5f, 1f)]
    [InlineData(0f, 1f, false, -2f, 0f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 10f, true, 12f, 10f)]
    [InlineData(-5f, 5f, true, -7.2f, -5f)]
    [InlineData(5f, 5f, false, 7f, 5f)]
    public void Values_are_clamped_to_the_range_and_rounded_to_whole_numbers(float min, float max, bool whole, float set, float expected)
    {
        var slider = Add<Slider>(Rect("Slider", CanvasRect));
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;

        slider.Value = set;

        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void The_value_changed_event_hears_every_change_including_those_the_range_makes()
    {
        var slider = Add<Slider>(Rect("Slider", CanvasRect));
        slider.MaxValue = 10f;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // The journal grows to 3.4, and setting 3.4 again adds nothing. Whole numbers round it to
        // 3, the silent 8 is not heard, and the maximum of 5 pulls 8 down to 5. Raising the
        // maximum to 10 leaves 5 alone, and the minimum of 6 lifts it to 6.
        slider.Value = 3.4f;
        slider.Value = 3.4f;
        slider.WholeNumbers = true;
        slider.SetValueWithoutNotify(8f);
        slider.MaxValue = 5f;
        slider.MaxValue = 10f;
        slider.MinValue = 6f;

        Assert.Equal([3.4f, 3f, 5f, 6f], seen);
    }

    // A slider of 400×400 in the screen's centre (140..540 from its lower-left corner, 760..1160 up), pressed at
    // 75% across and 20% up, then dragged to 10% across and 90% up.
    [Theory]
    [InlineData(ControlDirection.LeftToRight, 0.75f, 0.1f)]
    [InlineData(ControlDirection.RightToLeft, 0.25f, 0.9f)]
    [InlineData(ControlDirection.BottomToTop, 0.2f, 0.9f)]
    [InlineData(ControlDirection.TopToBottom, 0.8f, 0.1f)]
    public void A_press_sets_the_value_under_the_pointer_and_a_drag_moves_it(ControlDirection direction, float pressed, float dragged)
    {
        var (slider, fill, _) = BuiltSlider();
        slider.Direction = direction;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        Frames();
        var origin = new Vector2(340f, 760f);

        // 300 / 400 = 0.75 across and 80 / 400 = 0.2 up. Reversed directions count from the other
        // end, so RightToLeft reads 1 - 0.75 = 0.25.
        Press(origin + new Vector2(300f, 80f));
        float atPress = slider.Value;
        MoveTo(origin + new Vector2(40f, 360f));
        Release();

        Assert.Equal(pressed, atPress, 0.001f);
        Assert.Equal(dragged, slider.Value, 0.001f);
        // One event for the press and one for the drag; the release must not report again.
        Assert.Equal(2, seen.Count);
        int axis = direction is ControlDirection.LeftToRight or ControlDirection.RightToLeft ? 0 : 1;
        bool reversed = direction is ControlDirection.RightToLeft or ControlDirection.TopToBottom;
        var fillAnchors = axis == 0 ? (fill.AnchorMin.X, fill.AnchorMax.X) : (fill.AnchorMin.Y, fill.AnchorMax.Y);
        // The fill reaches from the end where the value is 0 to the value itself. RightToLeft at
        // 0.9 fills from 0.1 to 1, LeftToRight at 0.1 from 0 to 0.1.
        Assert.Equal(reversed ? 1f - dragged : 0f, fillAnchors.Item1, 0.0001f);
        Assert.Equal(reversed ? 1f : dragged, fillAnchors.Item2, 0.0001f);
    }

    [Fact]
    public void A_press_on_the_handle_keeps_the_handle_where_it_was_grabbed()
    {
        var (slider, _, handle) = BuiltSlider();
        slider.Value = 0.5f;
        Frames();

        // The handle (40 wide) is centred at 540; grabbing it 15 right of its centre moves nothing.
        Press(new Vector2(555f, 960f));
        float atPress = slider.Value;
        // The grab offset of 15 is kept, so the handle's centre goes to 580 and the value to (580
        // - 340) / 400 = 0.6. Without the offset it would be 0.6375.
        MoveTo(new Vector2(595f, 960f));
        Release();

        Assert.Equal(0.5f, atPress, 0.001f);
        Assert.Equal(0.6f, slider.Value, 0.001f);
        Assert.Equal(0.6f, handle.AnchorMin.X, 0.001f);
    }

    (Slider Slider, RectNode Fill, RectNode Handle) BuiltSlider()
    {
        // The body, the fill image and the handle come from Target, while the areas between them
        // are plain rects. The fill rect itself is handed to the slider and returned, so tests
        // read the anchors the slider sets.
        var body = Target("Slider", CanvasRect, new Vector2(400f, 400f)).RectNode;
        var fill = Stretched("Fill", Stretched("Fill Area", body));
        Target("FillImage", fill, Vector2.Zero).RectNode.AnchorMax = Vector2.One;
        var handle = Target("Handle", Stretched("Handle Area", body), new Vector2(40f, 40f)).RectNode;
        var slider = Add<Slider>(body);
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return (slider, fill, handle);
    }

    /// <summary>
    /// Anchors on the parent's corners and no extra size make the rect exactly as large as its
    /// parent, so the handle's area spans the full 400 pixels used in the sums above.
    /// </summary>
    static RectNode Stretched(string name, RectNode parent)
    {
        var rect = Rect(name, parent);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }
}
