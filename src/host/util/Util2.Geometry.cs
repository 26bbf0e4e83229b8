using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Host.Util;

// Bezier records, plane geometry and facing rotations for scripts.
public static partial class Util2
{
    public static Bezier NewBezier0(Vector3 start, Vector3 end, float len) => new(start, end, len);

    public static Bezier NewBezier1(Vector3 start, Vector3 end, Vector3 point1, float len) => new(start, end, point1, len);

    public static Bezier NewBezier2(Vector3 start, Vector3 end, Vector3 point1, Vector3 point2, float len) =>
        new(start, end, point1, point2, len);

    public static Vector3 CalPlaneLineIntersectPoint(Vector3 planeNormal, Vector3 planePoint, Vector3 lineDirection,
        Vector3 linePoint)
    {
        var d = Vector3.Dot(lineDirection, planeNormal);
        if (d == 0) throw new ArgumentOutOfRangeException(nameof(lineDirection), "直线与平面平行，无交点");
        var t = Vector3.Dot(planePoint - linePoint, planeNormal) / d;
        return linePoint + t * lineDirection;
    }

    /// <summary>The rotation <paramref name="scale"/> of the way from the node's world rotation to the one facing
    /// <paramref name="target"/>; the node is not changed.</summary>
    public static Quaternion LookAt(Node node, Vector3 target, float scale) =>
        Quaternion.Slerp(node.Rotation, Facing(node.Position, target), scale);

    /// <summary>A callback for the tween library that turns the node to face <paramref name="worldPosition"/>.</summary>
    public static Action LookAtDele(Node node, Vector3 worldPosition) =>
        () => node.Rotation = Facing(node.Position, worldPosition);

    /// <summary>The rotation that points the forward axis (+z) from <paramref name="from"/> to <paramref name="to"/>,
    /// keeping +y up where it can; the identity when the two points coincide.</summary>
    private static Quaternion Facing(Vector3 from, Vector3 to)
    {
        var forward = to - from;
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        forward = Vector3.Normalize(forward);
        var up = MathF.Abs(Vector3.Dot(forward, Vector3.UnitY)) > 0.9999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        up = Vector3.Cross(forward, right);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }
}
