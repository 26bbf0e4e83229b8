using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;
using Tovra.Platform.UI.Controls;
using Tovra.Tests.Events;

namespace Tovra.Tests.Controls;

/// <summary>A root canvas over a 1080×1920 screen, and a vertical scroll view of 600×800 in its centre.</summary>
public abstract class ControlTestBase : EventTestBase
{
    /// <summary>The scroll view's rectangle in its own space runs from -400 to 400 vertically; on screen from 560 to 1360.</summary>
    protected const float ViewHeight = 800f;

    protected ControlTestBase()
    {
        CanvasRect = RootCanvas().SceneObject.RectNode!;
    }

    protected RectNode CanvasRect { get; }

    /// <summary>
    /// A vertical scroll view whose content hangs from the top of the view (pivot at its top-left corner), so the
    /// content's anchored y is how far it has been scrolled up. With <paramref name="viewport"/> the content sits in
    /// a viewport that fills the view; otherwise in the view itself.
    /// </summary>
    protected ScrollView VerticalList(float contentHeight, ScrollMovement movement = ScrollMovement.Elastic, bool inertia = true, bool viewport = false)
    {
        var view = Target("View", CanvasRect, new Vector2(600f, ViewHeight)).RectNode;
        Add<RectMask>(view);
        var scroll = Add<ScrollView>(view);
        var parent = view;
        if (viewport)
        {
            parent = Rect("Viewport", view);
            parent.AnchorMin = Vector2.Zero;
            parent.AnchorMax = Vector2.One;
            parent.SizeDelta = Vector2.Zero;
            scroll.Viewport = parent;
        }
        var content = Rect("Content", parent, new Vector2(600f, contentHeight));
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        scroll.Inertia = inertia;
        return scroll;
    }

    /// <summary>A vertical bar of 20×800 on the right edge of <paramref name="parent"/>, its handle filling the bar across.</summary>
    protected static ScrollBar VerticalBar(RectNode parent)
    {
        var bar = Target("Bar", parent, new Vector2(20f, 0f)).RectNode;
        bar.AnchorMin = new Vector2(1f, 0f);
        bar.AnchorMax = Vector2.One;
        bar.Pivot = new Vector2(1f, 0.5f);
        bar.AnchoredPosition = Vector2.Zero;
        var handle = Target("Handle", bar, Vector2.Zero).RectNode;
        var scrollBar = Add<ScrollBar>(bar);
        scrollBar.Direction = ControlDirection.BottomToTop;
        scrollBar.HandleRect = handle;
        return scrollBar;
    }

    protected static float ContentY(ScrollView scroll) => scroll.Content!.AnchoredPosition.Y;

    /// <summary>The colour of the first vertex the canvas drew for <paramref name="graphic"/>.</summary>
    protected static Color32 DrawnColor(Graphic graphic)
    {
        var canvas = graphic.Canvas!;
        int first = 0;
        for (int i = 0; i < canvas.DrawnGraphicCount; i++)
        {
            var drawn = canvas.GetDrawnGraphic(i);
            if (ReferenceEquals(drawn, graphic))
                return canvas.Batches.Vertices[first].Color;
            first += drawn.GetMesh().Count;
        }
        throw new InvalidOperationException(graphic.Name + " was not drawn");
    }
}
