namespace Tovra.Platform.Particles;

/// <summary>Where a particle system's new particles start and which way they go.</summary>
public enum EmitterShape
{
    /// <summary>At the system's origin, towards a random direction of the emission cone.</summary>
    Point,

    /// <summary>Anywhere inside a circle of the shape's radius, away from its centre.</summary>
    Circle,

    /// <summary>Anywhere inside a rectangle of the shape's size centred on the origin, towards the emission cone.</summary>
    Rectangle,
}
