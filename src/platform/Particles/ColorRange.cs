using Tovra.Platform.Engine;

namespace Tovra.Platform.Particles;

/// <summary>
/// A colour picked for each new particle: a blend at a random point between <see cref="Min"/> and
/// <see cref="Max"/>, or exactly <see cref="Min"/> when both are equal.
/// </summary>
public struct ColorRange
{
    public Color Min;
    public Color Max;

    public ColorRange(Color min, Color max)
    {
        Min = min;
        Max = max;
    }

    public static ColorRange Constant(Color color) => new(color, color);

    public readonly bool IsConstant => Min == Max;

    internal readonly Color Pick(ref ParticleRandom random) =>
        IsConstant ? Min : Color.LerpUnclamped(Min, Max, random.NextFloat());
}
