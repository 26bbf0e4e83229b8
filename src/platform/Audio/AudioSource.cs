using Tovra.Platform.Engine;

namespace Tovra.Platform.Audio;

/// <summary>
/// Plays a clip on its object: volume, pitch, loop and mute, play, pause, resume and stop, and
/// fire-and-forget plays of other clips beside the main one. Positions advance by the engine's unscaled
/// frame time times the pitch, so a source behaves the same with or without a sound device; a clip
/// started during a frame first moves in the next one. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public const float MaxPitch = 3f;

    AudioClip? _clip;
    float _volume = 1f;
    float _pitch = 1f;
    bool _mute;
    [NotCloned] readonly AudioVoice _main = new();
    [NotCloned] readonly List<AudioVoice> _oneShots = [];
    [NotCloned] readonly Stack<AudioVoice> _spareVoices = new();

    /// <summary>The main clip. Changing it stops what the main clip was playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            _main.Stop();
            _main.ReleaseSound();
            _clip = value;
        }
    }

    /// <summary>Loudness from 0 to 1; other values are brought into that range.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyToVoices();
        }
    }

    /// <summary>Rate of play from 0 (held where it is) to <see cref="MaxPitch"/>; 2 plays twice as fast and an octave higher.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, MaxPitch);
            ApplyToVoices();
        }
    }

    /// <summary>Silences the source without stopping it: positions go on.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyToVoices();
        }
    }

    /// <summary>The main clip starts again from its start each time it runs out.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays the main clip whenever the source becomes enabled on an active object.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The main clip plays and is not paused.</summary>
    public bool IsPlaying => _main.Playing && !_main.Paused;

    /// <summary>The sound device is playing the main clip right now (muted or not); always false without a device.</summary>
    public bool IsSounding => _main.Sounding;

    /// <summary>Seconds into the main clip; 0 when stopped.</summary>
    public float Time => _main.Position;

    /// <summary>Plays the main clip from its start, or, when paused, on from where it was paused.</summary>
    public void Play()
    {
        if (_main.Paused)
        {
            UnPause();
            return;
        }
        if (_clip is { } clip && clip && CanPlay(nameof(Play)))
            _main.Start(clip, CurrentFrame, EffectiveVolume, _pitch);
    }

    /// <summary>Plays <paramref name="clip"/> once beside the main clip, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !clip || !CanPlay(nameof(PlayOneShot)))
            return;
        var voice = _spareVoices.Count > 0 ? _spareVoices.Pop() : new AudioVoice();
        voice.VolumeScale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        voice.Start(clip, CurrentFrame, EffectiveVolume, _pitch);
        _oneShots.Add(voice);
    }

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause()
    {
        _main.Pause();
        foreach (var voice in _oneShots)
            voice.Pause();
    }

    /// <summary>Plays on what <see cref="Pause"/> held.</summary>
    public void UnPause()
    {
        _main.Resume(CurrentFrame, _pitch);
        foreach (var voice in _oneShots)
            voice.Resume(CurrentFrame, _pitch);
    }

    /// <summary>Stops the main clip (back to its start) and ends every one-shot.</summary>
    public void Stop()
    {
        _main.Stop();
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            EndOneShot(i);
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake)
            Play();
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        var time = Engine.Engine.Current.Time;
        float seconds = time.UnscaledDeltaTime * _pitch;
        _main.Advance(time.FrameCount, seconds, Loop);
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (!_oneShots[i].Advance(time.FrameCount, seconds, false))
                EndOneShot(i);
    }

    protected override void OnDestroy()
    {
        Stop();
        _main.ReleaseSound();
        while (_spareVoices.Count > 0)
            _spareVoices.Pop().ReleaseSound();
    }

    float EffectiveVolume => _mute ? 0f : _volume;

    static long CurrentFrame => Engine.Engine.Running?.Time.FrameCount ?? 0;

    bool CanPlay(string operation)
    {
        if (IsActiveAndEnabled)
            return true;
        Log.Warning("AudioSource." + operation + ": the source on '" + Name + "' is disabled or its object is inactive; nothing plays");
        return false;
    }

    void EndOneShot(int index)
    {
        var voice = _oneShots[index];
        _oneShots.RemoveAt(index);
        voice.Stop();
        _spareVoices.Push(voice);
    }

    void ApplyToVoices()
    {
        _main.Apply(EffectiveVolume, _pitch);
        foreach (var voice in _oneShots)
            voice.Apply(EffectiveVolume, _pitch);
    }
}
