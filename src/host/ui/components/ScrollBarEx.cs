using Tovra.Platform.Engine;
using Tovra.Platform.Tweens;
using Tovra.Platform.UI.Controls;
using Tovra.Platform.UI.Events;

namespace Tovra.Host.UI.Components;

/// <summary>
/// Scroll bars that show only while the content moves: they take the place of the scroll view's own bars, stay
/// hidden until the content is dragged, fade in over <see cref="tweenTime"/> while it moves and fade out
/// <see cref="dragEndWait"/> seconds after the drag ends. The bars follow the scroll position; with
/// <see cref="scrollBarActive"/> dragging a bar scrolls the view, and the bar's <see cref="ScrollBarBarEx"/>
/// keeps it shown while it is held. A bar whose content fits the view stays hidden.
/// </summary>
public sealed class ScrollBarEx : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    const int HorizontalAxis = 0;
    const int VerticalAxis = 1;

    // Lower-case, misspellings included: scenes know the fields by these names.
    public float tweenTime = 0.5f;
    public float dragEndWait = 0.5f;
    public bool scrollBarActive;
    public ScrollBar? vericalScrollbar;
    public ScrollBar? horizitalScrollbar;

    public RectNode? verticalBar { get; private set; }

    public RectNode? horizitalBar { get; private set; }

    [field: NotCloned]
    public Sequence? sequence { get; private set; }

    [field: NotCloned]
    public Sequence? horizitalSequence { get; private set; }

    [field: NotCloned]
    public bool fadeouting { get; private set; }

    [field: NotCloned]
    public bool fadeining { get; private set; }

    [field: NotCloned]
    public bool horizitalFadeouting { get; private set; }

    [field: NotCloned]
    public bool horizitalFadeining { get; private set; }

    [field: NotCloned]
    public bool barDraging { get; private set; }

    public ScrollView? scroll { get; private set; }

    protected override void Start()
    {
        if (!vericalScrollbar && !horizitalScrollbar)
            return;
        scroll = GetComponent<ScrollView>();
        if (scroll is not null)
        {
            scroll.HorizontalScrollBar = null;
            scroll.VerticalScrollBar = null;
        }
        if (vericalScrollbar is { } vertical && vertical)
            verticalBar = Drive(vertical, VerticalAxis);
        if (horizitalScrollbar is { } horizontal && horizontal)
            horizitalBar = Drive(horizontal, HorizontalAxis);
    }

    /// <summary>Links a bar to one axis of the view both ways (the bar's way only when active) and hides it.</summary>
    RectNode Drive(ScrollBar bar, int axis)
    {
        var rect = bar.SceneObject.EnsureRectNode();
        if (scroll is { } view)
        {
            bar.SetValueWithoutNotify(Position(view, axis));
            view.OnValueChanged.AddListener(position => bar.SetValueWithoutNotify(axis == VerticalAxis ? position.Y : position.X));
            if (scrollBarActive)
                bar.OnValueChanged.AddListener(value => SetPosition(view, axis, value));
        }
        bar.Interactable = scrollBarActive;
        Show(rect, 0f);
        return rect;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        var delta = eventData.Delta;
        if (verticalBar is not null && delta.Y > 0f)
        {
            if (!CheckAbleScroll(VerticalAxis))
                return;
            StopFade(vertical: true);
            if (!fadeining)
                FadeIn(true);
        }
        if (horizitalBar is not null && delta.X > 0f && CheckAbleScroll(HorizontalAxis))
        {
            StopFade(vertical: false);
            if (!horizitalFadeining)
                FadeIn(false);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        var delta = eventData.Delta;
        if (delta.Y != 0f)
        {
            if (!CheckAbleScroll(VerticalAxis))
                return;
            if (verticalBar is not null)
            {
                StopFade(vertical: true);
                if (!fadeining)
                    FadeIn(true);
            }
        }
        if (delta.X != 0f && CheckAbleScroll(HorizontalAxis) && horizitalBar is not null)
        {
            StopFade(vertical: false);
            if (!horizitalFadeining)
                FadeIn(false);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (verticalBar is not null && !fadeouting)
            FadeOut(true);
        if (horizitalBar is not null && !horizitalFadeouting)
            FadeOut(false);
    }

    /// <summary>A bar is taken (true: shown at once) or let go (false: it fades out as after a content drag).</summary>
    public void SetBarDraging(bool barDraging, PointerEventData eventData)
    {
        this.barDraging = barDraging;
        if (!barDraging)
        {
            OnEndDrag(eventData);
            return;
        }
        var delta = eventData.Delta;
        if (sequence is not null && delta.Y != 0f)
        {
            if (!CheckAbleScroll(VerticalAxis))
                return;
            ShowAtOnce(vertical: true);
        }
        if (horizitalSequence is not null && delta.X != 0f)
        {
            if (!CheckAbleScroll(HorizontalAxis))
                return;
            ShowAtOnce(vertical: false);
        }
    }

    /// <summary>Whether the content is longer than the view along the axis (1 vertical, 0 horizontal).</summary>
    public bool CheckAbleScroll(int axis)
    {
        if (axis is not (HorizontalAxis or VerticalAxis) || scroll is not { } view || !view || view.Content is not { } content || !content)
            return false;
        return content.Rect.Size[axis] > view.ViewRect.Rect.Size[axis];
    }

    public void FadeIn(bool isVertical)
    {
        var fade = Tweening.NewSequence()
            .AppendCallback(() => SetFadingIn(isVertical, true))
            .Append(BarOf(isVertical)!.DoFade(1f, tweenTime))
            .AppendCallback(() => SetFadingIn(isVertical, false));
        Store(isVertical, fade);
        fade.Play();
    }

    public void FadeOut(bool isVertical)
    {
        var fade = Tweening.NewSequence()
            .AppendInterval(dragEndWait)
            .AppendCallback(() => SetFadingOut(isVertical, true))
            .Append(BarOf(isVertical)!.DoFade(0f, tweenTime))
            .AppendCallback(() => SetFadingOut(isVertical, false));
        Store(isVertical, fade);
        fade.Play();
    }

    void StopFade(bool vertical)
    {
        var fade = vertical ? sequence : horizitalSequence;
        if (fade is not { IsActive: true })
            return;
        fade.Kill();
        SetFadingIn(vertical, false);
        SetFadingOut(vertical, false);
        Store(vertical, null);
    }

    void ShowAtOnce(bool vertical)
    {
        (vertical ? sequence : horizitalSequence)?.Kill();
        SetFadingIn(vertical, false);
        SetFadingOut(vertical, false);
        Store(vertical, null);
        Show(BarOf(vertical)!, 1f);
    }

    /// <summary>Sets the alpha of the bar's graphics at once.</summary>
    static void Show(RectNode bar, float alpha)
    {
        var fade = bar.DoFade(alpha, 0f);
        fade.Play();
        fade.Complete();
    }

    RectNode? BarOf(bool vertical) => vertical ? verticalBar : horizitalBar;

    void Store(bool vertical, Sequence? fade)
    {
        if (vertical)
            sequence = fade;
        else
            horizitalSequence = fade;
    }

    void SetFadingIn(bool vertical, bool value)
    {
        if (vertical)
            fadeining = value;
        else
            horizitalFadeining = value;
    }

    void SetFadingOut(bool vertical, bool value)
    {
        if (vertical)
            fadeouting = value;
        else
            horizitalFadeouting = value;
    }

    static float Position(ScrollView view, int axis) => axis == VerticalAxis ? view.VerticalNormalizedPosition : view.HorizontalNormalizedPosition;

    static void SetPosition(ScrollView view, int axis, float value)
    {
        if (axis == VerticalAxis)
            view.VerticalNormalizedPosition = value;
        else
            view.HorizontalNormalizedPosition = value;
    }
}
