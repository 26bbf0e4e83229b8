using Tovra.Platform.Engine;

namespace Tovra.Platform.UI.Events;

/// <summary>What every event carries: the event system and its selected object at the moment of the event.</summary>
public class EventData
{
    public EventData(EventSystem eventSystem)
    {
        EventSystem = eventSystem;
    }

    public EventSystem EventSystem { get; }

    /// <summary>The object the event system holds as selected right now, or null.</summary>
    public SceneObject? SelectedObject => EventSystem.CurrentSelected is { } selected && selected ? selected : null;

    /// <summary>Set by a handler that consumed the event; controls read it to leave the event alone.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    /// <summary>Asks the dispatch to deliver this event to the next object above that handles it, too.</summary>
    public void PassToParent() => PassOnRequested = true;

    internal bool PassOnRequested { get; set; }

    internal void ResetUse() => Used = false;
}
