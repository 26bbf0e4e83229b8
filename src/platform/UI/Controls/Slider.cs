/*
 * Turns presses, drags and assignments from code into one clamped number, and shows it by moving
 * anchors. Each route ends in Set, which clamps the value, drops it if it equals the stored one,
 * and otherwise stores it, moves the anchors and only then notifies. A pointer position is
 * converted to the local space of Track, then to a fraction, which NormalizedValue maps onto the
 * range. OnPointerDown records the grab offset that later OnDrag calls subtract.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.UI.Events;

namespace Tovra.Platform.UI.Controls;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers only when
/// <see cref="WholeNumbers"/>), shown by stretching <see cref="FillRect"/> from the start of its parent to the value
/// and placing <see cref="HandleRect"/> at it, along <see cref="Direction"/>. A press sets the value under the
/// pointer (a press on the handle keeps the handle where it was grabbed) and a drag moves it; every change calls
/// <see cref="OnValueChanged"/> with the new value.
/// </summary>
public class Slider : Selectable, IDragPossibleHandler, IDragHandler
{
    float _minValue;
    float _maxValue = 1f;
    bool _wholeNumbers;
    float _value;
    ControlDirection _direction;
    RectNode? _fillRect;
    RectNode? _handleRect;
    [NotCloned] Vector2 _grabOffset;

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            // Raises OnValueChanged only when clamping to the new bound changes the value.
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, notify: true);
            // Needed even when Set returns early: raising the maximum from 10 to 20 leaves a value
            // of 5 alone but drops its fraction from 0.5 to 0.25.
            UpdateVisuals();
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 at the minimum.</summary>
    public float NormalizedValue
    {
        // An empty range reads as 0 instead of dividing by zero. Crossed bounds still work: from
        // 10 to 0, a value of 4 gives -6 / -10 = 0.6.
        get => _maxValue == _minValue ? 0f : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = _minValue + (_maxValue - _minValue) * value;
    }

    public ControlDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public RectNode? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    public RectNode? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public FloatEvent OnValueChanged { get; set; } = new();

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public void OnDragPossible(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!CanDrag(eventData))
            return;
        // Cleared first so that a press outside the handle does not reuse the offset of an earlier
        // grab.
        _grabOffset = Vector2.Zero;
        if (_handleRect is { } handle && handle && ControlGeometry.ToLocal(handle, eventData.Position, out var onHandle) && handle.Rect.Contains(onHandle))
            _grabOffset = onHandle - handle.Rect.Center;
        SetFromPointer(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (CanDrag(eventData))
            SetFromPointer(eventData.Position);
    }

    /// <summary>
    /// Tested on each drag event as well as on the press, so disabling the slider midway stops it
    /// from following the pointer.
    /// </summary>
    bool CanDrag(PointerEventData eventData) => eventData.Button == PointerButton.Left && IsActiveAndEnabled && IsInteractable();

    /// <summary>The rectangle the value runs across: the handle's parent, else the fill's.</summary>
    RectNode? Track => (_handleRect is { } handle && handle ? handle : _fillRect is { } fill && fill ? fill : null)?.Parent as RectNode;

    void SetFromPointer(Vector2 screenPoint)
    {
        if (Track is not { } track || !ControlGeometry.ToLocal(track, screenPoint, out var local))
            return;
        int axis = ControlGeometry.Axis(_direction);
        var rect = track.Rect;
        float length = ControlGeometry.Along(rect.Size, axis);
        if (length <= 0f)
            return;
        // On a track from -100 to 100, a pointer at 50 with a grab offset of 10 gives (40 + 100) /
        // 200 = 0.7, or 0.3 when reversed.
        float t = Math.Clamp((ControlGeometry.Along(local - _grabOffset, axis) - ControlGeometry.Along(rect.Min, axis)) / length, 0f, 1f);
        NormalizedValue = ControlGeometry.Reversed(_direction) ? 1f - t : t;
    }

    float Clamp(float value)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, and MinValue and MaxValue are
        // set one at a time, so they can cross.
        float low = MathF.Min(_minValue, _maxValue), high = MathF.Max(_minValue, _maxValue);
        value = Math.Clamp(value, low, high);
        // Halves go to the even neighbour: 2.5 becomes 2, 3.5 becomes 4.
        return _wholeNumbers ? MathF.Round(value) : value;
    }

    void Set(float value, bool notify)
    {
        value = Clamp(value);
        if (value == _value)
            return;
        // Stored before the event, so a listener reads the new Value, and assigning that same
        // value back stops at the equality test.
        _value = value;
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    void UpdateVisuals()
    {
        int axis = ControlGeometry.Axis(_direction);
        bool reversed = ControlGeometry.Reversed(_direction);
        float t = NormalizedValue;
        // At t = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed, with the handle at
        // 0.75.
        if (_fillRect is { } fill && fill)
            ControlGeometry.SetAnchors(fill, axis, reversed ? 1f - t : 0f, reversed ? 1f : t);
        if (_handleRect is { } handle && handle)
        {
            float at = reversed ? 1f - t : t;
            ControlGeometry.SetAnchors(handle, axis, at, at);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    /// <summary>
    /// Releases the Lua functions that run-time listeners hold.
    /// </summary>
    protected override void OnDestroy() => OnValueChanged.RemoveAllListeners();
}
