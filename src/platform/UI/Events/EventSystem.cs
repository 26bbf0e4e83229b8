using System.Numerics;
using Tovra.Platform.Engine;
using EngineLoop = Tovra.Platform.Engine.Engine;

namespace Tovra.Platform.UI.Events;

/// <summary>
/// Turns the frame's pointer input into UI events. At the engine's input stage the pointer is cast through
/// the canvases, topmost first; enter and exit follow the hit object, presses send down, releases send up and
/// click (down and up on the same object, no drag between), a press that moves the drag threshold begins a
/// drag, and the wheel scrolls. It also holds the selected object. One per engine, owned by its UI.
/// </summary>
public sealed class EventSystem
{
    readonly UiSystem _ui;
    readonly PointerEventData[] _pointers;
    readonly List<CastResult> _frameCasts = [];
    readonly List<Graphic> _canvasHits = [];
    readonly List<Canvas> _castCanvases = [];
    readonly List<SceneObject> _hovered = [];
    readonly SceneObject?[] _lastPressed = new SceneObject?[Input.ButtonCount];
    readonly EventData _selectionData;
    SceneObject? _selected;
    bool _selecting;

    internal EventSystem(UiSystem ui)
    {
        _ui = ui;
        _selectionData = new EventData(this);
        _pointers = new PointerEventData[Input.ButtonCount];
        for (int i = 0; i < _pointers.Length; i++)
            _pointers[i] = new PointerEventData(this) { Button = (PointerButton)i };
        ui.Engine.AddStageHandler(FrameStage.Input, new InputStage(this));
    }

    /// <summary>The event system of the running engine's UI.</summary>
    public static EventSystem Current => UiSystem.Current.Events;

    /// <summary>How far, in screen pixels, a pressed pointer moves before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Presses on one object closer together than this, in seconds, count up the click count.</summary>
    public float ClickInterval { get; set; } = 0.3f;

    /// <summary>Whether pointer input is turned into events.</summary>
    public bool Enabled { get; set; } = true;

    public SceneObject? CurrentSelected => _selected is { } selected && selected ? selected : null;

    /// <summary>The data of the left button, as the last input stage left it.</summary>
    public PointerEventData Pointer => _pointers[0];

    /// <summary>Whether the pointer was over a cast target in the last input stage.</summary>
    public bool IsPointerOverObject => _frameCasts.Count > 0;

