/*
 * Adds only straight-line float blending to the value tween it extends.
 */
namespace Tovra.Platform.Tweens;

public sealed class FloatTween : ValueTween<float>
{
    public FloatTween(Func<float> getter, Action<float> setter, float endValue, float duration)
        : base(getter, setter, endValue, duration)
    {
    }

    /// <summary>
    /// Progress is not clamped, so 0 to 10 at 1.1 gives 11.
    /// </summary>
    private protected override float Blend(float from, float to, float progress) => from + (to - from) * progress;
}
