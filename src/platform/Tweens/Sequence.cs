namespace Tovra.Platform.Tweens;

/// <summary>
/// A timeline of tweens, intervals and callbacks, played, looped and eased as one tween. Placed tweens
/// belong to the sequence from then on: it steps them, and killing it kills them. Tweens and callbacks are
/// placed before the sequence first plays.
/// </summary>
public sealed class Sequence : Tween
{
    /// <summary>Before any placed time: a callback at time 0 is passed by the first move.</summary>
    const float BeforeStart = -1f;

    readonly List<TimelineEntry> _entries = [];
    float _duration;
    float _lastPlacedAt;
    float _head = BeforeStart;

    public Sequence() : base(TweenSettings.AutoPlay.HasFlag(TweenAutoPlay.Sequences))
    {
    }

    public override float Duration => _duration;

    /// <summary>Places the tween after everything placed so far.</summary>
    public Sequence Append(Tween tween) => Insert(_duration, tween);

    /// <summary>Places the tween at the time the last placed tween starts.</summary>
    public Sequence Join(Tween tween) => Insert(_lastPlacedAt, tween);

    /// <summary>Places the tween at <paramref name="time"/> seconds; its own delay moves it later by as much.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanPlace() || !CanTake(tween))
            return this;
        time = Math.Max(0f, time);
        float start = time + tween.Delay;
        tween.ClearDelay();
        if (tween.Loops < 0)
        {
            TweenSettings.Warn("An endless tween placed in a sequence plays one loop");
            tween.SetLoops(1);
        }
        tween.Parent = this;
        tween.Pause();
        _entries.Add(new TimelineEntry(start, tween, null));
        _lastPlacedAt = time;
        _duration = Math.Max(_duration, start + tween.LoopedDuration);
        return this;
    }

    /// <summary>Extends the sequence by <paramref name="seconds"/> of nothing.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (CanPlace())
            _duration += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Places a callback after everything placed so far.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanPlace())
            return this;
        time = Math.Max(0f, time);
        _entries.Add(new TimelineEntry(time, null, callback));
        _duration = Math.Max(_duration, time);
        return this;
    }

    bool CanPlace()
    {
        if (!IsStarted && IsActive)
            return true;
        TweenSettings.Warn("Nothing can be placed in a sequence that has started or was killed");
        return false;
    }

    bool CanTake(Tween tween)
    {
        if (tween == this || tween.Parent is not null || tween.IsStarted || !tween.IsActive)
        {
            TweenSettings.Warn("Only a new tween that is in no sequence can be placed in a sequence");
            return false;
        }
        return true;
    }

    private protected override void Begin()
    {
        // entries are visited in time order; entries at the same time keep the order they were placed in
        var ordered = _entries.OrderBy(entry => entry.Start).ToArray();
        _entries.Clear();
        _entries.AddRange(ordered);
    }

    private protected override void Render(float position, int loop, bool fire)
    {
        float duration = Duration;
        float head = duration <= 0f ? 0f : duration * EaseAt(LoopTime(position, loop));
        MoveHead(Math.Clamp(head, 0f, duration), fire);
    }

    private protected override void EnterLoop(int loop)
    {
        if (LoopKind != LoopKind.Yoyo)
            RewindValues();
    }

    private protected override void RewindValues()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var tween = _entries[i].Tween;
            if (tween is { IsActive: true, IsStarted: true })
                tween.RewindCore();
        }
        _head = BeforeStart;
    }

    void MoveHead(float head, bool fire)
    {
        float from = _head;
        _head = head;
        if (head >= from)
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                var entry = _entries[i];
                if (entry.Start > head)
                    break;
                if (entry.Tween is { } tween)
                    MoveForward(entry.Start, tween, from, head, fire);
                else if (fire && entry.Start > from)
                    entry.Callback!();
            }
        }
        else
        {
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                var entry = _entries[i];
                if (entry.Start > from)
                    continue;
                if (entry.Tween is { } tween)
                    MoveBackward(entry.Start, tween, head, fire);
                else if (fire && entry.Start >= head && entry.Start < from)
                    entry.Callback!();
            }
        }
    }

    static void MoveForward(float start, Tween tween, float from, float head, bool fire)
    {
        if (IsGone(tween))
            return;
        float end = start + tween.LoopedDuration;
        // finished before this move began
        if (end < from || (end == from && tween.IsComplete))
            return;
        tween.SeekTo(Math.Min(head, end) - start, fire);
    }

    static void MoveBackward(float start, Tween tween, float head, bool fire)
    {
        if (IsGone(tween) || !tween.IsStarted)
            return;
        float end = start + tween.LoopedDuration;
        if (head > end)
            return;
        tween.SeekTo(Math.Max(head - start, 0f), fire);
    }

    static bool IsGone(Tween tween)
    {
        if (TweenSettings.SafeMode && tween.IsActive && tween.IsTargetGone)
        {
            TweenSettings.Warn("Tween in a sequence killed: its target " + tween.Target!.GetType().Name + " was destroyed");
            tween.Kill();
        }
        return !tween.IsActive;
    }

    private protected override void OnKilled()
    {
        for (int i = 0; i < _entries.Count; i++)
            _entries[i].Tween?.Kill();
    }

    readonly record struct TimelineEntry(float Start, Tween? Tween, Action? Callback);
}
