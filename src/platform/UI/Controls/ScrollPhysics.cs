namespace Tovra.Platform.UI.Controls;

/// <summary>How a scroll view's content moves by itself: pulled past its bounds, springing back, coasting.</summary>
internal static class ScrollPhysics
{
    /// <summary>Canvas units per second below which moving content stops.</summary>
    public const float StopSpeed = 1f;

    const float SettleDistance = 0.05f;
    const float Give = 0.55f;

    /// <summary>
    /// How far past its bounds content pulled <paramref name="overshoot"/> past them shows: the first units follow at
    /// a little over half speed, then less and less, never a whole <paramref name="viewSize"/>.
    /// </summary>
    public static float RubberBand(float overshoot, float viewSize)
    {
        if (viewSize <= 0f)
            return 0f;
        float shown = Give * MathF.Abs(overshoot) * viewSize / (viewSize + Give * MathF.Abs(overshoot));
        return MathF.CopySign(shown, overshoot);
    }

    /// <summary>
    /// A critically damped spring from <paramref name="current"/> to <paramref name="target"/>, stepped exactly over
    /// <paramref name="dt"/>; it lands on the target once within a small distance and slow.
    /// </summary>
    public static float SpringTowards(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / MathF.Max(0.0001f, smoothTime);
        float away = current - target;
        float decay = MathF.Exp(-omega * dt);
        float drift = velocity + omega * away;
        float next = (away + drift * dt) * decay;
        velocity = (velocity - omega * drift * dt) * decay;
        if (MathF.Abs(next) < SettleDistance && MathF.Abs(velocity) < StopSpeed)
        {
            velocity = 0f;
            return target;
        }
        return target + next;
    }

    /// <summary>The velocity after <paramref name="dt"/> seconds of coasting: <paramref name="rate"/> of it is left after one second.</summary>
    public static float Decelerate(float velocity, float rate, float dt)
    {
        velocity *= MathF.Pow(rate, dt);
        return MathF.Abs(velocity) < StopSpeed ? 0f : velocity;
    }
}
