namespace Tovra.Platform.Particles;

/// <summary>
/// <see cref="Count"/> particles emitted at once when the system's time within its cycle reaches
/// <see cref="Time"/> (in seconds from the cycle's start, below its duration). In templates <c>[time, count]</c>.
/// </summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}
