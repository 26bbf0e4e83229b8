using Tovra.Platform.Engine;

namespace Tovra.Platform.UI.Events;

/// <summary>One entry of an event trigger: an event kind and the listeners it calls.</summary>
public sealed class TriggerEntry : ICloneRemapped
{
    public EventKind Kind { get; set; }

    public EventDataEvent Callback { get; set; } = new();

    public object CloneFor(CloneMap map) => new TriggerEntry { Kind = Kind, Callback = (EventDataEvent)Callback.CloneFor(map) };
}
