using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Tovra.Host.UI.Components;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;

namespace Tovra.Host.UiApi;

// Layout queries, sizes relative to anchors, screen-ratio placement and pivot presets.
public static partial class CSharpTool
{
    const string LayoutMissing = "找不到Layout组件";
    const string MaxSizeMissing = "MaxSize组件找不到";

    static readonly string RectNotFound = "找不到" + nameof(RectNode) + "组件";
    static readonly string FitterNotFound = "找不到" + nameof(ContentSizeFitter) + "组件";
    static readonly string GridMissing = Absent<GridLayoutGroup>("组件不存在");
    static readonly string RectNotPresent = "组件不存在 " + nameof(RectNode);

    /// <summary>Has the object's <see cref="MaxSize"/> fit its size again.</summary>
    public static void UpdateSize(Node trans)
    {
        if (TryGet<MaxSize>(trans, MaxSizeMissing, out var maxSize))
            maxSize.UpdateSize();
    }

    /// <summary>Lays out the object's rectangle at once.</summary>
    public static void UpdateContentSizeFitterSize(SceneObject obj)
    {
        if (Resolve(obj, out var node))
            UpdateContentSizeFitterSize(node);
    }

    public static void UpdateContentSizeFitterSize(Node trans)
    {
        if (TryGet<RectNode>(trans, RectNotFound, out var rect))
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }

    /// <summary>The size the object's fitter gives it, axis by axis, after laying it out at once.</summary>
    public static Vector2 GetPreferredSize(SceneObject obj) => Resolve(obj, out var node) ? GetPreferredSize(node) : Vector2.Zero;

    public static Vector2 GetPreferredSize(Node trans)
    {
        if (!TryGet<ContentSizeFitter>(trans, FitterNotFound, out var fitter) || !TryGet<RectNode>(trans, RectNotFound, out var rect))
            return Vector2.Zero;
        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        return new Vector2(FittedSize(rect, RectAxis.Horizontal, fitter.HorizontalFit), FittedSize(rect, RectAxis.Vertical, fitter.VerticalFit));
    }

    public static int GetGridLayoutConstraint(SceneObject obj) => Resolve(obj, out var node) ? GetGridLayoutConstraint(node) : 0;

    public static int GetGridLayoutConstraint(Node trans) =>
        TryGet<GridLayoutGroup>(trans, GridMissing, out var grid) ? grid.ConstraintCount : 0;

    public static Vector2 GetGridLayoutCellSize(SceneObject obj) => Resolve(obj, out var node) ? GetGridLayoutCellSize(node) : Vector2.Zero;

    public static Vector2 GetGridLayoutCellSize(Node trans) =>
        TryGet<GridLayoutGroup>(trans, GridMissing, out var grid) ? grid.CellSize : Vector2.Zero;

    /// <summary>The spacing of the horizontal layout group, else of the vertical one.</summary>
    public static float GetLayoutGroupSpace(SceneObject obj) => Resolve(obj, out var node) ? GetLayoutGroupSpace(node) : 0f;

    public static float GetLayoutGroupSpace(Node trans) => TryGetLinearGroup(trans, out var group) ? group.Spacing : 0f;

    /// <summary>(left, right, top, bottom) of the horizontal layout group, else of the vertical one.</summary>
    public static Vector4 GetLayoutGroupPadding(SceneObject obj) => Resolve(obj, out var node) ? GetLayoutGroupPadding(node) : Vector4.Zero;

    public static Vector4 GetLayoutGroupPadding(Node trans)
    {
        if (!TryGetLinearGroup(trans, out var group))
            return Vector4.Zero;
        var padding = group.Padding;
        return new Vector4(padding.Left, padding.Right, padding.Top, padding.Bottom);
    }

