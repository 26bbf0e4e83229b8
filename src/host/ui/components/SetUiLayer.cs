using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.Text;
using Tovra.Platform.UI;

namespace Tovra.Host.UI.Components;

/// <summary>
/// Gives its image and text (with <see cref="includeChildren"/>, every image and text below it) copies of their
/// materials whose render queue is the nearest canvas's sorting order plus <see cref="layerOffset"/>, so they
/// draw over or under the effects of that canvas. Elements whose materials share a name share one copy.
/// </summary>
public sealed class SetUiLayer : Behaviour
{
    static readonly List<Graphic> graphics = [];

    // Lower-case: templates know the fields by these names.
    public int layerOffset;
    public bool includeChildren;

    /// <summary>The material copies this component made; they stay with the elements when it is destroyed.</summary>
    [field: NotCloned]
    public List<Material> mats { get; private set; } = new(3);

    protected override void Start() => ApplyLayer();

    /// <summary>Gives the elements their copies again, at the queue of the canvas's current order and offset.</summary>
    public void ApplyLayer()
    {
        if (!LayerCanvas.TryGetSortingOrder(Node, LogLevel.Error, out int order))
            return;
        int queue = order + layerOffset;
        if (!includeChildren)
        {
            if (GetComponent<Image>() is { } image)
                Layer(image, queue);
            if (GetComponent<TextElement>() is { } text)
                Layer(text, queue);
            return;
        }
        LayerAll<Image>(queue);
        LayerAll<TextElement>(queue);
    }

    void LayerAll<T>(int queue) where T : Graphic
    {
        SceneObject.GetComponentsInChildren(true, graphics);
        try
        {
            foreach (var graphic in graphics)
            {
                if (graphic is T)
                    Layer(graphic, queue);
            }
        }
        finally
        {
            graphics.Clear();
        }
    }

    void Layer(Graphic graphic, int queue)
    {
        var current = graphic.MaterialForRendering;
        var copy = mats.FindLast(m => m && m.Name == current.Name);
        if (copy is null)
        {
            copy = new Material(current);
            mats.Add(copy);
        }
        // A copy made at an earlier order follows the canvas's current one.
        copy.RenderQueue = queue;
        graphic.Material = copy;
    }

    protected override void OnDestroy() => mats = [];
}
