/*
 * Keeps a value from 0 to 1 and shows it by moving the handle's anchors within the handle's
 * parent, which serves as the track. Presses and drags turn pointer positions into a value, and
 * Set quantizes it, drops it if unchanged, moves the handle and then raises the event. OnDrag
 * works only after OnBeginDrag has recorded where the handle was grabbed; a new press clears that
 * state.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.UI.Events;

namespace Tovra.Platform.UI.Controls;

/// <summary>
/// A handle that covers <see cref="Size"/> of its track and sits at <see cref="Value"/> (0 to 1) along
/// <see cref="Direction"/>; with <see cref="NumberOfSteps"/> above 1 the value takes only that many evenly spaced
/// values. Dragging the handle moves the value; a press on the track beside the handle moves it one handle size
/// towards the press. Every change calls <see cref="OnValueChanged"/> with the new value.
/// </summary>
public class ScrollBar : Selectable, IDragPossibleHandler, IBeginDragHandler, IDragHandler
{
    float _value;
    float _size = 0.2f;
    int _numberOfSteps;
    ControlDirection _direction;
    RectNode? _handleRect;
    [NotCloned] Vector2 _grabOffset;
    [NotCloned] bool _dragging;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The part of the track the handle covers, 0 to 1.</summary>
    public float Size
    {
        get => _size;
        set
        {
            _size = Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    /// <summary>How many values the bar can take; 0 or 1 for any value.</summary>
    public int NumberOfSteps
    {
        get => _numberOfSteps;
        set
        {
            _numberOfSteps = Math.Max(0, value);
            // Snaps the current value to the new steps, which can raise the event: with three
            // steps 0.4 becomes 0.5.
            Set(_value, notify: true);
            UpdateVisuals();
        }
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
        if (!CanDrag(eventData) || _handleRect is not { } handle || !handle)
            return;
        _dragging = false;
        // A press on the handle itself leaves the value alone, ready for a drag.
        if (Track is not { } track || !ControlGeometry.ToLocal(handle, eventData.Position, out var onHandle) || handle.Rect.Contains(onHandle))
            return;
        // Beside the handle: one handle size towards the press.
        int axis = ControlGeometry.Axis(_direction);
        ControlGeometry.ToLocal(track, eventData.Position, out var local);
        var handleCentre = handle.TransformPoint(new Vector3(handle.Rect.Center, 0f));
        var centreInTrack = track.InverseTransformPoint(handleCentre);
        float towards = ControlGeometry.Along(local, axis) > (axis == 0 ? centreInTrack.X : centreInTrack.Y) ? 1f : -1f;
        // In a reversed direction the value grows towards smaller coordinates, so a press right of
        // a right-to-left handle lowers it.
        if (ControlGeometry.Reversed(_direction))
            towards = -towards;
        // A handle of size zero would give no movement, so a tenth is used.
        float step = _size > 0f ? _size : 0.1f;
        Value = _value + towards * step;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!CanDrag(eventData) || _handleRect is not { } handle || !handle)
            return;
        _dragging = true;
        // Keeping the grab point's distance from the handle's centre stops the handle from
        // jumping; a drag begun beside it uses zero, which centres the handle on the pointer.
        _grabOffset = ControlGeometry.ToLocal(handle, eventData.PressPosition, out var onHandle) && handle.Rect.Contains(onHandle)
            ? onHandle - handle.Rect.Center
            : Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !CanDrag(eventData) || Track is not { } track || !ControlGeometry.ToLocal(track, eventData.Position, out var local))
            return;
        int axis = ControlGeometry.Axis(_direction);
        var rect = track.Rect;
        float length = ControlGeometry.Along(rect.Size, axis);
        float free = length * (1f - _size);
        // A handle that fills the track has nowhere to go, and the division below needs a positive
        // length.
        if (free <= 0f)
            return;
        // On a track 200 long with size 0.2, free is 160; a pointer 120 from the start, holding
        // the centre, gives 120 - 20 = 100, so t is 0.625.
        float handleStart = ControlGeometry.Along(local - _grabOffset, axis) - ControlGeometry.Along(rect.Min, axis) - length * _size * 0.5f;
        float t = Math.Clamp(handleStart / free, 0f, 1f);
        Value = ControlGeometry.Reversed(_direction) ? 1f - t : t;
    }

    bool CanDrag(PointerEventData eventData) => eventData.Button == PointerButton.Left && IsActiveAndEnabled && IsInteractable();

    /// <summary>
    /// Null when there is no handle or its parent is not a RectNode; pointer input then leaves the
    /// value unchanged.
    /// </summary>
    RectNode? Track => _handleRect?.Parent as RectNode;

    float Quantize(float value)
    {
        value = Math.Clamp(value, 0f, 1f);
        // With 5 steps, 0.6 * 4 = 2.4 rounds to 2 and gives 0.5; a single step would divide by
        // zero, so it leaves the value continuous.
        return _numberOfSteps > 1 ? MathF.Round(value * (_numberOfSteps - 1)) / (_numberOfSteps - 1) : value;
    }

    void Set(float value, bool notify)
    {
        value = Quantize(value);
        // Stopping here also ends the loop when a listener writes the same value back.
        if (value == _value)
            return;
        _value = value;
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    void UpdateVisuals()
    {
        if (_handleRect is not { } handle || !handle)
            return;
        int axis = ControlGeometry.Axis(_direction);
        // The value spans only the track the handle leaves free: 0.25 with size 0.2 starts at 0.2,
        // or at 0.6 when reversed.
        float start = _value * (1f - _size);
        if (ControlGeometry.Reversed(_direction))
            start = 1f - start - _size;
        ControlGeometry.SetAnchors(handle, axis, start, start + _size);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected override void OnDestroy() => OnValueChanged.RemoveAllListeners();
}
