using System.Numerics;

namespace Tovra.Platform.Tweens;

/// <summary>A tween of a 3D vector: positions and scales.</summary>
public sealed class VectorTween : ValueTween<Vector3>
{
    public VectorTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        : base(getter, setter, endValue, duration)
    {
    }

    private protected override Vector3 Blend(Vector3 from, Vector3 to, float progress) => from + (to - from) * progress;
}
