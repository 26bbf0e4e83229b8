namespace Tovra.Platform.Engine;

/// <summary>Yielded by a routine: resume after this frame was rendered.</summary>
public sealed class WaitEndOfFrame
{
    /// <summary>The wait holds no state, so one instance serves every routine.</summary>
    public static readonly WaitEndOfFrame Instance = new();
}
