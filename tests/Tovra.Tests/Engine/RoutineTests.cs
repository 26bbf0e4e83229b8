/*
 * Specifies when routines resume, how they nest and what stops them. Host records its callbacks
 * and routine steps in one trace, and Steps turns a list of wait objects into a routine that notes
 * each wait and its own end. Starting a routine runs it at once to its first yield; later
 * resumptions happen as the tests step frames. Comparing the trace after each step shows the place
 * of every resumption.
 */
using System.Collections;
using Tovra.Platform.Engine;

namespace Tovra.Tests.EngineCore;

public class RoutineTests : EngineTestBase
{
    sealed class Host : Behaviour
    {
        public List<string> Trace { get; } = [];

        public IEnumerator Counting()
        {
            // Has no end condition, so the routine lives until something stops it.
            for (int i = 0; ; i++)
            {
                Trace.Add("count" + i);
                yield return null;
            }
        }

        public IEnumerator Greeting(string who)
        {
            Trace.Add("hello " + who);
            yield break;
        }

        /// <summary>Hands over to a successor routine when it is stopped.</summary>
        public IEnumerator HandingOver()
        {
            try
            {
                while (true)
                    yield return null;
            }
            finally
            {
                // Runs while the stop is in progress, so the set of routines changes in the middle
                // of the call that stops them.
                StartRoutine(Counting());
            }
        }

        public IEnumerator Guarded()
        {
            try
            {
                while (true)
                    yield return null;
            }
            finally
            {
                // Reached only when the suspended iterator is disposed, so this entry proves that
                // stopping cleans the iterator up rather than merely dropping it.
                Trace.Add("finally");
            }
        }

        protected override void Update() => Trace.Add("update");

        protected override void LateUpdate() => Trace.Add("late");
    }

    sealed class RenderProbe(List<string> trace) : IFrameStageHandler
    {
        public void Run(Engine engine) => trace.Add("render");
    }

    Host NewHost(string name = "host") => new SceneObject(name).AddComponent<Host>();

    /// <summary>
    /// Notes each wait before yielding it, so the trace shows when the routine got there. A null
    /// entry means waiting for the next frame.
    /// </summary>
    static IEnumerator Steps(List<string> trace, string name, params object?[] waits)
    {
        foreach (var wait in waits)
        {
            trace.Add(name + " before " + (wait?.GetType().Name ?? "null"));
            yield return wait;
        }
        trace.Add(name + " done");
    }

    [Fact]
    public void Next_frame_wait_resumes_after_the_updates_of_the_following_frame()
    {
        var host = NewHost();
        // The brackets pass an array holding one null; a bare null would become the array itself
        // and break the loop.
        host.StartRoutine(Steps(host.Trace, "r", [null]));
        Frames(1);
        // The first entry is written during StartRoutine, before any frame has run.
        Assert.Equal(["r before null", "update", "r done", "late"], host.Trace);
    }

    [Fact]
    public void Routine_started_during_a_frame_does_not_resume_in_that_same_frame()
    {
        var host = NewHost();
        Frames(1);
        host.Trace.Clear();
        Engine.AddStageHandler(FrameStage.Input, new StartOnce(host));
        Frames(1);
        // The routine began in the Input stage, ahead of the point where routines resume, yet "s
        // done" must not appear until the next frame.
        Assert.Equal(["s before null", "update", "late"], host.Trace);
        Frames(1);
        Assert.Contains("s done", host.Trace);
    }

    sealed class StartOnce(Host host) : IFrameStageHandler
    {
        /// <summary>
        /// The handler stays registered for the second frame, so this flag keeps it from starting
        /// another routine.
        /// </summary>
        bool _done;

        public void Run(Engine engine)
        {
            if (!_done)
                host.StartRoutine(Steps(host.Trace, "s", [null]));
            _done = true;
        }
    }

    public static TheoryData<string, object, float, int> TimedWaits => new()
    {
        // kind, wait, time scale, frames of 0.1 s until the routine is done
        { "scaled", new WaitSeconds(0.3f), 1f, 3 },
        { "scaled at half speed", new WaitSeconds(0.3f), 0.5f, 6 },
        { "unscaled at half speed", new WaitRealSeconds(0.3f), 0.5f, 3 },
        { "zero seconds still waits a frame", new WaitSeconds(0f), 1f, 1 },
    };

