using Tovra.Platform.Engine;
using Tovra.Platform.UI.Events;

namespace Tovra.Platform.UI.Controls;

/// <summary>
/// The base of the controls the user presses: the interactable flag (also taken away by a canvas group above
/// that is not interactable), and the colour transition that tints <see cref="TargetGraphic"/> with the colour of
/// the state it is in (normal, highlighted under the pointer, pressed, disabled), fading over
/// <see cref="FadeDuration"/> seconds of unscaled time. Pressing an interactable one selects it in the event system.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler
{
    [NotCloned] bool _pointerInside;
    [NotCloned] bool _pointerDown;
    [NotCloned] Graphic? _tinted;
    [NotCloned] SelectionState? _shown;
    [NotCloned] Color _fadeFrom;
    [NotCloned] Color _fadeTo;
    [NotCloned] double _fadeStart;

    public bool Interactable { get; set; } = true;

    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;

    /// <summary>The graphic the colour transition tints.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Seconds of unscaled time a change of state takes to reach its colour; 0 changes at once.</summary>
    public float FadeDuration { get; set; } = 0.1f;

    /// <summary>Whether the control reacts to the pointer: its own flag and every canvas group above it.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowInteraction(SceneObject);

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown && _pointerInside ? SelectionState.Pressed
        : _pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>The colour <paramref name="state"/> tints the target graphic with.</summary>
    public Color ColorOf(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    public virtual void OnPointerEnter(PointerEventData eventData) => _pointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => _pointerInside = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
            return;
        _pointerDown = true;
        if (IsInteractable())
            eventData.EventSystem.SetSelected(SceneObject);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
            _pointerDown = false;
    }

    public virtual void OnSelect(EventData eventData)
    {
    }

    public virtual void OnDeselect(EventData eventData)
    {
    }

    protected override void OnEnable() => ShowState(instant: true);

    protected override void Update() => ShowState(instant: false);

    /// <summary>The control lets go of its graphic: the pointer state is forgotten and the tint taken off.</summary>
    protected override void OnDisable()
    {
        _pointerInside = false;
        _pointerDown = false;
        _shown = null;
        if (_tinted is { } tinted && tinted)
            tinted.TintColor = Color.White;
        _tinted = null;
    }

    void ShowState(bool instant)
    {
        var graphic = TargetGraphic is { } target && target ? target : null;
        if (!ReferenceEquals(graphic, _tinted))
        {
            if (_tinted is { } old && old)
                old.TintColor = Color.White;
            _tinted = graphic;
            _shown = null;
            instant = true;
        }
        if (graphic is null)
            return;
        if (Transition != SelectionTransition.ColorTint)
        {
            graphic.TintColor = Color.White;
            _shown = null;
            return;
        }
        var state = CurrentState;
        double now = Engine.Engine.Current.Time.UnscaledTime;
        if (_shown != state || ColorOf(state) != _fadeTo)
        {
            _shown = state;
            _fadeFrom = graphic.TintColor;
            _fadeTo = ColorOf(state);
            _fadeStart = now;
            if (instant || FadeDuration <= 0f)
            {
                graphic.TintColor = _fadeTo;
                return;
            }
        }
        if (graphic.TintColor != _fadeTo)
            graphic.TintColor = Color.Lerp(_fadeFrom, _fadeTo, (float)((now - _fadeStart) / FadeDuration));
    }
}
