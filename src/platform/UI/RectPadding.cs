namespace Tovra.Platform.UI;

/// <summary>Space kept free inside a layout group's rectangle, in canvas units.</summary>
public struct RectPadding
{
    public int Left;
    public int Right;
    public int Top;
    public int Bottom;

    public RectPadding(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public readonly int Horizontal => Left + Right;

    public readonly int Vertical => Top + Bottom;
}
