/*
 * Pins CsRandomTool to an exact number sequence by checking both the drawn value and the stored
 * _lastSeed. Each draw advances the state by a multiply-and-add recurrence and scales the result,
 * so a change in either step breaks the expected numbers.
 */
using Tovra.Host.Util;

namespace Tovra.Tests.Util;

public class CsRandomToolTests
{
    /// <summary>
    /// Each seed is reduced modulo 1000 before adding: 234 + 678 = 912, and -999 + 999 = 0.
    /// </summary>
    [Theory]
    [InlineData(1234, 5678, 912)]
    [InlineData(-1500, 0, -500)]
    [InlineData(-1999, 2999, 0)]
    [InlineData(int.MinValue, int.MaxValue, -648 + 647)]
    public void Seeds_add_their_remainders_keeping_the_dividends_sign(int seed1, int seed2, int expected) =>
        Assert.Equal(expected, new CsRandomTool(seed1, seed2)._lastSeed);

    [Fact]
    public void First_draw_from_1234_5678_matches_the_shared_sequence()
    {
        // The starting state is 912, and 912 * 13,477 + 1 = 12,291,025, still below the modulus.
        var random = new CsRandomTool(1234, 5678);
        Assert.Equal(48_011, random.NextRandom2());
        Assert.Equal(12_291_025, random._lastSeed);
    }

    [Fact]
    public void Sequence_follows_the_recurrence_modulo_2_pow_24()
    {
        var random = new CsRandomTool(1234, 5678);
        // A long, because the product can exceed 200 billion before the remainder is taken.
        long state = 912;
        for (var i = 0; i < 1000; i++)
        {
            state = (state * 13_477 + 1) % 16_777_216;
            // Dividing by the modulus less one lets the highest state reach exactly 65,535.
            var expected = (int)Math.Floor(state / 16_777_215.0 * 65_535);
            Assert.Equal(expected, random.NextRandom2());
            Assert.Equal((int)state, random._lastSeed);
            Assert.InRange(expected, 0, 65_535);
        }
    }

    [Fact]
    public void Negative_seed_stays_negative_as_the_shared_sequence_does()
    {
        var random = new CsRandomTool(-1500, 0);
        // -500 * 13477 + 1 is within the modulus; then -6,738,499 * 13477 + 1 = -90,814,751,022,
        // whose remainder keeps the dividend's sign
        Assert.Equal(-26_322, random.NextRandom2());
        Assert.Equal(-6_738_499, random._lastSeed);
        // Floor rounds downwards, so negative draws move away from zero.
        Assert.Equal(-64_289, random.NextRandom2());
        Assert.Equal(-16_458_030, random._lastSeed);
    }
}
