using Tovra.Platform.Engine;

namespace Tovra.Platform.Tweens;

/// <summary>Tweens of a colour; each has the coloured thing as its target.</summary>
public static class ColorTweens
{
    public static ColorTween TweenColor(this IColorTarget target, Color endValue, float duration) =>
        NodeTweens.Targeting(new ColorTween(() => target.Color, value => target.Color = value, endValue, duration), target);

    /// <summary>Fades the alpha alone; red, green and blue are left as they are at every step.</summary>
    public static FloatTween TweenAlpha(this IColorTarget target, float endAlpha, float duration) =>
        NodeTweens.Targeting(new FloatTween(() => target.Color.A, value =>
        {
            var color = target.Color;
            color.A = value;
            target.Color = color;
        }, endAlpha, duration), target);
}
