using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Tweens;

/// <summary>Tweens of a node's placement; each has the node as its target.</summary>
public static class NodeTweens
{
    public static VectorTween TweenPosition(this Node node, Vector3 endValue, float duration) =>
        Targeting(new VectorTween(() => node.Position, value => node.Position = value, endValue, duration), node);

    public static VectorTween TweenLocalPosition(this Node node, Vector3 endValue, float duration) =>
        Targeting(new VectorTween(() => node.LocalPosition, value => node.LocalPosition = value, endValue, duration), node);

    public static VectorTween TweenLocalScale(this Node node, Vector3 endValue, float duration) =>
        Targeting(new VectorTween(() => node.LocalScale, value => node.LocalScale = value, endValue, duration), node);

    /// <summary>One axis of the local scale (0 x, 1 y, 2 z); the other two are left as they are at every step.</summary>
    public static FloatTween TweenLocalScaleAxis(this Node node, int axis, float endValue, float duration)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(axis);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(axis, 2);
        return Targeting(new FloatTween(() => node.LocalScale[axis], value =>
        {
            var scale = node.LocalScale;
            scale[axis] = value;
            node.LocalScale = scale;
        }, endValue, duration), node);
    }

    public static RotationTween TweenRotation(this Node node, Quaternion endValue, float duration) =>
        Targeting(new RotationTween(() => node.Rotation, value => node.Rotation = value, endValue, duration), node);

    public static RotationTween TweenLocalRotation(this Node node, Quaternion endValue, float duration) =>
        Targeting(new RotationTween(() => node.LocalRotation, value => node.LocalRotation = value, endValue, duration), node);

    /// <summary>To the rotation of Euler angles in degrees (turned about z, then x, then y), the shortest way.</summary>
    public static RotationTween TweenLocalRotation(this Node node, Vector3 eulerDegrees, float duration) =>
        node.TweenLocalRotation(FromEulerDegrees(eulerDegrees), duration);

    public static Quaternion FromEulerDegrees(Vector3 degrees)
    {
        const float toRadians = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRadians, degrees.X * toRadians, degrees.Z * toRadians);
    }

    internal static T Targeting<T>(T tween, object target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }
}
