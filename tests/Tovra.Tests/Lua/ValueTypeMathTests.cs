/*
 * Checks the Lua value types by evaluating short script expressions and comparing the numbers that
 * come back. Most tests go through Fields, which turns a vector, colour or quaternion into a float
 * array, and then through Near, which compares with a tolerance; single numbers are read with
 * Eval. Expected values are worked out by hand, taken from a second script expression, or computed
 * with System.Numerics. Rotations are compared in ways that ignore the sign of the quaternion,
 * because q and -q turn a vector alike.
 */
using System.Numerics;
using Tovra.Platform.Lua;

namespace Tovra.Tests.Lua;

/// <summary>The bridge's value types as scripts use them: constructors and the math helpers.</summary>
public sealed class ValueTypeMathTests : IDisposable
{
    private readonly LuaState _lua = LuaTestState.Create();

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case runs these steps on its own
    /// state and Dispose ends it.
    /// </summary>
    public ValueTypeMathTests()
    {
        _lua.AddSearchPath(LuaState.BridgeScriptRoot);
        _lua.Start();
    }

    /// <summary>
    /// The parentheses let a whole expression be the receiver of Get. The cast unboxes to double
    /// before narrowing, so a field that is nil or of another type throws instead of turning into
    /// 0.
    /// </summary>
    public void Dispose() => _lua.Dispose();

    /// <summary>Evaluates an expression that yields a value type and answers its fields in order.</summary>
    private float[] Fields(string expression) =>
        [.. _lua.DoString("return (" + expression + "):Get()").Select(v => (float)(double)v!)];

    private static void Near(float[] expected, float[] actual, float tolerance = 1e-4f)
    {
        // Lengths are compared first, so a result with too few fields fails here and not as an
        // index error in the loop.
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
            Assert.True(Math.Abs(expected[i] - actual[i]) <= tolerance,
                $"field {i}: expected {string.Join(", ", expected)}, got {string.Join(", ", actual)}");
    }

    /// <summary>
    /// Both sides are evaluated in Lua and compared exactly, so this proves that the two forms
    /// agree, not that their values are right. The short calls also pin the filling of omitted
    /// arguments: Vector3(1, 2) must equal (1, 2, 0).
    /// </summary>
    [Theory]
    [InlineData("Color(1, 0, 0)", "Color.New(1, 0, 0)")]
    [InlineData("Quaternion(0, 0, 0)", "Quaternion.New(0, 0, 0)")]
    [InlineData("Quaternion()", "Quaternion.identity")]
    [InlineData("Vector3(1, 2)", "Vector3.New(1, 2, 0)")]
    [InlineData("Vector2(5)", "Vector2.New(5, 0)")]
    [InlineData("Vector4(1, 2, 3, 4)", "Vector4.New(1, 2, 3, 4)")]
    public void The_call_form_is_the_constructor(string call, string constructed) =>
        Assert.Equal(Fields(constructed), Fields(call));

    [Fact]
    public void Call_form_defaults_make_colours_opaque_and_rotations_identity()
    {
        // Absolute values are needed here, because the comparison above would also pass if both
        // forms shared a wrong default.
        Assert.Equal(1.0, _lua.Eval("return Color(1, 0, 0).a"));
        Assert.Equal(1.0, _lua.Eval("return Quaternion(0, 0, 0).w"));
    }

    /// <summary>
    /// At a pitch of 90, -90 or 270 degrees, yaw and roll turn about the same axis, so different
    /// angle triples describe one rotation. The 89.999 case sits just beside that point.
    /// </summary>
    public static TheoryData<float, float, float> EulerCases => new()
    {
        { 30, 40, 50 },
        { 90, 30, 0 },
        { 90, 30, 40 },
        { -90, 120, 10 },
        { 270, 45, 0 },
        { 89.999f, 10, 20 },
        { 0, 0, 0 },
        { 10, 200, 300 },
    };

    /// <summary>Rebuilding a rotation from its angles gives the same rotation, also at ±90° pitch.</summary>
    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_rebuild_the_rotation(float x, float y, float z)
    {
        // The angles may differ from the input, so the rotations are compared instead. For unit
        // quaternions the dot is the cosine of half the angle between them, and its absolute value
        // treats q and -q as equal. The limit of 1 - 1e-6 allows a difference of about 0.16
        // degrees.
        var alignment = (double)_lua.Eval($$"""
            local q = Quaternion.Euler({{x}}, {{y}}, {{z}})
            local e = q.eulerAngles
            return math.abs(Quaternion.Dot(q, Quaternion.Euler(e.x, e.y, e.z)))
            """)!;
        Assert.True(alignment > 1 - 1e-6, "rebuilt rotation differs: |dot| = " + alignment);
    }

