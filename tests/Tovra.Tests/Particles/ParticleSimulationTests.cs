/*
 * Checks how a ParticleSystem handles seeds, start ranges, emitter shapes, gravity and simulation
 * space, mostly by reading its particles back through GetParticle. NewSystem in the base class
 * supplies systems with a fixed seed, no emission by rate and no play on awake, so particles come
 * from a burst after Play or from a direct Emit. Time moves on through Frames, or through Simulate
 * with an explicit step for one system. Emission settings are assigned before the Play or Emit
 * that uses them.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.Particles;

namespace Tovra.Tests.Particles;

public class ParticleSimulationTests : ParticleTestBase
{
    /// <summary>
    /// Gives speed, size, rotation, lifetime and colour real ranges, so two systems match only if
    /// their random draws match. Lifetimes of 50 to 60 outlast the few frames a test runs, so the
    /// burst of 30 stays complete.
    /// </summary>
    static void RandomStarts(ParticleSystem system)
    {
        system.Shape = EmitterShape.Circle;
        system.StartSpeed = new RandomRange(10f, 20f);
        system.StartSize = new RandomRange(4f, 8f);
        system.StartRotation = new RandomRange(-45f, 45f);
        system.StartLifetime = new RandomRange(50f, 60f);
        system.StartColor = new ColorRange(Color.Red, Color.Blue);
        system.Bursts = [new ParticleBurst(0f, 30)];
    }

    /// <summary>
    /// Reads indexes 0 to ParticleCount - 1 in order; the sequence comparisons below depend on that
    /// order as well as on the values.
    /// </summary>
    static Particle[] Emitted(ParticleSystem system) => [.. Enumerable.Range(0, system.ParticleCount).Select(system.GetParticle)];

    [Fact]
    public void A_seed_gives_the_same_particles_on_every_play_and_another_seed_others()
    {
        var first = NewSystem("A", seed: 42);
        var second = NewSystem("B", seed: 42);
        var other = NewSystem("C", seed: 43);
        foreach (var system in new[] { first, second, other })
        {
            RandomStarts(system);
            system.Play();
        }
        Frames(3);
        // Taken before the first system is stopped, as the replay further down is compared with
        // it.
        var once = Emitted(first);

        Assert.Equal(once, Emitted(second));
        // Sequences differ as soon as one position does, so a chance match of single particles
        // does no harm.
        Assert.NotEqual(once.Select(p => p.Position), Emitted(other).Select(p => p.Position));
        // Clearing matters: particles left from the first play would make the replayed list longer
        // than the recorded one.
        first.Stop(clear: true);
        first.Play();
        Frames(3);
        Assert.Equal(once, Emitted(first));
    }

    [Fact]
    public void Particles_emitted_before_any_play_are_random_and_seeded_too()
    {
        var first = NewSystem("A", seed: 42);
        var second = NewSystem("B", seed: 42);
        foreach (var system in new[] { first, second })
        {
            RandomStarts(system);
            // Emits without Play, so the seed has to take effect on this path too.
            system.Emit(20);
        }

        Assert.Equal(Emitted(first), Emitted(second));
        // Equality alone would also hold if both systems put their particles on one spot; 20
        // distinct positions rule that out.
        Assert.Equal(20, Emitted(first).Select(p => p.Position).Distinct().Count());
    }

    [Fact]
    public void Start_values_are_picked_within_their_ranges_and_constants_exactly()
    {
        var system = NewSystem();
        RandomStarts(system);
        // Replaces the burst of 30 with 200, enough samples for the checks on the middle of the
        // ranges.
        system.Bursts = [new ParticleBurst(0f, 200)];
        system.StartSize = RandomRange.Constant(6f);
        system.Play();
        system.Simulate(0.01f);

        var particles = Emitted(system);
        Assert.All(particles, p =>
        {
            // The speed is recomputed from the velocity's components, so the bounds allow for
            // rounding.
            Assert.InRange(p.Velocity.Length(), 10f - 1e-3f, 20f + 1e-3f);
            Assert.InRange(p.Rotation, -45f, 45f);
            Assert.InRange(p.Lifetime, 50f, 60f);
            Assert.Equal(6f, p.StartSize);
            // Red and blue must be mixed by one shared fraction: a quarter of the way gives R 0.75
            // and B 0.25, which add up to 1 with G at 0. Channels drawn separately would break the
            // sum.
            Assert.Equal((0f, 1f), (p.StartColor.G, p.StartColor.R + p.StartColor.B), new ToleranceComparer());
        });
        // A range is used across, not only at its ends.
        Assert.Contains(particles, p => p.Rotation is > -15f and < 15f);
        Assert.Contains(particles, p => p.StartColor.R is > 0.3f and < 0.7f);
    }

    /// <summary>
    /// Compares each component within 1e-4. The constant hash keeps the comparer's contract, since
    /// nearly equal pairs must not get different hashes.
    /// </summary>
    sealed class ToleranceComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f;

        public int GetHashCode((float, float) obj) => 0;
    }

    /// <summary>
    /// A spread of 0 demands the exact direction. The circle's direction and spread are not
    /// checked, because its particles head away from the centre.
    /// </summary>
    public static TheoryData<EmitterShape, float, float> Shapes => new()
    {
        // shape, cone direction, cone spread
        { EmitterShape.Point, 90f, 60f },
        { EmitterShape.Point, -90f, 0f },
        { EmitterShape.Circle, 0f, 0f },
        { EmitterShape.Rectangle, 180f, 20f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_places_and_aims_its_particles(EmitterShape shape, float direction, float spread)
    {
        var system = NewSystem();
        system.Shape = shape;
        system.ShapeRadius = 30f;
        system.ShapeSize = new Vector2(80f, 20f);
        system.EmitDirection = direction;
        system.EmitSpread = spread;
        // No time is simulated after Emit, so the positions read below are the starting points.
        system.Emit(300);

        foreach (var p in Emitted(system))
        {
            var start = p.Position;
            var heading = MathF.Atan2(p.Velocity.Y, p.Velocity.X) * 180f / MathF.PI;
            switch (shape)
            {
                case EmitterShape.Point:
                    Assert.True(start.Length() < 1e-3f, $"point emits from the origin, not {start}");
                    // The spread is the full cone, half to each side: direction 90 with spread 60
                    // allows headings from 60 to 120.
                    Assert.True(AngleBetween(heading, direction) <= spread / 2 + 1e-2f, $"heading {heading} outside the cone");
                    break;
                case EmitterShape.Circle:
                    Assert.True(start.Length() <= 30f + 1e-3f, $"{start} outside the circle");
                    // Close to the centre a tiny rounding error turns the outward direction a lot,
                    // so those particles skip the heading check.
                    if (start.Length() > 1f)
                        Assert.True(AngleBetween(heading, MathF.Atan2(start.Y, start.X) * 180f / MathF.PI) < 0.1f, "circle emits outward");
                    break;
                default:
                    // The limits are half of ShapeSize, 80 by 20, as the rectangle is centred on
                    // the origin.
                    Assert.True(MathF.Abs(start.X) <= 40f + 1e-3f && MathF.Abs(start.Y) <= 10f + 1e-3f, $"{start} outside the rectangle");
                    Assert.True(AngleBetween(heading, direction) <= spread / 2 + 1e-2f, $"heading {heading} outside the cone");
                    break;
            }
        }
    }

    /// <summary>
    /// Gives the smaller angle between two headings, 0 to 180 degrees, across the wrap of Atan2.
    /// For -179 and 180 the difference is 359, which becomes 1.
    /// </summary>
    static float AngleBetween(float a, float b)
    {
        float d = MathF.Abs((a - b) % 360f);
        return d > 180f ? 360f - d : d;
    }

    [Fact]
    public void Gravity_accelerates_particles_along_it()
    {
        var system = NewSystem();
        system.EmitDirection = 0f;
        system.EmitSpread = 0f;
        system.StartSpeed = RandomRange.Constant(10f);
        system.Gravity = new Vector2(0f, -30f);
        system.Bursts = [new ParticleBurst(0f, 1)];
        system.Play();
        // A tiny step fires the burst with practically no motion, so the 30 steps after it act on
        // an existing particle.
        system.Simulate(1e-6f);
        for (int i = 0; i < 30; i++)
            system.Simulate(1f / 30);

        var p = system.GetParticle(0);
        // Gravity adds -1 per step, so step k moves the particle by -k/30, and 465/30 makes 15.5.
        // Moving before accelerating would give 14.5.
        Assert.Equal(new Vector2(10f, -30f), p.Velocity, new VectorComparer());
        // Each step adds the step's share of gravity, then moves: 10 units along x, and 15.5 down in 30 steps.
        Assert.Equal(new Vector2(10f, -15.5f), p.Position, new VectorComparer());
    }

    sealed class VectorComparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;

        public int GetHashCode(Vector2 obj) => 0;
    }

    [Theory]
    [InlineData(SimulationSpace.Local, 0f)]
    [InlineData(SimulationSpace.World, -200f)]
    public void Local_particles_follow_their_node_and_world_particles_stay(SimulationSpace space, float screenOffsetAfterMove)
    {
        var system = NewSystem(position: new Vector2(100f, 0f));
        Frames();
        system.SimulationSpace = space;
        // Without speed of its own, the quad can shift only because the node does.
        system.StartSpeed = RandomRange.Constant(0f);
        system.Bursts = [new ParticleBurst(0f, 1)];
        system.Play();
        Frames();
        var node = system.SceneObject.RectNode!;
        float before = node.Position.X;

        node.AnchoredPosition = new Vector2(-100f, 0f);
        Frames();

        // The quad's centre on screen, relative to where the node is now.
        var quad = system.GetComponent<ParticleRenderer>()!.Batches.Vertices.AsSpan();
        // Vertices 0 and 2 are opposite corners, so their midpoint is the centre.
        float centre = (quad[0].Position.X + quad[2].Position.X) / 2;
        Assert.Equal(before - 200f, node.Position.X, 3);
        // In world space the offset of -200 puts the centre 200 to the right of the moved node,
        // which is where it was before the move.
        Assert.Equal(node.Position.X - screenOffsetAfterMove, centre, 2);
    }
}