    [Theory]
    [MemberData(nameof(TimedWaits))]
    public void Timed_waits_resume_once_their_time_has_passed(string kind, object wait, float timeScale, int frames)
    {
        Engine.Time.TimeScale = timeScale;
        var host = NewHost();
        var routine = host.StartRoutine(Steps(host.Trace, kind, wait))!;
        // Steps run slightly over 0.1 s so that rounding cannot leave the sum just short: three
        // make 0.3003 s, two only 0.2002 s. At half speed six are needed, since five give 0.25025
        // s. In the zero case no frame runs here and the routine is still waiting.
        Frames(frames - 1, 0.1001f);
        Assert.False(routine.IsFinished, kind);
        Frames(1, 0.1001f);
        Assert.True(routine.IsFinished, kind);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_rendering()
    {
        var host = NewHost();
        Engine.AddStageHandler(FrameStage.Render, new RenderProbe(host.Trace));
        Frames(1);
        host.Trace.Clear();
        host.StartRoutine(Steps(host.Trace, "r", WaitEndOfFrame.Instance));
        Frames(1);
        // Started between frames, the routine resumes at the end of the very next frame, after the
        // render stage.
        Assert.Equal(["r before WaitEndOfFrame", "update", "late", "render", "r done"], host.Trace);
    }

    [Fact]
    public void Operation_wait_resumes_the_frame_after_completion()
    {
        var host = NewHost();
        var op = new AsyncOp();
        var routine = host.StartRoutine(Steps(host.Trace, "r", op))!;
        Frames(3);
        Assert.False(routine.IsFinished);
        op.ReportProgress(0.5f);
        Assert.Equal(0.5f, op.Progress);
        // Completing the operation does not resume the routine by itself; the next frame does. It
        // also sets progress to 1.
        op.Complete();
        Frames(1);
        Assert.True(routine.IsFinished);
        Assert.Equal(1f, op.Progress);
    }

    [Fact]
    public void Nested_iterator_runs_to_its_end_before_the_outer_routine_continues()
    {
        var host = NewHost();
        var trace = host.Trace;
        var inner = Steps(trace, "inner", null, null);
        host.StartRoutine(Steps(trace, "outer", inner));
        // Both bodies advance inside the start call: the outer one yields the iterator and the
        // inner one runs to its own first wait.
        Assert.Equal(["outer before " + inner.GetType().Name, "inner before null"], trace);
        Frames(1);
        Assert.DoesNotContain("outer done", trace);
        Frames(1);
        // The inner routine has two waits, so it ends in the second frame, and the outer one
        // continues in that same frame.
        Assert.Equal(["inner done", "outer done", "late"], trace[^3..]);
    }

    [Fact]
    public void Waiting_for_another_routine_resumes_after_it_finished()
    {
        var host = NewHost();
        var first = host.StartRoutine(Steps(host.Trace, "first", new WaitSeconds(0.25f)))!;
        var second = host.StartRoutine(Steps(host.Trace, "second", first))!;
        // Two frames make 0.2 s, short of 0.25 s. The third ends the first routine and lets the
        // second go on without an extra frame.
        Frames(2);
        Assert.False(first.IsFinished || second.IsFinished);
        Frames(1);
        Assert.True(first.IsFinished && second.IsFinished);
    }

    [Fact]
    public void Routines_start_and_stop_by_method_name()
    {
        var host = NewHost();
        host.StartRoutine("Counting");
        host.StartRoutine("Greeting", "you");
        Frames(2);
        // The counter reached count2 in the second frame; the last two frames show updates only.
        host.StopRoutine("Counting");
        Frames(2);
        Assert.Equal(["count0", "hello you", "update", "count1", "late", "update", "count2", "late", "update", "late", "update", "late"], host.Trace);

        // An unknown name yields null and a logged error instead of an exception.
        Assert.Null(host.StartRoutine("NoSuchRoutine"));
        Assert.True(LogSink.Contains(LogLevel.Error, "NoSuchRoutine"));
    }

    public static TheoryData<string> StopWays => ["by name", "all"];

    /// <summary>
    /// HandingOver starts a Counting routine from its finally block while being stopped. Neither
    /// way of stopping may sweep up that newcomer: count0 is written during the stop and count1 in
    /// the following frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(StopWays))]
    public void A_routine_started_while_another_is_stopped_runs_on(string way)
    {
        var host = NewHost();
        var stopped = host.StartRoutine("HandingOver")!;
        if (way == "by name")
            host.StopRoutine("HandingOver");
        else
            host.StopAllRoutines();
        Frames(1);
        Assert.True(stopped.IsFinished);
        Assert.Equal(["count0", "update", "count1", "late"], host.Trace);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_but_disabling_the_behaviour_does_not()
    {
        var host = NewHost();
        var routine = host.StartRoutine(host.Guarded())!;
        // The routine keeps waiting through this frame, while the missing update and late entries
        // show that the behaviour itself is off.
        host.Enabled = false;
        Frames(1);
        Assert.False(routine.IsFinished);

        // Takes effect at once, without a frame, and runs the iterator's finally block.
        host.SceneObject.SetActive(false);
        Assert.True(routine.IsFinished);
        Assert.Equal(["finally"], host.Trace);

        // An inactive object cannot host a routine, so the call returns null and logs an error.
        Assert.Null(host.StartRoutine(host.Counting()));
        Assert.True(LogSink.Contains(LogLevel.Error, "inactive"));
    }

    [Fact]
    public void Destroying_the_object_stops_its_routines_and_stop_all_stops_each()
    {
        var host = NewHost();
        var one = host.StartRoutine(host.Counting())!;
        var two = host.StartRoutine(host.Guarded())!;
        host.StopAllRoutines();
        Assert.True(one.IsFinished && two.IsFinished);

        var three = host.StartRoutine(host.Guarded())!;
        EngineObject.Destroy(host.SceneObject);
        Frames(1);
        Assert.True(three.IsFinished);
        // One entry from the routine ended by StopAllRoutines and one from the destroyed object,
        // so neither was cleaned up twice.
        Assert.Equal(2, host.Trace.Count(t => t == "finally"));
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends()
    {
        var host = NewHost();
        var routine = host.StartRoutine(Failing())!;
        Frames(1);
        Assert.True(routine.IsFinished);
        Assert.True(LogSink.Contains(LogLevel.Error, "routine failed here"));

        static IEnumerator Failing()
        {
            // Moves the exception out of the start call and into a frame, where the engine has to
            // catch it.
            yield return null;
            throw new InvalidOperationException("routine failed here");
        }
    }
}
