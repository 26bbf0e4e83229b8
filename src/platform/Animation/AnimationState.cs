namespace Tovra.Platform.Animation;

/// <summary>
/// How one clip plays on one animated object: its running time, speed, weight and wrap. An enabled state
/// plays; disabling it freezes it where it is.
/// </summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationClip clip)
    {
        Clip = clip;
        WrapMode = clip.WrapMode;
        Length = clip.Length;
    }

    public AnimationClip Clip { get; }

    public string Name => Clip.Name;

    /// <summary>The clip's length when the state was last bound to its objects.</summary>
    public float Length { get; internal set; }

    /// <summary>Seconds played, not wrapped: a looping state goes on past its length.</summary>
    public float Time { get; set; }

    /// <summary>Seconds of clip per second played; negative plays backwards.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary><see cref="Time"/> in lengths of the clip: 1 is its end.</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    /// <summary>Share of this state where several states key the same property; see <see cref="ClipAnimation"/>.</summary>
    public float Weight { get; set; } = 1f;

    public bool Enabled { get; set; }

    public ClipWrap WrapMode { get; set; }

    /// <summary>The slots of the player's properties that this state's curves drive, -1 for a curve without target.</summary>
    internal int[] Slots { get; set; } = [];

    internal void CopySettingsFrom(AnimationState original)
    {
        Time = original.Time;
        Speed = original.Speed;
        Weight = original.Weight;
        Enabled = original.Enabled;
        WrapMode = original.WrapMode;
    }

    /// <summary>Moves the time on; answers whether a state that plays once has reached its end.</summary>
    internal bool Step(float deltaSeconds)
    {
        Time += deltaSeconds * Speed;
        return WrapMode == ClipWrap.Once && (Speed >= 0f ? Time >= Length : Time <= 0f);
    }

    /// <summary>The time in the clip that <see cref="Time"/> shows under the wrap mode.</summary>
    internal float ClipTime()
    {
        float length = Length;
        if (length <= 0f)
            return 0f;
        switch (WrapMode)
        {
            case ClipWrap.Loop:
                return PositiveRemainder(Time, length);
            case ClipWrap.PingPong:
                float phase = PositiveRemainder(Time, 2f * length);
                return phase <= length ? phase : 2f * length - phase;
            default:
                return Math.Clamp(Time, 0f, length);
        }
    }

    static float PositiveRemainder(float value, float divisor)
    {
        float remainder = value % divisor;
        return remainder < 0f ? remainder + divisor : remainder;
    }
}
