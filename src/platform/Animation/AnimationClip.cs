namespace Tovra.Platform.Animation;

/// <summary>A named set of keyed floats played together. Clips are shared data: the states that play them
/// keep the time, speed and weight.</summary>
public sealed class AnimationClip
{
    public string Name { get; set; } = "";

    /// <summary>The wrap a new state of the clip starts with.</summary>
    public ClipWrap WrapMode { get; set; } = ClipWrap.Once;

    public List<ClipCurve> Curves { get; set; } = [];

    /// <summary>Seconds from 0 to the last key of all curves.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            foreach (var curve in Curves)
                length = Math.Max(length, curve.Curve.EndTime);
            return length;
        }
    }

    /// <summary>Adds a curve of the property of the object at <paramref name="path"/>; answers this clip.</summary>
    public AnimationClip AddCurve(string path, string component, string property, ValueCurve curve)
    {
        Curves.Add(new ClipCurve { Path = path, Component = component, Property = property, Curve = curve });
        return this;
    }
}
