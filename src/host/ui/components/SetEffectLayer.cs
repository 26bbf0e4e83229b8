using Tovra.Host.UiApi;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;

namespace Tovra.Host.UI.Components;

/// <summary>Sets the material queue of its renderer (with <see cref="includeChildren"/>, of every renderer below it) to the nearest canvas's sorting order plus <see cref="layerOffset"/>.</summary>
public sealed class SetEffectLayer : Behaviour
{
    static readonly List<Renderer> renderers = [];

    // Lower-case: templates know the fields by these names.
    public int layerOffset;
    public bool includeChildren;

    protected override void Start() => ApplyLayer();

    /// <summary>Sets the queues again, after the canvas's order or the offset changed.</summary>
    public void ApplyLayer()
    {
        if (!LayerCanvas.TryGetSortingOrder(Node, LogLevel.Error, out int order))
            return;
        int queue = order + layerOffset;
        if (!includeChildren)
        {
            if (GetComponent<Renderer>() is { } own)
                CSharpTool.ModifyMateral(own, queue);
            return;
        }
        SceneObject.GetComponentsInChildren(true, renderers);
        try
        {
            foreach (var renderer in renderers)
                CSharpTool.ModifyMateral(renderer, queue);
        }
        finally
        {
            renderers.Clear();
        }
    }
}
