using Tovra.Platform.Engine;

namespace Tovra.Platform.Particles;

/// <summary>
/// A colour over a span from 0 to 1 given by keys kept in time order; between two keys the colour blends
/// linearly, before the first and after the last it holds the end key's colour. Without keys it is white.
/// </summary>
public sealed class ColorGradient
{
    GradientKey[] _keys = [];

    public ColorGradient()
    {
    }

    public ColorGradient(params ReadOnlySpan<GradientKey> keys)
    {
        Keys = keys.ToArray();
    }

    /// <summary>A copy of the keys in time order; setting takes a copy, sorted by time.</summary>
    public GradientKey[] Keys
    {
        get => [.. _keys];
        set
        {
            var keys = value is null ? [] : (GradientKey[])value.Clone();
            // A stable sort, so keys given at the same time keep their order (a sharp change of colour).
            _keys = [.. keys.OrderBy(k => k.Time)];
        }
    }

    public int KeyCount => _keys.Length;

    public void AddKey(float time, Color color) => Keys = [.. _keys, new GradientKey(time, color)];

    public ColorGradient Copy() => new() { _keys = _keys };

    public Color Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0)
            return Color.White;
        if (time <= keys[0].Time)
            return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (time < keys[i].Time)
            {
                var from = keys[i - 1];
                var to = keys[i];
                return Color.LerpUnclamped(from.Color, to.Color, (time - from.Time) / (to.Time - from.Time));
            }
        }
        return keys[^1].Color;
    }
}