    /// <summary>
    /// Selects <paramref name="target"/> (null clears the selection): the old selection hears deselect, the new
    /// one select. A selection change asked for from inside a select or deselect handler is refused and logged.
    /// </summary>
    public void SetSelected(SceneObject? target)
    {
        if (_selecting)
        {
            Log.Warning("Selection change to '" + (target?.Name ?? "nothing") + "' refused while a selection change runs");
            return;
        }
        if (ReferenceEquals(CurrentSelected, target is { } t && t ? t : null))
            return;
        _selecting = true;
        try
        {
            var old = CurrentSelected;
            _selected = null;
            EventDispatch.Execute(old, _selectionData, EventKind.Deselect);
            _selected = target;
            EventDispatch.Execute(target, _selectionData, EventKind.Select);
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>
    /// Every cast target under <paramref name="screenPoint"/>, topmost first: canvases in reverse drawing order
    /// (as the last mesh stage ordered them), within a canvas the graphics drawn last first. Masks, cast groups and
    /// hit-test filters are honoured. <paramref name="results"/> is cleared first.
    /// </summary>
    public void CastAll(Vector2 screenPoint, List<CastResult> results)
    {
        results.Clear();
        _castCanvases.Clear();
        var drawList = _ui.DrawList;
        for (int s = drawList.Count - 1; s >= 0; s--)
        {
            // A canvas drawn in several pieces (render queues, renderers between its graphics) is cast once, at its topmost.
            if (drawList[s].Owner is not Canvas canvas || !canvas || !canvas.IsActiveAndEnabled || _castCanvases.Contains(canvas))
                continue;
            _castCanvases.Add(canvas);
            _canvasHits.Clear();
            canvas.RaycastAll(screenPoint, _canvasHits);
            for (int i = 0; i < _canvasHits.Count; i++)
                results.Add(new CastResult(_canvasHits[i], canvas, screenPoint, results.Count));
        }
        _canvasHits.Clear();
        _castCanvases.Clear();
    }

    void Process(EngineLoop engine)
    {
        if (!Enabled)
            return;
        var input = engine.Input;
        var position = input.PointerPosition;
        CastAll(position, _frameCasts);
        var hit = _frameCasts.Count > 0 ? _frameCasts[0] : default;
        var target = hit.SceneObject;
        double now = engine.Time.UnscaledTime;
        for (int b = 0; b < _pointers.Length; b++)
        {
            var data = _pointers[b];
            data.ResetUse();
            data.Delta = position - data.Position;
            data.Position = position;
            data.PointerCurrentCast = hit;
            data.ScrollDelta = b == 0 ? input.ScrollDelta : Vector2.Zero;
        }
        UpdateHover(_pointers[0], target);
        for (int b = 0; b < _pointers.Length; b++)
        {
            var data = _pointers[b];
            if (input.GetPointerDown(b))
                Press(data, target, hit, now);
            if (input.GetPointerHeld(b) || input.GetPointerUp(b))
                Drag(data);
            if (input.GetPointerUp(b))
                Release(data, target);
        }
        var pointer = _pointers[0];
        if (pointer.IsScrolling)
            EventDispatch.ExecuteHierarchy(target, pointer, EventKind.Scroll);
    }

    void Press(PointerEventData data, SceneObject? target, CastResult hit, double now)
    {
        data.EligibleForClick = true;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.Delta = Vector2.Zero;
        data.PressPosition = data.Position;
        data.PointerPressCast = hit;
        if (!ReferenceEquals(EventDispatch.FindHandler(target, EventKind.Select), CurrentSelected))
            SetSelected(null);
        // The press belongs to the down handler, else to the click handler; the down handlers already see its click count.
        var pressed = EventDispatch.FindHandler(target, EventKind.PointerDown) ?? EventDispatch.FindHandler(target, EventKind.PointerClick);
        bool again = pressed is not null && ReferenceEquals(pressed, _lastPressed[(int)data.Button]) && now - data.ClickTime < ClickInterval;
        data.ClickCount = again ? data.ClickCount + 1 : 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        _lastPressed[(int)data.Button] = pressed;
        data.RawPointerPress = target;
        EventDispatch.ExecuteHierarchy(target, data, EventKind.PointerDown);
        data.PointerDrag = EventDispatch.FindHandler(target, EventKind.Drag);
        if (data.PointerDrag is not null)
            EventDispatch.Execute(data.PointerDrag, data, EventKind.DragPossible);
    }

    void Drag(PointerEventData data)
    {
        if (data.PointerDrag is not { } dragged || !dragged)
            return;
        if (!data.IsPointerMoving)
            return;
        if (!data.Dragging)
        {
            if (data.UseDragThreshold && Vector2.DistanceSquared(data.Position, data.PressPosition) < DragThreshold * DragThreshold)
                return;
            data.EligibleForClick = false;
            data.Dragging = true;
            EventDispatch.Execute(dragged, data, EventKind.BeginDrag);
        }
        // The press ends where a drag takes over on another object (a cell's press yields to its list's drag).
        if (data.PointerPress is { } pressed && !ReferenceEquals(pressed, dragged))
        {
            EventDispatch.Execute(pressed, data, EventKind.PointerUp);
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        EventDispatch.Execute(dragged, data, EventKind.Drag);
    }

    void Release(PointerEventData data, SceneObject? target)
    {
        var pressed = data.PointerPress;
        EventDispatch.Execute(pressed, data, EventKind.PointerUp);
        var clickHandler = EventDispatch.FindHandler(target, EventKind.PointerClick);
        if (pressed is not null && data.EligibleForClick && ReferenceEquals(pressed, clickHandler))
            EventDispatch.Execute(pressed, data, EventKind.PointerClick);
        if (data.Dragging)
        {
            EventDispatch.ExecuteHierarchy(target, data, EventKind.Drop);
            EventDispatch.Execute(data.PointerDrag, data, EventKind.EndDrag);
        }
        data.EligibleForClick = false;
        data.Dragging = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
    }

    /// <summary>Sends exit to the objects the pointer left and enter to those it reached, sparing their common ancestors.</summary>
    void UpdateHover(PointerEventData data, SceneObject? target)
    {
        var old = data.PointerEnter is { } entered && entered ? entered : null;
        if (ReferenceEquals(old, target))
            return;
        var common = CommonAncestor(old, target);
        for (int i = _hovered.Count - 1; i >= 0; i--)
        {
            var item = _hovered[i];
            if (common is not null && item && IsAtOrAbove(item, common))
                continue;
            _hovered.RemoveAt(i);
            EventDispatch.Execute(item, data, EventKind.PointerExit);
        }
        data.PointerEnter = target;
        int insertAt = _hovered.Count;
        for (var node = target?.Node; node is not null && !ReferenceEquals(node.SceneObject, common); node = node.Parent)
        {
            _hovered.Insert(insertAt, node.SceneObject);
            EventDispatch.Execute(node.SceneObject, data, EventKind.PointerEnter);
        }
    }

    static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
            return null;
        for (var x = a.Node; x is not null; x = x.Parent)
        {
            for (var y = b.Node; y is not null; y = y.Parent)
            {
                if (ReferenceEquals(x, y))
                    return x.SceneObject;
            }
        }
        return null;
    }

    static bool IsAtOrAbove(SceneObject item, SceneObject descendant)
    {
        for (var node = descendant.Node; node is not null; node = node.Parent)
        {
            if (ReferenceEquals(node.SceneObject, item))
                return true;
        }
        return false;
    }

    sealed class InputStage(EventSystem events) : IFrameStageHandler
    {
        public void Run(EngineLoop engine) => events.Process(engine);
    }
}