    [Fact]
    public void Euler_angles_keep_the_yaw_at_straight_up_pitch()
    {
        // Here the rotation alone would not settle the angles, so this pins the split: the turn of
        // 30 must come back as yaw, with roll 0.
        var e = Fields("Quaternion.Euler(90, 30, 0).eulerAngles");
        Near([90, 30, 0], e, 1e-3f);
    }

    /// <summary>
    /// Worked examples: projecting (1, 1, 0) on (1, 1, 1) scales it by dot 2 over squared length 3,
    /// giving 2/3 in each field. Slerp blends length and direction apart, so lengths 2 and 4 meet
    /// at 3, halfway round the right angle. A factor of 2 is clamped to 1. Between opposite vectors
    /// the plane of the turn is open, so only the length and the right angle to the start are
    /// checked.
    /// </summary>
    public static TheoryData<string, float[]> VectorCases => new()
    {
        { "Vector3.Project(Vector3(3, 4, 5), Vector3(2, 0, 0))", [3, 0, 0] },
        { "Vector3.Project(Vector3(1, 1, 0), Vector3(1, 1, 1))", [2 / 3f, 2 / 3f, 2 / 3f] },
        { "Vector3.Project(Vector3(1, 2, 3), Vector3.zero)", [0, 0, 0] },
        { "Vector3.Reflect(Vector3(1, -1, 0), Vector3.up)", [1, 1, 0] },
        { "Vector3.Reflect(Vector3(0, 0, 2), Vector3.back)", [0, 0, -2] },
        { "Vector3.MoveTowards(Vector3.zero, Vector3(10, 0, 0), 3)", [3, 0, 0] },
        { "Vector3.MoveTowards(Vector3.zero, Vector3(0, 3, 4), 10)", [0, 3, 4] },
        { "Vector3.MoveTowards(Vector3(1, 1, 1), Vector3(1, 1, 1), 1)", [1, 1, 1] },
        { "Vector3.ClampMagnitude(Vector3(0, 3, 4), 2.5)", [0, 1.5f, 2] },
        { "Vector3.ClampMagnitude(Vector3(0, 3, 4), 7)", [0, 3, 4] },
        { "Vector3.Slerp(Vector3.right, Vector3.up, 0.5)", [MathF.Sqrt(0.5f), MathF.Sqrt(0.5f), 0] },
        { "Vector3.Slerp(Vector3(2, 0, 0), Vector3(0, 0, 4), 0.5)", [3 * MathF.Sqrt(0.5f), 0, 3 * MathF.Sqrt(0.5f)] },
        { "Vector3.Slerp(Vector3.right, Vector3.up, 2)", [0, 1, 0] },
        { "Vector3.Slerp(Vector3.right, Vector3(3, 0, 0), 0.5)", [2, 0, 0] },
        { "Vector3(Vector3.Slerp(Vector3.right, Vector3.left, 0.5).magnitude, 0, 0)", [1, 0, 0] },
        { "Vector3(Vector3.Slerp(Vector3.right, Vector3.left, 0.5):Dot(Vector3.right), 0, 0)", [0, 0, 0] },
        { "Vector2(Vector2.Angle(Vector2.right, Vector2(1, 1)), 0)", [45, 0] },
        { "Vector2(Vector2.Angle(Vector2.right, Vector2(-2, 0)), 0)", [180, 0] },
        { "Vector2(Vector2.Angle(Vector2.zero, Vector2.up), 0)", [0, 0] },
        { "Vector2(Vector3.Angle(Vector3.forward, Vector3(0, 1, 1)), 0)", [45, 0] },
    };

    /// <summary>
    /// Fields needs something with Get, so cases that yield a single number wrap it in a vector
    /// padded with zeros.
    /// </summary>
    [Theory]
    [MemberData(nameof(VectorCases))]
    public void Vector_helpers_follow_their_formulas(string expression, float[] expected) =>
        Near(expected, Fields(expression));

