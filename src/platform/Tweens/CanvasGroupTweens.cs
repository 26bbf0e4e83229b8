using Tovra.Platform.UI.Controls;

namespace Tovra.Platform.Tweens;

/// <summary>Tweens of a canvas group; each has the group as its target, so a destroyed group stops its tween.</summary>
public static class CanvasGroupTweens
{
    /// <summary>Fades the group's alpha, and with it everything drawn below it, from where it stands.</summary>
    public static FloatTween TweenAlpha(this CanvasGroup group, float endAlpha, float duration) =>
        Tweening.Float(group, static g => g.Alpha, static (g, alpha) => g.Alpha = alpha, endAlpha, duration);
}
