using Tovra.Platform.Animation;
using Tovra.Platform.Lua;

namespace Tovra.Host.Util;

// Curves as flat number arrays (time, value, in-tangent, out-tangent, reserved per key), so scripts can keep them in tables.
public static partial class Util2
{
    private const int CurveKeyStride = 5;

    public static float CurveTime(object? curveData) => ToCurve(curveData).EndTime;

    public static float[] CurveToArray(ValueCurve curve)
    {
        var array = new float[curve.KeyCount * CurveKeyStride];
        for (var i = 0; i < curve.KeyCount; i++)
        {
            var key = curve[i];
            var at = i * CurveKeyStride;
            array[at] = key.Time;
            array[at + 1] = key.Value;
            array[at + 2] = key.InTangent;
            array[at + 3] = key.OutTangent;
        }
        return array;
    }

    /// <summary>One key per whole group of five numbers, leftovers ignored; fewer than five numbers give the
    /// straight line from (0, 0) to (1, 1). A key whose time an earlier key already has is dropped.</summary>
    public static ValueCurve ArrayToCurve(float[]? arr)
    {
        if (arr == null || arr.Length < CurveKeyStride) return DefaultCurve();
        var curve = new ValueCurve();
        for (var at = 0; at + CurveKeyStride <= arr.Length; at += CurveKeyStride)
            curve.AddKey(new CurveKey(arr[at], arr[at + 1], arr[at + 2], arr[at + 3]));
        return curve;
    }

    /// <summary>A curve as it is, a Lua array of numbers as a curve array, anything else the straight line (0, 0)–(1, 1).</summary>
    internal static ValueCurve ToCurve(object? data)
    {
        switch (data)
        {
            case ValueCurve curve:
                return curve;
            case LuaTable table:
                return ReadLuaTab(table) is float[] numbers
                    ? ArrayToCurve(numbers)
                    : throw new InvalidDataException("curve data must be a Lua array of numbers");
            default:
                return DefaultCurve();
        }
    }

    private static ValueCurve DefaultCurve() => ValueCurve.Line(0f, 0f, 1f, 1f);
}
