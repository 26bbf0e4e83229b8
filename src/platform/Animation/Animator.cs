using Tovra.Platform.Engine;

namespace Tovra.Platform.Animation;

/// <summary>
/// Runs one clip state after another on its object, starting with <see cref="DefaultState"/>. Disabling the
/// component freezes what it drives where it stands; enabling it again resumes from there.
/// </summary>
public sealed class Animator : Behaviour
{
    List<AnimationClip> _clips = [];
    [NotCloned] readonly ClipPlayer _player = new();
    [NotCloned] AnimationState? _current;

    /// <summary>The states' clips; a state takes its clip's name and wrap. New clips start over from the default state.</summary>
    public List<AnimationClip> Clips
    {
        get => _clips;
        set
        {
            _clips = value ?? [];
            _player.SetClips(_clips);
            _current = null;
            if (IsActiveAndEnabled)
                EnterDefault();
        }
    }

    /// <summary>The state the animator enters first; empty picks the first clip.</summary>
    public string DefaultState { get; set; } = "";

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state playing, or null before the first.</summary>
    public AnimationState? CurrentState => _current;

    public string CurrentStateName => _current?.Name ?? "";

    /// <summary>Enters the state from its start; answers false, logging a warning, when there is no such state.</summary>
    public bool Play(string name)
    {
        if (_player.Find(name) is not { } state)
        {
            Log.Warning($"Animator on '{Name}': no state called \"{name}\"");
            return false;
        }
        _player.StopAll();
        state.Enabled = true;
        _current = state;
        return true;
    }

    protected override void OnEnable()
    {
        if (_current is null)
            EnterDefault();
    }

    void EnterDefault()
    {
        if (DefaultState.Length > 0)
            Play(DefaultState);
        else if (_player.StateCount > 0)
            Play(_player.StateAt(0).Name);
    }

    protected override void Update() => _player.Advance(SceneObject, Engine.Engine.Current.Time.DeltaTime * Speed);

    protected override void OnCloned(Component original, CloneMap clones)
    {
        var from = (Animator)original;
        _player.SetClips(_clips);
        _player.CopySettingsFrom(from._player);
        _current = from._current is { } current ? _player.Find(current.Name) : null;
    }
}
