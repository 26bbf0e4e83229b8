using System.Numerics;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>
/// Something drawn by its own sorting order and its materials' render queue (meshes, particles, skeletons).
/// Below a canvas it is drawn among that canvas's graphics at its place in the hierarchy, clipped by the
/// masks above it; elsewhere it is seen through the main camera. A renderer owns its material instances;
/// subclasses write their quads in screen pixels (<see cref="LocalToScreen"/> maps their node's space there)
/// whenever <see cref="SetMeshDirty"/> was called or that mapping changed.
/// </summary>
public abstract class Renderer : Behaviour
{
    [NotCloned] readonly BatchSet _batches = new();
    [NotCloned] bool _meshDirty = true;
    [NotCloned] Matrix4x4 _localToScreen;
    [NotCloned] Matrix4x4 _worldToScreen;
    [NotCloned] int _pass = -1;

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

    /// <summary>Maps this renderer's node space to screen pixels (from the bottom-left corner), as of the last mesh stage.</summary>
    protected Matrix4x4 LocalToScreen => _localToScreen;

    /// <summary>Maps world space to screen pixels for this renderer's view (what is simulated in world space draws through it).</summary>
    protected Matrix4x4 WorldToScreen => _worldToScreen;

    public void SetMeshDirty() => _meshDirty = true;

    /// <summary>Writes the renderer's screen-space quads into <paramref name="batches"/> (already cleared).</summary>
    protected abstract void PopulateBatches(BatchSet batches);

    /// <summary>Whether what the renderer draws changed since its last population in a way it tracks itself.</summary>
    protected virtual bool ContentChanged => false;

    /// <summary>Whether the mesh stage of <paramref name="pass"/> has drawn this renderer already (inside a canvas).</summary>
    internal bool IsPlacedIn(int pass) => _pass == pass;

    /// <summary>Brings the batches up to date for a view mapping world space by <paramref name="worldToScreen"/>.</summary>
    internal void UpdateMeshes(Matrix4x4 worldToScreen, int pass)
    {
        _pass = pass;
        _worldToScreen = worldToScreen;
        var toScreen = Node.LocalToWorld * worldToScreen;
        if (toScreen != _localToScreen)
        {
            _localToScreen = toScreen;
            _meshDirty = true;
        }
        if (!_meshDirty && !ContentChanged)
            return;
        _meshDirty = false;
        _batches.Clear();
        PopulateBatches(_batches);
    }

    internal DrawList.Source SourceOf(bool clipped, Rect clip, Matrix4x4 maskSpaceToScreen, Camera? view) =>
        new(SortingOrder, RenderQueue, _batches, 0, _batches.BatchCount, this, clipped, clip, maskSpaceToScreen, view);

    protected override void OnEnable()
    {
        SetMeshDirty();
        UiSystem.Current.AddRenderer(this);
    }

    protected override void OnDisable() => UiSystem.Current.RemoveRenderer(this);
}
