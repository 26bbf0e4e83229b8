using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>The layout roots marked since the last rebuild. Marks made while rebuilding are the rebuild's own and are dropped.</summary>
public sealed class LayoutQueue
{
    readonly HashSet<RectNode> _marked = [];
    readonly List<RectNode> _roots = [];
    bool _rebuilding;

    public int PendingCount => _roots.Count;

    /// <summary>How many layout roots the last <see cref="RebuildPending"/> laid out.</summary>
    public int LastRebuildCount { get; private set; }

    public void Mark(RectNode rect)
    {
        if (_rebuilding || rect.IsDestroyRequested)
            return;
        var root = LayoutRebuilder.FindRoot(rect);
        if (root is not null && _marked.Add(root))
            _roots.Add(root);
    }

    public void RebuildPending()
    {
        LastRebuildCount = 0;
        if (_roots.Count == 0)
            return;
        _rebuilding = true;
        try
        {
            for (int i = 0; i < _roots.Count; i++)
            {
                var root = _roots[i];
                if (root && root.SceneObject.ActiveInHierarchy)
                {
                    LayoutRebuilder.Rebuild(root);
                    LastRebuildCount++;
                }
            }
        }
        finally
        {
            _roots.Clear();
            _marked.Clear();
            _rebuilding = false;
        }
    }
}
