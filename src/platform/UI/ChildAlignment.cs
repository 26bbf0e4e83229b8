namespace Tovra.Platform.UI;

/// <summary>Where a layout group puts its children when they do not fill it; rows from the top, columns from the left.</summary>
public enum ChildAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
