using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>
/// A reusable list of vertices in groups of four, each group one quad (bottom-left, top-left, top-right,
/// bottom-right). Clearing keeps the storage, so a steady rebuild allocates nothing.
/// </summary>
public sealed class VertexList
{
    UiVertex[] _items = new UiVertex[16];
    int _count;

    public int Count => _count;

    public int QuadCount => _count / 4;

    public ref UiVertex this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count)
                throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    public Span<UiVertex> AsSpan() => _items.AsSpan(0, _count);

    public void Clear() => _count = 0;

    /// <summary>Drops the vertices from <paramref name="count"/> on.</summary>
    public void Truncate(int count)
    {
        if ((uint)count > (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(count));
        _count = count;
    }

    public void Add(in UiVertex vertex)
    {
        EnsureCapacity(_count + 1);
        _items[_count++] = vertex;
    }

    /// <summary>Adds a quad from its four corners, in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public void AddQuad(in UiVertex bottomLeft, in UiVertex topLeft, in UiVertex topRight, in UiVertex bottomRight)
    {
        EnsureCapacity(_count + 4);
        _items[_count] = bottomLeft;
        _items[_count + 1] = topLeft;
        _items[_count + 2] = topRight;
        _items[_count + 3] = bottomRight;
        _count += 4;
    }

    /// <summary>Adds an axis-aligned quad covering <paramref name="position"/> with the texture area <paramref name="uv"/>.</summary>
    public void AddRect(Rect position, Rect uv, Color32 color)
    {
        AddQuad(
            new UiVertex(new Vector3(position.XMin, position.YMin, 0f), color, new Vector2(uv.XMin, uv.YMin)),
            new UiVertex(new Vector3(position.XMin, position.YMax, 0f), color, new Vector2(uv.XMin, uv.YMax)),
            new UiVertex(new Vector3(position.XMax, position.YMax, 0f), color, new Vector2(uv.XMax, uv.YMax)),
            new UiVertex(new Vector3(position.XMax, position.YMin, 0f), color, new Vector2(uv.XMax, uv.YMin)));
    }

    /// <summary>Appends a copy of the vertices in [start, start + count) (used by effects that repeat a mesh).</summary>
    public void AddCopyOf(int start, int count)
    {
        if (start < 0 || count < 0 || start + count > _count)
            throw new ArgumentOutOfRangeException(nameof(count));
        EnsureCapacity(_count + count);
        Array.Copy(_items, start, _items, _count, count);
        _count += count;
    }

    public void EnsureCapacity(int capacity)
    {
        if (capacity <= _items.Length)
            return;
        Array.Resize(ref _items, Math.Max(capacity, _items.Length * 2));
    }
}