    /// <summary>
    /// Half of a 90 degree yaw takes (0, 0, 1) to (0.707, 0, 0.707), and a factor of 1.5 stops at
    /// the full 90 degrees. When the look direction is Vector3.up, only the forward axis is
    /// checked.
    /// </summary>
    public static TheoryData<string, float[], float[]> RotationCases => new()
    {
        // Each case: a rotation, a vector it is applied to, and where that vector must end.
        { "Quaternion.LookRotation(Vector3.right)", [0, 0, 1], [1, 0, 0] },
        { "Quaternion.LookRotation(Vector3.right)", [0, 1, 0], [0, 1, 0] },
        { "Quaternion.LookRotation(Vector3(0, 0, -5), Vector3.up)", [1, 0, 0], [-1, 0, 0] },
        { "Quaternion.LookRotation(Vector3.forward, Vector3.right)", [0, 1, 0], [1, 0, 0] },
        { "Quaternion.LookRotation(Vector3.up)", [0, 0, 1], [0, 1, 0] },
        { "Quaternion.LookRotation(Vector3(1, 1, 0))", [0, 0, 1], [MathF.Sqrt(0.5f), MathF.Sqrt(0.5f), 0] },
        { "Quaternion.FromToRotation(Vector3.right, Vector3.up)", [1, 0, 0], [0, 1, 0] },
        { "Quaternion.FromToRotation(Vector3.right, Vector3.up)", [0, 0, 1], [0, 0, 1] },
        { "Quaternion.FromToRotation(Vector3(0, 2, 0), Vector3(0, 0, 3))", [0, 1, 0], [0, 0, 1] },
        { "Quaternion.FromToRotation(Vector3.right, Vector3.left)", [1, 0, 0], [-1, 0, 0] },
        { "Quaternion.FromToRotation(Vector3.up, Vector3.up)", [1, 0, 0], [1, 0, 0] },
        { "Quaternion.Slerp(Quaternion.identity, Quaternion.Euler(0, 90, 0), 0.5)", [0, 0, 1], [MathF.Sqrt(0.5f), 0, MathF.Sqrt(0.5f)] },
        { "Quaternion.Slerp(Quaternion.identity, Quaternion.Euler(0, 90, 0), 1.5)", [0, 0, 1], [1, 0, 0] },
        { "Quaternion.Slerp(Quaternion.Euler(0, 90, 0), Quaternion.Euler(0, 90, 0), 0.3)", [0, 0, 1], [1, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(RotationCases))]
    public void Rotation_helpers_map_vectors_as_their_formulas_say(string rotation, float[] vector, float[] expected) =>
        Near(expected, Fields($"({rotation}) * Vector3({vector[0]}, {vector[1]}, {vector[2]})"));

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void Quaternion_slerp_agrees_with_the_host_math(float t)
    {
        var a = Quaternion.CreateFromYawPitchRoll(0.3f, 1.1f, -0.4f);
        var b = Quaternion.CreateFromYawPitchRoll(-2.0f, 0.2f, 0.9f);
        var expected = Quaternion.Slerp(a, b, t);
        var actual = Fields($"Quaternion.Slerp(Quaternion({a.X}, {a.Y}, {a.Z}, {a.W}), Quaternion({b.X}, {b.Y}, {b.Z}, {b.W}), {t})");
        // Slerp may answer q or -q for the same rotation, so the expected value is flipped to the
        // side of the actual one. A dot of 0 would zero the expected fields, which a unit
        // quaternion cannot match.
        var sign = Math.Sign(Vector4.Dot(new Vector4(expected.X, expected.Y, expected.Z, expected.W),
            new Vector4(actual[0], actual[1], actual[2], actual[3])));
        Near([expected.X * sign, expected.Y * sign, expected.Z * sign, expected.W * sign], actual);
    }

    /// <summary>
    /// A yaw of 270 degrees is 90 the other way round, and (0, 0, 0, -1) is the identity with its
    /// sign flipped, hence 0. Results are compared to three decimals.
    /// </summary>
    [Theory]
    [InlineData("Quaternion.Angle(Quaternion.identity, Quaternion.Euler(0, 90, 0))", 90)]
    [InlineData("Quaternion.Angle(Quaternion.Euler(0, 10, 0), Quaternion.Euler(0, 50, 0))", 40)]
    [InlineData("Quaternion.Angle(Quaternion.Euler(30, 20, 10), Quaternion.Euler(30, 20, 10))", 0)]
    [InlineData("Quaternion.Angle(Quaternion.identity, Quaternion(0, 0, 0, -1))", 0)]
    [InlineData("Quaternion.Angle(Quaternion.identity, Quaternion.Euler(0, 270, 0))", 90)]
    public void Quaternion_angle_is_the_shortest_rotation_between(string expression, double degrees) =>
        Assert.Equal(degrees, (double)_lua.Eval("return " + expression)!, 3);
}
