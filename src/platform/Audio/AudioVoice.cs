using Raylib_cs;

namespace Tovra.Platform.Audio;

/// <summary>
/// One clip playing on a source: its position in engine time, and its device sound while a device is
/// open. The position is what counts; the device sound follows it (restarted when a loop wraps, stopped
/// when the clip has run out).
/// </summary>
internal sealed class AudioVoice
{
    Sound _sound;
    bool _hasSound;
    bool _soundRunning;
    long _startFrame;

    public AudioClip? Clip { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Position { get; private set; }

    /// <summary>Started and not yet run out or stopped; a paused voice is still playing.</summary>
    public bool Playing { get; private set; }

    public bool Paused { get; private set; }

    /// <summary>The device is playing this voice's sound right now.</summary>
    public bool Sounding => _hasSound && Raylib.IsSoundPlaying(_sound);

    /// <summary>This voice's share of its source's volume.</summary>
    public float VolumeScale { get; set; } = 1f;

    /// <summary>Plays <paramref name="clip"/> from its start; it first moves in the frame after <paramref name="frame"/>.</summary>
    public void Start(AudioClip clip, long frame, float volume, float pitch)
    {
        if (!ReferenceEquals(Clip, clip))
        {
            ReleaseSound();
            Clip = clip;
        }
        Position = 0f;
        Playing = true;
        Paused = false;
        _startFrame = frame;
        if (!_hasSound && !LoadSound())
            AudioDevice.NoteSilentPlay();
        if (_hasSound)
        {
            Raylib.PlaySound(_sound);
            _soundRunning = true;
        }
        Apply(volume, pitch);
    }

    public void Pause()
    {
        if (!Playing || Paused)
            return;
        Paused = true;
        SyncRunning(0f);
    }

    public void Resume(long frame, float pitch)
    {
        if (!Paused)
            return;
        Paused = false;
        _startFrame = frame;
        SyncRunning(pitch);
    }

    public void Stop()
    {
        Playing = false;
        Paused = false;
        Position = 0f;
        if (_hasSound)
            Raylib.StopSound(_sound);
        _soundRunning = false;
    }

    /// <summary>Moves the position on by <paramref name="seconds"/> of the clip; answers whether the voice still plays.</summary>
    public bool Advance(long frame, float seconds, bool loop)
    {
        if (!Playing || Paused || frame == _startFrame || Clip is null)
            return Playing;
        var length = Clip.Length;
        Position += seconds;
        if (Position < length)
            return true;
        if (!loop)
        {
            Stop();
            return false;
        }
        Position %= length;
        if (_soundRunning)
            Raylib.PlaySound(_sound);
        return true;
    }

    /// <summary>Sets the device sound's volume and pitch; a pitch of 0 holds the sound where it is.</summary>
    public void Apply(float volume, float pitch)
    {
        if (!_hasSound)
            return;
        Raylib.SetSoundVolume(_sound, volume * VolumeScale);
        if (pitch > 0f)
            Raylib.SetSoundPitch(_sound, pitch);
        SyncRunning(pitch);
    }

    /// <summary>Unloads the device sound; the voice keeps its timing without sound.</summary>
    public void ReleaseSound()
    {
        if (!_hasSound)
            return;
        Raylib.UnloadSound(_sound);
        _sound = default;
        _hasSound = false;
        _soundRunning = false;
        AudioDevice.Forget(this);
    }

    bool LoadSound()
    {
        if (Clip is null || !Clip.TryLoadSound(out _sound))
            return false;
        _hasSound = true;
        AudioDevice.Track(this);
        return true;
    }

    void SyncRunning(float pitch)
    {
        bool run = Playing && !Paused && pitch > 0f;
        if (!_hasSound || run == _soundRunning)
            return;
        if (run)
            Raylib.ResumeSound(_sound);
        else
            Raylib.PauseSound(_sound);
        _soundRunning = run;
    }
}
