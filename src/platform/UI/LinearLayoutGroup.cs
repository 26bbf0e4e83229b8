/*
 * Works in two steps per axis, called by LayoutRebuilder: CalculateAlong sums up what the children
 * ask for and stores the totals through SetLayoutInput, then SetChildrenAlong reads those totals
 * back to size and place the children. Both steps get each child's numbers from ChildSizes, so
 * they follow the same control and force-expand settings. The horizontal calculation must come
 * first, because it also collects the child list that the later steps use. A subclass supplies
 * only the main axis.
 */
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>
/// Places children one after another along one axis, with spacing, and sizes them across it. With
/// control of child sizes on an axis, children get sizes between their minimum and preferred sizes,
/// plus a share of the remaining space by flexibility (force-expand counts every child flexible).
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    float _spacing;
    bool _childControlWidth = true;
    bool _childControlHeight = true;
    bool _childForceExpandWidth = true;
    bool _childForceExpandHeight = true;

    public float Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    public bool ChildControlWidth
    {
        get => _childControlWidth;
        set => Set(ref _childControlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => _childControlHeight;
        set => Set(ref _childControlHeight, value);
    }

    public bool ChildForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => Set(ref _childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => Set(ref _childForceExpandHeight, value);
    }

    /// <summary>The axis children follow each other on.</summary>
    protected abstract RectAxis MainAxis { get; }

    public override void CalculateLayoutInputHorizontal()
    {
        // Refills RectChildren, so it has to run before the totals are computed from that list.
        base.CalculateLayoutInputHorizontal();
        CalculateAlong(RectAxis.Horizontal);
    }

    public override void CalculateLayoutInputVertical() => CalculateAlong(RectAxis.Vertical);

    public override void SetLayoutHorizontal() => SetChildrenAlong(RectAxis.Horizontal);

    public override void SetLayoutVertical() => SetChildrenAlong(RectAxis.Vertical);

    bool Controls(RectAxis axis) => axis == RectAxis.Horizontal ? _childControlWidth : _childControlHeight;

    bool ForceExpands(RectAxis axis) => axis == RectAxis.Horizontal ? _childForceExpandWidth : _childForceExpandHeight;

    /// <summary>
    /// Along the main axis the children add up; across it the largest one decides. Padding is the
    /// starting value, so a group without children still reports its padding.
    /// </summary>
    void CalculateAlong(RectAxis axis)
    {
        float padding = PaddingAlong(axis);
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0f;
        bool across = axis != MainAxis;
        var children = RectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            ChildSizes(children[i], axis, out float min, out float preferred, out float flexible);
            if (across)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        // The loop added spacing after every child, but there are only gaps between them: three
        // children have two gaps. Without children nothing was added, so nothing is taken off.
        if (!across && children.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        // Keeps preferred from falling below minimum, which the interpolation in SetChildrenAlong
        // needs.
        SetLayoutInput(totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    void SetChildrenAlong(RectAxis axis)
    {
        float size = axis == RectAxis.Horizontal ? RectNode.Rect.Width : RectNode.Rect.Height;
        bool control = Controls(axis);
        float alignment = AlignmentOn(axis);
        var children = RectChildren;
        if (axis != MainAxis)
        {
            // Across the main axis each child is handled alone, within the size left after
            // padding.
            float inner = size - PaddingAlong(axis);
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                ChildSizes(child, axis, out float min, out float preferred, out float flexible);
                // An inflexible child stops at its preferred size, a flexible one follows the
                // inner size. With inner 180, minimum 50 and preferred 100, the first gets 100 and
                // the second 180.
                float required = Math.Clamp(inner, min, flexible > 0f ? size : preferred);
                float start = StartOffset(axis, required);
                if (control)
                    SetChildAlongAxis(child, axis, start, required);
                else
                    SetChildAlongAxis(child, axis, start + (required - OwnSize(child, axis)) * alignment);
            }
            return;
        }

        // Used as it stands when there is no surplus or when flexible children take it up;
        // otherwise alignment moves the start.
        float position = axis == RectAxis.Horizontal ? Padding.Left : Padding.Top;
        float flexibleShare = 0f;
        float surplus = size - TotalPreferred(axis);
        if (surplus > 0f)
        {
            // Nobody can take the surplus, so the whole block is aligned instead. Padding is
            // subtracted because StartOffset adds it again.
            if (TotalFlexible(axis) == 0f)
                position = StartOffset(axis, TotalPreferred(axis) - PaddingAlong(axis));
            else
                flexibleShare = surplus / TotalFlexible(axis);
        }
        // How far children grow from minimum to preferred. With totals 100 and 200 and a size of
        // 150 it is 0.5, so a child of 20 to 60 gets 40. Below the total minimum it stays 0 and
        // the children run past the edge. Equal totals would divide by zero; there each child's
        // two sizes are equal, so 0 is right.
        float minToPreferred = 0f;
        if (TotalMin(axis) != TotalPreferred(axis))
            minToPreferred = Math.Clamp((size - TotalMin(axis)) / (TotalPreferred(axis) - TotalMin(axis)), 0f, 1f);
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            ChildSizes(child, axis, out float min, out float preferred, out float flexible);
            // The flexible part is nonzero only with a surplus: 100 spare over a total flexibility
            // of 4 adds 25 per unit.
            float childSize = min + (preferred - min) * minToPreferred + flexible * flexibleShare;
            // Without control the computed size is only a slot: the child keeps its own size and
            // is aligned inside it.
            if (control)
                SetChildAlongAxis(child, axis, position, childSize);
            else
                SetChildAlongAxis(child, axis, position + (childSize - OwnSize(child, axis)) * alignment);
            // Advances by the slot, not by the child's own size, so uncontrolled children are
            // spread out as well.
            position += childSize + _spacing;
        }
    }

    void ChildSizes(RectNode child, RectAxis axis, out float min, out float preferred, out float flexible)
    {
        if (Controls(axis))
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            // An uncontrolled child cannot shrink or grow, so its current size serves as both
            // limits.
            min = preferred = OwnSize(child, axis);
            flexible = 0f;
        }
        // Raises flexibility to at least 1 and keeps higher values, so a child with 3 still gets
        // three times the share of one with 0.
        if (ForceExpands(axis))
            flexible = MathF.Max(flexible, 1f);
    }

    /// <summary>
    /// Reads SizeDelta, the value the SetChildAlongAxis overload without a size passes on, so
    /// alignment and placement use the same number.
    /// </summary>
    static float OwnSize(RectNode child, RectAxis axis) => axis == RectAxis.Horizontal ? child.SizeDelta.X : child.SizeDelta.Y;
}
