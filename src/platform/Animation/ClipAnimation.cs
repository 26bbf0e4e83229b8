using Tovra.Platform.Engine;

namespace Tovra.Platform.Animation;

/// <summary>
/// Plays clips by name on its object and the objects below it. Each clip has a state (time, speed, weight,
/// wrap, enabled); <see cref="Play(string)"/> plays one clip and stops the others, from where its state
/// stands. The states move on in the per-frame step, so a new play shows from the next frame.
/// </summary>
public sealed class ClipAnimation : Behaviour
{
    List<AnimationClip> _clips = [];
    [NotCloned] readonly ClipPlayer _player = new();

    /// <summary>The clips; setting them makes a fresh state for each.</summary>
    public List<AnimationClip> Clips
    {
        get => _clips;
        set
        {
            _clips = value ?? [];
            _player.SetClips(_clips);
        }
    }

    /// <summary>The name of the clip <see cref="Play()"/> plays; empty picks the first clip.</summary>
    public string DefaultClip { get; set; } = "";

    /// <summary>The default clip plays when the component is enabled.</summary>
    public bool PlayAutomatically { get; set; } = true;

    public int ClipCount => _player.StateCount;

    /// <summary>Adds a clip, or replaces the clip of the same name, with a fresh state.</summary>
    public AnimationState AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips.RemoveAll(c => c.Name == clip.Name);
        _clips.Add(clip);
        return _player.Add(clip);
    }

    public bool RemoveClip(string name)
    {
        _clips.RemoveAll(c => c.Name == name);
        return _player.Remove(name);
    }

    /// <summary>The state of the clip called <paramref name="name"/>, or null.</summary>
    public AnimationState? GetState(string name) => _player.Find(name);

    /// <summary>The state of the default clip, or null when there are no clips.</summary>
    public AnimationState? DefaultState =>
        DefaultClip.Length > 0 ? _player.Find(DefaultClip) : _player.StateCount > 0 ? _player.StateAt(0) : null;

    /// <summary>Plays the default clip; answers false when there is none.</summary>
    public bool Play() => DefaultState is { } state ? Play(state) : Missing(DefaultClip);

    /// <summary>Plays the clip from where its state stands and stops every other; answers false, logging a
    /// warning, when no clip has the name.</summary>
    public bool Play(string name) => GetState(name) is { } state ? Play(state) : Missing(name);

    /// <summary>Plays the clip, or with <paramref name="fromEndBackwards"/> runs it backwards from its end.</summary>
    public bool Play(string name, bool fromEndBackwards)
    {
        if (!fromEndBackwards || GetState(name) is not { } state)
            return Play(name);
        state.Time = state.Clip.Length;
        state.Speed = -MathF.Abs(state.Speed);
        return Play(state);
    }

    /// <summary>Stops every clip and takes each back to its start; the properties stay as last shown.</summary>
    public void Stop() => _player.StopAll();

    public void Stop(string name)
    {
        if (GetState(name) is { } state)
            ClipPlayer.Stop(state);
    }

    public bool IsPlaying() => _player.IsPlaying();

    public bool IsPlaying(string name) => GetState(name)?.Enabled ?? false;

    /// <summary>Applies the playing states at their current times now, without moving them on.</summary>
    public void Sample() => _player.Sample(SceneObject);

    bool Play(AnimationState state)
    {
        for (int i = 0; i < _player.StateCount; i++)
        {
            var other = _player.StateAt(i);
            if (!ReferenceEquals(other, state))
                ClipPlayer.Stop(other);
        }
        state.Enabled = true;
        return true;
    }

    bool Missing(string name)
    {
        Log.Warning($"ClipAnimation on '{Name}': no clip called \"{name}\" to play");
        return false;
    }

    protected override void OnEnable()
    {
        if (PlayAutomatically && !IsPlaying() && DefaultState is not null)
            Play();
    }

    protected override void Update() => _player.Advance(SceneObject, Engine.Engine.Current.Time.DeltaTime);

    protected override void OnCloned(Component original, CloneMap clones)
    {
        var from = (ClipAnimation)original;
        _player.SetClips(_clips);
        _player.CopySettingsFrom(from._player);
    }
}
