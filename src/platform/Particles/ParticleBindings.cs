/*
 * Builds a new binding set on each call that puts the two particle components, and the value
 * types, gradient and options their properties use, into the engine's Lua module; handing the set
 * to a Lua state is left to the caller.
 */
using Tovra.Platform.Lua;
using Tovra.Platform.Lua.Binding;

namespace Tovra.Platform.Particles;

/// <summary>The particle types the scripts use, in the engine's Lua module.</summary>
public static class ParticleBindings
{
    public static LuaBindingSet Create() => new LuaBindingSet()
        .Add<ParticleSystem>(EngineBindings.Module)
        .Add<ParticleRenderer>(EngineBindings.Module)
        .Add<Particle>(EngineBindings.Module)
        .Add<RandomRange>(EngineBindings.Module)
        .Add<ColorRange>(EngineBindings.Module)
        .Add<ParticleBurst>(EngineBindings.Module)
        .Add<ColorGradient>(EngineBindings.Module)
        .Add<GradientKey>(EngineBindings.Module)
        .Add<EmitterShape>(EngineBindings.Module)
        .Add<SimulationSpace>(EngineBindings.Module);
}
