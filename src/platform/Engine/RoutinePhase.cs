namespace Tovra.Platform.Engine;

/// <summary>The two moments of a frame at which routines resume.</summary>
internal enum RoutinePhase
{
    /// <summary>After the per-frame steps.</summary>
    Frame,

    /// <summary>After rendering.</summary>
    EndOfFrame,
}
