/*
 * Pins down the order of work inside one engine frame, the clock values and the handling of a
 * failing stage. StageProbe and Stepper write to one shared list, so stage handlers, behaviour
 * callbacks and routine resumptions appear in a single sequence. Frames are stepped by hand
 * through the base class, which makes each expected list exact.
 */
using System.Collections;
using Tovra.Platform.Engine;

namespace Tovra.Tests.EngineCore;

public class FrameOrderTests : EngineTestBase
{
    sealed class StageProbe(List<string> trace, string name) : IFrameStageHandler
    {
        public void Run(Engine engine) => trace.Add(name);
    }

    sealed class Stepper : Behaviour
    {
        public List<string> Trace { get; set; } = [];

        protected override void Start()
        {
            Trace.Add("start");
            StartRoutine(Loop());
        }

        protected override void Update() => Trace.Add("update");

        protected override void LateUpdate() => Trace.Add("late");

        /// <summary>
        /// Alternates between the two resume points, so one full frame records both the ordinary
        /// and the end-of-frame continuation.
        /// </summary>
        IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                Trace.Add("routine");
                yield return WaitEndOfFrame.Instance;
                Trace.Add("end of frame");
            }
        }

        protected override void OnDestroy() => Trace.Add("destroyed");
    }

    [Fact]
    public void One_frame_runs_every_stage_in_order()
    {
        var trace = new List<string>();
        foreach (var stage in Enum.GetValues<FrameStage>())
            Engine.AddStageHandler(stage, new StageProbe(trace, stage.ToString()));
        var stepper = new SceneObject("s").AddComponent<Stepper>();
        stepper.Trace = trace;
        var doomed = new SceneObject("d").AddComponent<Stepper>();
        doomed.Trace = trace;
        // Disabled before the first frame, so it adds no start or update entries; its destroy
        // entry must still appear.
        doomed.Enabled = false;

        Engine.Input.PressKey(Key.A);
        // This frame uses up Start, which advances the routine to its first yield. Clearing the
        // trace afterwards leaves a steady frame to compare.
        Frames(1);
        Assert.True(Engine.Input.GetKeyDown(Key.A));
        trace.Clear();
        // Destruction is deferred: the entry comes last, after the end-of-frame continuations.
        EngineObject.Destroy(doomed.SceneObject);
        Frames(1);

        Assert.Equal(
            ["Input", "update", "routine", "late", "Layout", "CanvasMeshes", "Render", "end of frame", "destroyed"],
            trace);
    }

    [Fact]
    public void Time_advances_scaled_and_unscaled_per_frame()
    {
        Engine.Time.TimeScale = 0.5f;
        // Four steps of 0.25 s make 1.0 s unscaled and, at half speed, 0.5 s of game time with a
        // delta of 0.125 s.
        Frames(4, 0.25f);
        Assert.Equal(4, Engine.Time.FrameCount);
        Assert.Equal(0.5, Engine.Time.GameTime, 6);
        Assert.Equal(1.0, Engine.Time.UnscaledTime, 6);
        Assert.Equal(0.125f, Engine.Time.DeltaTime, 6);
        Assert.Equal(0.25f, Engine.Time.UnscaledDeltaTime, 6);

        // A negative step must not turn the clock back; unscaled time stays at 1.0.
        Engine.Step(-3f);
        Assert.Equal(1.0, Engine.Time.UnscaledTime, 6);
        Engine.TargetFrameRate = 30;
        Assert.Equal(TimeSpan.FromSeconds(1.0 / 30), Engine.TargetFrameInterval);
    }

    [Fact]
    public void A_failing_stage_handler_is_logged_and_the_frame_goes_on()
    {
        var trace = new List<string>();
        // Fails in a stage that runs before Render, so the probe's entry proves that the frame
        // continued past the exception.
        Engine.AddStageHandler(FrameStage.Layout, new Failing());
        Engine.AddStageHandler(FrameStage.Render, new StageProbe(trace, "render"));
        Frames(1);
        Assert.Equal(["render"], trace);
        Assert.True(LogSink.Contains(LogLevel.Error, "layout broke"));
    }

    sealed class Failing : IFrameStageHandler
    {
        public void Run(Engine engine) => throw new InvalidOperationException("layout broke");
    }
}
