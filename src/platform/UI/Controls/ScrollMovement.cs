namespace Tovra.Platform.UI.Controls;

/// <summary>How a scroll view treats content moved past its bounds; the numbers are the ones scripts use.</summary>
public enum ScrollMovement
{
    /// <summary>The content goes wherever it is moved.</summary>
    Unrestricted = 0,

    /// <summary>The content can be pulled past its bounds against a resistance and springs back when let go.</summary>
    Elastic = 1,

    /// <summary>The content stays within its bounds.</summary>
    Clamped = 2,
}
