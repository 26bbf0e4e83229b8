namespace Tovra.Platform.Tweens;

/// <summary>
/// The named eases as functions of the normalised time t (0 at the start, 1 at the end) answering the
/// eased progress (0 at the start, 1 at the end; back and elastic eases leave 0..1 on the way).
/// </summary>
public static class EaseMath
{
    const float HalfPi = MathF.PI / 2f;
    const float TwoPi = MathF.PI * 2f;

    /// <param name="ease">The curve.</param>
    /// <param name="t">Normalised time, 0 to 1.</param>
    /// <param name="overshootOrAmplitude">How far back eases overshoot; the amplitude of elastic eases; the number
    /// of flashes of flash eases.</param>
    /// <param name="period">The period of elastic eases, in normalised time (0 or less picks 0.3, 0.45 for in-out);
    /// the decay of flash eases.</param>
    public static float Evaluate(EaseKind ease, float t, float overshootOrAmplitude, float period)
    {
        switch (ease)
        {
            case EaseKind.InSine: return 1f - MathF.Cos(t * HalfPi);
            case EaseKind.OutSine: return MathF.Sin(t * HalfPi);
            case EaseKind.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case EaseKind.InQuad: return t * t;
            case EaseKind.OutQuad: return 1f - Power(1f - t, 2);
            case EaseKind.InOutQuad: return InOutPower(t, 2);
            case EaseKind.InCubic: return t * t * t;
            case EaseKind.OutCubic: return 1f - Power(1f - t, 3);
            case EaseKind.InOutCubic: return InOutPower(t, 3);
            case EaseKind.InQuart: return Power(t, 4);
            case EaseKind.OutQuart: return 1f - Power(1f - t, 4);
            case EaseKind.InOutQuart: return InOutPower(t, 4);
            case EaseKind.InQuint: return Power(t, 5);
            case EaseKind.OutQuint: return 1f - Power(1f - t, 5);
            case EaseKind.InOutQuint: return InOutPower(t, 5);
            case EaseKind.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case EaseKind.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case EaseKind.InOutExpo: return InOutExpo(t);
            case EaseKind.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case EaseKind.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case EaseKind.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                    : 0.5f * (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f);
            case EaseKind.InElastic or EaseKind.OutElastic or EaseKind.InOutElastic:
                return Elastic(ease, t, overshootOrAmplitude, period);
            case EaseKind.InBack: return InBack(t, overshootOrAmplitude);
            case EaseKind.OutBack: return 1f - InBack(1f - t, overshootOrAmplitude);
            case EaseKind.InOutBack:
                return t < 0.5f
                    ? 0.5f * InBack(2f * t, overshootOrAmplitude * 1.525f)
                    : 0.5f * (2f - InBack(2f - 2f * t, overshootOrAmplitude * 1.525f));
            case EaseKind.InBounce: return 1f - OutBounce(1f - t);
            case EaseKind.OutBounce: return OutBounce(t);
            case EaseKind.InOutBounce:
                return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * (1f + OutBounce(2f * t - 1f));
            case EaseKind.Flash or EaseKind.InFlash or EaseKind.OutFlash or EaseKind.InOutFlash:
                return Flash(ease, t, overshootOrAmplitude, period);
            default: return t;
        }
    }

    /// <summary>
    /// n flashes (the overshoot rounded, at least 1) of equal length: the odd ones run from the start to the end,
    /// the even ones back, so an even count ends where it began. Each flash is eased on its own: linearly, in,
    /// out or in-out (quadratic). The decay d (the period, clamped to -1..1) scales the swing over the whole
    /// tween: d &gt; 0 shrinks it by d·t towards the value the flashes end at, d &lt; 0 grows it from 1 + d at the
    /// start to full at the end, 0 keeps every flash whole.
    /// </summary>
    static float Flash(EaseKind ease, float t, float count, float decay)
    {
        int flashes = Math.Max(1, (int)MathF.Round(count, MidpointRounding.AwayFromZero));
        float scaled = Math.Clamp(t, 0f, 1f) * flashes;
        int index = Math.Min(flashes - 1, (int)scaled);
        float local = scaled - index;
        float eased = ease switch
        {
            EaseKind.InFlash => local * local,
            EaseKind.OutFlash => 1f - (1f - local) * (1f - local),
            EaseKind.InOutFlash => InOutPower(local, 2),
            _ => local,
        };
        float raw = (index & 1) == 0 ? eased : 1f - eased;
        decay = Math.Clamp(decay, -1f, 1f);
        if (decay < 0f)
            return raw * (1f + decay * (1f - t));
        float end = (flashes & 1) == 1 ? 1f : 0f;
        return end + (raw - end) * (1f - decay * t);
    }

    static float Power(float value, int exponent)
    {
        float result = value;
        for (int i = 1; i < exponent; i++)
            result *= value;
        return result;
    }

    static float InOutPower(float t, int exponent) =>
        t < 0.5f ? 0.5f * Power(2f * t, exponent) : 1f - 0.5f * Power(2f - 2f * t, exponent);

    static float InOutExpo(float t)
    {
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
    }

    static float InBack(float t, float overshoot) => t * t * ((overshoot + 1f) * t - overshoot);

    /// <summary>A sine wave growing towards the end (in), settling after the start (out), or both.
    /// Amplitudes below 1 are raised to 1 so that the wave still meets both ends.</summary>
    static float Elastic(EaseKind ease, float t, float amplitude, float period)
    {
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        if (period <= 0f)
            period = ease == EaseKind.InOutElastic ? 0.45f : 0.3f;
        float shift;
        if (amplitude < 1f)
        {
            amplitude = 1f;
            shift = period / 4f;
        }
        else
        {
            shift = period / TwoPi * MathF.Asin(1f / amplitude);
        }
        float u = ease switch
        {
            EaseKind.InElastic => t - 1f,
            EaseKind.OutElastic => t,
            _ => 2f * t - 1f,
        };
        float wave = amplitude * MathF.Sin((u - shift) * TwoPi / period);
        return ease switch
        {
            EaseKind.InElastic => -MathF.Pow(2f, 10f * u) * wave,
            EaseKind.OutElastic => MathF.Pow(2f, -10f * u) * wave + 1f,
            _ => u < 0f ? -0.5f * MathF.Pow(2f, 10f * u) * wave : 0.5f * MathF.Pow(2f, -10f * u) * wave + 1f,
        };
    }

    static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
            return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
