namespace Tovra.Platform.Animation;

/// <summary>How a <see cref="ValueCurve"/> answers for times outside its keys.</summary>
public enum CurveWrap
{
    /// <summary>The value of the nearest end key.</summary>
    Clamp,

    /// <summary>The curve repeats from its first key.</summary>
    Loop,

    /// <summary>The curve runs forward, then backward, and so on.</summary>
    PingPong,
}
