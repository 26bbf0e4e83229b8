namespace Tovra.Platform.Tweens;

/// <summary>Which new tweens start playing without being asked to.</summary>
[Flags]
public enum TweenAutoPlay
{
    None = 0,
    Sequences = 1,
    ValueTweens = 2,
    All = Sequences | ValueTweens,
}
