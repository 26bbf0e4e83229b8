using Tovra.Host.UiApi;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;

namespace Tovra.Host.UI.Components;

/// <summary>
/// Lifts the renderers of an effect (particles, meshes) to the sorting order of the canvas they stand in, so
/// they draw with that window rather than under it, and sets their materials' queue to that order (plus the
/// <see cref="SetEffectLayer.layerOffset"/> of a renderer that has one).
/// </summary>
public sealed class EffectLayer : Behaviour
{
    /// <summary>Orders below the canvas's keep their remainder by this, so effects keep their order among themselves.</summary>
    public static int addOrder = 100;

    static readonly List<Renderer> renderers = [];

    protected override void Start() => SetSortingOrder(Node);

    /// <summary>Lifts every renderer below <paramref name="node"/>, inactive ones included, to the order of the nearest canvas.</summary>
    public static void SetSortingOrder(Node node)
    {
        if (!LayerCanvas.TryGetSortingOrder(node, LogLevel.Info, out int order))
            return;
        node.SceneObject.GetComponentsInChildren(true, renderers);
        try
        {
            foreach (var renderer in renderers)
            {
                if (renderer.SortingOrder < order)
                    renderer.SortingOrder = order + renderer.SortingOrder % addOrder;
                var offset = renderer.GetComponent<SetEffectLayer>() is { } own ? own.layerOffset : 0;
                CSharpTool.ModifyMateral(renderer, order + offset);
            }
        }
        finally
        {
            renderers.Clear();
        }
    }
}
