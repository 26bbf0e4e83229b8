/*
 * Measures what a 200-button scroll list allocates per frame, first while dragged and then while
 * coasting, after an unmeasured drag pass that keeps start-up work out of the count.
 */
using System.Numerics;
using Tovra.Platform.UI.Controls;

namespace Tovra.Tests.Controls;

public class ControlAllocationTests : ControlTestBase
{
    [Fact]
    public void Dragging_and_coasting_a_list_of_200_tinted_buttons_allocates_nothing_per_frame()
    {
        var scroll = VerticalList(200 * 100f);
        var bar = VerticalBar(scroll.SceneObject.RectNode!);
        scroll.VerticalScrollBar = bar;
        scroll.VerticalScrollBarVisibility = ScrollBarVisibility.AutoHide;
        int clicks = 0;
        for (int i = 0; i < 200; i++)
        {
            var cell = Target("Cell" + i, scroll.Content!, new Vector2(560f, 90f));
            cell.RectNode.AnchorMin = cell.RectNode.AnchorMax = new Vector2(0f, 1f);
            cell.RectNode.AnchoredPosition = new Vector2(290f, -50f - 100f * i);
            var button = Add<Button>(cell.RectNode);
            button.TargetGraphic = cell;
            button.OnClick.AddListener(() => clicks++);
        }
        // An empty listener makes raising the event part of the measured work.
        scroll.OnValueChanged.AddListener(_ => { });
        Frames();
        Press(Centre);
        // The count runs on across calls, so each pass continues the pointer pattern, which
        // repeats after 45 frames (5 × 9).
        int step = 0;
        void DragFrames()
        {
            for (int i = 0; i < 30; i++)
            {
                Engine.Input.MovePointer(Centre + new Vector2(step % 5 * 10f, step % 9 * 40f));
                step++;
                Frames();
            }
        }
        DragFrames();

        long dragging = Allocations.SteadyBytes(DragFrames);
        Release();
        Frames();
        long coasting = Allocations.SteadyBytes(() => Frames(10));

        Assert.Equal((0L, 0L), (dragging, coasting));
        Assert.Equal(0, clicks);
        // Had the list already come to rest, the coasting figure would say nothing about a moving
        // list.
        Assert.NotEqual(Vector2.Zero, scroll.Velocity);
    }
}
