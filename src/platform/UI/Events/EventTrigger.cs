using Tovra.Platform.Engine;
using Tovra.Platform.Lua;

namespace Tovra.Platform.UI.Events;

/// <summary>
/// Calls listeners by event kind: on each event it takes, the listeners of every entry of that kind, in entry
/// order. It takes only the kinds it has entries for, so the others reach the objects above as if it were
/// not there (a cell with a press entry still lets its list take the drag).
/// </summary>
public sealed class EventTrigger : Behaviour, IEventKindFilter,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IDragPossibleHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    ISelectHandler, IDeselectHandler
{
    public List<TriggerEntry> Triggers { get; set; } = [];

    /// <summary>Appends an entry of the kind and answers it.</summary>
    public TriggerEntry AddEntry(EventKind kind)
    {
        var entry = new TriggerEntry { Kind = kind };
        Triggers.Add(entry);
        return entry;
    }

    /// <summary>Appends an entry of the kind whose listener is the Lua function.</summary>
    public TriggerEntry AddEntry(EventKind kind, LuaFunction function)
    {
        var entry = AddEntry(kind);
        entry.Callback.AddListener(function);
        return entry;
    }

    /// <summary>Removes every entry, of all kinds, and releases their run-time listeners.</summary>
    public void ClearEntries()
    {
        foreach (var entry in Triggers)
            entry.Callback.RemoveAllListeners();
        Triggers.Clear();
    }

    public bool TakesEvent(EventKind kind)
    {
        for (int i = 0; i < Triggers.Count; i++)
        {
            if (Triggers[i].Kind == kind)
                return true;
        }
        return false;
    }

    public void OnPointerEnter(PointerEventData eventData) => Fire(EventKind.PointerEnter, eventData);

    public void OnPointerExit(PointerEventData eventData) => Fire(EventKind.PointerExit, eventData);

    public void OnPointerDown(PointerEventData eventData) => Fire(EventKind.PointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => Fire(EventKind.PointerUp, eventData);

    public void OnPointerClick(PointerEventData eventData) => Fire(EventKind.PointerClick, eventData);

    public void OnDragPossible(PointerEventData eventData) => Fire(EventKind.DragPossible, eventData);

    public void OnBeginDrag(PointerEventData eventData) => Fire(EventKind.BeginDrag, eventData);

    public void OnDrag(PointerEventData eventData) => Fire(EventKind.Drag, eventData);

    public void OnEndDrag(PointerEventData eventData) => Fire(EventKind.EndDrag, eventData);

    public void OnDrop(PointerEventData eventData) => Fire(EventKind.Drop, eventData);

    public void OnScroll(PointerEventData eventData) => Fire(EventKind.Scroll, eventData);

    public void OnSelect(EventData eventData) => Fire(EventKind.Select, eventData);

    public void OnDeselect(EventData eventData) => Fire(EventKind.Deselect, eventData);

    void Fire(EventKind kind, EventData eventData)
    {
        var entries = Triggers;
        for (int i = 0, count = entries.Count; i < count && i < entries.Count; i++)
        {
            if (entries[i].Kind == kind)
                entries[i].Callback.Invoke(eventData);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var entry in Triggers)
            entry.Callback.RemoveAllListeners();
    }
}
