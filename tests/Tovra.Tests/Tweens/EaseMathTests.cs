/*
 * Pins the results of EaseMath.Evaluate for the EaseKind values. Evaluate takes the kind, a
 * progress from 0 to 1 and two parameters whose meaning depends on the family: overshoot for the
 * back eases, amplitude and period for the elastic ones, number of flashes and decay for the flash
 * ones. The tables cover single points, three points for each kind, the flash parameters, and the
 * start and end values; two smaller tests vary the elastic and back parameters.
 */
using Tovra.Platform.Tweens;

namespace Tovra.Tests.Tweens;

public class EaseMathTests
{
    /// <summary>
    /// Goes in as the first parameter for all families in the shared tables, so it also serves as
    /// the elastic amplitude, and as a flash count it acts like 2.
    /// </summary>
    const float Overshoot = 1.70158f;
    /// <summary>
    /// An absolute difference, wide enough for table values rounded to seven decimals. The
    /// precision argument 5 used in other assertions instead compares both numbers rounded to five
    /// decimals.
    /// </summary>
    const float Tolerance = 1e-5f;

    /// <summary>
    /// The exponential rows at 0 and 1 check special cases: the bare formula 2^(10(t - 1)) gives
    /// about 0.00098 at 0, not 0. OutBounce at 0.5 is in its second arc: 7.5625 * (0.5 -
    /// 1.5/2.75)^2 + 0.75 = 0.765625. InBounce is that mirrored, 1 - 0.765625 = 0.234375, and
    /// InOutBounce at 0.25 is half of InBounce at 0.5, 0.1171875.
    /// </summary>
    [Theory]
    [InlineData(EaseKind.Linear, 0.25f, 0.25f)]
    [InlineData(EaseKind.Unset, 0.25f, 0.25f)]
    [InlineData(EaseKind.InSine, 0.5f, 0.2928932f)] // 1 - cos(pi/4)
    [InlineData(EaseKind.OutSine, 0.5f, 0.7071068f)]
    [InlineData(EaseKind.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(EaseKind.InQuad, 0.5f, 0.25f)]
    [InlineData(EaseKind.OutQuad, 0.5f, 0.75f)]
    [InlineData(EaseKind.InOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseKind.InOutQuad, 0.75f, 0.875f)]
    [InlineData(EaseKind.InCubic, 0.5f, 0.125f)]
    [InlineData(EaseKind.OutCubic, 0.5f, 0.875f)]
    [InlineData(EaseKind.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(EaseKind.InQuart, 0.5f, 0.0625f)]
    [InlineData(EaseKind.OutQuart, 0.5f, 0.9375f)]
    [InlineData(EaseKind.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(EaseKind.InQuint, 0.5f, 0.03125f)]
    [InlineData(EaseKind.OutQuint, 0.5f, 0.96875f)]
    [InlineData(EaseKind.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(EaseKind.InExpo, 0.5f, 0.03125f)] // 2^-5
    [InlineData(EaseKind.InExpo, 0f, 0f)]
    [InlineData(EaseKind.OutExpo, 0.5f, 0.96875f)]
    [InlineData(EaseKind.OutExpo, 1f, 1f)]
    [InlineData(EaseKind.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(EaseKind.InOutExpo, 0.75f, 0.984375f)]
    [InlineData(EaseKind.InCirc, 0.5f, 0.1339746f)] // 1 - sqrt(0.75)
    [InlineData(EaseKind.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(EaseKind.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(EaseKind.InBack, 0.5f, -0.0876975f)] // 0.25 * (2.70158 * 0.5 - 1.70158)
    [InlineData(EaseKind.OutBack, 0.5f, 1.0876975f)]
    [InlineData(EaseKind.InOutBack, 0.25f, -0.0996818f)] // overshoot * 1.525
    [InlineData(EaseKind.OutBounce, 0.2f, 0.3025f)] // 7.5625 * 0.04
    [InlineData(EaseKind.OutBounce, 0.5f, 0.765625f)]
    [InlineData(EaseKind.InBounce, 0.5f, 0.234375f)]
    [InlineData(EaseKind.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(EaseKind.OutElastic, 0.25f, 0.7008444f)]
    [InlineData(EaseKind.InElastic, 0.75f, -0.1223789f)]
    [InlineData(EaseKind.InOutElastic, 0.25f, 0.0257967f)]
    public void Named_eases_at_the_standard_overshoot(EaseKind ease, float t, float expected) =>
        Assert.Equal(expected, EaseMath.Evaluate(ease, t, Overshoot, 0f), 5);

    /// <summary>Every ease number at a quarter, half and three quarters, worked out from the textbook formulas
    /// (standard overshoot and amplitude 1.70158, default elastic period; flash eases then flash twice).</summary>
    public static TheoryData<EaseKind, float, float, float> EveryEaseNumber => new()
    {
        { EaseKind.Unset, 0.2500000f, 0.5000000f, 0.7500000f },
        { EaseKind.Linear, 0.2500000f, 0.5000000f, 0.7500000f },
        { EaseKind.InSine, 0.0761205f, 0.2928932f, 0.6173166f },
        { EaseKind.OutSine, 0.3826834f, 0.7071068f, 0.9238795f },
        { EaseKind.InOutSine, 0.1464466f, 0.5000000f, 0.8535534f },
        { EaseKind.InQuad, 0.0625000f, 0.2500000f, 0.5625000f },
        { EaseKind.OutQuad, 0.4375000f, 0.7500000f, 0.9375000f },
        { EaseKind.InOutQuad, 0.1250000f, 0.5000000f, 0.8750000f },
        { EaseKind.InCubic, 0.0156250f, 0.1250000f, 0.4218750f },
        { EaseKind.OutCubic, 0.5781250f, 0.8750000f, 0.9843750f },
        { EaseKind.InOutCubic, 0.0625000f, 0.5000000f, 0.9375000f },
        { EaseKind.InQuart, 0.0039062f, 0.0625000f, 0.3164062f },
        { EaseKind.OutQuart, 0.6835938f, 0.9375000f, 0.9960938f },
        { EaseKind.InOutQuart, 0.0312500f, 0.5000000f, 0.9687500f },
        { EaseKind.InQuint, 0.0009766f, 0.0312500f, 0.2373047f },
        { EaseKind.OutQuint, 0.7626953f, 0.9687500f, 0.9990234f },
        { EaseKind.InOutQuint, 0.0156250f, 0.5000000f, 0.9843750f },
        { EaseKind.InExpo, 0.0055243f, 0.0312500f, 0.1767767f },
        { EaseKind.OutExpo, 0.8232233f, 0.9687500f, 0.9944757f },
        { EaseKind.InOutExpo, 0.0156250f, 0.5000000f, 0.9843750f },
        { EaseKind.InCirc, 0.0317542f, 0.1339746f, 0.3385622f },
        { EaseKind.OutCirc, 0.6614378f, 0.8660254f, 0.9682458f },
        { EaseKind.InOutCirc, 0.0669873f, 0.5000000f, 0.9330127f },
        { EaseKind.InElastic, -0.0055243f, -0.0528837f, -0.1223789f },
        { EaseKind.OutElastic, 0.7008444f, 0.9783663f, 1.0055243f },
        { EaseKind.InOutElastic, 0.0257967f, 0.5000000f, 1.0018578f },
        { EaseKind.InBack, -0.0641366f, -0.0876975f, 0.1825903f },
        { EaseKind.OutBack, 0.8174097f, 1.0876975f, 1.0641366f },
        { EaseKind.InOutBack, -0.0996818f, 0.5000000f, 1.0996818f },
        { EaseKind.InBounce, 0.0273438f, 0.2343750f, 0.5273438f },
        { EaseKind.OutBounce, 0.4726562f, 0.7656250f, 0.9726562f },
        { EaseKind.InOutBounce, 0.1171875f, 0.5000000f, 0.8828125f },
        { EaseKind.Flash, 0.5000000f, 1.0000000f, 0.5000000f },
        { EaseKind.InFlash, 0.2500000f, 1.0000000f, 0.7500000f },
        { EaseKind.OutFlash, 0.7500000f, 1.0000000f, 0.2500000f },
        { EaseKind.InOutFlash, 0.5000000f, 1.0000000f, 0.5000000f },
    };

    /// <summary>
    /// Rows can be checked against each other: an Out ease at t is 1 minus the In ease at 1 - t, so
    /// OutBounce at 0.75 is 1 - 0.0273438 = 0.9726562, and the non-flash InOut eases pass through
    /// 0.5 at the middle. The last argument of 0 selects the default elastic period; the expected
    /// values match 0.3 for InElastic and OutElastic and 0.45 for InOutElastic.
    /// </summary>
    [Theory, MemberData(nameof(EveryEaseNumber))]
    public void Each_ease_number_at_a_quarter_a_half_and_three_quarters(EaseKind ease, float quarter, float half, float threeQuarters)
    {
        Assert.Equal(quarter, EaseMath.Evaluate(ease, 0.25f, Overshoot, 0f), Tolerance);
        Assert.Equal(half, EaseMath.Evaluate(ease, 0.5f, Overshoot, 0f), Tolerance);
        Assert.Equal(threeQuarters, EaseMath.Evaluate(ease, 0.75f, Overshoot, 0f), Tolerance);
    }

    /// <summary>
    /// The numbers themselves matter, because a script can name an ease by its plain number, as
    /// LuaValueTweenTests does. A gap, a duplicate value or an extra member would make the
    /// sequences differ.
    /// </summary>
    [Fact]
    public void The_ease_numbers_run_from_0_to_35_without_gaps() =>
        Assert.Equal(Enumerable.Range(0, 36), Enum.GetValues<EaseKind>().Select(e => (int)e));

    /// <summary>Flash eases with a count of flashes and a decay, at 0.1, 0.45, 0.8 and the end.</summary>
    public static TheoryData<EaseKind, float, float, float, float, float, float> FlashCountsAndDecays => new()
    {
        { EaseKind.Flash, 3f, 0f, 0.3000000f, 0.6500000f, 0.4000000f, 1.0000000f },
        { EaseKind.Flash, 3f, 0.5f, 0.3350000f, 0.7287500f, 0.6400000f, 1.0000000f },
        { EaseKind.Flash, 4f, -0.5f, 0.2200000f, 0.1450000f, 0.7200000f, 0.0000000f },
        { EaseKind.InFlash, 3f, 0f, 0.0900000f, 0.8775000f, 0.1600000f, 1.0000000f },
        { EaseKind.InFlash, 3f, 0.5f, 0.1355000f, 0.9050625f, 0.4960000f, 1.0000000f },
        { EaseKind.InFlash, 4f, -0.5f, 0.0880000f, 0.2610000f, 0.8640000f, 0.0000000f },
        { EaseKind.OutFlash, 3f, 0f, 0.5100000f, 0.4225000f, 0.6400000f, 1.0000000f },
        { EaseKind.OutFlash, 3f, 0.5f, 0.5345000f, 0.5524375f, 0.7840000f, 1.0000000f },
        { EaseKind.OutFlash, 4f, -0.5f, 0.3520000f, 0.0290000f, 0.5760000f, 0.0000000f },
        { EaseKind.InOutFlash, 3f, 0f, 0.1800000f, 0.7550000f, 0.3200000f, 1.0000000f },
        { EaseKind.InOutFlash, 3f, 0.5f, 0.2210000f, 0.8101250f, 0.5920000f, 1.0000000f },
        { EaseKind.InOutFlash, 4f, -0.5f, 0.1760000f, 0.0580000f, 0.8280000f, 0.0000000f },
    };

    /// <summary>
    /// Progress times count gives the flash and the place in it; odd flashes rise, even ones fall.
    /// Flash with count 3: 0.1 gives 0.3, rising; 0.45 gives 1.35, falling to 0.65; 0.8 gives 2.4,
    /// rising again to 0.4. A positive decay closes part of the gap to 1, growing with time: 0.3 +
    /// 0.7 * 0.1 * 0.5 = 0.335. A negative decay shrinks early values: with count 4 and -0.5, 0.4
    /// becomes 0.4 * (1 - 0.5 * 0.9) = 0.22.
    /// </summary>
    [Theory, MemberData(nameof(FlashCountsAndDecays))]
    public void Flash_eases_flash_the_given_number_of_times_and_decay(EaseKind ease, float count, float decay,
        float at01, float at045, float at08, float atEnd)
    {
        // The other kinds bend the place within the flash: at 0.3, InFlash gives 0.3^2 = 0.09,
        // OutFlash 1 - 0.7^2 = 0.51 and InOutFlash 2 * 0.3^2 = 0.18.
        Assert.Equal(at01, EaseMath.Evaluate(ease, 0.1f, count, decay), Tolerance);
        Assert.Equal(at045, EaseMath.Evaluate(ease, 0.45f, count, decay), Tolerance);
        Assert.Equal(at08, EaseMath.Evaluate(ease, 0.8f, count, decay), Tolerance);
        // An odd count ends on a rising flash at 1, an even count on a falling one at 0, whatever
        // the decay.
        Assert.Equal(atEnd, EaseMath.Evaluate(ease, 1f, count, decay), Tolerance);
        Assert.Equal(0f, EaseMath.Evaluate(ease, 0f, count, decay), Tolerance);
    }

    /// <summary>Flash eases end at 1 only after an odd number of flashes; they have their own table.</summary>
    public static TheoryData<EaseKind> AllEases => new(Enum.GetValues<EaseKind>().Where(e => e < EaseKind.Flash));

    /// <summary>
    /// The filter in AllEases relies on the flash kinds having the highest numbers; a new kind
    /// numbered after Flash would not be tested here.
    /// </summary>
    [Theory, MemberData(nameof(AllEases))]
    public void Every_ease_runs_from_0_to_1(EaseKind ease)
    {
        Assert.Equal(0f, EaseMath.Evaluate(ease, 0f, Overshoot, 0f), 5);
        Assert.Equal(1f, EaseMath.Evaluate(ease, 1f, Overshoot, 0f), 5);
    }

    /// <summary>
    /// In the usual formula the shift is period / 2π * asin(1 / amplitude). For an amplitude of 0.5
    /// that would be the arcsine of 2, which does not exist, so such an amplitude has to be raised
    /// first.
    /// </summary>
    [Theory]
    // amplitude 1, period 0.5: shift = 0.125, the sine peaks at t = 0.25 → 1 + 2^-2.5
    [InlineData(1f, 0.5f, 0.25f, 1.1767767f)]
    // an amplitude below 1 is raised to 1 and the shift is a quarter period: at t = shift the wave is at 1
    [InlineData(0.5f, 0.4f, 0.1f, 1f)]
    public void Elastic_amplitude_and_period(float amplitude, float period, float t, float expected) =>
        Assert.Equal(expected, EaseMath.Evaluate(EaseKind.OutElastic, t, amplitude, period), 5);

    /// <summary>
    /// InBack is t^2 * ((s + 1) * t - s). At 0.3 an overshoot of 3 gives 0.09 * (1.2 - 3) = -0.162,
    /// while the standard one gives about -0.080. Lower means further back.
    /// </summary>
    [Fact]
    public void A_larger_overshoot_goes_further_back() =>
        Assert.True(EaseMath.Evaluate(EaseKind.InBack, 0.3f, 3f, 0f) < EaseMath.Evaluate(EaseKind.InBack, 0.3f, Overshoot, 0f));
}
