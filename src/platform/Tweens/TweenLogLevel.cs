namespace Tovra.Platform.Tweens;

/// <summary>Which of the tween library's own messages reach the engine log.</summary>
public enum TweenLogLevel
{
    None,
    ErrorsOnly,
    Warnings,
}
