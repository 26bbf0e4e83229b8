using Tovra.Platform.Engine;
using Tovra.Platform.UI.Events;

namespace Tovra.Host.UI.Components;

/// <summary>On a bar of a <see cref="ScrollBarEx"/>: tells it when the bar itself is dragged and let go, so the bar shows while it is held.</summary>
public sealed class ScrollBarBarEx : Behaviour, IBeginDragHandler, IEndDragHandler
{
    public ScrollBarEx? scrollBarEx { get; private set; }

    protected override void Start() => scrollBarEx = GetComponentInParent<ScrollBarEx>();

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (scrollBarEx is { } bars && bars)
            bars.SetBarDraging(true, eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (scrollBarEx is { } bars && bars)
            bars.SetBarDraging(false, eventData);
    }
}
