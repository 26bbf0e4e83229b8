/*
 * Checks that casting and delivering events during a running drag allocates no memory. The test
 * fills a list with 200 cells, starts a drag on it, runs the drag frames once as a warm-up and
 * then measures the same frames again.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.UI.Events;

namespace Tovra.Tests.Events;

public class EventAllocationTests : EventTestBase
{
    sealed class DragCounter : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public int Drags;

        public void OnBeginDrag(PointerEventData eventData) => Drags++;

        public void OnDrag(PointerEventData eventData) => Drags++;

        public void OnEndDrag(PointerEventData eventData) => Drags++;
    }

    /// <summary>
    /// Handles hover and press but no drag kind, so drags are left to the list.
    /// </summary>
    sealed class Hover : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
    {
        public int Count;

        public void OnPointerEnter(PointerEventData eventData) => Count++;

        public void OnPointerExit(PointerEventData eventData) => Count++;

        public void OnPointerDown(PointerEventData eventData) => Count++;

        public void OnPointerUp(PointerEventData eventData) => Count++;
    }

    [Fact]
    public void Casting_and_delivering_a_drag_over_200_cells_allocates_nothing_per_frame()
    {
        var canvas = RootCanvas().SceneObject.RectNode!;
        var list = Target("List", canvas, new Vector2(1000f, 1800f)).RectNode;
        var counter = Add<DragCounter>(list);
        for (int i = 0; i < 200; i++)
        {
            // Ten columns 100 apart and twenty rows 90 apart: cell 0 sits at (-450, -850), cell
            // 199 at (450, 860). The screen centre falls in the gap between two columns, so the
            // press lands on the list itself.
            var cell = Target("Cell" + i, list, new Vector2(90f, 80f), new Vector2(-450f + i % 10 * 100f, -850f + i / 10 * 90f));
            Add<Hover>(cell.RectNode);
        }
        Frames();
        Press(Centre);
        // Starts the drag before measuring.
        MoveTo(Centre + new Vector2(0f, 40f));
        int step = 0;
        void DragFrames()
        {
            for (int i = 0; i < 60; i++)
            {
                // 7 and 11 share no factor, so the path repeats only after 77 frames, and the
                // pointer moves in each frame.
                Engine.Input.MovePointer(Centre + new Vector2(step % 7 * 30f, step % 11 * 25f));
                step++;
                Frames();
            }
        }
        DragFrames();

        long bytes = Allocations.SteadyBytes(DragFrames);

        Assert.Equal(0, bytes);
        // Guards against a zero that means nothing happened: the drag must have been delivered
        // throughout.
        Assert.True(counter.Drags > 100);
        Assert.True(Events.Pointer.Dragging);
    }
}
