namespace Tovra.Platform.UI.Controls;

/// <summary>How a selectable control shows its state on its target graphic.</summary>
public enum SelectionTransition
{
    None = 0,

    /// <summary>The target graphic's tint fades to the colour of the state.</summary>
    ColorTint = 1,
}
