namespace Tovra.Host.Util;

/// <summary>
/// A seeded linear congruential generator modulo 2^24, shared with the game's other clients:
/// the same seeds give the same sequence everywhere, so its arithmetic must not change.
/// </summary>
public sealed class CsRandomTool
{
    private const double Modulus = 16_777_216;
    private const double Multiplier = 13_477;

    public int _lastSeed;

    public CsRandomTool(int seed1, int seed2)
    {
        _lastSeed = seed1 % 1000 + seed2 % 1000;
    }

    /// <summary>0..65535 for non-negative states; a negative state keeps the sign and gives -65535..0.</summary>
    public int NextRandom2()
    {
        var x = (_lastSeed * Multiplier + 1) % Modulus;
        _lastSeed = (int)x;
        return (int)Math.Floor(x / (Modulus - 1) * 65_535);
    }
}
