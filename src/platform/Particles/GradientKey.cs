using Tovra.Platform.Engine;

namespace Tovra.Platform.Particles;

/// <summary>One key of a <see cref="ColorGradient"/>: a colour at a time from 0 to 1. In templates <c>[time, r, g, b, a]</c>.</summary>
public struct GradientKey
{
    public float Time;
    public float R;
    public float G;
    public float B;
    public float A;

    public GradientKey(float time, Color color)
    {
        Time = time;
        R = color.R;
        G = color.G;
        B = color.B;
        A = color.A;
    }

    public readonly Color Color => new(R, G, B, A);
}
