using Tovra.Platform.Engine;

namespace Tovra.Platform.Tweens;

/// <summary>
/// Steps the top-level tweens of one engine in the input stage of every frame, before the per-frame steps of
/// the behaviours, so that those see this frame's values. A new engine gets a new runner; the tweens of an
/// earlier engine are dropped with it.
/// </summary>
internal sealed class TweenRunner : IFrameStageHandler
{
    static TweenRunner? _current;

    readonly List<Tween> _tweens = [];
    readonly Engine.Engine _engine;
    int _next;
    int _firstGone;

    TweenRunner(Engine.Engine engine)
    {
        _engine = engine;
        engine.AddStageHandler(FrameStage.Input, this);
    }

    public static TweenRunner ForCurrentEngine()
    {
        var engine = Engine.Engine.Current;
        if (_current is null || !ReferenceEquals(_current._engine, engine))
            _current = new TweenRunner(engine);
        return _current;
    }

    /// <summary>The runner of the current engine when one was made, without making one.</summary>
    public static TweenRunner? Existing =>
        _current is not null && ReferenceEquals(_current._engine, Engine.Engine.Running) ? _current : null;

    public int Count => _tweens.Count;

    public Tween this[int index] => _tweens[index];

    public void Add(Tween tween) => _tweens.Add(tween);

    public void Run(Engine.Engine engine)
    {
        var time = engine.Time;
        // tweens made by this frame's steps wait for the next frame
        int count = _tweens.Count;
        _next = 0;
        _firstGone = count;
        if (!TweenSettings.SafeMode)
        {
            StepFromNext(count, time.DeltaTime, time.UnscaledDeltaTime, false);
        }
        else
        {
            // one guard around the whole pass, not one per tween: after a failure the pass goes on after it
            while (_next < count)
            {
                try
                {
                    StepFromNext(count, time.DeltaTime, time.UnscaledDeltaTime, true);
                }
                catch (Exception e)
                {
                    var failed = _tweens[_next];
                    TweenSettings.Fail("Tween killed after an error in its step or a callback: " + e);
                    KillAfterFailure(failed);
                    _firstGone = Math.Min(_firstGone, _next);
                    _next++;
                }
            }
        }
        // one killed by a later tween's callback is found in the next frame
        if (_firstGone < count)
            RemoveFinished(_firstGone);
    }

    /// <summary>Steps the tweens from <see cref="_next"/> up to <paramref name="count"/>, keeping in
    /// <see cref="_next"/> the one being stepped, so that a failure can be put on it.</summary>
    void StepFromNext(int count, float deltaSeconds, float unscaledDeltaSeconds, bool safe)
    {
        for (int i = _next; i < count; i++)
        {
            _next = i;
            var tween = _tweens[i];
            if (tween.IsActive && tween.Parent is null)
            {
                if (safe && tween.IsTargetGone)
                {
                    TweenSettings.Warn("Tween killed: its target " + tween.Target!.GetType().Name + " was destroyed");
                    tween.Kill();
                }
                else
                {
                    tween.Advance(tween.IgnoreTimeScale ? unscaledDeltaSeconds : deltaSeconds);
                }
            }
            if ((!tween.IsActive || tween.Parent is not null) && i < _firstGone)
                _firstGone = i;
        }
        _next = count;
    }

    static void KillAfterFailure(Tween tween)
    {
        try
        {
            tween.Kill();
        }
        catch (Exception e)
        {
            TweenSettings.Fail("Tween kill callback failed: " + e);
        }
    }

    void RemoveFinished(int from)
    {
        int kept = from;
        for (int i = from; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsActive && tween.Parent is null)
                _tweens[kept++] = tween;
        }
        if (kept < _tweens.Count)
            _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}
