using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;

namespace Tovra.Platform.Render;

/// <summary>
/// Renders without pixels: at the render stage it goes through the same batches a window would draw and
/// keeps a record of the frame (for tests and for measuring the engine without a GPU). Captures and blits
/// draw nothing into their render textures; they only count as drawn (<see cref="RenderTexture.Version"/>).
/// </summary>
public sealed class HeadlessBackend : IFrameStageHandler, IBatchDrawer, ICameraSurface
{
    readonly List<RecordedBatch> _frame = [];

    HeadlessBackend()
    {
    }

    /// <summary>Creates a backend that renders every frame of <paramref name="engine"/> on the screen it has.</summary>
    public static HeadlessBackend Attach(Engine.Engine engine)
    {
        var backend = new HeadlessBackend();
        engine.AddStageHandler(FrameStage.Render, backend);
        return backend;
    }

    /// <summary>Creates a backend that renders every frame of <paramref name="engine"/> on a virtual screen of
    /// <paramref name="width"/>×<paramref name="height"/> pixels, as a window of that size would.</summary>
    public static HeadlessBackend Attach(Engine.Engine engine, int width, int height)
    {
        engine.Application.SetScreenSize(width, height);
        return Attach(engine);
    }

    /// <summary>The batches of the last rendered frame in drawing order, those of cameras drawing off the screen first.</summary>
    public IReadOnlyList<RecordedBatch> LastFrame => _frame;

    public int LastQuadCount { get; private set; }

    public int FramesRendered { get; private set; }

    public void Detach(Engine.Engine engine) => engine.RemoveStageHandler(FrameStage.Render, this);

    public void Run(Engine.Engine engine)
    {
        _frame.Clear();
        LastQuadCount = 0;
        var ui = UiSystem.Current;
        CameraPasses.Run(ui, this);
        RenderPass.Draw(ui.DrawList, this);
        foreach (var capture in ui.Captures)
            capture.Target.MarkDrawn();
        ui.Captures.Clear();
        FramesRendered++;
    }

    void ICameraSurface.DrawView(Camera camera, RenderTexture target)
    {
        RenderPass.Draw(UiSystem.Current.DrawList, this, camera);
        target.MarkDrawn();
    }

    public void Blit(RenderTexture source, RenderTexture? destination, Material? material = null) => destination?.MarkDrawn();

    public void Draw(BatchSet batches, in DrawBatch batch, in DrawList.Source source)
    {
        _frame.Add(new RecordedBatch(source.SortingOrder, source.Owner, batch.Material, batch.Texture, batch.QuadCount, batch.Clipped, batch.ClipRect));
        LastQuadCount += batch.QuadCount;
    }
}
