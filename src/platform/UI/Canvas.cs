using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>
/// The root of a drawn UI tree. A root canvas fills the screen (its size is the screen divided by its scale
/// factor); a nested canvas draws inline with its parent unless <see cref="OverrideSorting"/> gives it its
/// own place in the sorting order. Higher sorting orders draw later, on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    [NotCloned] readonly CanvasMeshBuilder _meshes;
    float _scaleFactor = 1f;
    float _referencePixelsPerUnit = 100f;

    public Canvas()
    {
        _meshes = new CanvasMeshBuilder(this);
    }

    public CanvasRenderMode RenderMode { get; set; }

    /// <summary>The camera that shows this canvas (screen-camera and world modes).</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>How far in front of its camera a screen-camera canvas sits.</summary>
    public float PlaneDistance { get; set; } = 100f;

    public int SortingOrder { get; set; }

    public bool OverrideSorting { get; set; }

    /// <summary>Rounds vertex positions to whole screen pixels.</summary>
    public bool PixelPerfect { get; set; }

    /// <summary>Sprite pixels per canvas unit at the reference resolution; sliced images size their borders by it.</summary>
    public float ReferencePixelsPerUnit
    {
        get => _referencePixelsPerUnit;
        set
        {
            if (value == _referencePixelsPerUnit)
                return;
            _referencePixelsPerUnit = value;
            if (IsAttached)
                Invalidate(Node);
        }
    }

    /// <summary>
    /// Canvas units to screen pixels; a nested canvas answers its root's. A change rebuilds every graphic
    /// below, since text is laid out and rasterized for the scale it is drawn at.
    /// </summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? _scaleFactor : RootCanvas.ScaleFactor;
        set
        {
            float scale = value > 0f ? value : 1f;
            if (scale == _scaleFactor)
                return;
            _scaleFactor = scale;
            if (IsAttached)
                Invalidate(Node);
        }
    }

    /// <summary>The nearest enabled canvas above this one.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var node = Node.Parent; node is not null; node = node.Parent)
            {
                var canvas = node.SceneObject.GetComponent<Canvas>();
                if (canvas is not null && canvas.Enabled && node.SceneObject.ActiveInHierarchy)
                    return canvas;
            }
            return null;
        }
    }

    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            var canvas = this;
            while (canvas.ParentCanvas is { } parent)
                canvas = parent;
            return canvas;
        }
    }

    /// <summary>The sorting order this canvas draws at: its own when it is a root or overrides, else its parent's.</summary>
    public int EffectiveSortingOrder => IsRootCanvas || OverrideSorting ? SortingOrder : ParentCanvas!.EffectiveSortingOrder;

    /// <summary>Whether this canvas is drawn as a source of its own (a root, or a nested canvas that overrides sorting).</summary>
    public bool IsDrawSource => IsRootCanvas || OverrideSorting;

    /// <summary>The camera the canvas is seen through; null for screen overlay (world units are pixels).</summary>
    public Camera? EffectiveCamera
    {
        get
        {
            var root = RootCanvas;
            return root.RenderMode switch
            {
                CanvasRenderMode.ScreenSpaceCamera => root.WorldCamera is { } camera && camera.IsActiveAndEnabled ? camera : null,
                CanvasRenderMode.WorldSpace => root.WorldCamera is { } camera && camera.IsActiveAndEnabled ? camera : Camera.Main,
                _ => null,
            };
        }
    }

    /// <summary>The screen-space vertices and batches of this canvas as of the last mesh stage.</summary>
    public BatchSet Batches => _meshes.Batches;

    /// <summary>The graphics drawn by this canvas in drawing order, as of the last mesh stage.</summary>
    public int DrawnGraphicCount => _meshes.Graphics.Count;

    public Graphic GetDrawnGraphic(int index) => _meshes.Graphics[index];

    /// <summary>Collects the raycast targets under <paramref name="screenPoint"/>, topmost first, honouring masks.</summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> results) => _meshes.Raycast(screenPoint, results);

    /// <summary>Walks the tree and rebuilds the batches when anything drawn changed; answers whether it rebuilt.</summary>
    public bool UpdateMeshes() => _meshes.Update();

    /// <summary>Adds this canvas's batches and the renderers drawn among its graphics to the frame's draw list.</summary>
    internal void AddDrawSources(DrawList list, int pass) => _meshes.AddSources(list, EffectiveSortingOrder, pass);

    /// <summary>Places a root canvas over the screen (or its camera's view) for the current scale factor.</summary>
    internal void FitToScreen(int screenWidth, int screenHeight)
    {
        if (RenderMode == CanvasRenderMode.WorldSpace)
            return;
        var rect = SceneObject.EnsureRectNode();
        float scale = _scaleFactor;
        var position = new Vector3(screenWidth * 0.5f, screenHeight * 0.5f, 0f);
        if (RenderMode == CanvasRenderMode.ScreenSpaceCamera && WorldCamera is { } camera && camera.IsActiveAndEnabled)
        {
            float unitsPerPixel = camera.UnitsPerPixel;
            var view = camera.Node.Position;
            position = new Vector3(view.X, view.Y, view.Z + PlaneDistance);
            scale *= unitsPerPixel;
        }
        var size = new Vector2(screenWidth, screenHeight) / _scaleFactor;
        if (rect.AnchorMin != Vector2.Zero)
            rect.AnchorMin = Vector2.Zero;
        if (rect.AnchorMax != Vector2.Zero)
            rect.AnchorMax = Vector2.Zero;
        if (rect.Pivot != new Vector2(0.5f))
            rect.Pivot = new Vector2(0.5f);
        if (rect.SizeDelta != size)
            rect.SizeDelta = size;
        if (Vector3.DistanceSquared(rect.Position, position) > 1e-6f)
            rect.Position = position;
        var scale3 = new Vector3(scale, scale, scale);
        if (rect.LocalScale != scale3)
            rect.LocalScale = scale3;
    }

    static void Invalidate(Node node)
    {
        var owner = node.SceneObject;
        for (int i = 0; i < owner.ComponentCount; i++)
        {
            if (owner.GetComponentAt(i) is Graphic graphic)
                graphic.SetAllDirty();
        }
        for (int i = 0; i < node.ChildCount; i++)
            Invalidate(node.GetChild(i));
    }

    protected override void Awake() => SceneObject.EnsureRectNode();

    protected override void OnEnable() => UiSystem.Current.AddCanvas(this);

    protected override void OnDisable() => UiSystem.Current.RemoveCanvas(this);
}
