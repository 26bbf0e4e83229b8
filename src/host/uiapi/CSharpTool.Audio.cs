using Tovra.Platform.Audio;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Platform.Particles;

namespace Tovra.Host.UiApi;

// Audio sources, particle effects and vibration.
public static partial class CSharpTool
{
    static readonly string AudioMissing = "组件不存在 " + nameof(AudioSource);

    /// <summary>The script's volume function: given a clip name, a volume in percent, or a negative number to leave it.</summary>
    static LuaFunction? audioVolumeFunc;

    /// <summary>Plays the first audio source in the subtree.</summary>
    public static void PlayAudio(SceneObject obj)
    {
        if (Resolve(obj, out var node))
            PlayAudio(node);
    }

    public static void PlayAudio(Node trans) => FirstAudioSource(trans)?.Play();

    /// <summary>Stops the first audio source in the subtree.</summary>
    public static void StopAudio(SceneObject obj)
    {
        if (Resolve(obj, out var node))
            StopAudio(node);
    }

    public static void StopAudio(Node trans) => FirstAudioSource(trans)?.Stop();

    /// <summary>Plays every audio source on the object itself.</summary>
    public static void PlayAllAudioSourcesOfObj(SceneObject obj)
    {
        if (Resolve(obj, out var node))
            PlayAllAudioSourcesOfObj(node);
    }

    public static void PlayAllAudioSourcesOfObj(Node trans) => ForOwnSources(trans, true);

    public static void StopAllAudioSourcesOfObj(SceneObject obj)
    {
        if (Resolve(obj, out var node))
            StopAllAudioSourcesOfObj(node);
    }

    public static void StopAllAudioSourcesOfObj(Node trans) => ForOwnSources(trans, false);

    public static void SetAudioVolumeFunc(LuaFunction? func)
    {
        if (ReferenceEquals(func, audioVolumeFunc))
            return;
        audioVolumeFunc?.Dispose();
        audioVolumeFunc = func;
    }

    /// <summary>
    /// For every source of the subtree that has a clip: 0 mutes it; any other volume asks the volume function
    /// with the clip's name and takes a result r ≥ 0 as r percent. Without a function nothing changes.
    /// </summary>
    public static void SetAudioVolumeInChildren(SceneObject obj, int volume)
    {
        if (Resolve(obj, out var node))
            SetAudioVolumeInChildren(node, volume);
    }

    public static void SetAudioVolumeInChildren(Node trans, int volume)
    {
        if (!Present(trans))
            return;
        var sources = Scratch<AudioSource>.Take();
        trans.SceneObject.GetComponentsInChildren(true, sources);
        foreach (var source in sources)
        {
            if (source.Clip is not { } clip)
                continue;
            if (volume == 0)
                source.Volume = 0f;
            else if (ScriptVolume(clip.Name) is { } percent)
                source.Volume = percent / 100f;
        }
        Scratch<AudioSource>.Return(sources);
    }

    /// <summary>Plays every particle system in the subtree.</summary>
    public static void PlayFX(Node trans)
    {
        if (!Present(trans))
            return;
        var systems = Scratch<ParticleSystem>.Take();
        trans.SceneObject.GetComponentsInChildren(true, systems);
        foreach (var system in systems)
            system.Play();
        Scratch<ParticleSystem>.Return(systems);
    }

    public static void HandleMobile() => Vibration.Vibrate();

    static AudioSource? FirstAudioSource(Node trans)
    {
        if (!Present(trans))
            return null;
        var source = trans.SceneObject.GetComponentInChildren<AudioSource>();
        if (source is null)
            Log.Error(AudioMissing);
        return source;
    }

    static void ForOwnSources(Node trans, bool play)
    {
        if (!Present(trans))
            return;
        var sources = Scratch<AudioSource>.Take();
        trans.SceneObject.GetComponents(sources);
        foreach (var source in sources)
        {
            if (play)
                source.Play();
            else
                source.Stop();
        }
        Scratch<AudioSource>.Return(sources);
    }

    /// <summary>The volume function's percent for a clip, or null when there is no function or it answers no number ≥ 0.</summary>
    static float? ScriptVolume(string clipName)
    {
        if (audioVolumeFunc is not { IsAlive: true } func)
            return null;
        return func.Invoke(clipName) is [double percent, ..] && percent >= 0 ? (float)percent : null;
    }
}
