using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;
using Tovra.Platform.UI.Events;
using Tovra.Tests.UI;

namespace Tovra.Tests.Events;

/// <summary>A 1080×1920 screen with helpers to place cast targets and to drive the pointer a frame at a time.</summary>
public abstract class EventTestBase : UiTestBase
{
    protected static readonly Vector2 Centre = new(540f, 960f);

    protected EventTestBase()
    {
        EventRecorder.Journal.Clear();
    }

    protected EventSystem Events => EventSystem.Current;

    /// <summary>A rectangle of <paramref name="size"/> whose centre sits <paramref name="offset"/> from its parent's centre.</summary>
    protected static RectNode Box(string name, RectNode parent, Vector2 size, Vector2 offset = default)
    {
        var rect = Rect(name, parent, size);
        rect.AnchoredPosition = offset;
        return rect;
    }

    /// <summary>A cast target: a plain white image.</summary>
    protected static Image Target(string name, RectNode parent, Vector2 size, Vector2 offset = default) =>
        Add<Image>(Box(name, parent, size, offset));

    protected void MoveTo(Vector2 screenPoint)
    {
        Engine.Input.MovePointer(screenPoint);
        Frames();
    }

    protected void Press(Vector2 screenPoint)
    {
        Engine.Input.MovePointer(screenPoint);
        Engine.Input.PressPointer();
        Frames();
    }

    protected void Release()
    {
        Engine.Input.ReleasePointer();
        Frames();
    }

    protected void Click(Vector2 screenPoint)
    {
        Press(screenPoint);
        Release();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases there.</summary>
    protected void DragAndRelease(Vector2 from, Vector2 to, int steps = 3)
    {
        Press(from);
        for (int i = 1; i <= steps; i++)
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release();
    }

    protected SceneObject? Topmost(Vector2 screenPoint)
    {
        var hits = new List<CastResult>();
        Events.CastAll(screenPoint, hits);
        return hits.Count > 0 ? hits[0].SceneObject : null;
    }
}

/// <summary>Takes every event kind and writes each one, tagged with its object's name, to a journal shared by all of them.</summary>
public class EventRecorder : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IDragPossibleHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    ISelectHandler, IDeselectHandler
{
    public static List<string> Journal { get; } = [];

    /// <summary>Hands every event it takes on to the object above as well.</summary>
    public bool PassOn { get; set; }

    /// <summary>Selects its object when pressed, as a selectable control does.</summary>
    public bool SelectOnPress { get; set; }

    public PointerEventData? Last { get; private set; }

    void Note(string kind, EventData data)
    {
        Journal.Add(Name + "." + kind);
        if (data is PointerEventData pointer)
            Last = pointer;
        if (PassOn)
            data.PassToParent();
    }

    public void OnPointerEnter(PointerEventData eventData) => Note("Enter", eventData);
    public void OnPointerExit(PointerEventData eventData) => Note("Exit", eventData);

    public void OnPointerDown(PointerEventData eventData)
    {
        Note("Down", eventData);
        if (SelectOnPress)
            eventData.EventSystem.SetSelected(SceneObject);
    }

    public void OnPointerUp(PointerEventData eventData) => Note("Up", eventData);
    public void OnPointerClick(PointerEventData eventData) => Note("Click", eventData);
    public void OnDragPossible(PointerEventData eventData) => Note("DragPossible", eventData);
    public void OnBeginDrag(PointerEventData eventData) => Note("BeginDrag", eventData);
    public void OnDrag(PointerEventData eventData) => Note("Drag", eventData);
    public void OnEndDrag(PointerEventData eventData) => Note("EndDrag", eventData);
    public void OnDrop(PointerEventData eventData) => Note("Drop", eventData);
    public void OnScroll(PointerEventData eventData) => Note("Scroll", eventData);
    public void OnSelect(EventData eventData) => Note("Select", eventData);
    public void OnDeselect(EventData eventData) => Note("Deselect", eventData);
}

/// <summary>Takes clicks only, into a journal of its own.</summary>
public class ClickCounter : Behaviour, IPointerClickHandler
{
    public int Clicks { get; private set; }

    public void OnPointerClick(PointerEventData eventData) => Clicks++;
}

/// <summary>A cast group as a canvas group would be one, with its two flags settable.</summary>
public class TestCastGroup : Behaviour, ICastGroup
{
    public bool BlocksCasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }
}
