using Tovra.Platform.Engine;

namespace Tovra.Platform.UI.Controls;

/// <summary>
/// Keeps at most one of its toggles on. Unless <see cref="AllowSwitchOff"/> is set, it also keeps one on: the
/// last toggle on cannot be turned off, and a group with none on turns its first toggle on when it starts.
/// </summary>
public class ToggleGroup : Behaviour
{
    [NotCloned] readonly List<Toggle> _toggles = [];
    bool _allowSwitchOff;

    public bool AllowSwitchOff
    {
        get => _allowSwitchOff;
        set
        {
            _allowSwitchOff = value;
            if (IsActiveAndEnabled)
                EnsureValidState();
        }
    }

    /// <summary>The toggles of the group that are enabled now, in the order they joined.</summary>
    public int ToggleCount => _toggles.Count;

    public bool AnyTogglesOn() => ActiveToggle is not null;

    /// <summary>The toggle of the group that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var toggle in _toggles)
            {
                if (toggle.IsOn)
                    return toggle;
            }
            return null;
        }
    }

    /// <summary>Turns every toggle of the group off, even when the group does not allow all off.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        foreach (var toggle in _toggles.ToArray())
        {
            if (toggle.IsOn)
                toggle.SwitchOffForGroup(sendCallback);
        }
    }

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
            _toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        foreach (var toggle in _toggles.ToArray())
        {
            if (!ReferenceEquals(toggle, on) && toggle.IsOn)
                toggle.SwitchOffForGroup(notify);
        }
    }

    protected override void Start() => EnsureValidState();

    void EnsureValidState()
    {
        if (!_allowSwitchOff && _toggles.Count > 0 && !AnyTogglesOn())
            _toggles[0].IsOn = true;
    }
}
