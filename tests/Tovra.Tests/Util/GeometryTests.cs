/*
 * Checks Util2's Bezier record constructors and its plane and line intersection with small
 * hand-computed vectors. The records mark an unused control point with a sentinel vector, and the
 * intersection treats the line as endless in both directions.
 */
using System.Numerics;
using Tovra.Host.Util;

namespace Tovra.Tests.Util;

public class GeometryTests
{
    /// <summary>
    /// Sentinel for a control point that was not given. It is compared exactly, so it must match
    /// the value the records store.
    /// </summary>
    private static readonly Vector3 Absent = new(-99999, -99999, -99999);

    [Fact]
    public void Bezier_records_mark_missing_control_points()
    {
        var a = new Vector3(1, 2, 3);
        var b = new Vector3(4, 5, 6);
        var c = new Vector3(7, 8, 9);

        var none = Util2.NewBezier0(a, b, 10);
        Assert.Equal((a, b, Absent, Absent, 10f), (none.start, none.end, none.p1, none.p2, none.pointCount));

        var one = Util2.NewBezier1(a, b, c, 5);
        Assert.Equal((c, Absent), (one.p1, one.p2));

        var two = Util2.NewBezier2(a, b, c, a, 3);
        Assert.Equal((c, a, 3f), (two.p1, two.p2, two.pointCount));

        // The shared instance has no control points either, and building the records above did not
        // write into it.
        Assert.Equal((Absent, Absent), (Bezier.instance.p1, Bezier.instance.p2));
    }

    /// <summary>
    /// First row: plane y = 2, a line going down from y = 10, so it hits at (5, 2, 5). Second row:
    /// plane z = 0 from z = 3, three steps backwards along (1, 0, 1), giving (-2, 1, 0).
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3> Intersections => new()
    {
        { new(0, 1, 0), new(0, 2, 0), new(0, -1, 0), new(5, 10, 5), new(5, 2, 5) },
        // a slanted line meets the plane behind its point
        { new(0, 0, 1), new(0, 0, 0), new(1, 0, 1), new(1, 1, 3), new(-2, 1, 0) },
    };

    [Theory, MemberData(nameof(Intersections))]
    public void Plane_line_intersection(Vector3 normal, Vector3 planePoint, Vector3 direction, Vector3 linePoint, Vector3 expected) =>
        Assert.Equal(expected, Util2.CalPlaneLineIntersectPoint(normal, planePoint, direction, linePoint));

    [Fact]
    public void Parallel_line_has_no_intersection()
    {
        // The direction is perpendicular to the normal, so their dot product is 0 and no finite
        // step reaches the plane.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() =>
            Util2.CalPlaneLineIntersectPoint(new(0, 1, 0), new(0, 2, 0), new(1, 0, 0), new(5, 10, 5)));
        Assert.Contains("直线与平面平行，无交点", error.Message);
    }
}
