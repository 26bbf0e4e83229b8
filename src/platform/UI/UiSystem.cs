using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.UI.Events;
using EngineLoop = Tovra.Platform.Engine.Engine;

namespace Tovra.Platform.UI;

/// <summary>
/// The UI of the running engine: its canvases, cameras and renderers, the layout queue, and the frame's
/// draw list. It hooks its event system into the engine's input stage, and itself into the layout stage
/// (canvas sizes, then layout) and mesh stage (batches, then the draw list) the first time it is used with
/// that engine.
/// </summary>
public sealed class UiSystem
{
    static UiSystem? _current;

    readonly List<Canvas> _canvases = [];
    readonly List<Camera> _cameras = [];
    readonly List<Renderer> _renderers = [];
    readonly List<Camera> _offscreen = [];
    int _meshPass;

    UiSystem(EngineLoop engine)
    {
        Engine = engine;
        engine.AddStageHandler(FrameStage.Layout, new LayoutStage(this));
        engine.AddStageHandler(FrameStage.CanvasMeshes, new MeshStage(this));
        Events = new EventSystem(this);
    }

    public static UiSystem Current
    {
        get
        {
            var engine = EngineLoop.Current;
            if (_current is null || !ReferenceEquals(_current.Engine, engine))
                _current = new UiSystem(engine);
            return _current;
        }
    }

    public EngineLoop Engine { get; }

    public LayoutQueue Layout { get; } = new();

    /// <summary>Pointer events and selection; runs at the engine's input stage.</summary>
    public EventSystem Events { get; }

    /// <summary>What the render stage draws this frame.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>The frame captures asked for since the last render; the backend fulfils and clears them.</summary>
    public List<Render.FrameCapture> Captures { get; } = [];

    /// <summary>How many canvases rebuilt their batches in the last mesh stage.</summary>
    public int LastMeshRebuildCount { get; private set; }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The cameras drawing off the screen this frame (a target texture or effects), in the order they were enabled.</summary>
    public IReadOnlyList<Camera> OffscreenCameras => _offscreen;

    /// <summary>Where what <paramref name="camera"/> sees is drawn: the camera when it draws off the screen, else null (the screen).</summary>
    internal static Camera? ViewOf(Camera? camera) => camera is not null && camera.IsOffscreen ? camera : null;

    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var camera in _cameras)
            {
                if (camera.IsMainCamera)
                    return camera;
                first ??= camera;
            }
            return first;
        }
    }

    internal void AddCanvas(Canvas canvas) => _canvases.Add(canvas);

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    internal void AddCamera(Camera camera) => _cameras.Add(camera);

    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);

    internal void AddRenderer(Renderer renderer) => _renderers.Add(renderer);

    internal void RemoveRenderer(Renderer renderer) => _renderers.Remove(renderer);

    /// <summary>The layout stage: root canvases take the screen's size and scale, then marked layouts are rebuilt.</summary>
    public void RunLayout()
    {
        var app = Engine.Application;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsRootCanvas)
                continue;
            if (canvas.GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler)
                scaler.Apply();
            canvas.FitToScreen(app.ScreenWidth, app.ScreenHeight);
        }
        Layout.RebuildPending();
    }

    /// <summary>
    /// The mesh stage: every draw source brings its batches up to date and the draw list is ordered. Canvases
    /// place the renderers below them among their graphics; the other renderers are seen through the main camera.
    /// </summary>
    public void RunMeshes()
    {
        DrawList.Clear();
        LastMeshRebuildCount = 0;
        int pass = ++_meshPass;
        _offscreen.Clear();
        foreach (var camera in _cameras)
        {
            camera.NoteEffects();
            if (camera.IsOffscreen)
                _offscreen.Add(camera);
        }
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsDrawSource)
                continue;
            if (canvas.UpdateMeshes())
                LastMeshRebuildCount++;
            canvas.AddDrawSources(DrawList, pass);
        }
        var main = MainCamera;
        var worldToScreen = main is null ? Matrix4x4.Identity : main.WorldToScreenMatrix();
        var view = ViewOf(main);
        for (int i = 0; i < _renderers.Count; i++)
        {
            var renderer = _renderers[i];
            if (renderer.IsPlacedIn(pass))
                continue;
            renderer.UpdateMeshes(worldToScreen, pass);
            DrawList.Add(renderer.SourceOf(false, default, worldToScreen, view));
        }
    }

    sealed class LayoutStage(UiSystem ui) : IFrameStageHandler
    {
        public void Run(EngineLoop engine) => ui.RunLayout();
    }

    sealed class MeshStage(UiSystem ui) : IFrameStageHandler
    {
        public void Run(EngineLoop engine) => ui.RunMeshes();
    }
}
