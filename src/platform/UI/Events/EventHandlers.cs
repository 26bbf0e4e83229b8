namespace Tovra.Platform.UI.Events;

// One interface per event kind. A component takes an event kind by implementing its interface; the event
// system delivers to every enabled component of the nearest object that has one (see EventDispatch).

/// <summary>What every event handler interface derives from.</summary>
public interface IEventHandler
{
}

/// <summary>
/// A handler that implements several kinds but takes only some of them at a time (an event trigger takes the
/// kinds it has entries for); kinds it declines pass on to the objects above as if it were not there.
/// </summary>
public interface IEventKindFilter
{
    bool TakesEvent(EventKind kind);
}

public interface IPointerEnterHandler : IEventHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler : IEventHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerDownHandler : IEventHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler : IEventHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler : IEventHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IDragPossibleHandler : IEventHandler
{
    void OnDragPossible(PointerEventData eventData);
}

public interface IBeginDragHandler : IEventHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler : IEventHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler : IEventHandler
{
    void OnEndDrag(PointerEventData eventData);
}

public interface IDropHandler : IEventHandler
{
    void OnDrop(PointerEventData eventData);
}

public interface IScrollHandler : IEventHandler
{
    void OnScroll(PointerEventData eventData);
}

public interface ISelectHandler : IEventHandler
{
    void OnSelect(EventData eventData);
}

public interface IDeselectHandler : IEventHandler
{
    void OnDeselect(EventData eventData);
}
