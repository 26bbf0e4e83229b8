namespace Tovra.Platform.Tweens;

/// <summary>What a tween does at the end of each loop but the last.</summary>
public enum LoopKind
{
    /// <summary>Jump back to the start and play forward again.</summary>
    Restart,

    /// <summary>Play backward to the start, then forward again, and so on.</summary>
    Yoyo,

    /// <summary>Go on from the end, moving start and end by the whole change of one loop each time. A sequence
    /// loops as with <see cref="Restart"/>.</summary>
    Incremental,
}
