/*
 * Answers what minimum, preferred and flexible size a rectangle asks for on an axis. The
 * axis-based getters forward to the width or height getters, and those end in Property, which
 * scans the components on the rectangle's object and reads one value from each through Read.
 * Nothing is cached, so a result reflects the elements at the moment of the call.
 */
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>
/// The sizes a rectangle asks for, read from the layout elements on its object: per value, the element with
/// the highest priority that has an opinion (not negative) wins, the larger value at equal priority.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectNode rect, RectAxis axis) =>
        axis == RectAxis.Horizontal ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectNode rect, RectAxis axis) =>
        axis == RectAxis.Horizontal ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectNode rect, RectAxis axis) =>
        axis == RectAxis.Horizontal ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectNode rect) => Property(rect, LayoutValue.MinWidth, 0f);

    public static float GetMinHeight(RectNode rect) => Property(rect, LayoutValue.MinHeight, 0f);

    /// <summary>Never below the minimum width.</summary>
    public static float GetPreferredWidth(RectNode rect) =>
        MathF.Max(GetMinWidth(rect), Property(rect, LayoutValue.PreferredWidth, 0f));

    /// <summary>
    /// The two values may come from different elements, so the preferred one can be the smaller:
    /// minimum 50 and preferred 30 give 50. LinearLayoutGroup relies on this order when it
    /// interpolates and clamps.
    /// </summary>
    public static float GetPreferredHeight(RectNode rect) =>
        MathF.Max(GetMinHeight(rect), Property(rect, LayoutValue.PreferredHeight, 0f));

    public static float GetFlexibleWidth(RectNode rect) => Property(rect, LayoutValue.FlexibleWidth, 0f);

    public static float GetFlexibleHeight(RectNode rect) => Property(rect, LayoutValue.FlexibleHeight, 0f);

    enum LayoutValue
    {
        MinWidth,
        PreferredWidth,
        FlexibleWidth,
        MinHeight,
        PreferredHeight,
        FlexibleHeight,
    }

    /// <summary>
    /// Returns the fallback when no running element has an opinion.
    /// </summary>
    static float Property(RectNode rect, LayoutValue which, float fallback)
    {
        var owner = rect.SceneObject;
        float result = fallback;
        // Starts at the lowest int, so an element with any higher priority replaces the fallback,
        // even with a smaller value.
        int priority = int.MinValue;
        for (int i = 0; i < owner.ComponentCount; i++)
        {
            if (owner.GetComponentAt(i) is not ILayoutElement element || element is Behaviour { IsActiveAndEnabled: false })
                continue;
            float value = Read(element, which);
            // Skipped before its priority is looked at, so an element that leaves this value open
            // cannot hide one of lower priority.
            if (value < 0f)
                continue;
            int elementPriority = element.LayoutPriority;
            // A higher priority wins even with a smaller value: 80 at priority 1 beats 120 at
            // priority 0, whichever component comes first.
            if (elementPriority > priority)
            {
                priority = elementPriority;
                result = value;
            }
            else if (elementPriority == priority && value > result)
            {
                result = value;
            }
        }
        return result;
    }

    static float Read(ILayoutElement element, LayoutValue which) => which switch
    {
        LayoutValue.MinWidth => element.MinWidth,
        LayoutValue.PreferredWidth => element.PreferredWidth,
        LayoutValue.FlexibleWidth => element.FlexibleWidth,
        LayoutValue.MinHeight => element.MinHeight,
        LayoutValue.PreferredHeight => element.PreferredHeight,
        _ => element.FlexibleHeight,
    };
}
