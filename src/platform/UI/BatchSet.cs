using Tovra.Platform.Assets;
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>
/// What one draw source (a canvas or a renderer) hands to the backend: screen-space vertices and the
/// batches over them, in drawing order. Rebuilt only when its source changed.
/// </summary>
public sealed class BatchSet
{
    readonly List<DrawBatch> _batches = [];
    bool _runBroken;

    public VertexList Vertices { get; } = new();

    public IReadOnlyList<DrawBatch> Batches => _batches;

    public int BatchCount => _batches.Count;

    public DrawBatch GetBatch(int index) => _batches[index];

    /// <summary>Grows each rebuild, so observers can tell a rebuilt set from an unchanged one.</summary>
    public int Revision { get; private set; }

    public void Clear()
    {
        Vertices.Clear();
        _batches.Clear();
        _runBroken = false;
        Revision++;
    }

    /// <summary>Makes the next run open a batch of its own (something else is drawn in between).</summary>
    public void BreakRun() => _runBroken = true;

    /// <summary>Adds the vertices appended since <paramref name="firstVertex"/> to the last batch when it has the same state, else opens a batch.</summary>
    public void CloseRun(int firstVertex, Material material, Texture2D? texture, bool clipped, Rect clip)
    {
        int count = Vertices.Count - firstVertex;
        if (count <= 0)
            return;
        if (_batches.Count > 0 && !_runBroken)
        {
            var last = _batches[^1];
            if (last.Continues(material, texture, clipped, clip) && last.FirstVertex + last.VertexCount == firstVertex)
            {
                _batches[^1] = last with { VertexCount = last.VertexCount + count };
                return;
            }
        }
        _runBroken = false;
        _batches.Add(new DrawBatch(material, texture, firstVertex, count, clipped, clip));
    }
}
