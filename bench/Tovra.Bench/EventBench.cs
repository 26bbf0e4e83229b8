/*
 * Builds two scenes in one headless engine, one after the other, and adds their rows to a single
 * table. Each half builds its objects, steps the engine, adds its rows and times them, then checks
 * that the timed work was what the row claims and measures allocation. The cast scene is destroyed
 * before the drag scene is built, as both use the same engine and pointer. Every run that moves
 * something brings it back to its start or repeats the same points, so rows can take turns in any
 * order.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.Render;
using Tovra.Platform.UI;
using Tovra.Platform.UI.Controls;
using Tovra.Platform.UI.Events;
using Image = Tovra.Platform.UI.Image;

namespace Tovra.Bench;

/// <summary>
/// The event system's two hot paths, headless. A cast of one pointer through a screen of 2,000 cast targets in 20
/// stacked canvases, against its floor: a bare loop of the same rectangle tests over the same graphics in the same
/// order. And one whole engine frame while a drag moves a 200-cell scroll view, against the same frame with the
/// content moved by the same amounts from code while the pointer stands still (no drag to dispatch).
/// </summary>
public static class EventBench
{
    const int Width = 1280;
    const int Height = 720;
    /// <summary>
    /// Also the number of hits expected at each point, because the targets of every canvas tile the
    /// whole screen.
    /// </summary>
    const int Canvases = 20;
    const int Columns = 10;
    const int Rows = 10;
    const int Points = 64;
    const int Cells = 200;
    const float CellHeight = 56f;
    const float CellSpacing = 4f;
    const float StepPixels = 6f;
    const int StepsEachWay = 20;
    /// <summary>
    /// One run goes up and back down, 40 frames, and so ends at an offset of zero.
    /// </summary>
    const int Frames = 2 * StepsEachWay;
    const int Rounds = 11;
    /// <summary>
    /// A run makes one cast per point, so its seconds are spread over 64 casts.
    /// </summary>
    const double MicrosecondsPerCast = 1e6 / Points;
    const double MicrosecondsPerFrame = 1e6 / Frames;

    public static BenchTable Run()
    {
        var table = new BenchTable("events", "µs");
        table.Say($"Cast: {Canvases * Columns * Rows:N0} images in {Canvases} full-screen overlay canvases ({Columns}×{Rows} each, stacked by sorting order) " +
                  $"on {Width}×{Height}; each run casts {Points} points spread over the screen, one hit in every canvas; figures per cast");
        table.Say($"Drag: a 600×800 masked scroll view of {Cells} cells with a linked scroll bar, the pointer dragging it {StepPixels:0} px a frame, " +
                  $"{StepsEachWay} frames up and {StepsEachWay} down per run; figures per engine frame (events, per-frame steps, layout, meshes)");
        using var engine = new Engine();
        // Set before any canvas exists; the cell sizes and cast points are computed from the same
        // width and height.
        engine.Application.SetScreenSize(Width, Height);
        HeadlessBackend.Attach(engine);
        AddCast(table, engine);
        AddDrag(table, engine);
        return table;
    }

    static void AddCast(BenchTable table, Engine engine)
    {
        var layers = BuildLayers();
        // The engine steps with the new canvases before anything is cast at them.
        Step(engine, 3);
        // The two strides scatter the points, wrapping at the screen's edges: i = 14 gives 1358 %
        // 1280 = 78 and 742 % 720 = 22, so (78.5, 22.5). The added half keeps a point off the cell
        // borders, which lie at multiples of 128 and 72, so it is inside exactly one target per
        // canvas.
        var points = Enumerable.Range(0, Points).Select(i => new Vector2(i * 97 % Width + 0.5f, i * 53 % Height + 0.5f)).ToArray();
        var events = EventSystem.Current;
        // Both lists start with room for the expected hits, so they need not grow during a run.
        var hits = new List<CastResult>(Canvases);
        var floorHits = new List<Graphic>(Canvases);
        var floor = table.Floor("bare loop of the same rectangle tests (the floor)", Measure.Seconds(() => BareLoop(layers, points, floorHits)), MicrosecondsPerCast);
        var cast = table.Row("EventSystem.CastAll", Measure.Seconds(() => CastAll(events, points, hits)), MicrosecondsPerCast, floor, Target.AtMost(3));
        table.TimeInTurns(Rounds);
        // Both lists now hold the hits of the last point. The ratio means something only if the
        // two sides found the same targets, so a different count stops the bench instead of giving
        // a figure.
        if (hits.Count != Canvases || floorHits.Count != Canvases)
            throw new InvalidOperationException($"a cast hit {hits.Count} targets, the floor {floorHits.Count}; {Canvases} expected");
        long castBytes = Measure.AllocatedBytes(() => CastAll(events, points, hits));
        // Moves the real pointer and leaves it on the last point; AddDrag places it anew before
        // pressing.
        long frameBytes = Measure.AllocatedBytes(() => PointerFrames(engine, points));
        cast.Note = $"{hits.Count} hits a cast; " + Measure.NoAllocation(castBytes / Points, "per cast") + "; frames with the pointer moving over the screen: " +
                    Measure.NoAllocation(frameBytes / Points, "per frame");
        // Without this, the 2,000 targets would still be in the engine during the drag frames and
        // weigh on their figures.
        foreach (var layer in layers)
            SceneObject.DestroyImmediate(layer.Canvas.SceneObject);
        Step(engine, 1);
    }

    static void AddDrag(BenchTable table, Engine engine)
    {
        var list = BuildList();
        // Starts halfway, so the 120 px that a run moves the content do not reach either end of
        // the list.
        list.VerticalNormalizedPosition = 0.5f;
        Step(engine, 3);
        var start = new Vector2(Width / 2f, Height / 2f);
        var input = engine.Input;
        input.MovePointer(start);
        input.PressPointer();
        // The press gets a frame of its own before the pointer moves.
        Step(engine, 1);
        // Past the drag threshold, so the drag is under way before the first timed frame.
        input.MovePointer(start + new Vector2(0f, 20f));
        Step(engine, 1);
        // Back at the starting point, so the position read below is the content's place for a
        // pointer at the start.
        input.MovePointer(start);
        Step(engine, 1);
        var content = list.Content!;
        float before = content.AnchoredPosition.Y;
        input.MovePointer(start + new Vector2(0f, 60f));
        Step(engine, 1);
        // The floor moves the content by the pointer's pixels, so the two rows do equal work only
        // if the drag follows the pointer one to one. This is checked before anything is timed.
        if (content.AnchoredPosition.Y - before != 60f)
            throw new InvalidOperationException($"the drag moved the content by {content.AnchoredPosition.Y - before}, not by the pointer's 60");
        // DragFrames counts its offsets from this point, so its first step is the usual 6 px. The
        // button stays pressed from here on, through the rows that do not move the pointer too.
        input.MovePointer(start);
        Step(engine, 1);
        var floor = table.Floor("the same frames, content moved from code, pointer still (the floor)", Measure.Seconds(() => MovedFrames(engine, content)), MicrosecondsPerFrame);
        var drag = table.Row("frame with a drag in progress", Measure.Seconds(() => DragFrames(engine, start)), MicrosecondsPerFrame, floor);
        // Runs as many frames as the other two rows, so the same factor applies; it is shown
        // without a ratio.
        table.Reference("still frame, nothing moves", Measure.Seconds(() => Step(engine, Frames)), MicrosecondsPerFrame);
        table.TimeInTurns(Rounds);
        // Had the drag ended during the rounds, later runs would have timed plain pointer movement
        // under the drag's name.
        if (!EventSystem.Current.Pointer.Dragging)
            throw new InvalidOperationException("the drag ended before the measurement did");
        long bytes = Measure.AllocatedBytes(() => DragFrames(engine, start));
        drag.Note = Measure.NoAllocation(bytes / Frames, "per frame");
    }

    /// <summary>
    /// Pairs the rectangle that the floor tests with the graphic it gathers, so the bare loop does
    /// no lookup between them.
    /// </summary>
    readonly record struct CastTarget(RectNode Rect, Graphic Graphic);

    sealed record Layer(Canvas Canvas, CastTarget[] Targets);

    /// <summary>Canvases topmost first, each with its cast targets in the order a cast meets them (drawn last first).</summary>
    static Layer[] BuildLayers()
    {
        var layers = new Layer[Canvases];
        // The cast avoids integer division, which would leave a gap at the edge for counts that do
        // not divide the screen evenly. Here a cell is 128 by 72.
        var cell = new Vector2((float)Width / Columns, (float)Height / Rows);
        for (int c = 0; c < Canvases; c++)
        {
            var canvasObject = new SceneObject("Canvas" + c, withRectNode: true);
            var canvas = canvasObject.AddComponent<Canvas>();
            canvas.SortingOrder = c;
            var targets = new CastTarget[Columns * Rows];
            for (int i = 0; i < targets.Length; i++)
            {
                var target = new SceneObject("Target" + i, withRectNode: true);
                var rect = target.RectNode!;
                rect.SetParent(canvasObject.Node, false);
                rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
                rect.SizeDelta = cell;
                // The column is the remainder and the row the quotient: target 37 is in column 7
                // of row 3, at (896, 216).
                rect.AnchoredPosition = new Vector2(i % Columns * cell.X, i / Columns * cell.Y);
                // Filled from the back, since the target added last is drawn on top and met first:
                // target 0 goes to index 99.
                targets[targets.Length - 1 - i] = new CastTarget(rect, target.AddComponent<Image>());
            }
            // The highest sorting order is topmost, so canvas 19 goes to index 0.
            layers[Canvases - 1 - c] = new Layer(canvas, targets);
        }
        return layers;
    }

    /// <summary>
    /// Builds the list by hand with fixed positions for the cells. The content and the bar are
    /// linked to the scroll view last, when both are complete.
    /// </summary>
    static ScrollView BuildList()
    {
        var canvasObject = new SceneObject("ListCanvas", withRectNode: true);
        canvasObject.AddComponent<Canvas>();
        var view = new SceneObject("List", withRectNode: true);
        var viewRect = view.RectNode!;
        viewRect.SetParent(canvasObject.Node, false);
        viewRect.SizeDelta = new Vector2(600f, 800f);
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        var list = view.AddComponent<ScrollView>();
        list.Horizontal = false;
        var content = new SceneObject("Content", withRectNode: true).RectNode!;
        content.SetParent(viewRect, false);
        // Anchored at the top left, so cells are placed downward with negative y.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0f, 1f);
        // There is a gap between cells but none after the last: 200 × 60 − 4 = 11,996 px. The
        // width leaves 30 of the view's 600 px for the scroll bar.
        content.SizeDelta = new Vector2(570f, Cells * (CellHeight + CellSpacing) - CellSpacing);
        content.AnchoredPosition = Vector2.Zero;
        for (int i = 0; i < Cells; i++)
        {
            var cell = new SceneObject("Cell" + i, withRectNode: true);
            var rect = cell.RectNode!;
            rect.SetParent(content, false);
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
            rect.SizeDelta = new Vector2(570f, CellHeight);
            // Cell 199 starts at −11,940 and ends at −11,996, exactly the content's lower edge.
            rect.AnchoredPosition = new Vector2(0f, -i * (CellHeight + CellSpacing));
            cell.AddComponent<Image>();
        }
        list.Content = content;
        list.VerticalScrollBar = BuildBar(viewRect);
        return list;
    }

    static ScrollBar BuildBar(RectNode view)
    {
        var bar = new SceneObject("Bar", withRectNode: true);
        var rect = bar.RectNode!;
        rect.SetParent(view, false);
        // Both anchors lie on the right edge, one at the bottom and one at the top, so the bar
        // spans the view's height; the size below adds 30 px of width and nothing to the height.
        rect.AnchorMin = new Vector2(1f, 0f);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(1f, 0.5f);
        rect.SizeDelta = new Vector2(30f, 0f);
        rect.AnchoredPosition = Vector2.Zero;
        bar.AddComponent<Image>();
        var handle = new SceneObject("Handle", withRectNode: true);
        var handleRect = handle.RectNode!;
        handleRect.SetParent(rect, false);
        handleRect.SizeDelta = Vector2.Zero;
        handle.AddComponent<Image>();
        var scrollBar = bar.AddComponent<ScrollBar>();
        scrollBar.Direction = ControlDirection.BottomToTop;
        scrollBar.HandleRect = handleRect;
        return scrollBar;
    }

    static void CastAll(EventSystem events, Vector2[] points, List<CastResult> hits)
    {
        // One list serves all the casts, so a run creates none of its own.
        foreach (var point in points)
            events.CastAll(point, hits);
    }

    /// <summary>Engine frames with the pointer on a new point each frame: the input stage casts it and moves the hover.</summary>
    static void PointerFrames(Engine engine, Vector2[] points)
    {
        foreach (var point in points)
        {
            engine.Input.MovePointer(point);
            engine.Step(1f / 60);
        }
    }

    /// <summary>The floor: every target's rectangle tested against each point, in cast order, the hits gathered.</summary>
    static void BareLoop(Layer[] layers, Vector2[] points, List<Graphic> hits)
    {
        foreach (var point in points)
        {
            // Cleared for each point, so the list never outgrows one point's hits and ends with
            // those of the last.
            hits.Clear();
            foreach (var layer in layers)
            {
                // No early exit: each point is tested against all 2,000 rectangles, as a cast that
                // gathers every hit has to consider them all.
                foreach (var (rect, graphic) in layer.Targets)
                {
                    // The local point is used only when the conversion succeeds.
                    if (UiSpace.ScreenPointToLocal(rect, point, null, out var local) && rect.Rect.Contains(local))
                        hits.Add(graphic);
                }
            }
        }
    }

    /// <summary>The pointer drags the list up and back down again, ending where it started.</summary>
    static void DragFrames(Engine engine, Vector2 start)
    {
        for (int i = 1; i <= Frames; i++)
        {
            // Placed from the fixed start, not from the last position: frame 1 is at 6 px, frame
            // 20 at 120, frame 21 at 114 and frame 40 at 0 again.
            engine.Input.MovePointer(start + new Vector2(0f, StepPixels * Offset(i)));
            engine.Step(1f / 60);
        }
    }

    /// <summary>The content moved by the same amounts from code, the pointer held still.</summary>
    static void MovedFrames(Engine engine, RectNode content)
    {
        // Read once per run and used as the base of every frame, so rounding does not build up and
        // the last frame puts the content back exactly where the run found it.
        var at = content.AnchoredPosition;
        for (int i = 1; i <= Frames; i++)
        {
            content.AnchoredPosition = at + new Vector2(0f, StepPixels * Offset(i));
            engine.Step(1f / 60);
        }
    }

    /// <summary>Steps from the start after frame <paramref name="i"/>: up for the first half of the run, back down in the second.</summary>
    static int Offset(int i) => i <= StepsEachWay ? i : Frames - i;

    /// <summary>
    /// Uses the same fixed time step as the measured frames, so a frame stands for 1/60 s however
    /// long it takes to compute.
    /// </summary>
    static void Step(Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++)
            engine.Step(1f / 60);
    }
}
