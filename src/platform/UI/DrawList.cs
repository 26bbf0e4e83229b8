namespace Tovra.Platform.UI;

/// <summary>One frame's draw sources in drawing order: ascending sorting order, then render queue, then the order they were added.</summary>
public sealed class DrawList
{
    public readonly record struct Source(int SortingOrder, int Queue, BatchSet Batches, object Owner);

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
