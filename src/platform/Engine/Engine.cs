namespace Tovra.Platform.Engine;

/// <summary>
/// The frame loop. One frame: input → Start/Update steps → routines → LateUpdate steps → layout →
/// canvas meshes → render → end-of-frame routines → deferred destruction. Creating an engine makes it
/// the current one; disposing it clears that.
/// </summary>
public sealed class Engine : IDisposable
{
    static Engine? _running;

    readonly List<IFrameStageHandler>[] _stages;
    int _targetFrameRate = 60;

    public Engine()
    {
        _stages = new List<IFrameStageHandler>[Enum.GetValues<FrameStage>().Length];
        for (int i = 0; i < _stages.Length; i++)
            _stages[i] = [];
        Schedule = new BehaviourSchedule();
        Routines = new RoutineScheduler(this);
        Application = new Application(Schedule);
        _running = this;
        Scenes = new Scenes();
    }

    /// <summary>The running engine.</summary>
    public static Engine Current =>
        _running ?? throw new InvalidOperationException("No engine is running: create an Engine first");

    internal static Engine? Running => _running;

    public Time Time { get; } = new();

    public Input Input { get; } = new();

    public Application Application { get; }

    public Scenes Scenes { get; }

    internal BehaviourSchedule Schedule { get; }

    internal RoutineScheduler Routines { get; }

    internal DestructionQueue Destruction { get; } = new();

    /// <summary>Frames per second the player paces itself to; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = value;
    }

    /// <summary>The time one frame should take at the target rate; zero when unpaced.</summary>
    public TimeSpan TargetFrameInterval =>
        _targetFrameRate > 0 ? TimeSpan.FromSeconds(1.0 / _targetFrameRate) : TimeSpan.Zero;

    public void AddStageHandler(FrameStage stage, IFrameStageHandler handler) => _stages[(int)stage].Add(handler);

    public bool RemoveStageHandler(FrameStage stage, IFrameStageHandler handler) => _stages[(int)stage].Remove(handler);

    /// <summary>Runs one frame that took <paramref name="deltaSeconds"/> of real time.</summary>
    public void Step(float deltaSeconds)
    {
        Time.Advance(deltaSeconds);
        Input.BeginFrame();
        RunStage(FrameStage.Input);
        Scenes.RunPendingLoads();
        Schedule.RunStarts();
        Schedule.RunUpdates();
        Routines.Step(RoutinePhase.Frame);
        Schedule.RunLateUpdates();
        RunStage(FrameStage.Layout);
        RunStage(FrameStage.CanvasMeshes);
        RunStage(FrameStage.Render);
        Routines.Step(RoutinePhase.EndOfFrame);
        Destruction.Run(Time.GameTime);
    }

    void RunStage(FrameStage stage)
    {
        var handlers = _stages[(int)stage];
        for (int i = 0; i < handlers.Count; i++)
        {
            try
            {
                handlers[i].Run(this);
            }
            catch (Exception e)
            {
                Log.Error("Frame stage " + stage + " handler " + handlers[i].GetType().FullName + " failed: " + e);
            }
        }
    }

    public void Dispose()
    {
        Application.Detach();
        if (ReferenceEquals(_running, this))
            _running = null;
    }
}
