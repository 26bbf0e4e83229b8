using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.Tweens;

namespace Tovra.Host.UI.Components;

/// <summary>
/// Scales its element to <see cref="scale"/> and back to its resting scale, <see cref="loops"/> times (−1 for
/// good). It plays at its start with <see cref="autoPlay"/>, else when <see cref="DoScale"/> is called; the
/// sequence stays after it finished, so it can play again.
/// </summary>
public sealed class UiScale : Behaviour
{
    // Lower-case: templates know the fields by these names.
    public float forwardDuration = 1f;
    public float backwardDuration = 1f;
    public Vector3 scale = Vector3.One;
    public UseEase forwardEase;
    public UseEase backwardEase;
    public bool autoPlay;
    public int loops;

    [field: NotCloned]
    public Sequence? sequence { get; private set; }

    /// <summary>The resting scale the sequence comes back to.</summary>
    public Vector3 cur { get; private set; }

    protected override void Start()
    {
        cur = Node.LocalScale;
        sequence = Build();
        if (autoPlay)
            sequence.Play();
    }

    /// <summary>Plays the sequence; with <paramref name="reSet"/> the running one is finished at once and a new one plays from the start.</summary>
    public void DoScale(bool reSet)
    {
        if (reSet)
        {
            sequence?.Kill(complete: true);
            sequence = Build();
        }
        sequence?.Play();
    }

    Sequence Build()
    {
        var there = Node.TweenLocalScale(scale, forwardDuration);
        there.Ease = (EaseKind)forwardEase;
        var home = Node.TweenLocalScale(cur, backwardDuration);
        home.Ease = (EaseKind)backwardEase;
        var pulse = Tweening.NewSequence().Append(there).Append(home);
        pulse.AutoKill = false;
        pulse.SetLoops(loops);
        return pulse;
    }

    protected override void OnDestroy() => sequence?.Kill();
}
