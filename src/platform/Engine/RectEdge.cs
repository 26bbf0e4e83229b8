/*
 * Names a parent edge; RectNode anchors Top and Right at 1, the others at 0.
 */
namespace Tovra.Platform.Engine;

public enum RectEdge
{
    Left,
    Right,
    Top,
    Bottom,
}
