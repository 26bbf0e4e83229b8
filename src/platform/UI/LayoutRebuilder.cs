using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>
/// Lays out marked rectangles before the canvases build their meshes. A mark climbs to the topmost
/// rectangle of an unbroken chain of layout groups (the layout root), since a child's size feeds its
/// group's. A rebuild computes the layout inputs horizontally children first, then drives sizes
/// horizontally parents first, then does the same vertically. A layout below an item without a
/// controller is a root of its own: the item's new size reaches it as a mark for the queue's next pass.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Marks the layout around <paramref name="rect"/> for the rebuild of this frame.</summary>
    public static void MarkLayoutForRebuild(RectNode rect) => UiSystem.Current.Layout.Mark(rect);

    /// <summary>Marks the layout around <paramref name="rect"/>, whose rectangle changed size.</summary>
    internal static void MarkResized(RectNode rect) => UiSystem.Current.Layout.MarkResized(rect);

    /// <summary>Lays out the tree below <paramref name="rect"/> now.</summary>
    public static void ForceRebuildLayoutImmediate(RectNode rect) => Rebuild(rect);

    internal static void Rebuild(RectNode root)
    {
        Calculate(root, RectAxis.Horizontal);
        Control(root, RectAxis.Horizontal);
        Calculate(root, RectAxis.Vertical);
        Control(root, RectAxis.Vertical);
    }

    /// <summary>The topmost rectangle of the chain of layout groups above <paramref name="rect"/>, or null when nothing lays it out.</summary>
    internal static RectNode? FindRoot(RectNode rect)
    {
        RectNode? root = HasController(rect) ? rect : null;
        var current = rect;
        while (current.Parent is RectNode parent && Find<ILayoutGroup>(parent) is not null)
        {
            root = parent;
            current = parent;
        }
        return root;
    }

    static void Calculate(RectNode rect, RectAxis axis)
    {
        var owner = rect.SceneObject;
        if (!owner.ActiveInHierarchy || (!HasLayoutElement(owner) && Find<ILayoutGroup>(rect) is null))
            return;
        for (int i = 0; i < rect.ChildCount; i++)
        {
            if (rect.GetChild(i) is RectNode child)
                Calculate(child, axis);
        }
        for (int i = 0; i < owner.ComponentCount; i++)
        {
            if (owner.GetComponentAt(i) is ILayoutElement element && IsRunning(element))
            {
                if (axis == RectAxis.Horizontal)
                    element.CalculateLayoutInputHorizontal();
                else
                    element.CalculateLayoutInputVertical();
            }
        }
    }

    static void Control(RectNode rect, RectAxis axis)
    {
        var owner = rect.SceneObject;
        if (!owner.ActiveInHierarchy || !HasController(rect))
            return;
        // A rectangle sizes itself before it places its children.
        for (int i = 0; i < owner.ComponentCount; i++)
        {
            if (owner.GetComponentAt(i) is ILayoutSelfController self && IsRunning(self))
                Drive(self, axis);
        }
        for (int i = 0; i < owner.ComponentCount; i++)
        {
            if (owner.GetComponentAt(i) is ILayoutController controller and not ILayoutSelfController && IsRunning(controller))
                Drive(controller, axis);
        }
        for (int i = 0; i < rect.ChildCount; i++)
        {
            if (rect.GetChild(i) is RectNode child)
                Control(child, axis);
        }
    }

    static void Drive(ILayoutController controller, RectAxis axis)
    {
        if (axis == RectAxis.Horizontal)
            controller.SetLayoutHorizontal();
        else
            controller.SetLayoutVertical();
    }

    static bool HasController(RectNode rect) => Find<ILayoutController>(rect) is not null;

    static bool HasLayoutElement(SceneObject owner)
    {
        for (int i = 0; i < owner.ComponentCount; i++)
        {
            if (owner.GetComponentAt(i) is ILayoutElement element && IsRunning(element))
                return true;
        }
        return false;
    }

    static T? Find<T>(RectNode rect) where T : class
    {
        var owner = rect.SceneObject;
        for (int i = 0; i < owner.ComponentCount; i++)
        {
            if (owner.GetComponentAt(i) is T match && IsRunning(match))
                return match;
        }
        return null;
    }

    static bool IsRunning(object component) => component is not Behaviour behaviour || behaviour.IsActiveAndEnabled;
}
