using System.Numerics;

namespace Tovra.Platform.Engine;

/// <summary>
/// A node placed as a rectangle inside its parent's rectangle. Anchors (fractions of the parent rectangle)
/// give the reference area; the pivot is the rectangle's own origin as a fraction of its size; the
/// anchored position puts the pivot relative to the anchors' reference point, and the size delta is what
/// the size adds to the distance between the anchors. The local position always follows from these and
/// the parent rectangle, also when the parent is resized.
/// </summary>
public sealed class RectNode : Node
{
    static readonly Vector2 Half = new(0.5f, 0.5f);

    Vector2 _anchorMin = Half;
    Vector2 _anchorMax = Half;
    Vector2 _pivot = Half;
    Vector2 _anchoredPosition;
    Vector2 _sizeDelta = new(100f, 100f);
    Rect _rect = new(-50f, -50f, 100f, 100f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            _anchorMin = value;
            Refresh();
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            _anchorMax = value;
            Refresh();
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            _pivot = value;
            Refresh();
        }
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            _anchoredPosition = value;
            Refresh();
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            _sizeDelta = value;
            Refresh();
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = value - OffsetMin;
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
            Refresh();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = value - OffsetMax;
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
            Refresh();
        }
    }

    /// <summary>The rectangle in this node's local space (the pivot is the origin).</summary>
    public Rect Rect => _rect;

    /// <summary>Sets the size along <paramref name="axis"/>, whatever the anchors are.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentRect().Size;
        if (axis == RectAxis.Horizontal)
            _sizeDelta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else
            _sizeDelta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        Refresh();
    }

    /// <summary>Anchors the rectangle to one edge of the parent, <paramref name="inset"/> away from it, with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        bool vertical = edge is RectEdge.Top or RectEdge.Bottom;
        bool farEdge = edge is RectEdge.Top or RectEdge.Right;
        float anchor = farEdge ? 1f : 0f;
        float pivot = vertical ? _pivot.Y : _pivot.X;
        float position = farEdge ? -inset - size * (1f - pivot) : inset + size * pivot;
        if (vertical)
        {
            _anchorMin.Y = _anchorMax.Y = anchor;
            _sizeDelta.Y = size;
            _anchoredPosition.Y = position;
        }
        else
        {
            _anchorMin.X = _anchorMax.X = anchor;
            _sizeDelta.X = size;
            _anchoredPosition.X = position;
        }
        Refresh();
    }

    /// <summary>Writes the corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Four corners are needed", nameof(corners));
        corners[0] = new Vector3(_rect.XMin, _rect.YMin, 0f);
        corners[1] = new Vector3(_rect.XMin, _rect.YMax, 0f);
        corners[2] = new Vector3(_rect.XMax, _rect.YMax, 0f);
        corners[3] = new Vector3(_rect.XMax, _rect.YMin, 0f);
    }

    /// <summary>Writes the corners in world space, in the order of <see cref="GetLocalCorners(Span{Vector3})"/>.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var toWorld = LocalToWorld;
        for (int i = 0; i < 4; i++)
            corners[i] = Vector3.Transform(corners[i], toWorld);
    }

    /// <summary>The four local corners as a new array, in the order of <see cref="GetLocalCorners(Span{Vector3})"/>.</summary>
    public Vector3[] GetLocalCorners()
    {
        var corners = new Vector3[4];
        GetLocalCorners(corners);
        return corners;
    }

    /// <summary>The four world corners as a new array, in the order of <see cref="GetLocalCorners(Span{Vector3})"/>.</summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>Where the pivot sits in the parent's space when the anchored position is zero.</summary>
    Vector2 AnchorReference(Rect parent) => parent.Min + parent.Size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);

    Rect ParentRect() => Parent is RectNode parent ? parent._rect : default;

    /// <summary>Recomputes rectangle and local position; tells the object's behaviours and the child rectangles when the rectangle changed.</summary>
    void Refresh()
    {
        var parent = ParentRect();
        var size = _sizeDelta + parent.Size * (_anchorMax - _anchorMin);
        var xy = AnchorReference(parent) + _anchoredPosition;
        SetLocalPositionCore(new Vector3(xy, LocalPosition.Z));
        var rect = new Rect(-_pivot * size, size);
        if (rect == _rect)
            return;
        _rect = rect;
        NotifyRectChanged();
        var children = Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is RectNode child)
                child.Refresh();
        }
    }

    void NotifyRectChanged()
    {
        if (!IsAttached)
            return;
        var owner = SceneObject;
        for (int i = 0; i < owner.ComponentCount; i++)
        {
            if (owner.GetComponentAt(i) is Behaviour behaviour)
                behaviour.NotifyRectChanged();
        }
    }

    /// <summary>Keeps the anchored position in line with a local position set directly.</summary>
    private protected override void OnLocalPositionAssigned()
    {
        var local = LocalPosition;
        _anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference(ParentRect());
    }

    private protected override void OnParentChanged() => Refresh();

    internal override void TakePlaceOf(Node old)
    {
        base.TakePlaceOf(old);
        OnLocalPositionAssigned();
        Refresh();
        foreach (var child in Children)
        {
            if (child is RectNode rectChild)
                rectChild.Refresh();
        }
    }

    internal override void CopyPlacementFrom(Node original)
    {
        base.CopyPlacementFrom(original);
        if (original is not RectNode rect)
            return;
        _anchorMin = rect._anchorMin;
        _anchorMax = rect._anchorMax;
        _pivot = rect._pivot;
        _anchoredPosition = rect._anchoredPosition;
        _sizeDelta = rect._sizeDelta;
        _rect = rect._rect;
    }

    /// <summary>Recomputes the geometry against the current parent (after a clone was placed).</summary>
    internal void RefreshGeometry() => Refresh();
}
