/*
 * Checks how many particles a system emits, when they are born and when they die, by counting them
 * after a known stretch of time. NewSystem and Frames come from the base class; a test sets the
 * system up, plays it, and moves time on either in frames of 1/30 s or by calling Simulate with a
 * step of its own. ParticleCount counts living particles, so the expected numbers hold only while
 * lifetimes and the cap on particles are taken into account.
 */
using System.Globalization;
using Tovra.Platform.Particles;

namespace Tovra.Tests.Particles;

public class ParticleEmissionTests : ParticleTestBase
{
    /// <summary>
    /// Reads "time:count" pairs, since attribute arguments must be constants and cannot hold
    /// bursts: "0:5,0.5:7" becomes 5 particles at 0 s and 7 at 0.5 s. Empty text needs its own
    /// branch, because splitting it still yields one empty piece, which float.Parse would reject.
    /// The invariant culture keeps "0.5" readable on a machine that writes a decimal comma.
    /// </summary>
    static List<ParticleBurst> Bursts(string text) =>
        text.Length == 0
            ? []
            : [.. text.Split(',').Select(b => b.Split(':')).Select(p =>
                new ParticleBurst(float.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture)))];

    // Frames of 1/30 s after Play, in a 1 s cycle.
    [Theory]
    [InlineData("per second: one second", 10f, "", true, 30, 10)]
    [InlineData("per second: a second and a half", 10f, "", true, 45, 15)]
    [InlineData("per second: a fraction carries into later frames", 1f, "", true, 45, 1)]
    [InlineData("per second: a stopped cycle emits no more", 10f, "", false, 75, 10)]
    [InlineData("burst at 0 in the first frame", 0f, "0:5,0.5:7", true, 1, 5)]
    [InlineData("burst at 0.5 not yet", 0f, "0:5,0.5:7", true, 14, 5)]
    [InlineData("burst at 0.5 passed", 0f, "0:5,0.5:7", true, 16, 12)]
    [InlineData("bursts again in the next cycle", 0f, "0:5,0.5:7", true, 31, 17)]
    [InlineData("bursts once without looping", 0f, "0:5,0.5:7", false, 61, 12)]
    [InlineData("bursts and rate together", 10f, "0.25:3", true, 30, 13)]
    public void Emits_by_rate_and_bursts(string what, float rate, string bursts, bool looping, int frames, int expected)
    {
        var system = NewSystem();
        // A cycle of 1 s is 30 frames, which gives the rows their numbers. After 31 frames a
        // looping system has emitted 5 + 7 in the first cycle and 5 again at the start of the
        // second, so 17. At 1 per second, 45 frames make 1.5 particles, of which only the whole
        // one is born.
        system.Duration = 1f;
        system.Looping = looping;
        system.RateOverTime = rate;
        system.Bursts = Bursts(bursts);
        system.Play();

        Frames(frames);

        Assert.True(expected == system.ParticleCount, $"{what}: {system.ParticleCount} particles, expected {expected}");
    }

    [Fact]
    public void Emission_is_capped_at_the_most_particles()
    {
        var system = NewSystem();
        system.MaxParticles = 20;
        // The burst asks for 50 with room for 20, so the other 30 must not appear.
        system.Bursts = [new ParticleBurst(0f, 50)];
        system.Play();
        Frames();
        Assert.Equal(20, system.ParticleCount);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0.5f)]
    [InlineData(3.5f)]
    public void A_prewarmed_system_starts_filled_as_after_a_whole_cycle(float lifetime)
    {
        // The step is 1/30 s, so one step emits 30 × 1/30 = 1 particle, and that is the tolerance
        // of the range check. The lifetimes of 2, 0.5 and 3.5 s give about 60, 15 and 105 living
        // particles.
        const float rate = 30f, step = 5f / 150;
        var filled = NewSystem("Filled");
        var ran = NewSystem("Ran");
        foreach (var system in new[] { filled, ran })
        {
            system.Duration = 5f;
            system.RateOverTime = rate;
            system.StartLifetime = new RandomRange(lifetime, lifetime);
            // A real range of speeds makes the particles differ, so the comparison at the end also
            // shows that both systems drew the same random numbers in the same order.
            system.StartSpeed = new RandomRange(10f, 50f);
        }
        filled.Prewarm = true;

        filled.Play();
        ran.Play();
        // 150 steps of 1/30 s are 5 s, exactly one Duration. The prewarmed system gets no step at
        // all: what it holds comes from Play alone.
        for (int i = 0; i < 150; i++)
            ran.Simulate(step);

        // Alive: what the rate emitted during the last lifetime, give or take one step's emission.
        Assert.InRange(filled.ParticleCount, rate * lifetime - rate * step, rate * lifetime + rate * step);
        Assert.Equal(ran.ParticleCount, filled.ParticleCount);
        for (int i = 0; i < filled.ParticleCount; i++)
            Assert.Equal(ran.GetParticle(i), filled.GetParticle(i));
    }

    [Fact]
    public void Particles_emitted_within_one_long_step_are_as_old_as_their_moment_in_it()
    {
        var system = NewSystem();
        system.RateOverTime = 4f;
        system.Bursts = [new ParticleBurst(0.1f, 1)];
        system.Play();
        // One step covers the whole second, so births inside it must be placed at their own
        // moments and not at its start or end.
        system.Simulate(1f);

        var ages = Enumerable.Range(0, system.ParticleCount).Select(i => system.GetParticle(i).Age).Order().ToArray();
        // The rate's four at 0.25, 0.5, 0.75 and 1 s; the burst at 0.1 s.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 0.9f], ages, new ToleranceComparer());
        // A particle may move only for the part of the step after its birth. At the system's start
        // speed of 100 units a second, one aged 0.25 s must be 25 units from the origin.
        Assert.All(Enumerable.Range(0, system.ParticleCount).Select(system.GetParticle),
            p => Assert.Equal(p.Age * 100f, p.Position.Length(), 3));
    }

    sealed class ToleranceComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }

    [Fact]
    public void Prewarm_leaves_a_system_that_does_not_loop_empty()
    {
        var system = NewSystem();
        system.Looping = false;
        system.Prewarm = true;
        system.RateOverTime = 30f;
        // No frame follows, so any particle found here would have come from prewarming.
        system.Play();
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime_and_the_system_then_is_not_alive()
    {
        var system = NewSystem();
        system.Looping = false;
        system.Duration = 0.5f;
        system.StartLifetime = RandomRange.Constant(1f);
        system.Bursts = [new ParticleBurst(0f, 4)];
        system.Play();

        // 20 frames are 0.67 s: the 0.5 s cycle is over, but the particles live for 1 s. The 12
        // frames after that reach 1.07 s, clearly past the end of their lives and not just on it.
        Frames(20);
        Assert.Equal((false, 4, true), (system.IsEmitting, system.ParticleCount, system.IsAlive()));
        Frames(12);
        Assert.Equal((0, false), (system.ParticleCount, system.IsAlive()));
    }

    [Fact]
    public void Stop_keeps_the_living_particles_and_clear_removes_them()
    {
        var system = NewSystem();
        // 30 per second is one particle per frame, so a count of 10 stands for 10 emitting frames.
        // The 10 frames after Stop must add none.
        system.RateOverTime = 30f;
        system.Play();
        Frames(10);

        system.Stop();
        Frames(10);
        Assert.Equal((false, 10, true), (system.IsEmitting, system.ParticleCount, system.IsAlive()));

        system.Clear();
        Assert.Equal((0, false), (system.ParticleCount, system.IsAlive()));

        system.Play();
        Frames(10);
        Assert.Equal((true, 10), (system.IsEmitting, system.ParticleCount));
        system.Stop(clear: true);
        Assert.False(system.IsAlive());
    }

    [Fact]
    public void Play_while_emitting_does_not_restart_the_cycle()
    {
        var system = NewSystem();
        system.Bursts = [new ParticleBurst(0f, 3)];
        system.Play();
        Frames(5);
        system.Play();
        Frames(5);
        // A restart would fire the burst at 0 again and give 6 particles, and Time would show 5
        // frames instead of 10.
        Assert.Equal(3, system.ParticleCount);
        Assert.Equal(10f / 30, system.Time, 4);
    }

    [Fact]
    public void A_system_that_plays_on_awake_starts_with_its_first_frame()
    {
        var system = NewSystem();
        system.PlayOnAwake = true;
        system.Bursts = [new ParticleBurst(0f, 3)];
        // Setting PlayOnAwake starts nothing by itself; the next frame starts the system and fires
        // its burst at 0 in the same go.
        Assert.False(system.IsAlive());
        Frames();
        Assert.Equal((true, 3), (system.IsEmitting, system.ParticleCount));
    }
}
