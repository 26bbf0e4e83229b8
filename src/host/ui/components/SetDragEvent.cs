using Tovra.Platform.Engine;
using Tovra.Platform.UI.Events;

namespace Tovra.Host.UI.Components;

/// <summary>
/// Hands the pointer events of its object to host callbacks, one per kind: click, up, down and exit. An empty
/// slot ignores its kind. The input bindings fill the slots; a clone starts with all of them empty.
/// </summary>
public sealed class SetDragEvent : Behaviour, IPointerClickHandler, IPointerUpHandler, IPointerDownHandler, IPointerExitHandler
{
    // Lower-case: the names the input bindings are written against.
    [NotCloned] public Action<PointerEventData>? onClick;
    [NotCloned] public Action<PointerEventData>? pointerUp;
    [NotCloned] public Action<PointerEventData>? pointerDown;
    [NotCloned] public Action<PointerEventData>? pointerExit;

    public void OnPointerClick(PointerEventData eventData) => onClick?.Invoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => pointerUp?.Invoke(eventData);

    public void OnPointerDown(PointerEventData eventData) => pointerDown?.Invoke(eventData);

    public void OnPointerExit(PointerEventData eventData) => pointerExit?.Invoke(eventData);
}
