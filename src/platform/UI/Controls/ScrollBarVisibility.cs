namespace Tovra.Platform.UI.Controls;

/// <summary>When a scroll view shows a scroll bar linked to it.</summary>
public enum ScrollBarVisibility
{
    /// <summary>Always shown.</summary>
    Permanent = 0,

    /// <summary>Hidden while the content fits the view along the bar's axis.</summary>
    AutoHide = 1,

    /// <summary>Hidden while the content fits, and the viewport then takes the room the bar leaves.</summary>
    AutoHideAndExpandViewport = 2,
}
