using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>
/// Walks a canvas's tree each frame in hierarchy order, noting every drawn graphic with its mesh revision,
/// placement and clip, and every renderer below the canvas at its place among them. Only when that record
/// differs from the last frame's are the batches rebuilt, so a still screen costs one allocation-free walk.
/// A mask's hidden graphic is noted too, as a cast target only.
/// </summary>
internal sealed class CanvasMeshBuilder
{
    /// <summary>
    /// A drawn graphic with the tint it is drawn with (its transition colour times the canvas groups' alpha), or
    /// (with <see cref="Renderer"/> set) a renderer drawn at this place among the graphics.
    /// </summary>
    internal readonly record struct Entry(Graphic? Graphic, Renderer? Renderer, int Revision, Matrix4x4 ToScreen, bool Clipped, Rect Clip, bool CastOnly, Color Tint);

    /// <summary>A renderer of the canvas and the number of batches drawn before it.</summary>
    internal readonly record struct RendererPlace(Renderer Renderer, int BatchesBefore, bool Clipped, Rect Clip);

    readonly Canvas _canvas;
    List<Entry> _entries = [];
    List<Entry> _walk = [];
    readonly List<RendererPlace> _renderers = [];
    readonly List<Graphic> _graphics = [];
    Matrix4x4 _worldToScreen;
    bool _pixelPerfect;

    public CanvasMeshBuilder(Canvas canvas)
    {
        _canvas = canvas;
    }

    public BatchSet Batches { get; } = new();

    /// <summary>The graphics drawn, in drawing order, as of the last rebuild.</summary>
    public IReadOnlyList<Graphic> Graphics => _graphics;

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
            _walk.Add(new Entry(graphic, null, graphic.Revision, graphic.Node.LocalToWorld * _worldToScreen, clipped, clip, masking && !mask!.ShowMaskGraphic, tint));
        }
        if (owner.GetComponent<Renderer>() is { } renderer && renderer.IsActiveAndEnabled)
            _walk.Add(new Entry(null, renderer, 0, default, clipped, clip, false, Color.White));
        if (masking)
            Narrow(ref clipped, ref clip, graphic!.RectNode);
        if (owner.GetComponent<RectMask>() is { } rectMask && rectMask.IsActiveAndEnabled && owner.RectNode is { } rect)
            Narrow(ref clipped, ref clip, rect);
        for (int i = 0; i < node.ChildCount; i++)
            Walk(node.GetChild(i), clipped, clip, alpha);
    }

    void Narrow(ref bool clipped, ref Rect clip, RectNode rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetLocalCorners(corners);
        ScreenClip.Narrow(ref clipped, ref clip, ScreenClip.BoundsOf(corners, rect.LocalToWorld * _worldToScreen));
    }

    void Rebuild()
    {
        var batches = Batches;
        batches.Clear();
        var output = batches.Vertices;
        _renderers.Clear();
        _graphics.Clear();
        for (int e = 0; e < _entries.Count; e++)
        {
            var entry = _entries[e];
            if (entry.CastOnly)
                continue;
            if (entry.Renderer is { } renderer)
            {
                _renderers.Add(new RendererPlace(renderer, batches.BatchCount, entry.Clipped, entry.Clip));
                batches.BreakRun();
                continue;
            }
            _graphics.Add(entry.Graphic!);
            var mesh = entry.Graphic!.GetMesh();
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

    /// <summary>
    /// Adds the canvas's batches to <paramref name="list"/> in runs of one render queue, and each renderer below
    /// the canvas, brought up to date, at its place among them.
    /// </summary>
    public void AddSources(DrawList list, int sortingOrder, int pass)
    {
        var maskSpace = _canvas.Node.LocalToWorld * _worldToScreen;
        var view = UiSystem.ViewOf(_canvas.EffectiveCamera);
        int next = 0;
        foreach (var place in _renderers)
        {
            AddGraphicRuns(list, next, place.BatchesBefore, sortingOrder, maskSpace, view);
            next = place.BatchesBefore;
            var renderer = place.Renderer;
            if (!renderer || !renderer.IsActiveAndEnabled)
                continue;
            renderer.UpdateMeshes(_worldToScreen, pass);
            list.Add(renderer.SourceOf(place.Clipped, place.Clip, maskSpace, view));
        }
        AddGraphicRuns(list, next, Batches.BatchCount, sortingOrder, maskSpace, view);
        // A canvas that draws nothing still takes casts (an empty text, a hidden mask graphic): it keeps its place.
        if (Batches.BatchCount == 0 && _renderers.Count == 0)
            list.Add(new DrawList.Source(sortingOrder, UiMaterials.TransparentQueue, Batches, 0, 0, _canvas, false, default, maskSpace, view));
    }

    void AddGraphicRuns(DrawList list, int from, int to, int sortingOrder, Matrix4x4 maskSpace, Camera? view)
    {
        int start = from;
        for (int b = from; b < to; b++)
        {
            int queue = Batches.GetBatch(b).Material.RenderQueue;
            if (b + 1 < to && Batches.GetBatch(b + 1).Material.RenderQueue == queue)
                continue;
            list.Add(new DrawList.Source(sortingOrder, queue, Batches, start, b + 1 - start, _canvas, false, default, maskSpace, view));
            start = b + 1;
        }
    }

    public void Raycast(Vector2 screenPoint, List<Graphic> results)
    {
        var camera = _canvas.EffectiveCamera;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            var graphic = entry.Graphic;
            if (graphic is null || !graphic || !graphic.IsActiveAndEnabled || !graphic.RaycastTarget)
                continue;
            if (entry.Clipped && !entry.Clip.Contains(screenPoint))
                continue;
            if (graphic.Raycast(screenPoint, camera))
                results.Add(graphic);
        }
    }
}
