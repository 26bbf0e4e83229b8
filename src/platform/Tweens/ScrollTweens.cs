using System.Numerics;
using Tovra.Platform.UI.Controls;

namespace Tovra.Platform.Tweens;

/// <summary>Tweens of a scroll view's normalised positions (0 to 1, vertical 1 at the top); each has the view as its
/// target, so a destroyed view stops its tween.</summary>
public static class ScrollTweens
{
    public static Vector2Tween TweenNormalizedPos(this ScrollView view, Vector2 endValue, float duration) =>
        NodeTweens.Targeting(new Vector2Tween(() => view.NormalizedPosition, value => view.NormalizedPosition = value, endValue, duration), view);

    /// <summary>The horizontal position alone; the vertical one is left as it is, so a drag or another tween may move it.</summary>
    public static FloatTween TweenHorizontalNormalizedPos(this ScrollView view, float endValue, float duration) =>
        Tweening.Float(view, static v => v.HorizontalNormalizedPosition, static (v, x) => v.HorizontalNormalizedPosition = x, endValue, duration);

    /// <summary>The vertical position alone; the horizontal one is left as it is.</summary>
    public static FloatTween TweenVerticalNormalizedPos(this ScrollView view, float endValue, float duration) =>
        Tweening.Float(view, static v => v.VerticalNormalizedPosition, static (v, y) => v.VerticalNormalizedPosition = y, endValue, duration);
}
