using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI.Events;

/// <summary>
/// The state of one pointer button as the event system tracks it, handed to every pointer event. Positions
/// are screen pixels from the bottom-left corner. The event system keeps one per button and refreshes it
/// each frame, so a handler that wants to keep a value copies it.
/// </summary>
public sealed class PointerEventData(EventSystem eventSystem) : EventData(eventSystem)
{
    public PointerButton Button { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame's position.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    /// <summary>Scroll wheel movement of this frame.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The object under the pointer that enter and exit events were last sent for.</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that took the press (its down handler, else its click handler); cleared when a drag takes over.</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object hit at the press, whether or not it handles anything.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object that takes the drag events of this press.</summary>
    public SceneObject? PointerDrag { get; set; }

    public bool Dragging { get; set; }

    /// <summary>Whether releasing now would click: true from the press until a drag begins.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Whether the drag waits for the pointer to move the event system's threshold; a drag-possible handler may turn it off.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Presses in a row on one object, each within the event system's click interval of the last.</summary>
    public int ClickCount { get; set; }

    /// <summary>Unscaled time of the last press, in seconds.</summary>
    public double ClickTime { get; set; }

    /// <summary>The topmost hit under the pointer this frame.</summary>
    public CastResult PointerCurrentCast { get; set; }

    /// <summary>The topmost hit at the press.</summary>
    public CastResult PointerPressCast { get; set; }

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    public bool IsScrolling => ScrollDelta.LengthSquared() > 0f;
}
