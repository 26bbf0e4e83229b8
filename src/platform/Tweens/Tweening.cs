namespace Tovra.Platform.Tweens;

/// <summary>Makes tweens and sequences, and finds running tweens by id or target.</summary>
public static class Tweening
{
    /// <summary>A tween of a float read by <paramref name="getter"/> and written by <paramref name="setter"/>.</summary>
    public static FloatTween Float(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new(getter, setter, endValue, duration);

    /// <summary>A tween of a float from <paramref name="from"/>, handed to <paramref name="step"/> at every step.</summary>
    public static FloatTween Float(float from, float to, float duration, Action<float> step) =>
        new(() => from, step, to, duration);

    /// <summary>A tween of a float of <paramref name="target"/>, which becomes the tween's target: the way every
    /// shortcut of a thing's float (an alpha, a volume, a scroll position) is made.</summary>
    public static FloatTween Float<TTarget>(TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter,
        float endValue, float duration) where TTarget : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return NodeTweens.Targeting(new FloatTween(() => getter(target), value => setter(target, value), endValue, duration), target);
    }

    public static Sequence NewSequence() => new();

    /// <summary>Top-level tweens running or waiting; killed ones and those inside sequences are not counted.</summary>
    public static int ActiveCount
    {
        get
        {
            var runner = TweenRunner.Existing;
            if (runner is null)
                return 0;
            int count = 0;
            for (int i = 0; i < runner.Count; i++)
            {
                if (IsTopLevel(runner[i]))
                    count++;
            }
            return count;
        }
    }

    /// <summary>Kills every top-level tween with this id; answers how many.</summary>
    public static int Kill(object id, bool complete = false) =>
        KillWhere(id, complete, static (tween, key) => Equals(tween.Id, key));

    /// <summary>Kills every top-level tween of this target; answers how many.</summary>
    public static int KillTarget(object target, bool complete = false) =>
        KillWhere(target, complete, static (tween, key) => ReferenceEquals(tween.Target, key));

    public static int KillAll(bool complete = false) => KillWhere(null, complete, static (_, _) => true);

    static int KillWhere(object? key, bool complete, Func<Tween, object?, bool> matches)
    {
        var runner = TweenRunner.Existing;
        if (runner is null)
            return 0;
        int killed = 0;
        for (int i = 0; i < runner.Count; i++)
        {
            var tween = runner[i];
            if (IsTopLevel(tween) && matches(tween, key))
            {
                tween.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    static bool IsTopLevel(Tween tween) => tween.IsActive && tween.Parent is null;
}
