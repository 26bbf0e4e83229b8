using Tovra.Platform.Animation;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Tweens;

/// <summary>
/// Something that plays over time: an optional delay, then <see cref="Loops"/> loops of <see cref="Duration"/>
/// seconds each. Top-level tweens are stepped once per frame by the engine; tweens placed in a
/// <see cref="Sequence"/> are driven by it instead.
/// </summary>
public abstract class Tween
{
    float _delayElapsed;
    float _elapsed;
    bool _forceFinish;
    EaseKind _ease;
    object? _target;
    EngineObject? _engineTarget;

    private protected Tween(bool playsByItself)
    {
        Ease = TweenSettings.DefaultEase;
        OvershootOrAmplitude = TweenSettings.DefaultOvershootOrAmplitude;
        Period = TweenSettings.DefaultPeriod;
        AutoKill = TweenSettings.AutoKill;
        LoopKind = TweenSettings.DefaultLoopKind;
        IgnoreTimeScale = TweenSettings.IgnoreTimeScale;
        IsPlaying = playsByItself;
        TweenRunner.ForCurrentEngine().Add(this);
    }

    /// <summary>Seconds of one loop.</summary>
    public abstract float Duration { get; }

    /// <summary>Seconds waited after the first play before the first loop starts.</summary>
    public float Delay { get; set; }

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopKind LoopKind { get; private set; }

    /// <summary>The ease of each loop; setting <see cref="EaseKind.Unset"/> picks <see cref="TweenSettings.DefaultEase"/>.</summary>
    public EaseKind Ease
    {
        get => _ease;
        set => _ease = value == EaseKind.Unset ? TweenSettings.DefaultEase : value;
    }

    /// <summary>When set, eases instead of <see cref="Ease"/>: the loop's progress runs along the curve's keys
    /// from the first to the last.</summary>
    public ValueCurve? EaseCurve { get; set; }

    public float OvershootOrAmplitude { get; set; }

    public float Period { get; set; }

    /// <summary>Steps on unscaled time (ignoring the engine's time scale).</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>Killed as soon as it completes.</summary>
    public bool AutoKill { get; set; }

    /// <summary>Anything to find the tween by, see <see cref="Tweening.Kill(object, bool)"/>.</summary>
    public object? Id { get; set; }

    /// <summary>What the tween changes; a destroyed engine object as target stops the tween in safe mode.</summary>
    public object? Target
    {
        get => _target;
        set
        {
            _target = value;
            _engineTarget = value as EngineObject;
        }
    }

    public Action? OnStart { get; set; }

    public Action? OnUpdate { get; set; }

    /// <summary>Called at the end of every loop, the last included.</summary>
    public Action? OnStepComplete { get; set; }

    public Action? OnComplete { get; set; }

    public Action? OnKill { get; set; }

    public bool IsPlaying { get; private set; }

    public bool IsStarted { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>False once killed: a killed tween never plays again.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>The sequence this tween was placed in, if any.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>Seconds played since the delay ended, over all loops.</summary>
    public float Elapsed => _elapsed;

    public int CompletedLoops => LoopAt(_elapsed, out _);

    /// <summary>Length from the end of the delay to the end of the last loop; infinite for endless loops.</summary>
    public float LoopedDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    public void SetLoops(int loops, LoopKind kind)
    {
        Loops = loops == 0 || loops < -1 ? 1 : loops;
        LoopKind = kind;
    }

    public void SetLoops(int loops) => SetLoops(loops, LoopKind);

    public void SetEase(EaseKind ease, float overshootOrAmplitude, float period)
    {
        Ease = ease;
        OvershootOrAmplitude = overshootOrAmplitude;
        Period = period;
    }

    /// <summary>Starts or resumes playing. A complete or killed tween, and a tween inside a sequence, stay as they are.</summary>
    public void Play()
    {
        if (!IsActive || IsComplete || RefusedInSequence(nameof(Play)))
            return;
        IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Goes back to the very beginning, delay included, and plays.</summary>
    public void Restart()
    {
        if (!IsActive || RefusedInSequence(nameof(Restart)))
            return;
        RewindCore();
        IsPlaying = true;
    }

    /// <summary>Goes back to the very beginning, delay included, and pauses.</summary>
    public void Rewind()
    {
        if (!IsActive || RefusedInSequence(nameof(Rewind)))
            return;
        RewindCore();
        IsPlaying = false;
    }

    /// <summary>Jumps to the end (for endless loops, the end of the current loop) and completes there.</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete || RefusedInSequence(nameof(Complete)))
            return;
        _delayElapsed = Delay;
        if (Loops < 0)
        {
            int loop = LoopAt(_elapsed, out _);
            _forceFinish = true;
            SeekTo((loop + 1) * Duration, true);
        }
        else
        {
            SeekTo(LoopedDuration, true);
        }
    }

    /// <summary>Stops the tween for good, completing it first when asked. The values stay where they are.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (complete)
            Complete();
        if (!IsActive)
            return;
        IsActive = false;
        IsPlaying = false;
        OnKilled();
        OnKill?.Invoke();
    }

