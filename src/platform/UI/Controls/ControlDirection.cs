namespace Tovra.Platform.UI.Controls;

/// <summary>Which way a slider's or a scroll bar's value grows across its rectangle.</summary>
public enum ControlDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}
