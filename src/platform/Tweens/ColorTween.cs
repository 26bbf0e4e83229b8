/*
 * Animates a colour through a getter and setter, giving the base tween its blend step.
 */
using Tovra.Platform.Engine;

namespace Tovra.Platform.Tweens;

public sealed class ColorTween : ValueTween<Color>
{
    public ColorTween(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        : base(getter, setter, endValue, duration)
    {
    }

    /// <summary>
    /// Unclamped, so progress outside 0 to 1, which back and elastic eases reach, extrapolates past
    /// either colour.
    /// </summary>
    private protected override Color Blend(Color from, Color to, float progress) => Color.LerpUnclamped(from, to, progress);
}
