using Tovra.Platform.Assets.Templates;

namespace Tovra.Platform.Audio;

/// <summary>Makes the audio components writable in templates under their type names.</summary>
public static class AudioComponentTypes
{
    public static void Register() => ComponentTypes.Register<AudioSource>();
}
