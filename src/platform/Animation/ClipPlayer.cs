using Tovra.Platform.Engine;

namespace Tovra.Platform.Animation;

/// <summary>
/// The states of a set of clips on one object, bound to the properties their curves key, advanced and applied
/// together. Where several enabled states key one property, each adds its value times its weight; a total
/// weight of 1 or more divides by the total, a smaller one keeps the rest of the property's current value.
/// Binding happens before the first sample after the clips change; a frame allocates nothing.
/// </summary>
internal sealed class ClipPlayer
{
    struct Slot
    {
        public Component? Target;
        public AnimatableProperty Property;
        public float Sum;
        public float Weight;
    }

    readonly List<AnimationState> _states = [];
    Slot[] _slots = [];
    int _slotCount;
    bool _bound;

    public int StateCount => _states.Count;

    public AnimationState StateAt(int index) => _states[index];

    public AnimationState? Find(string name)
    {
        foreach (var state in _states)
        {
            if (state.Name == name)
                return state;
        }
        return null;
    }

    /// <summary>A new state for every clip; a later clip of an existing name replaces the earlier.</summary>
    public void SetClips(IEnumerable<AnimationClip> clips)
    {
        _states.Clear();
        foreach (var clip in clips)
            Add(clip);
    }

    public AnimationState Add(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var state = new AnimationState(clip);
        int index = _states.FindIndex(s => s.Name == clip.Name);
        if (index >= 0)
            _states[index] = state;
        else
            _states.Add(state);
        _bound = false;
        return state;
    }

    public bool Remove(string name)
    {
        _bound = false;
        return _states.RemoveAll(s => s.Name == name) > 0;
    }

    /// <summary>The same settings as <paramref name="original"/>'s states of the same names.</summary>
    public void CopySettingsFrom(ClipPlayer original)
    {
        foreach (var state in _states)
        {
            if (original.Find(state.Name) is { } from)
                state.CopySettingsFrom(from);
        }
    }

    public bool IsPlaying()
    {
        foreach (var state in _states)
        {
            if (state.Enabled)
                return true;
        }
        return false;
    }

    /// <summary>Disables the state and takes it back to its start.</summary>
    public static void Stop(AnimationState state)
    {
        state.Enabled = false;
        state.Time = 0f;
    }

    public void StopAll()
    {
        foreach (var state in _states)
            Stop(state);
    }

    /// <summary>Moves every enabled state on by <paramref name="deltaSeconds"/> and applies the values; a state
    /// that plays once and reaches its end shows its last frame and stops.</summary>
    public void Advance(SceneObject owner, float deltaSeconds) => Apply(owner, deltaSeconds, true);

    /// <summary>Applies the values of the enabled states at their current times, moving nothing.</summary>
    public void Sample(SceneObject owner) => Apply(owner, 0f, false);

    void Apply(SceneObject owner, float deltaSeconds, bool step)
    {
        if (!_bound)
            Bind(owner);
        for (int i = 0; i < _slotCount; i++)
        {
            _slots[i].Sum = 0f;
            _slots[i].Weight = 0f;
        }
        foreach (var state in _states)
        {
            if (!state.Enabled)
                continue;
            bool ended = step && state.Step(deltaSeconds);
            Accumulate(state);
            if (ended)
                Stop(state);
        }
        for (int i = 0; i < _slotCount; i++)
        {
            ref var slot = ref _slots[i];
            if (slot.Weight <= 0f || slot.Target == null)
                continue;
            float value = slot.Weight >= 1f
                ? slot.Sum / slot.Weight
                : slot.Sum + (1f - slot.Weight) * slot.Property.Get(slot.Target);
            slot.Property.Set(slot.Target, value);
        }
    }

    void Accumulate(AnimationState state)
    {
        float weight = state.Weight;
        if (weight <= 0f)
            return;
        float time = state.ClipTime();
        var curves = state.Clip.Curves;
        var slots = state.Slots;
        for (int i = 0; i < slots.Length && i < curves.Count; i++)
        {
            if (slots[i] < 0)
                continue;
            ref var slot = ref _slots[slots[i]];
            slot.Sum += weight * curves[i].Curve.Evaluate(time);
            slot.Weight += weight;
        }
    }

    void Bind(SceneObject owner)
    {
        _slotCount = 0;
        foreach (var state in _states)
        {
            state.Length = state.Clip.Length;
            var curves = state.Clip.Curves;
            var slots = new int[curves.Count];
            for (int i = 0; i < curves.Count; i++)
                slots[i] = SlotOf(owner, state.Clip, curves[i]);
            state.Slots = slots;
        }
        _bound = true;
    }

    int SlotOf(SceneObject owner, AnimationClip clip, ClipCurve curve)
    {
        var property = AnimatableProperties.Find(curve.Component, curve.Property);
        if (property is null)
        {
            Log.Warning($"Animation clip \"{clip.Name}\" on '{owner.Name}': nothing animatable is called {curve.Component}.{curve.Property}");
            return -1;
        }
        var target = owner.Node.Find(curve.Path)?.SceneObject.GetComponent(property.ComponentType);
        if (target is null)
        {
            Log.Warning($"Animation clip \"{clip.Name}\" on '{owner.Name}': no {property.ComponentType.Name} at the path \"{curve.Path}\"");
            return -1;
        }
        for (int i = 0; i < _slotCount; i++)
        {
            if (ReferenceEquals(_slots[i].Target, target) && _slots[i].Property == property)
                return i;
        }
        if (_slotCount == _slots.Length)
            Array.Resize(ref _slots, Math.Max(4, _slotCount * 2));
        _slots[_slotCount] = new Slot { Target = target, Property = property };
        return _slotCount++;
    }
}
