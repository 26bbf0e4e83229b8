using Tovra.Platform.Animation;
using Tovra.Platform.Engine;

namespace Tovra.Host.Util;

/// <summary>A curve and three numbers set by the scene author, for scripts to read.</summary>
public sealed class CurveArgs : Component
{
    public ValueCurve? curve;
    public float arg1;
    public float arg2;
    public float arg3;
}
