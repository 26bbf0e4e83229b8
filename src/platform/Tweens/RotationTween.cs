using System.Numerics;

namespace Tovra.Platform.Tweens;

/// <summary>A tween of a rotation along the shortest turn between start and end.</summary>
public sealed class RotationTween : ValueTween<Quaternion>
{
    public RotationTween(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
        : base(getter, setter, endValue, duration)
    {
    }

    private protected override Quaternion Blend(Quaternion from, Quaternion to, float progress) =>
        Quaternion.Normalize(Quaternion.Slerp(from, to, progress));

    private protected override (Quaternion From, Quaternion To) IncrementalEnds(Quaternion start, Quaternion end, int loop)
    {
        // the turn of one loop, repeated as one turn about the same axis
        var change = Quaternion.Normalize(end * Quaternion.Inverse(start));
        var axis = new Vector3(change.X, change.Y, change.Z);
        if (axis.LengthSquared() < 1e-12f)
            return (start, end);
        float angle = 2f * MathF.Acos(Math.Clamp(change.W, -1f, 1f));
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * loop);
        return (Quaternion.Normalize(turn * start), Quaternion.Normalize(turn * end));
    }
}
