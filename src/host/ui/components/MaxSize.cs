using System.Numerics;
using Tovra.Host.UiApi;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;

namespace Tovra.Host.UI.Components;

/// <summary>
/// Sizes its element to the span of everything below it: the union of the world corners of every rectangle in
/// its subtree (inactive ones included), plus the padding of its layout group, written as the preferred size of
/// its layout element or else as its size along the axis its group grows in.
/// </summary>
public sealed class MaxSize : Behaviour
{
    static readonly List<RectNode> rects = [];
    static readonly List<MaxSize> sizers = [];

    /// <summary>Fits the content-size fitters of the subtree, then every size-to-children element in it, deepest and latest first.</summary>
    public void UpdateSize()
    {
        CSharpTool.CalcSize(Node);
        SceneObject.GetComponentsInChildren(false, sizers);
        try
        {
            for (int i = sizers.Count - 1; i >= 0; i--)
                sizers[i].FitToChildren();
        }
        finally
        {
            sizers.Clear();
        }
    }

    void FitToChildren()
    {
        var (width, height) = ChildrenSpan();
        if (GetComponent<LayoutElement>() is { } element)
        {
            element.PreferredWidth = width;
            element.PreferredHeight = height;
            return;
        }
        var rect = SceneObject.EnsureRectNode();
        var size = rect.SizeDelta;
        if (GetComponent<GridLayoutGroup>() is { } grid)
        {
            size = grid.StartAxis == RectAxis.Vertical
                ? size with { X = width + grid.Padding.Horizontal }
                : size with { Y = height + grid.Padding.Vertical };
        }
        else if (GetComponent<VerticalLayoutGroup>() is { } column)
        {
            column.CalculateLayoutInputVertical();
            size.Y = height + column.Padding.Vertical;
        }
        else if (GetComponent<HorizontalLayoutGroup>() is { } row)
        {
            size.X = width + row.Padding.Horizontal;
        }
        else
        {
            return;
        }
        rect.SizeDelta = size;
    }

    /// <summary>Width and height, in world units, of the union of the subtree's rectangles other than this one's.</summary>
    (float Width, float Height) ChildrenSpan()
    {
        SceneObject.GetComponentsInChildren(true, rects);
        try
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            Span<Vector3> corners = stackalloc Vector3[4];
            foreach (var rect in rects)
            {
                if (rect == Node)
                    continue;
                rect.GetWorldCorners(corners);
                foreach (var corner in corners)
                {
                    min = Vector2.Min(min, new Vector2(corner.X, corner.Y));
                    max = Vector2.Max(max, new Vector2(corner.X, corner.Y));
                }
            }
            if (min.X > max.X)
                throw new InvalidOperationException("MaxSize on '" + Name + "' has no rectangle below it to fit");
            return (max.X - min.X, max.Y - min.Y);
        }
        finally
        {
            rects.Clear();
        }
    }
}
