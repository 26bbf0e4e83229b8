using System.Collections.Concurrent;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Bundles;

/// <summary>
/// Finishes asynchronous bundle work on the main thread: workers post the main-thread half of their request,
/// and the running engine runs what was posted at the start of its next frame, so a request completes on a
/// later frame than the one that started it.
/// </summary>
public sealed class RequestPump : IFrameStageHandler
{
    private static readonly RequestPump Instance = new();
    private static readonly ConcurrentQueue<Action> Finished = new();
    private static Engine.Engine? _attached;

    /// <summary>Makes sure the running engine finishes requests. Main thread only.</summary>
    internal static void Attach()
    {
        var engine = Engine.Engine.Running;
        if (engine is null || ReferenceEquals(engine, _attached))
            return;
        engine.AddStageHandler(FrameStage.Input, Instance);
        _attached = engine;
    }

    internal static void Post(Action finish) => Finished.Enqueue(finish);

    public void Run(Engine.Engine engine)
    {
        while (Finished.TryDequeue(out var finish))
            finish();
    }
}
