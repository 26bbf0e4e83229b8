using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>
/// The layout roots marked since the last rebuild. A rebuild runs in passes: what a pass changes in other
/// layouts (a row stretched inside an item that a group resized, for one) is marked for the next pass,
/// until a pass marks nothing. A rectangle resized by the rebuild of its own root needs no further pass:
/// that rebuild drives it later on (parents before children). Layouts still marked after
/// <see cref="MaxPasses"/> passes are logged and left as they are.
/// </summary>
public sealed class LayoutQueue
{
    /// <summary>How many passes one rebuild runs at most before it gives up on a layout that never settles.</summary>
    public const int MaxPasses = 16;

    /// <summary>The roots waiting in <see cref="_roots"/> or <see cref="_next"/>, each once.</summary>
    readonly HashSet<RectNode> _waiting = new(ReferenceEqualityComparer.Instance);
    List<RectNode> _roots = [];
    List<RectNode> _next = [];
    RectNode? _current;
    bool _rebuilding;

    public int PendingCount => _roots.Count;

    /// <summary>How many layout roots the last <see cref="RebuildPending"/> laid out, over all its passes.</summary>
    public int LastRebuildCount { get; private set; }

    /// <summary>Marks the layout around <paramref name="rect"/>, whose layout inputs or children changed.</summary>
    public void Mark(RectNode rect) => Mark(rect, resized: false);

    /// <summary>Marks the layout around <paramref name="rect"/>, whose rectangle changed size.</summary>
    internal void MarkResized(RectNode rect) => Mark(rect, resized: true);

    void Mark(RectNode rect, bool resized)
    {
        if (rect.IsDestroyRequested)
            return;
        var root = LayoutRebuilder.FindRoot(rect);
        if (root is null || (resized && ReferenceEquals(root, _current)))
            return;
        if (_waiting.Add(root))
            (_rebuilding ? _next : _roots).Add(root);
    }

    public void RebuildPending()
    {
        LastRebuildCount = 0;
        if (_roots.Count == 0)
            return;
        _rebuilding = true;
        try
        {
            for (int pass = 0; _roots.Count > 0; pass++)
            {
                if (pass == MaxPasses)
                {
                    ReportUnsettled();
                    break;
                }
                RunPass();
                (_roots, _next) = (_next, _roots);
            }
        }
        finally
        {
            _current = null;
            _roots.Clear();
            _next.Clear();
            _waiting.Clear();
            _rebuilding = false;
        }
    }

    void RunPass()
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            _waiting.Remove(root);
            if (root && root.SceneObject.ActiveInHierarchy)
            {
                _current = root;
                LayoutRebuilder.Rebuild(root);
                LastRebuildCount++;
            }
        }
        _current = null;
        _roots.Clear();
    }

    void ReportUnsettled()
    {
        var first = _roots[0];
        Log.Error("Layout did not settle after " + MaxPasses + " passes; left as it is: '" + first.Name + "'"
            + (_roots.Count > 1 ? " and " + (_roots.Count - 1) + " more" : ""));
    }
}
