namespace Tovra.Platform.Tweens;

/// <summary>
/// A tween of one value, read through a getter when it first starts and written through a setter at every
/// step. The start value is kept from then on: restarts and loops go back to it.
/// </summary>
public abstract class ValueTween<T> : Tween
{
    readonly Func<T> _getter;
    readonly Action<T> _setter;
    readonly float _duration;
    readonly T _end;
    T _start = default!;

    private protected ValueTween(Func<T> getter, Action<T> setter, T endValue, float duration)
        : base(TweenSettings.AutoPlay.HasFlag(TweenAutoPlay.ValueTweens))
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _end = endValue;
        _duration = Math.Max(0f, duration);
    }

    public override float Duration => _duration;

    public T StartValue => _start;

    public T EndValue => _end;

    /// <summary>The value last written.</summary>
    public T Value { get; private set; } = default!;

    private protected override void Begin() => _start = _getter();

    private protected override void Render(float position, int loop, bool fire)
    {
        var (from, to) = LoopKind == LoopKind.Incremental && loop > 0 ? IncrementalEnds(_start, _end, loop) : (_start, _end);
        Write(Blend(from, to, EaseAt(LoopTime(position, loop))));
    }

    private protected override void RewindValues() => Write(_start);

    void Write(T value)
    {
        Value = value;
        _setter(value);
    }

    /// <summary>The value <paramref name="progress"/> of the way from <paramref name="from"/> to <paramref name="to"/>
    /// (0 gives from, 1 gives to, beyond extrapolates).</summary>
    private protected abstract T Blend(T from, T to, float progress);

    /// <summary>Start and end of the loop <paramref name="loop"/> of an incremental tween: each loop goes on by the
    /// whole change of the first.</summary>
    private protected virtual (T From, T To) IncrementalEnds(T start, T end, int loop) =>
        (Blend(start, end, loop), Blend(start, end, loop + 1));
}
