using Tovra.Platform.Tweens;

namespace Tovra.Tests.Tweens;

public class EaseMathTests
{
    const float Overshoot = 1.70158f;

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

    public static TheoryData<EaseKind> AllEases => new(Enum.GetValues<EaseKind>());

    [Theory, MemberData(nameof(AllEases))]
    public void Every_ease_runs_from_0_to_1(EaseKind ease)
    {
        Assert.Equal(0f, EaseMath.Evaluate(ease, 0f, Overshoot, 0f), 5);
        Assert.Equal(1f, EaseMath.Evaluate(ease, 1f, Overshoot, 0f), 5);
    }

    [Theory]
    // amplitude 1, period 0.5: shift = 0.125, the sine peaks at t = 0.25 → 1 + 2^-2.5
    [InlineData(1f, 0.5f, 0.25f, 1.1767767f)]
    // an amplitude below 1 is raised to 1 and the shift is a quarter period: at t = shift the wave is at 1
    [InlineData(0.5f, 0.4f, 0.1f, 1f)]
    public void Elastic_amplitude_and_period(float amplitude, float period, float t, float expected) =>
        Assert.Equal(expected, EaseMath.Evaluate(EaseKind.OutElastic, t, amplitude, period), 5);

    [Fact]
    public void A_larger_overshoot_goes_further_back() =>
        Assert.True(EaseMath.Evaluate(EaseKind.InBack, 0.3f, 3f, 0f) < EaseMath.Evaluate(EaseKind.InBack, 0.3f, Overshoot, 0f));
}
