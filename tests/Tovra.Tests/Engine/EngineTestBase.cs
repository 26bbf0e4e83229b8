/*
 * Gives engine tests a running engine, a captured log and a way to step frames. The test runner
 * builds a new instance per test and disposes it afterwards, so the constructor and Dispose
 * bracket each test. Recorder adds a lifecycle journal that tests can read.
 */
using Tovra.Platform.Engine;

namespace Tovra.Tests.EngineCore;

/// <summary>A fresh running engine and a log capture for each test.</summary>
public abstract class EngineTestBase : IDisposable
{
    protected EngineTestBase()
    {
        Engine = new Engine();
        Log.AddSink(LogSink);
        // The journal is static and outlives a test, so entries from an earlier one are dropped
        // here.
        Recorder.Journal.Clear();
    }

    protected Engine Engine { get; }

    protected MemoryLogSink LogSink { get; } = new();

    protected void Frames(int count, float deltaSeconds = 0.1f)
    {
        for (int i = 0; i < count; i++)
            Engine.Step(deltaSeconds);
    }

    public void Dispose()
    {
        // The log is shared by the whole process, so the sink has to be taken out again.
        Log.RemoveSink(LogSink);
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Writes every step it receives, tagged with its object's name, to one journal shared by all recorders.</summary>
public class Recorder : Behaviour
{
    public static List<string> Journal { get; } = [];

    void Note(string step) => Journal.Add(Name + "." + step);

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void OnDisable() => Note("OnDisable");

    protected override void Start() => Note("Start");

    protected override void Update() => Note("Update");

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void OnDestroy() => Note("OnDestroy");

    protected override void OnApplicationFocus(bool hasFocus) => Note("Focus:" + hasFocus);

    protected override void OnApplicationPause(bool paused) => Note("Pause:" + paused);
}
