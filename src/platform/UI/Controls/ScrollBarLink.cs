using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI.Controls;

/// <summary>
/// A scroll bar linked to one axis of a scroll view: the bar's own changes move the view (through
/// <paramref name="onBarMoved"/>), the view's position is shown on the bar without its event, and the bar is shown
/// or hidden as its visibility says.
/// </summary>
internal sealed class ScrollBarLink(int axis, Action<float> onBarMoved)
{
    ScrollBar? _bar;

    public ScrollBar? Bar => _bar is { } bar && bar ? bar : null;

    public void LinkTo(ScrollBar? wanted)
    {
        var bar = wanted is { } w && w ? w : null;
        if (ReferenceEquals(Bar, bar))
            return;
        Unlink();
        _bar = bar;
        bar?.OnValueChanged.AddListener(onBarMoved);
    }

    public void Unlink()
    {
        Bar?.OnValueChanged.RemoveListener(onBarMoved);
        _bar = null;
    }

    public void Show(float value, float size)
    {
        if (Bar is not { } bar)
            return;
        bar.Size = size;
        bar.SetValueWithoutNotify(value);
    }

    /// <param name="visibility">When the bar shows.</param>
    /// <param name="spacing">The gap a viewport that takes the bar's room leaves to the bar.</param>
    /// <param name="contentSize">The content's length along the axis.</param>
    /// <param name="viewSize">The viewport's length along the axis.</param>
    /// <param name="own">The scroll view's own rectangle, which a viewport taking the bar's room stretches over.</param>
    /// <param name="viewport">The viewport, when it is not the scroll view's own rectangle.</param>
    public void ShowAsNeeded(ScrollBarVisibility visibility, float spacing, float contentSize, float viewSize, RectNode own, RectNode? viewport)
    {
        if (Bar is not { } bar || visibility == ScrollBarVisibility.Permanent)
            return;
        bool expands = visibility == ScrollBarVisibility.AutoHideAndExpandViewport;
        // A viewport that takes the bar's room decides against its full size, or showing the bar would hide it again.
        bool needed = contentSize > (expands ? ControlGeometry.Along(own.Rect.Size, axis) : viewSize) + 0.01f;
        if (bar.SceneObject.ActiveSelf != needed)
            bar.SceneObject.SetActive(needed);
        if (expands && viewport is not null)
            MakeRoom(viewport, bar, needed, spacing);
    }

    /// <summary>The viewport leaves the bar's room on its side (a vertical bar's on the right, a horizontal bar's at the bottom) while the bar shows.</summary>
    void MakeRoom(RectNode viewport, ScrollBar bar, bool shown, float spacing)
    {
        var barRect = bar.SceneObject.EnsureRectNode().Rect;
        if (axis == 1)
        {
            float right = shown ? -(barRect.Width + spacing) : 0f;
            if (viewport.OffsetMax.X != right)
                viewport.OffsetMax = new Vector2(right, viewport.OffsetMax.Y);
        }
        else
        {
            float bottom = shown ? barRect.Height + spacing : 0f;
            if (viewport.OffsetMin.Y != bottom)
                viewport.OffsetMin = new Vector2(viewport.OffsetMin.X, bottom);
        }
    }
}
