using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.UI.Controls;
using Tovra.Platform.UI.Events;

namespace Tovra.Host.UI.Components;

/// <summary>
/// A scroll view inside another one: a drag that sets off mainly along the axis this view does not scroll
/// (sideways in a vertical list) is handed, begin to end, to the nearest drag handler above it (the outer
/// view), so the outer view scrolls while the finger is on the inner one. Other drags scroll this view.
/// </summary>
public sealed class NestedScrollRect : ScrollView, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Where the current drag goes: the outer handler's object, or null while this view takes it.</summary>
    [field: NotCloned]
    public SceneObject? routeToParent { get; private set; }

    public new void OnBeginDrag(PointerEventData eventData)
    {
        routeToParent = null;
        if (CrossesAxis(eventData.Position - eventData.PressPosition) && Node.Parent is { } parent
            && EventDispatch.FindHandler(parent.SceneObject, EventKind.Drag) is { } outer)
        {
            routeToParent = outer;
            EventDispatch.Execute(outer, eventData, EventKind.BeginDrag);
            return;
        }
        base.OnBeginDrag(eventData);
    }

    public new void OnDrag(PointerEventData eventData)
    {
        if (routeToParent is { } outer && outer)
            EventDispatch.Execute(outer, eventData, EventKind.Drag);
        else if (routeToParent is null)
            base.OnDrag(eventData);
    }

    public new void OnEndDrag(PointerEventData eventData)
    {
        var outer = routeToParent;
        routeToParent = null;
        if (outer is null)
            base.OnEndDrag(eventData);
        else if (outer)
            EventDispatch.Execute(outer, eventData, EventKind.EndDrag);
    }

    /// <summary>Whether a drag by <paramref name="moved"/> runs mainly along an axis this view does not scroll.</summary>
    bool CrossesAxis(Vector2 moved)
    {
        bool sideways = MathF.Abs(moved.X) > MathF.Abs(moved.Y);
        return sideways ? !Horizontal : !Vertical;
    }
}
