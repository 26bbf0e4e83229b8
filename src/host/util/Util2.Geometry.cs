using System.Numerics;

namespace Tovra.Host;

// Bezier records and plane geometry for scripts.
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
}
