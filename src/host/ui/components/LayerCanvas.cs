using Tovra.Platform.Engine;
using Tovra.Platform.UI;

namespace Tovra.Host.UI.Components;

/// <summary>The canvas the layering components take their sorting order from: the nearest one on or above a node.</summary>
static class LayerCanvas
{
    public const string Missing = "画布都不存在";

    /// <summary>The sorting order of the nearest canvas on or above <paramref name="node"/>; without one, logs <see cref="Missing"/> at <paramref name="level"/>.</summary>
    public static bool TryGetSortingOrder(Node node, LogLevel level, out int sortingOrder)
    {
        if (node.GetComponentInParent<Canvas>(includeInactive: true) is { } canvas)
        {
            sortingOrder = canvas.SortingOrder;
            return true;
        }
        Log.Write(level, Missing);
        sortingOrder = 0;
        return false;
    }
}
