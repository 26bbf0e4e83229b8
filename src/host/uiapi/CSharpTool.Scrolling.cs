using System.Numerics;
using Tovra.Platform.Animation;
using Tovra.Platform.Engine;
using Tovra.Platform.Tweens;
using Tovra.Platform.UI.Controls;
using Tovra.Host.UI.Components;

namespace Tovra.Host.UiApi;

// Scroll view positions, tweens and draggability, and list cell resets.
public static partial class CSharpTool
{
    const string ScrollRectMissing = "scrollRect对象是空";

    static readonly string ScrollMissing = Absent<ScrollView>("组件找不到");
    static readonly string ScrollNotPresent = "组件不存在 " + nameof(ScrollView);

    /// <summary>A vertically scrolling view goes to its top, any other to its left end.</summary>
    public static void ResetScroll(SceneObject obj)
    {
        if (Resolve(obj, out var node))
            ResetScroll(node);
    }

    public static void ResetScroll(Node trans)
    {
        if (!TryGet<ScrollView>(trans, ScrollMissing, out var scroll))
            return;
        if (scroll.Vertical)
            scroll.VerticalNormalizedPosition = 1f;
        else
            scroll.HorizontalNormalizedPosition = 0f;
    }

    /// <summary>The vertical position of a vertically scrolling view, else the horizontal one.</summary>
    public static void SetScroll(Node trans, float percent)
    {
        if (!TryGet<ScrollView>(trans, ScrollMissing, out var scroll))
            return;
        if (scroll.Vertical)
            scroll.VerticalNormalizedPosition = percent;
        else
            scroll.HorizontalNormalizedPosition = percent;
    }

    public static void SetScroll2(Node trans, float vertical, float horizontal)
    {
        if (!TryGet<ScrollView>(trans, ScrollMissing, out var scroll))
            return;
        scroll.VerticalNormalizedPosition = vertical;
        scroll.HorizontalNormalizedPosition = horizontal;
    }

    /// <summary>
    /// Plays a tween of the position from <paramref name="startV"/> to <paramref name="endV"/> eased by
    /// <paramref name="curve"/>, on the vertical axis when the view scrolls vertically now, else on the horizontal one.
    /// </summary>
    public static FloatTween? SetScrollTween(Node trans, float startV, float endV, float time, ValueCurve? curve)
    {
        if (!TryGet<ScrollView>(trans, ScrollMissing, out var scroll))
            return null;
        Action<float> step = scroll.Vertical
            ? value => scroll.VerticalNormalizedPosition = value
            : value => scroll.HorizontalNormalizedPosition = value;
        var tween = Tweening.Float(startV, endV, time, step);
        tween.Target = scroll;
        tween.EaseCurve = curve;
        tween.Play();
        return tween;
    }

    public static Vector2 GetScrollRectNormalizePos(SceneObject obj) =>
        Resolve(obj, out var node) ? GetScrollRectNormalizePos(node) : Vector2.Zero;

    public static Vector2 GetScrollRectNormalizePos(Node trans) =>
        TryGet<ScrollView>(trans, ScrollRectMissing, out var scroll) ? scroll.NormalizedPosition : Vector2.Zero;

    public static void SetScrollRectNormalizePos(SceneObject obj, Vector2 pos)
    {
        if (Resolve(obj, out var node))
            SetScrollRectNormalizePos(node, pos);
    }

    public static void SetScrollRectNormalizePos(Node trans, Vector2 pos)
    {
        if (TryGet<ScrollView>(trans, ScrollRectMissing, out var scroll))
            scroll.NormalizedPosition = pos;
    }

    public static void SetScrollViewDrag(Node trans, bool horizontal, bool vertical)
    {
        if (!TryGet<ScrollView>(trans, ScrollNotPresent, out var scroll))
            return;
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
    }

    /// <summary>
    /// Elastic when the content is larger than the view along the scrolled axis (horizontal when the view scrolls
    /// horizontally, else vertical), or when <paramref name="force"/> and <paramref name="isDrag"/> are both set; clamped otherwise.
    /// </summary>
    public static void ScrollViewDragable(Node trans, bool force, bool isDrag)
    {
        if (!TryGet<ScrollView>(trans, ScrollNotPresent, out var scroll))
            return;
        var viewport = scroll.SceneObject.EnsureRectNode().Rect.Size;
        // A view without content has nothing that could stick out.
        var content = scroll.Content is { } rect && rect ? rect.Rect.Size : Vector2.Zero;
        bool larger = scroll.Horizontal ? viewport.X < content.X : viewport.Y < content.Y;
        scroll.MovementType = larger || (force && isDrag) ? ScrollMovement.Elastic : ScrollMovement.Clamped;
    }

    /// <summary>Ends the cell's default clip and takes back the press scale of a drag that was cut short.</summary>
    public static void InitCellToDefault(SceneObject obj)
    {
        if (Resolve(obj, out var node))
            InitCellToDefault(node);
    }

    public static void InitCellToDefault(Node trans)
    {
        if (!Present(trans))
            return;
        StopAnimation1(trans, DefaultClipName);
        trans.SceneObject.GetComponentInChildren<ClickScale>()?.IfDragingThenBack();
    }
}
