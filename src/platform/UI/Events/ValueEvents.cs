using System.Numerics;

namespace Tovra.Platform.UI.Events;

// The value events of the controls, as classes of their own so scripts see each under a plain name.

/// <summary>Listeners of a number (a slider's or a scroll bar's value).</summary>
public sealed class FloatEvent : CallbackEvent<float>;

/// <summary>Listeners of an on flag (a toggle's).</summary>
public sealed class BoolEvent : CallbackEvent<bool>;

/// <summary>Listeners of a text (an input field's).</summary>
public sealed class StringEvent : CallbackEvent<string>;

/// <summary>Listeners of a 2D vector (a scroll view's normalised position).</summary>
public sealed class Vector2Event : CallbackEvent<Vector2>;

/// <summary>Listeners of an event's data (an event trigger entry's).</summary>
public sealed class EventDataEvent : CallbackEvent<EventData>;
