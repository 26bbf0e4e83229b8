using Tovra.Platform.Assets.Templates;

namespace Tovra.Platform.Particles;

/// <summary>Makes the particle components writable in templates under their type names.</summary>
public static class ParticleComponentTypes
{
    public static void Register()
    {
        ComponentTypes.Register<ParticleSystem>();
        ComponentTypes.Register<ParticleRenderer>();
    }
}
