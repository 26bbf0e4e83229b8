using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.UI.Events;

namespace Tovra.Platform.UI.Controls;

/// <summary>
/// Moves <see cref="Content"/> (a child of <see cref="Viewport"/>, which is this object's own rectangle when unset)
/// by drags and by the wheel along the enabled axes. <see cref="MovementType"/> says what happens past the content's
/// bounds; after a release the content keeps its <see cref="Velocity"/>, slowed by <see cref="DecelerationRate"/>
/// (the part of the speed left after one second), when <see cref="Inertia"/> is set. The position is also read and
/// set as a normalised position per axis (horizontal 0 at the left end, vertical 1 at the top); every change of it
/// calls <see cref="OnValueChanged"/> once, in the frame's late step. Linked scroll bars follow the position and
/// move it.
/// </summary>
public class ScrollView : Behaviour, IDragPossibleHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    ScrollBar? _horizontalScrollBar;
    ScrollBar? _verticalScrollBar;
    [NotCloned] readonly ScrollBarLink _horizontalLink;
    [NotCloned] readonly ScrollBarLink _verticalLink;
    [NotCloned] bool _dragging;
    [NotCloned] Vector2 _pointerStart;
    [NotCloned] Vector2 _contentStart;
    [NotCloned] Rect _viewBounds;
    [NotCloned] Rect _contentBounds;
    [NotCloned] Rect _lastViewBounds;
    [NotCloned] Rect _lastContentBounds;
    [NotCloned] Vector2 _lastPosition;
    [NotCloned] bool _reported;

    public ScrollView()
    {
        _horizontalLink = new ScrollBarLink(0, value => SetNormalizedPosition(value, 0));
        _verticalLink = new ScrollBarLink(1, value => SetNormalizedPosition(value, 1));
    }

    public RectNode? Content { get; set; }

    /// <summary>The rectangle the content is seen through; null for this object's own rectangle.</summary>
    public RectNode? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds an elastic spring-back takes, roughly.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The part of the velocity left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units the content moves per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 1f;

    /// <summary>Canvas units per second the content moves at, per axis.</summary>
    public Vector2 Velocity { get; set; }

    public ScrollBar? HorizontalScrollBar
    {
        get => _horizontalScrollBar;
        set
        {
            _horizontalScrollBar = value;
            if (IsActiveAndEnabled)
                LinkScrollBars();
        }
    }

    public ScrollBar? VerticalScrollBar
    {
        get => _verticalScrollBar;
        set
        {
            _verticalScrollBar = value;
            if (IsActiveAndEnabled)
                LinkScrollBars();
        }
    }

    public ScrollBarVisibility HorizontalScrollBarVisibility { get; set; }

    public ScrollBarVisibility VerticalScrollBarVisibility { get; set; }

    /// <summary>The gap between the viewport and the horizontal bar when the viewport takes the bar's room.</summary>
    public float HorizontalScrollBarSpacing { get; set; }

    /// <summary>The gap between the viewport and the vertical bar when the viewport takes the bar's room.</summary>
    public float VerticalScrollBarSpacing { get; set; }

    public Vector2Event OnValueChanged { get; set; } = new();

    public RectNode ViewRect => Viewport is { } viewport && viewport ? viewport : SceneObject.EnsureRectNode();

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    public Vector2 NormalizedPosition
    {
        get => new(GetNormalizedPosition(0), GetNormalizedPosition(1));
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>Stops the content where it is: the velocity becomes zero.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    public void OnDragPossible(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
            Velocity = Vector2.Zero;
    }

    /// <summary>The content follows the pointer from where it was pressed, so it does not lag the drag threshold behind.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || Content is not { } content || !content
            || !ControlGeometry.ToLocal(ViewRect, eventData.PressPosition, out _pointerStart))
            return;
        UpdateBounds();
        _contentStart = content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerButton.Left || Content is not { } content || !content
            || !ControlGeometry.ToLocal(ViewRect, eventData.Position, out var local))
            return;
        UpdateBounds();
        var position = _contentStart + (local - _pointerStart);
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            if (offset.X != 0f)
                position.X -= ScrollPhysics.RubberBand(offset.X, _viewBounds.Width);
            if (offset.Y != 0f)
                position.Y -= ScrollPhysics.RubberBand(offset.Y, _viewBounds.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
            _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is not { } content || !content)
            return;
        UpdateBounds();
        // Wheel y grows away from the user, which shows what lies above: the content moves down.
        var delta = new Vector2(eventData.ScrollDelta.X, -eventData.ScrollDelta.Y);
        if (Horizontal && !Vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            delta.X = delta.Y;
        var position = content.AnchoredPosition + delta * ScrollSensitivity;
        if (MovementType == ScrollMovement.Clamped)
            position += CalculateOffset(position - content.AnchoredPosition);
        SetContentPosition(position);
    }

    protected override void OnEnable() => LinkScrollBars();

    protected override void OnDisable()
    {
        _dragging = false;
        _horizontalLink.Unlink();
        _verticalLink.Unlink();
    }

    protected override void OnDestroy() => OnValueChanged.RemoveAllListeners();

    protected override void LateUpdate()
    {
        if (Content is not { } content || !content)
            return;
        UpdateBounds();
        float dt = Engine.Engine.Current.Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && dt > 0f && (offset != Vector2.Zero || Velocity != Vector2.Zero))
            Coast(content, offset, dt);
        if (_dragging && Inertia && dt > 0f)
        {
            var moved = (content.AnchoredPosition - _lastPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, moved, MathF.Min(1f, dt * 10f));
        }
        UpdateScrollBarVisibility();
        if (!_reported || _viewBounds != _lastViewBounds || _contentBounds != _lastContentBounds || content.AnchoredPosition != _lastPosition)
        {
            _reported = true;
            UpdateScrollBars(offset);
            OnValueChanged.Invoke(NormalizedPosition);
            _lastViewBounds = _viewBounds;
            _lastContentBounds = _contentBounds;
            _lastPosition = content.AnchoredPosition;
        }
    }

    /// <summary>The content moves on by itself: it springs back inside its bounds, or coasts and slows down.</summary>
    void Coast(RectNode content, Vector2 offset, float dt)
    {
        var position = content.AnchoredPosition;
        var velocity = Velocity;
        for (int axis = 0; axis < 2; axis++)
        {
            float off = axis == 0 ? offset.X : offset.Y;
            float p = axis == 0 ? position.X : position.Y;
            float v = axis == 0 ? velocity.X : velocity.Y;
            if (MovementType == ScrollMovement.Elastic && off != 0f)
            {
                p = ScrollPhysics.SpringTowards(p, p + off, ref v, Elasticity, dt);
                if (MathF.Abs(v) < ScrollPhysics.StopSpeed)
                    v = 0f;
            }
            else if (Inertia)
            {
                v = ScrollPhysics.Decelerate(v, DecelerationRate, dt);
                p += v * dt;
            }
            else
            {
                v = 0f;
            }
            if (axis == 0)
            {
                position.X = p;
                velocity.X = v;
            }
            else
            {
                position.Y = p;
                velocity.Y = v;
            }
        }
        if (MovementType == ScrollMovement.Clamped)
        {
            // Content that coasts into its bounds stops there.
            var clamp = CalculateOffset(position - content.AnchoredPosition);
            position += clamp;
            if (clamp.X != 0f)
                velocity.X = 0f;
            if (clamp.Y != 0f)
                velocity.Y = 0f;
        }
        Velocity = velocity;
        SetContentPosition(position);
    }

    void SetContentPosition(Vector2 position)
    {
        if (Content is not { } content || !content)
            return;
        var current = content.AnchoredPosition;
        if (!Horizontal)
            position.X = current.X;
        if (!Vertical)
            position.Y = current.Y;
        if (position == current)
            return;
        content.AnchoredPosition = position;
        UpdateBounds();
    }

    float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = ControlGeometry.Along(_contentBounds.Size, axis), viewSize = ControlGeometry.Along(_viewBounds.Size, axis);
        float contentMin = ControlGeometry.Along(_contentBounds.Min, axis), viewMin = ControlGeometry.Along(_viewBounds.Min, axis);
        if (contentSize <= viewSize + 0.001f)
            return viewMin > contentMin + 0.001f ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    void SetNormalizedPosition(float value, int axis)
    {
        if (Content is not { } content || !content)
            return;
        UpdateBounds();
        float hidden = ControlGeometry.Along(_contentBounds.Size, axis) - ControlGeometry.Along(_viewBounds.Size, axis);
        float wantedMin = ControlGeometry.Along(_viewBounds.Min, axis) - value * hidden;
        float move = wantedMin - ControlGeometry.Along(_contentBounds.Min, axis);
        if (MathF.Abs(move) <= 0.01f)
            return;
        var position = content.AnchoredPosition;
        if (axis == 0)
            position.X += move;
        else
            position.Y += move;
        content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>
    /// The view's rectangle and the content's bounds in the view's space. Content smaller than the view counts as
    /// the view's size, grown around its pivot, so it rests where its pivot places it.
    /// </summary>
    void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.Rect;
        if (Content is not { } content || !content)
        {
            _contentBounds = _viewBounds;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = view.InverseTransformPoint(corners[i]);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var pivot = content.Pivot;
        var grow = Vector2.Max(Vector2.Zero, _viewBounds.Size - (max - min));
        min -= grow * pivot;
        max += grow * (Vector2.One - pivot);
        _contentBounds = Rect.FromMinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>What must be added to the content's position, moved by <paramref name="delta"/>, to bring it inside its bounds.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovement.Unrestricted)
            return offset;
        var min = _contentBounds.Min + delta;
        var max = min + _contentBounds.Size;
        if (Horizontal)
        {
            if (min.X > _viewBounds.XMin)
                offset.X = _viewBounds.XMin - min.X;
            else if (max.X < _viewBounds.XMax)
                offset.X = _viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < _viewBounds.YMax)
                offset.Y = _viewBounds.YMax - max.Y;
            else if (min.Y > _viewBounds.YMin)
                offset.Y = _viewBounds.YMin - min.Y;
        }
        return offset;
    }

    void UpdateScrollBars(Vector2 offset)
    {
        _horizontalLink.Show(GetNormalizedPosition(0), BarSize(0, offset.X));
        _verticalLink.Show(GetNormalizedPosition(1), BarSize(1, offset.Y));
    }

    /// <summary>The part of the content in view; content pulled past its bounds shrinks the bar.</summary>
    float BarSize(int axis, float offset)
    {
        float contentSize = ControlGeometry.Along(_contentBounds.Size, axis);
        return contentSize > 0f ? Math.Clamp((ControlGeometry.Along(_viewBounds.Size, axis) - MathF.Abs(offset)) / contentSize, 0f, 1f) : 1f;
    }

    void UpdateScrollBarVisibility()
    {
        var own = SceneObject.EnsureRectNode();
        var viewport = Viewport is { } v && v && !ReferenceEquals(v, own) ? v : null;
        _horizontalLink.ShowAsNeeded(HorizontalScrollBarVisibility, HorizontalScrollBarSpacing, _contentBounds.Width, _viewBounds.Width, own, viewport);
        _verticalLink.ShowAsNeeded(VerticalScrollBarVisibility, VerticalScrollBarSpacing, _contentBounds.Height, _viewBounds.Height, own, viewport);
    }

    void LinkScrollBars()
    {
        _horizontalLink.LinkTo(_horizontalScrollBar);
        _verticalLink.LinkTo(_verticalScrollBar);
        _reported = false;
    }
}
