using System.Numerics;

namespace Tovra.Platform.Tweens;

/// <summary>A tween of a 2D vector: anchored positions and sizes.</summary>
public sealed class Vector2Tween : ValueTween<Vector2>
{
    public Vector2Tween(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        : base(getter, setter, endValue, duration)
    {
    }

    private protected override Vector2 Blend(Vector2 from, Vector2 to, float progress) => from + (to - from) * progress;
}
