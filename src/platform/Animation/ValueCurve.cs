namespace Tovra.Platform.Animation;

/// <summary>
/// A value over time given by keys kept in time order; between two keys the value follows the cubic
/// Hermite segment of their values and tangents. An infinite tangent makes the segment a step.
/// </summary>
public sealed class ValueCurve
{
    readonly List<CurveKey> _keys = [];

    public ValueCurve()
    {
    }

    public ValueCurve(params ReadOnlySpan<CurveKey> keys)
    {
        foreach (var key in keys)
            AddKey(key);
    }

    /// <summary>The straight line from (time0, value0) to (time1, value1).</summary>
    public static ValueCurve Line(float time0, float value0, float time1, float value1)
    {
        var slope = time1 == time0 ? 0f : (value1 - value0) / (time1 - time0);
        return new ValueCurve(new CurveKey(time0, value0, 0f, slope), new CurveKey(time1, value1, slope, 0f));
    }

    public CurveWrap PreWrap { get; set; } = CurveWrap.Clamp;

    public CurveWrap PostWrap { get; set; } = CurveWrap.Clamp;

    public int KeyCount => _keys.Count;

    public CurveKey this[int index] => _keys[index];

    /// <summary>Time of the first key; 0 for a curve without keys.</summary>
    public float StartTime => _keys.Count == 0 ? 0f : _keys[0].Time;

    /// <summary>Time of the last key; 0 for a curve without keys.</summary>
    public float EndTime => _keys.Count == 0 ? 0f : _keys[^1].Time;

    /// <summary>Inserts the key at its place in time order and answers its index, or -1 when a key already
    /// has that time (the curve is then unchanged).</summary>
    public int AddKey(CurveKey key)
    {
        if (!float.IsFinite(key.Time))
            return -1;
        int index = SearchTime(key.Time);
        if (index >= 0)
            return -1;
        index = ~index;
        _keys.Insert(index, key);
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new CurveKey(time, value));

    public void RemoveKey(int index) => _keys.RemoveAt(index);

    /// <summary>Replaces the key at <paramref name="index"/> and answers its new index in time order, or -1 when
    /// another key already has the new time (the curve is then unchanged).</summary>
    public int MoveKey(int index, CurveKey key)
    {
        var old = _keys[index];
        _keys.RemoveAt(index);
        int newIndex = AddKey(key);
        if (newIndex < 0)
            _keys.Insert(index, old);
        return newIndex;
    }

    public CurveKey[] ToArray() => [.. _keys];

    public float Evaluate(float time)
    {
        int count = _keys.Count;
        if (count == 0)
            return 0f;
        if (count == 1)
            return _keys[0].Value;
        float start = _keys[0].Time;
        float end = _keys[count - 1].Time;
        if (time < start)
            time = Wrap(time, start, end, PreWrap);
        else if (time > end)
            time = Wrap(time, start, end, PostWrap);
        return Interpolate(time);
    }

    static float Wrap(float time, float start, float end, CurveWrap mode)
    {
        float span = end - start;
        switch (mode)
        {
            case CurveWrap.Loop:
                return start + PositiveRemainder(time - start, span);
            case CurveWrap.PingPong:
                float phase = PositiveRemainder(time - start, 2f * span);
                return start + (phase <= span ? phase : 2f * span - phase);
            default:
                return Math.Clamp(time, start, end);
        }
    }

    static float PositiveRemainder(float value, float divisor)
    {
        float remainder = value % divisor;
        return remainder < 0f ? remainder + divisor : remainder;
    }

    float Interpolate(float time)
    {
        int after = SearchTime(time);
        if (after >= 0)
            return _keys[after].Value;
        after = ~after;
        if (after == 0)
            return _keys[0].Value;
        if (after == _keys.Count)
            return _keys[^1].Value;
        var from = _keys[after - 1];
        var to = _keys[after];
        if (float.IsInfinity(from.OutTangent) || float.IsInfinity(to.InTangent))
            return from.Value;
        float span = to.Time - from.Time;
        float s = (time - from.Time) / span;
        float s2 = s * s;
        float s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * from.Value
               + (s3 - 2f * s2 + s) * span * from.OutTangent
               + (-2f * s3 + 3f * s2) * to.Value
               + (s3 - s2) * span * to.InTangent;
    }

    /// <summary>The index of the key at exactly <paramref name="time"/>, or the complement of the index of the
    /// first key after it.</summary>
    int SearchTime(float time)
    {
        int low = 0;
        int high = _keys.Count - 1;
        while (low <= high)
        {
            int middle = (low + high) >>> 1;
            float keyTime = _keys[middle].Time;
            if (keyTime == time)
                return middle;
            if (keyTime < time)
                low = middle + 1;
            else
                high = middle - 1;
        }
        return ~low;
    }
}
