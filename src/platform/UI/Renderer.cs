using Tovra.Platform.Assets;
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>
/// Something drawn outside canvases (meshes, particles, skeletons), placed among the canvases by its
/// sorting order and, at equal order, by its materials' render queue. A renderer owns its material
/// instances; subclasses write their quads (screen space) when <see cref="SetMeshDirty"/> was called.
/// </summary>
public abstract class Renderer : Behaviour
{
    [NotCloned] readonly BatchSet _batches = new();
    bool _meshDirty = true;

    public int SortingOrder { get; set; }

    /// <summary>This renderer's own material instances, in the order its parts use them.</summary>
    public List<Material> Materials { get; set; } = [];

    public Material? Material
    {
        get => Materials.Count > 0 ? Materials[0] : null;
        set
        {
            Materials.Clear();
            if (value is not null)
                Materials.Add(value);
            SetMeshDirty();
        }
    }

    /// <summary>The lowest render queue of the materials; the UI queue when there are none.</summary>
    public int RenderQueue
    {
        get
        {
            int queue = int.MaxValue;
            foreach (var material in Materials)
            {
                if (material)
                    queue = Math.Min(queue, material.RenderQueue);
            }
            return queue == int.MaxValue ? UiMaterials.TransparentQueue : queue;
        }
    }

    public BatchSet Batches => _batches;

    public void SetMeshDirty() => _meshDirty = true;

    /// <summary>Writes the renderer's screen-space quads into <paramref name="batches"/> (already cleared).</summary>
    protected abstract void PopulateBatches(BatchSet batches);

    internal void UpdateMeshes()
    {
        if (!_meshDirty)
            return;
        _meshDirty = false;
        _batches.Clear();
        PopulateBatches(_batches);
    }

    protected override void OnEnable()
    {
        SetMeshDirty();
        UiSystem.Current.AddRenderer(this);
    }

    protected override void OnDisable() => UiSystem.Current.RemoveRenderer(this);
}
