namespace Tovra.Platform.Particles;

/// <summary>
/// The random numbers of one particle system: xorshift32 seeded through a splitmix step, so that a seed
/// gives the same particles on every run and machine, independent of the runtime's own generator.
/// </summary>
internal struct ParticleRandom
{
    uint _state;

    public ParticleRandom(int seed)
    {
        ulong z = unchecked((ulong)(uint)seed + 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        _state = (uint)(z ^ (z >> 31)) | 1u;
    }

    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>A number in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / (1 << 24));
}
