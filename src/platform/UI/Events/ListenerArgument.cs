namespace Tovra.Platform.UI.Events;

/// <summary>What a template listener passes to its method.</summary>
public enum ListenerArgument
{
    /// <summary>The event's own value when the method takes one of its type, else nothing.</summary>
    EventValue,
    None,
    Int,
    Float,
    Text,
    Bool,
    Object,
}
