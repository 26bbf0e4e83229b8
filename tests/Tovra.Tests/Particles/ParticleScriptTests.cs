/*
 * Drives particle systems from Lua on a started host, to check that their members can be reached
 * from scripts and give the expected results there. The constructor starts the host and defines
 * the Lua function fx, which the tests call to get a quiet, repeatable system. Results come back
 * through Eval and are compared in C#. Each test case has its own host, so Lua globals do not
 * carry over from one to the next.
 */
using Tovra.Tests.Host;

namespace Tovra.Tests.Particles;

/// <summary>What game scripts do with particle systems on a started host.</summary>
public sealed class ParticleScriptTests : IDisposable
{
    readonly HostWorld _world = new();

    public ParticleScriptTests()
    {
        _world.Start();
        _world.Frames();
        // fx needs the running host, so it is defined after the first frames. It switches off
        // automatic play and sets the rate to 0, so only what a script asks for is emitted. The
        // fixed seed, 1 unless given, makes runs repeatable, and a life of 10 s keeps particles
        // from dying during a test.
        _world.Lua.DoString("""
            function fx(name, seed)
              local obj = Engine.SceneObject.New(name)
              local ps = obj:AddComponent(Engine.ParticleSystem)
              ps.PlayOnAwake = false
              ps.UseAutoRandomSeed = false
              ps.Seed = seed or 1
              ps.RateOverTime = 0
              ps.StartLifetime = Engine.RandomRange.New(10, 10)
              return ps
            end
            """);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A row's script finds its system in ps and returns one value, compared as text. The numbers
    /// follow from the settings: red going from 1 to 0 is 0.75 at a quarter of the life, and a size
    /// line from 2 to 0 gives 1 halfway. In the circle row, 100.01 is the radius of 10 squared with
    /// a little room for rounding.
    /// </summary>
    [Theory]
    [InlineData("bursts", "ps.Bursts:Add(Engine.ParticleBurst.New(0, 4)) ps:Play() ps:Simulate(0.1) return ps.ParticleCount", "4")]
    [InlineData("rate per second", "ps.RateOverTime = 20 ps:Play() ps:Simulate(1) return ps.ParticleCount", "20")]
    [InlineData("starting filled", "ps.RateOverTime = 30 ps.StartLifetime = Engine.RandomRange.New(1, 1) ps.Prewarm = true ps:Play() " +
                                   "return ps.ParticleCount >= 29 and ps.ParticleCount <= 31", "true")]
    [InlineData("stop, clear, alive", "ps:Emit(2) ps:Stop() local a = ps:IsAlive() ps:Clear() return tostring(a) .. ',' .. tostring(ps:IsAlive())", "true,false")]
    [InlineData("stop and clear at once", "ps:Play() ps:Emit(2) ps:Stop(true) return tostring(ps.IsEmitting) .. ',' .. ps.ParticleCount", "false,0")]
    [InlineData("same seed, same particles", "local b = fx('B', 1) ps.StartSpeed = Engine.RandomRange.New(1, 9) b.StartSpeed = ps.StartSpeed " +
                                             "ps:Emit(1) b:Emit(1) local p, q = ps:GetParticle(0), b:GetParticle(0) " +
                                             "return p.Velocity.x == q.Velocity.x and p.Velocity.y == q.Velocity.y and p.Velocity.x ~= 0", "true")]
    [InlineData("circle shape", "ps.Shape = Engine.EmitterShape.Circle ps.ShapeRadius = 10 ps:Emit(50) " +
                                "for i = 0, 49 do local p = ps:GetParticle(i).Position if p.x * p.x + p.y * p.y > 100.01 then return false end end return true", "true")]
    [InlineData("colour over life", "local g = Engine.ColorGradient.New() g:AddKey(0, Color.New(1, 0, 0, 1)) g:AddKey(1, Color.New(0, 0, 1, 1)) " +
                                    "ps.ColorOverLifetime = g return ps.ColorOverLifetime:Evaluate(0.25).r", "0.75")]
    [InlineData("size over life", "ps.SizeOverLifetime = Engine.ValueCurve.Line(0, 2, 1, 0) return ps.SizeOverLifetime:Evaluate(0.5)", "1")]
    [InlineData("renderer", "local r = ps.SceneObject:GetComponent(typeof(Engine.ParticleRenderer)) r.SortingOrder = 4 " +
                            "return tostring(r.System == ps and ps.Renderer == r) .. ',' .. r.SortingOrder", "true,4")]
    [InlineData("gravity and space", "ps.Gravity = Vector2.New(0, -10) ps.SimulationSpace = Engine.SimulationSpace.World ps.StartSpeed = Engine.RandomRange.New(0, 0) " +
                                     "ps:Emit(1) ps:Simulate(1) return ps:GetParticle(0).Velocity.y", "-10")]
    public void Scripts_drive_particle_systems(string what, string script, string expected)
    {
        // The script runs inside a function of its own, so a return in the middle of a loop ends
        // only that function and its value still goes through tostring.
        var result = _world.Eval("local ps = fx('A') return tostring((function() " + script + " end)())");
        Assert.True(expected == (string?)result, $"{what}: {result}");
    }

    [Fact]
    public void A_system_played_from_a_script_moves_on_with_the_frames()
    {
        // Here ps is a global on purpose: Eval runs a separate chunk, which could not see a local
        // of this one.
        _world.Lua.DoString("ps = fx('Frames') ps.RateOverTime = 30 ps:Play()");
        // No Simulate call is made, so the 30 particles can only come from the host's frames
        // moving the system on.
        _world.Frames(30);
        Assert.Equal(30L, Convert.ToInt64(_world.Eval("return ps.ParticleCount")));
    }
}
