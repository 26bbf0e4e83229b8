namespace Tovra.Platform.UI.Events;

/// <summary>The kinds of event the event system delivers; event trigger entries are keyed by them.</summary>
public enum EventKind
{
    PointerEnter,
    PointerExit,
    PointerDown,
    PointerUp,
    PointerClick,

    /// <summary>At the press, on the object that would take a drag: a drag is possible from here.</summary>
    DragPossible,
    BeginDrag,
    Drag,
    EndDrag,
    Drop,
    Scroll,
    Select,
    Deselect,
}