    /// <summary>One frame of a top-level tween.</summary>
    internal void Advance(float deltaSeconds)
    {
        if (!IsPlaying)
            return;
        if (_delayElapsed < Delay)
        {
            _delayElapsed += deltaSeconds;
            if (_delayElapsed < Delay)
                return;
            deltaSeconds = _delayElapsed - Delay;
            _delayElapsed = Delay;
        }
        SeekTo(_elapsed + deltaSeconds, true);
    }

    /// <summary>Moves the play position to <paramref name="elapsed"/> seconds after the delay, applying the
    /// values there; with <paramref name="fire"/> the callbacks passed on the way are called.</summary>
    internal void SeekTo(float elapsed, bool fire)
    {
        if (!IsStarted)
        {
            IsStarted = true;
            Begin();
            if (fire)
                OnStart?.Invoke();
        }
        float total = LoopedDuration;
        if (elapsed > total)
            elapsed = total;
        if (elapsed < 0f)
            elapsed = 0f;
        int fromLoop = LoopAt(_elapsed, out _);
        int toLoop = LoopAt(elapsed, out float position);
        bool ended = elapsed >= total || _forceFinish;
        if (ended && elapsed > 0f && position == 0f)
        {
            // the end of the last loop, not the start of one after it
            toLoop--;
            position = Duration;
        }
        if (toLoop > fromLoop)
        {
            Render(Duration, fromLoop, fire);
            for (int loop = fromLoop; loop < toLoop; loop++)
            {
                if (fire)
                    OnStepComplete?.Invoke();
                EnterLoop(loop + 1);
            }
        }
        if (!ended)
            IsComplete = false;
        _elapsed = elapsed;
        Render(position, toLoop, fire);
        if (fire)
            OnUpdate?.Invoke();
        if (ended)
            Finish(fire);
    }

    void Finish(bool fire)
    {
        _forceFinish = false;
        if (IsComplete)
            return;
        IsComplete = true;
        if (Parent is null)
            IsPlaying = false;
        if (fire)
        {
            OnStepComplete?.Invoke();
            OnComplete?.Invoke();
        }
        if (AutoKill && Parent is null)
            Kill();
    }

    /// <summary>Back to the start values (when started) and to the beginning of the delay.</summary>
    internal void RewindCore()
    {
        if (IsStarted)
            RewindValues();
        _elapsed = 0f;
        _delayElapsed = 0f;
        IsComplete = false;
        _forceFinish = false;
    }

    /// <summary>The loop <paramref name="elapsed"/> falls in, and the position inside it.</summary>
    int LoopAt(float elapsed, out float position)
    {
        float duration = Duration;
        if (duration <= 0f)
        {
            position = 0f;
            return elapsed > 0f || IsComplete ? Math.Max(Loops, 1) - 1 : 0;
        }
        int loop = (int)(elapsed / duration);
        position = elapsed - loop * duration;
        return loop;
    }

    /// <summary>The eased progress 0..1 (back and elastic eases go beyond) at normalised time t.</summary>
    private protected float EaseAt(float t)
    {
        if (EaseCurve is { } curve)
            return curve.Evaluate(curve.StartTime + t * (curve.EndTime - curve.StartTime));
        return EaseMath.Evaluate(Ease, t, OvershootOrAmplitude, Period);
    }

    /// <summary>The normalised time of a loop position, running backward in the odd loops of a yoyo.</summary>
    private protected float LoopTime(float position, int loop)
    {
        float duration = Duration;
        float t = duration <= 0f ? 1f : position / duration;
        return LoopKind == LoopKind.Yoyo && (loop & 1) == 1 ? 1f - t : t;
    }

    // the type test is made once, when the target is set, not in every frame's check
    internal bool IsTargetGone => _engineTarget is { } target && target == null;

    bool RefusedInSequence(string operation)
    {
        if (Parent is null)
            return false;
        TweenSettings.Warn("A tween inside a sequence is controlled by the sequence: " + operation + " ignored");
        return true;
    }

    /// <summary>The first step ever: start values are taken here.</summary>
    private protected abstract void Begin();

    /// <summary>Applies the state at <paramref name="position"/> seconds into loop <paramref name="loop"/>.</summary>
    private protected abstract void Render(float position, int loop, bool fire);

    /// <summary>A new loop begins after the end of the one before it.</summary>
    private protected virtual void EnterLoop(int loop)
    {
    }

    /// <summary>Puts back the start values.</summary>
    private protected abstract void RewindValues();

    private protected virtual void OnKilled()
    {
    }

    internal void ClearDelay()
    {
        Delay = 0f;
        _delayElapsed = 0f;
    }
}
