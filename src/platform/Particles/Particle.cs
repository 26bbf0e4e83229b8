using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Particles;

/// <summary>One live particle, in its system's simulation space.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    public float Lifetime;
    public float StartSize;

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation;

    public Color StartColor;

    /// <summary>How far through its life it is, from 0 (emitted) to 1.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Min(Age / Lifetime, 1f) : 1f;
}
