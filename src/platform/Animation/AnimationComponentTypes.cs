using Tovra.Platform.Assets.Templates;

namespace Tovra.Platform.Animation;

/// <summary>Makes the animation components writable in templates under their type names.</summary>
public static class AnimationComponentTypes
{
    public static void Register()
    {
        ComponentTypes.Register<ClipAnimation>();
        ComponentTypes.Register<Animator>();
    }
}
