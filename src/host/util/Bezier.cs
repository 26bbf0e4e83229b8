using System.Numerics;
using Tovra.Platform.Lua;

namespace Tovra.Host.Util;

/// <summary>The points of a Bezier path and how many points it is to be sampled into.</summary>
[LuaHidden]
public sealed class Bezier
{
    /// <summary>Marks an absent control point.</summary>
    public static readonly Vector3 null_v = new(-99999, -99999, -99999);

    public static readonly Bezier instance = new();

    public Vector3 start;
    public Vector3 end;
    public Vector3 p1 = null_v;
    public Vector3 p2 = null_v;
    public float pointCount;

    public Bezier() { }

    public Bezier(Vector3 start, Vector3 end, float pointCount)
    {
        this.start = start;
        this.end = end;
        this.pointCount = pointCount;
    }

    public Bezier(Vector3 start, Vector3 end, Vector3 p1, float pointCount) : this(start, end, pointCount)
    {
        this.p1 = p1;
    }

    public Bezier(Vector3 start, Vector3 end, Vector3 p1, Vector3 p2, float pointCount) : this(start, end, p1, pointCount)
    {
        this.p2 = p2;
    }
}
