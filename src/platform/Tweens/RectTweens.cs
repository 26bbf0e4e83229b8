using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Tweens;

/// <summary>Tweens of an anchored rectangle's position; each has the rectangle as its target.</summary>
public static class RectTweens
{
    public static Vector2Tween TweenAnchorPos(this RectNode rect, Vector2 endValue, float duration) =>
        NodeTweens.Targeting(new Vector2Tween(() => rect.AnchoredPosition, value => rect.AnchoredPosition = value, endValue, duration), rect);

    /// <summary>The anchored x alone; y is left as it is at every step, so another tween may move it meanwhile.</summary>
    public static FloatTween TweenAnchorPosX(this RectNode rect, float endValue, float duration) =>
        Tweening.Float(rect, static r => r.AnchoredPosition.X,
            static (r, x) => r.AnchoredPosition = new Vector2(x, r.AnchoredPosition.Y), endValue, duration);

    /// <summary>The anchored y alone; x is left as it is at every step.</summary>
    public static FloatTween TweenAnchorPosY(this RectNode rect, float endValue, float duration) =>
        Tweening.Float(rect, static r => r.AnchoredPosition.Y,
            static (r, y) => r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, y), endValue, duration);
}
