namespace Tovra.Platform.UI.Controls;

/// <summary>The state a selectable control shows.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
