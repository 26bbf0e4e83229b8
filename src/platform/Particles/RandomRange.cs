namespace Tovra.Platform.Particles;

/// <summary>
/// A value picked for each new particle: uniformly between <see cref="Min"/> and <see cref="Max"/>, or exactly
/// <see cref="Min"/> when both are equal. In templates <c>[min, max]</c>; a constant is <c>[v, v]</c>.
/// </summary>
public struct RandomRange
{
    public float Min;
    public float Max;

    public RandomRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public static RandomRange Constant(float value) => new(value, value);

    public readonly bool IsConstant => Min == Max;

    internal readonly float Pick(ref ParticleRandom random) => IsConstant ? Min : Min + (Max - Min) * random.NextFloat();
}
