using Tovra.Platform.UI.Events;

namespace Tovra.Platform.UI.Controls;

/// <summary>
/// An on/off control: a left click flips <see cref="IsOn"/>, <see cref="Graphic"/> is shown only while it is on, and
/// every change calls <see cref="OnValueChanged"/> with the new flag. In a <see cref="Group"/>, turning one on turns
/// the others off, and the last one on cannot be turned off unless the group allows all off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool _isOn;
    Graphic? _graphic;
    ToggleGroup? _group;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The graphic shown while the toggle is on (the check mark).</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ShowGraphic();
        }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value))
                return;
            _group?.Unregister(this);
            _group = value;
            if (IsActiveAndEnabled)
                JoinGroup();
        }
    }

    public BoolEvent OnValueChanged { get; set; } = new();

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsActiveAndEnabled && IsInteractable())
            IsOn = !IsOn;
    }

    /// <summary>Turned off by its group because another toggle of the group came on.</summary>
    internal void SwitchOffForGroup(bool notify) => Apply(false, notify);

    void Set(bool value, bool notify)
    {
        if (value == _isOn)
            return;
        var group = ActiveGroup;
        if (!value && group is not null && !group.AllowSwitchOff)
            return;
        _isOn = value;
        // The others of the group go off, and say so, before this one reports that it is on.
        if (value)
            group?.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    void Apply(bool value, bool notify)
    {
        _isOn = value;
        ShowGraphic();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    ToggleGroup? ActiveGroup => _group is { } group && group && group.IsActiveAndEnabled && IsActiveAndEnabled ? group : null;

    void JoinGroup()
    {
        if (_group is not { } group || !group)
            return;
        group.Register(this);
        if (_isOn && ActiveGroup is { } active)
            active.NotifyToggleOn(this, notify: false);
    }

    void ShowGraphic()
    {
        if (_graphic is { } graphic && graphic)
            graphic.Enabled = _isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        JoinGroup();
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    protected override void OnDestroy() => OnValueChanged.RemoveAllListeners();
}
