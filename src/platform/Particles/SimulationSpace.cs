namespace Tovra.Platform.Particles;

/// <summary>Where a particle system's particles live once emitted.</summary>
public enum SimulationSpace
{
    /// <summary>In the system's node space: moving the node moves its particles with it.</summary>
    Local,

    /// <summary>In world space: particles stay where they were emitted when the node moves on.</summary>
    World,
}
