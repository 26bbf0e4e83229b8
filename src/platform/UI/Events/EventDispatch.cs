using Tovra.Platform.Engine;

namespace Tovra.Platform.UI.Events;

/// <summary>
/// Delivers one event kind to objects: <see cref="Execute"/> to every enabled handler of that kind on one
/// object, <see cref="ExecuteHierarchy"/> to the nearest object at or above a start that has one (and on
/// past it while handlers ask to pass the event on). A handler that throws is logged; the others still run.
/// </summary>
public static class EventDispatch
{
    // Handlers are gathered before any is called, so handlers that add or remove components do not upset the
    // walk; nested dispatches (a handler executing another event) each take a list of their own.
    static readonly Stack<List<Component>> FreeLists = new();

    /// <summary>Whether the component takes events of the kind now (its interface, enabled, and not declined).</summary>
    public static bool Takes(Component component, EventKind kind)
    {
        if (!component || component is Behaviour { IsActiveAndEnabled: false } || !component.SceneObject.ActiveInHierarchy)
            return false;
        if (component is IEventKindFilter filter && !filter.TakesEvent(kind))
            return false;
        return kind switch
        {
            EventKind.PointerEnter => component is IPointerEnterHandler,
            EventKind.PointerExit => component is IPointerExitHandler,
            EventKind.PointerDown => component is IPointerDownHandler,
            EventKind.PointerUp => component is IPointerUpHandler,
            EventKind.PointerClick => component is IPointerClickHandler,
            EventKind.DragPossible => component is IDragPossibleHandler,
            EventKind.BeginDrag => component is IBeginDragHandler,
            EventKind.Drag => component is IDragHandler,
            EventKind.EndDrag => component is IEndDragHandler,
            EventKind.Drop => component is IDropHandler,
            EventKind.Scroll => component is IScrollHandler,
            EventKind.Select => component is ISelectHandler,
            EventKind.Deselect => component is IDeselectHandler,
            _ => false,
        };
    }

    /// <summary>Whether the object has a handler that takes the kind now.</summary>
    public static bool CanHandle(SceneObject? target, EventKind kind)
    {
        if (target is null || !target || !target.ActiveInHierarchy)
            return false;
        for (int i = 0; i < target.ComponentCount; i++)
        {
            if (Takes(target.GetComponentAt(i), kind))
                return true;
        }
        return false;
    }

    /// <summary>The nearest object at or above <paramref name="start"/> that handles the kind, or null.</summary>
    public static SceneObject? FindHandler(SceneObject? start, EventKind kind)
    {
        if (start is null || !start)
            return null;
        for (var node = start.Node; node is not null; node = node.Parent)
        {
            if (CanHandle(node.SceneObject, kind))
                return node.SceneObject;
        }
        return null;
    }

    /// <summary>Delivers the event to every enabled handler of the kind on <paramref name="target"/>; answers whether there was one.</summary>
    /// <exception cref="ArgumentException">A pointer kind with data that is not pointer data.</exception>
    public static bool Execute(SceneObject? target, EventData eventData, EventKind kind)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (IsPointerKind(kind) && eventData is not PointerEventData)
            throw new ArgumentException("the event " + kind + " needs pointer event data", nameof(eventData));
        if (target is null || !target || !target.ActiveInHierarchy)
            return false;
        var handlers = FreeLists.Count > 0 ? FreeLists.Pop() : [];
        try
        {
            for (int i = 0; i < target.ComponentCount; i++)
            {
                var component = target.GetComponentAt(i);
                if (Takes(component, kind))
                    handlers.Add(component);
            }
            for (int i = 0; i < handlers.Count; i++)
            {
                // A handler called earlier may have disabled or destroyed this one.
                if (Takes(handlers[i], kind))
                    Call(handlers[i], eventData, kind);
            }
            return handlers.Count > 0;
        }
        finally
        {
            handlers.Clear();
            FreeLists.Push(handlers);
        }
    }

    /// <summary>
    /// Delivers the event to the nearest object at or above <paramref name="start"/> that handles the kind; while
    /// a handler there asks to pass the event on, to the next such object above too. Answers the first object
    /// that took it, or null.
    /// </summary>
    public static SceneObject? ExecuteHierarchy(SceneObject? start, EventData eventData, EventKind kind)
    {
        var handler = FindHandler(start, kind);
        var first = handler;
        while (handler is not null)
        {
            eventData.PassOnRequested = false;
            Execute(handler, eventData, kind);
            if (!eventData.PassOnRequested || handler.Node.Parent is not { } parent)
                break;
            handler = FindHandler(parent.SceneObject, kind);
        }
        eventData.PassOnRequested = false;
        return first;
    }

    static bool IsPointerKind(EventKind kind) => kind is not (EventKind.Select or EventKind.Deselect);

    static void Call(Component handler, EventData data, EventKind kind)
    {
        try
        {
            switch (kind)
            {
                case EventKind.PointerEnter: ((IPointerEnterHandler)handler).OnPointerEnter((PointerEventData)data); break;
                case EventKind.PointerExit: ((IPointerExitHandler)handler).OnPointerExit((PointerEventData)data); break;
                case EventKind.PointerDown: ((IPointerDownHandler)handler).OnPointerDown((PointerEventData)data); break;
                case EventKind.PointerUp: ((IPointerUpHandler)handler).OnPointerUp((PointerEventData)data); break;
                case EventKind.PointerClick: ((IPointerClickHandler)handler).OnPointerClick((PointerEventData)data); break;
                case EventKind.DragPossible: ((IDragPossibleHandler)handler).OnDragPossible((PointerEventData)data); break;
                case EventKind.BeginDrag: ((IBeginDragHandler)handler).OnBeginDrag((PointerEventData)data); break;
                case EventKind.Drag: ((IDragHandler)handler).OnDrag((PointerEventData)data); break;
                case EventKind.EndDrag: ((IEndDragHandler)handler).OnEndDrag((PointerEventData)data); break;
                case EventKind.Drop: ((IDropHandler)handler).OnDrop((PointerEventData)data); break;
                case EventKind.Scroll: ((IScrollHandler)handler).OnScroll((PointerEventData)data); break;
                case EventKind.Select: ((ISelectHandler)handler).OnSelect(data); break;
                case EventKind.Deselect: ((IDeselectHandler)handler).OnDeselect(data); break;
            }
        }
        catch (Exception e)
        {
            Log.Error("Event " + kind + " handler " + handler.GetType().Name + " on '" + handler.SceneObject.Name + "' failed: " + e);
        }
    }
}
