using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>
/// The common part of layout groups: padding, child alignment, the children it lays out (active rectangles
/// not marked to ignore layout) and the sizes it reports to its own parent.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    [NotCloned] readonly List<RectNode> _children = [];
    RectPadding _padding;
    ChildAlignment _childAlignment = ChildAlignment.UpperLeft;
    float[] _totalMin = new float[2];
    float[] _totalPreferred = new float[2];
    float[] _totalFlexible = new float[2];

    public RectPadding Padding
    {
        get => _padding;
        set => Set(ref _padding, value);
    }

    public ChildAlignment ChildAlignment
    {
        get => _childAlignment;
        set => Set(ref _childAlignment, value);
    }

    public RectNode RectNode => SceneObject.EnsureRectNode();

    /// <summary>The children laid out, as of the last horizontal input calculation.</summary>
    protected IReadOnlyList<RectNode> RectChildren => _children;

    public virtual void CalculateLayoutInputHorizontal()
    {
        _children.Clear();
        var node = RectNode;
        for (int i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i) is RectNode child && child.SceneObject.ActiveInHierarchy && !IgnoresLayout(child))
                _children.Add(child);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    public float MinWidth => _totalMin[0];
    public float PreferredWidth => _totalPreferred[0];
    public float FlexibleWidth => _totalFlexible[0];
    public float MinHeight => _totalMin[1];
    public float PreferredHeight => _totalPreferred[1];
    public float FlexibleHeight => _totalFlexible[1];
    public int LayoutPriority => 0;

    protected float TotalMin(RectAxis axis) => _totalMin[(int)axis];

    protected float TotalPreferred(RectAxis axis) => _totalPreferred[(int)axis];

    protected float TotalFlexible(RectAxis axis) => _totalFlexible[(int)axis];

    protected void SetLayoutInput(float min, float preferred, float flexible, RectAxis axis)
    {
        _totalMin[(int)axis] = min;
        _totalPreferred[(int)axis] = preferred;
        _totalFlexible[(int)axis] = flexible;
    }

    protected float PaddingAlong(RectAxis axis) => axis == RectAxis.Horizontal ? _padding.Horizontal : _padding.Vertical;

    /// <summary>0 for left or upper, 0.5 for centre, 1 for right or lower.</summary>
    protected float AlignmentOn(RectAxis axis) =>
        axis == RectAxis.Horizontal ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Where content of <paramref name="requiredSpaceWithoutPadding"/> starts along the axis, from the left or the top edge.</summary>
    protected float StartOffset(RectAxis axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + PaddingAlong(axis);
        float available = axis == RectAxis.Horizontal ? RectNode.Rect.Width : RectNode.Rect.Height;
        float surplus = available - required;
        float start = axis == RectAxis.Horizontal ? _padding.Left : _padding.Top;
        return start + surplus * AlignmentOn(axis);
    }

    /// <summary>Puts a child <paramref name="position"/> from the left (horizontal) or top (vertical) edge with the given size.</summary>
    protected static void SetChildAlongAxis(RectNode child, RectAxis axis, float position, float size) =>
        child.SetInsetAndSizeFromParentEdge(axis == RectAxis.Horizontal ? RectEdge.Left : RectEdge.Top, position, size);

    /// <summary>Moves a child without changing its size.</summary>
    protected static void SetChildAlongAxis(RectNode child, RectAxis axis, float position) =>
        SetChildAlongAxis(child, axis, position, axis == RectAxis.Horizontal ? child.SizeDelta.X : child.SizeDelta.Y);

    protected void SetDirty()
    {
        if (IsAttached && IsActiveAndEnabled)
            LayoutRebuilder.MarkLayoutForRebuild(RectNode);
    }

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetDirty();
    }

    static bool IgnoresLayout(RectNode child) =>
        child.SceneObject.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, IgnoreLayout: true };

    protected override void Awake() => SceneObject.EnsureRectNode();

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable()
    {
        if (IsAttached)
            LayoutRebuilder.MarkLayoutForRebuild(RectNode);
    }

    protected override void OnRectChanged() => LayoutRebuilder.MarkResized(RectNode);

    protected override void OnChildrenChanged() => SetDirty();
}
