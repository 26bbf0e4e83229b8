using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>
/// One frame's draw sources in drawing order: ascending sorting order, then render queue, then the order
/// they were added (a canvas adds its graphics and the renderers below it in hierarchy order).
/// </summary>
public sealed class DrawList
{
    /// <summary>
    /// A run of batches <c>[FirstBatch, FirstBatch + BatchCount)</c> of <see cref="Batches"/> at one place in the
    /// order. <see cref="Clipped"/> and <see cref="Clip"/> are the clip of the masks above the source (screen
    /// pixels), applied on top of each batch's own. <see cref="MaskSpaceToScreen"/> maps the space a material's
    /// "_MaskArea" is written in (its canvas's local space; world space outside canvases) to screen pixels.
    /// <see cref="View"/> is the camera whose texture the source is drawn into, null for the screen.
    /// </summary>
    public readonly record struct Source(
        int SortingOrder,
        int Queue,
        BatchSet Batches,
        int FirstBatch,
        int BatchCount,
        object Owner,
        bool Clipped,
        Rect Clip,
        Matrix4x4 MaskSpaceToScreen,
        Camera? View);

    readonly List<Source> _items = [];

    public int Count => _items.Count;

    public Source this[int index] => _items[index];

    public void Clear() => _items.Clear();

    /// <summary>Inserts keeping the order stable (few sources per frame, and no sort delegate to allocate).</summary>
    public void Add(in Source item)
    {
        int at = _items.Count;
        while (at > 0 && Compare(_items[at - 1], item) > 0)
            at--;
        _items.Insert(at, item);
    }

    static int Compare(in Source a, in Source b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Queue.CompareTo(b.Queue);
}