    public static void SetRectSzieXWithAchorn(Node trans, float sizeX)
    {
        if (TryGet<RectNode>(trans, RectNotPresent, out var rect))
            rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, sizeX);
    }

    public static void SetRectSzieYWithAchorn(Node trans, float sizeY)
    {
        if (TryGet<RectNode>(trans, RectNotPresent, out var rect))
            rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, sizeY);
    }

    /// <summary>
    /// On a screen whose height/width ratio is not <paramref name="defaultScale"/>, stretches the node vertically,
    /// centred: a wider screen gives no vertical insets, a taller one insets the top by <paramref name="offsetUp"/>
    /// and the bottom by <paramref name="offsetDown"/>; the width becomes the design width.
    /// </summary>
    public static void SetNodeSize(Node trans, float offsetUp, float offsetDown, float defaultScale)
    {
        if (!TryGet<RectNode>(trans, RectMissing, out var rect))
            return;
        var application = Engine.Current.Application;
        float ratio = application.ScreenHeight / (float)application.ScreenWidth;
        if (ratio == defaultScale)
            return;
        rect.Pivot = Centre;
        rect.AnchorMin = BottomCentre;
        rect.AnchorMax = TopCentre;
        rect.AnchoredPosition = Vector2.Zero;
        (float top, float bottom) = ratio < defaultScale ? (0f, 0f) : (-offsetUp, offsetDown);
        rect.OffsetMax = rect.OffsetMax with { Y = top };
        rect.OffsetMin = rect.OffsetMin with { Y = bottom };
        rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, DefaultWidth);
    }

    /// <summary>Places the rectangle against the bottom centre of the design canvas: 1 top edge at its top, 2 centred, 3 right edge at its right.</summary>
    public static void SetPivot(RectNode rt, int type)
    {
        if (!Present(rt))
            return;
        if (type is < 1 or > 3)
        {
            Log.Error("未处理的类型 = " + type);
            return;
        }
        (Vector2 pivot, Vector2 anchor, Vector2 position) = type switch
        {
            1 => (TopCentre, BottomCentre, new Vector2(0f, DefaultHeight)),
            2 => (Centre, Centre, Vector2.Zero),
            _ => (BottomRight, BottomCentre, new Vector2(DefaultWidth * 0.5f, 0f)),
        };
        rt.Pivot = pivot;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
    }

    /// <summary>Unguarded: (min x, min y, max x, max y) of the node and all its descendants, inactive ones included, in the space of the nearest canvas.</summary>
    public static Vector4 GetAreaWithChild(Node node)
    {
        var start = Required(node, nameof(GetAreaWithChild), "node");
        var canvas = start.SceneObject.GetComponentInParent<Canvas>()
            ?? throw new ArgumentException("CSharpTool.GetAreaWithChild: '" + start.Name + "' is below no canvas");
        return AreaWithChildren(start, canvas.Node);
    }

    static Vector4 AreaWithChildren(Node node, Node canvas)
    {
        var area = AreaOf(node, canvas);
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = AreaWithChildren(node.GetChild(i), canvas);
            area = new Vector4(MathF.Min(area.X, child.X), MathF.Min(area.Y, child.Y), MathF.Max(area.Z, child.Z), MathF.Max(area.W, child.W));
        }
        return area;
    }

    static Vector4 AreaOf(Node node, Node canvas)
    {
        var owner = node;
        while (owner is not RectNode)
            owner = owner.Parent ?? throw new ArgumentException("CSharpTool.GetAreaWithChild: '" + node.Name + "' has no rectangle at or above it");
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectNode)owner).GetWorldCorners(corners);
        var lowerLeft = canvas.InverseTransformPoint(corners[0]);
        var upperRight = canvas.InverseTransformPoint(corners[2]);
        return new Vector4(lowerLeft.X, lowerLeft.Y, upperRight.X, upperRight.Y);
    }

    static float FittedSize(RectNode rect, RectAxis axis, FitMode mode) => mode switch
    {
        FitMode.MinSize => LayoutUtility.GetMinSize(rect, axis),
        FitMode.PreferredSize => LayoutUtility.GetPreferredSize(rect, axis),
        _ => axis == RectAxis.Horizontal ? rect.SizeDelta.X : rect.SizeDelta.Y,
    };

    /// <summary>The object's horizontal layout group, else its vertical one.</summary>
    static bool TryGetLinearGroup(Node trans, [NotNullWhen(true)] out LinearLayoutGroup? group)
    {
        group = null;
        if (!Present(trans))
            return false;
        var owner = trans.SceneObject;
        group = (LinearLayoutGroup?)owner.GetComponent<HorizontalLayoutGroup>() ?? owner.GetComponent<VerticalLayoutGroup>();
        if (group is not null)
            return true;
        Log.Error(LayoutMissing);
        return false;
    }
}
