using Tovra.Platform.Engine;
using Tovra.Platform.UI.Events;

namespace Tovra.Host.UI.Components;

/// <summary>
/// Relays the pointer events of its object to host callbacks, one slot per kind, each holding at most one
/// callback; an empty slot lets its events pass by. The input bindings of the helper library fill the slots.
/// </summary>
public sealed class SetDragEvent : Behaviour, IPointerClickHandler, IPointerUpHandler, IPointerDownHandler, IPointerExitHandler
{
    // Lower-case: the names the input bindings are written against. Callbacks are the run time's, never cloned.
    [NotCloned] public Action<PointerEventData>? onClick;
    [NotCloned] public Action<PointerEventData>? pointerUp;
    [NotCloned] public Action<PointerEventData>? pointerDown;
    [NotCloned] public Action<PointerEventData>? pointerExit;

    public void OnPointerClick(PointerEventData eventData) => onClick?.Invoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => pointerUp?.Invoke(eventData);

    public void OnPointerDown(PointerEventData eventData) => pointerDown?.Invoke(eventData);

    public void OnPointerExit(PointerEventData eventData) => pointerExit?.Invoke(eventData);
}
