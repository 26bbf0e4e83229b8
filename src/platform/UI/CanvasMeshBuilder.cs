using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>
/// Walks a canvas's tree each frame in hierarchy order, noting every drawn graphic with its mesh revision,
/// placement and clip. Only when that record differs from the last frame's are the batches rebuilt, so a
/// still screen costs one allocation-free walk. A mask's hidden graphic is noted too, as a cast target only.
/// </summary>
internal sealed class CanvasMeshBuilder
{
    internal readonly record struct Entry(Graphic Graphic, int Revision, Matrix4x4 ToScreen, bool Clipped, Rect Clip, bool CastOnly, Color Tint);

    readonly Canvas _canvas;
    List<Entry> _entries = [];
    List<Entry> _walk = [];
    Matrix4x4 _worldToScreen;
    bool _pixelPerfect;

    public CanvasMeshBuilder(Canvas canvas)
    {
        _canvas = canvas;
    }

    public BatchSet Batches { get; } = new();

    public int DrawnCount
    {
        get
        {
            int count = 0;
            foreach (var entry in _entries)
                count += entry.CastOnly ? 0 : 1;
            return count;
        }
    }

    public Graphic GetDrawn(int index)
    {
        foreach (var entry in _entries)
        {
            if (!entry.CastOnly && index-- == 0)
                return entry.Graphic;
        }
        throw new ArgumentOutOfRangeException(nameof(index));
    }

    public bool Update()
    {
        var camera = _canvas.EffectiveCamera;
        _worldToScreen = camera is null ? Matrix4x4.Identity : camera.WorldToScreenMatrix();
        _walk.Clear();
        Walk(_canvas.Node, false, default, Controls.CanvasGroup.AlphaAbove(_canvas.Node));
        bool pixelPerfect = _canvas.RootCanvas.PixelPerfect;
        if (pixelPerfect == _pixelPerfect && SameAsLastFrame())
            return false;
        _pixelPerfect = pixelPerfect;
        (_entries, _walk) = (_walk, _entries);
        Rebuild();
        return true;
    }

    bool SameAsLastFrame()
    {
        if (_walk.Count != _entries.Count)
            return false;
        for (int i = 0; i < _walk.Count; i++)
        {
            if (_walk[i] != _entries[i])
                return false;
        }
        return true;
    }

    void Walk(Node node, bool clipped, Rect clip, float alpha)
    {
        var owner = node.SceneObject;
        if (!owner.ActiveInHierarchy)
            return;
        if (owner.GetComponent<Controls.CanvasGroup>() is { } group && group.IsActiveAndEnabled)
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (!ReferenceEquals(node, _canvas.Node) && owner.GetComponent<Canvas>() is { } nested && nested.IsActiveAndEnabled && nested.OverrideSorting)
            return;
        var graphic = owner.GetComponent<Graphic>();
        bool drawn = graphic is not null && graphic.IsActiveAndEnabled;
        var mask = owner.GetComponent<Mask>();
        bool masking = mask is not null && mask.IsActiveAndEnabled && drawn;
        if (drawn)
        {
            var tint = graphic!.TintColor;
            tint.A *= alpha;
            _walk.Add(new Entry(graphic, graphic.Revision, graphic.Node.LocalToWorld * _worldToScreen, clipped, clip, masking && !mask!.ShowMaskGraphic, tint));
        }
        if (masking)
            Narrow(ref clipped, ref clip, graphic!.RectNode);
        if (owner.GetComponent<RectMask>() is { } rectMask && rectMask.IsActiveAndEnabled && owner.RectNode is { } rect)
            Narrow(ref clipped, ref clip, rect);
        for (int i = 0; i < node.ChildCount; i++)
            Walk(node.GetChild(i), clipped, clip, alpha);
    }

    void Narrow(ref bool clipped, ref Rect clip, RectNode rect)
    {
        var bounds = ScreenBounds(rect);
        clip = clipped ? Intersect(clip, bounds) : bounds;
        clipped = true;
    }

    Rect ScreenBounds(RectNode rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetLocalCorners(corners);
        var toScreen = rect.LocalToWorld * _worldToScreen;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toScreen);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.FromMinMax(min.X, min.Y, max.X, max.Y);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float xMin = MathF.Max(a.XMin, b.XMin), yMin = MathF.Max(a.YMin, b.YMin);
        float xMax = MathF.Max(xMin, MathF.Min(a.XMax, b.XMax)), yMax = MathF.Max(yMin, MathF.Min(a.YMax, b.YMax));
        return Rect.FromMinMax(xMin, yMin, xMax, yMax);
    }

    void Rebuild()
    {
        var batches = Batches;
        batches.Clear();
        var output = batches.Vertices;
        for (int e = 0; e < _entries.Count; e++)
        {
            var entry = _entries[e];
            if (entry.CastOnly)
                continue;
            var mesh = entry.Graphic.GetMesh();
            int first = output.Count;
            output.EnsureCapacity(first + mesh.Count);
            var source = mesh.AsSpan();
            for (int q = 0; q + 3 < source.Length; q += 4)
                AddQuad(output, source.Slice(q, 4), entry);
            batches.CloseRun(first, entry.Graphic.MaterialForRendering, entry.Graphic.MainTexture, entry.Clipped, entry.Clip);
        }
    }

    void AddQuad(VertexList output, ReadOnlySpan<UiVertex> quad, in Entry entry)
    {
        int start = output.Count;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var vertex = quad[i];
            var p = Vector3.Transform(vertex.Position, entry.ToScreen);
            if (_pixelPerfect)
                p = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), p.Z);
            vertex.Position = p;
            if (entry.Tint != Color.White)
                vertex.Color = vertex.Color.ToColor() * entry.Tint;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
            output.Add(vertex);
        }
        // Quads wholly outside the clip would be cut away anyway; leaving them out keeps long scroll lists cheap.
        if (entry.Clipped && !Rect.FromMinMax(min.X, min.Y, max.X, max.Y).Overlaps(entry.Clip))
            output.Truncate(start);
    }

    public void Raycast(Vector2 screenPoint, List<Graphic> results)
    {
        var camera = _canvas.EffectiveCamera;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            var graphic = entry.Graphic;
            if (!graphic || !graphic.IsActiveAndEnabled || !graphic.RaycastTarget)
                continue;
            if (entry.Clipped && !entry.Clip.Contains(screenPoint))
                continue;
            if (graphic.Raycast(screenPoint, camera))
                results.Add(graphic);
        }
    }
}
