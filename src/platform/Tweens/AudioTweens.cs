using Tovra.Platform.Audio;

namespace Tovra.Platform.Tweens;

/// <summary>Tweens of an audio source; each has the source as its target, so a destroyed source stops its tween.</summary>
public static class AudioTweens
{
    /// <summary>Fades the volume from where it stands to <paramref name="endVolume"/> (0 to 1, as the source keeps it).</summary>
    public static FloatTween TweenVolume(this AudioSource source, float endVolume, float duration) =>
        Tweening.Float(source, static s => s.Volume, static (s, volume) => s.Volume = volume, endVolume, duration);
}
