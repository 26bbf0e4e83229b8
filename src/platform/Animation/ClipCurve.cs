namespace Tovra.Platform.Animation;

/// <summary>
/// One keyed float of a clip: the object at <see cref="Path"/> below the animated object ("" is the object
/// itself), its component and property by the names of <see cref="AnimatableProperties"/>, and the curve.
/// </summary>
public sealed class ClipCurve
{
    public string Path { get; set; } = "";

    public string Component { get; set; } = "";

    public string Property { get; set; } = "";

    public ValueCurve Curve { get; set; } = new();

    /// <summary>The curve's keys as [time, value, in-tangent, out-tangent]. Written without tangents, a key
    /// gets the slopes of straight lines to its neighbours, so a curve of such keys runs from key to key linearly.</summary>
    public float[][] Keys
    {
        get => [.. Curve.ToArray().Select(k => new[] { k.Time, k.Value, k.InTangent, k.OutTangent })];
        set => Curve = FromKeys(value);
    }

    public static ValueCurve FromKeys(float[][] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var ordered = keys.OrderBy(k => k.Length > 0 ? k[0] : 0f).ToArray();
        var curve = new ValueCurve();
        for (int i = 0; i < ordered.Length; i++)
        {
            var key = ordered[i];
            if (key.Length is not (2 or 4))
                throw new InvalidDataException("a key is [time, value] or [time, value, in-tangent, out-tangent], not " + key.Length + " numbers");
            float inTangent = key.Length == 4 ? key[2] : i > 0 ? Slope(ordered[i - 1], key) : 0f;
            float outTangent = key.Length == 4 ? key[3] : i + 1 < ordered.Length ? Slope(key, ordered[i + 1]) : 0f;
            if (curve.AddKey(new CurveKey(key[0], key[1], inTangent, outTangent)) < 0)
                throw new InvalidDataException("two keys at the time " + key[0]);
        }
        return curve;
    }

    static float Slope(float[] from, float[] to) => to[0] == from[0] ? 0f : (to[1] - from[1]) / (to[0] - from[0]);
}
