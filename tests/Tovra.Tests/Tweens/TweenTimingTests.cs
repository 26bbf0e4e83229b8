/*
 * Pins down how a single tween spends time: defaults, time scale, delay, loops, pausing, killing,
 * completion and easing by curve. Most tests take Unit(), which runs the base class's Value from
 * its current number to 1, and step the engine by fixed amounts, so that Value equals the eased
 * progress. Callbacks count into local variables to show how often and in which order they fire.
 * Settings such as delay, loops and ease are made before Play.
 */
using Tovra.Platform.Animation;
using Tovra.Platform.Engine;
using Tovra.Platform.Tweens;

namespace Tovra.Tests.Tweens;

public class TweenTimingTests : TweenTestBase
{
    [Fact]
    public void Startup_defaults_tween_nothing_until_played_then_linearly_and_kill_on_completion()
    {
        var tween = Unit();
        Assert.Equal((EaseKind.Linear, LoopKind.Restart, 1.70158f, 0f, true, false),
            (tween.Ease, tween.LoopKind, tween.OvershootOrAmplitude, tween.Period, tween.AutoKill, tween.IgnoreTimeScale));
        // Startup defaults leave a new tween waiting, so these frames must not move the value.
        Frames(2, 0.25f);
        Assert.Equal(0f, Value);

        tween.Play();
        Frames(1, 0.25f);
        Assert.Equal(0.25f, Value);
        Frames(3, 0.25f);
        Assert.Equal(1f, Value);
        // Completion kills the tween, which leaves the active list, but the object can still be
        // asked whether it completed.
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweening.ActiveCount);
    }

    [Fact]
    public void Library_defaults_play_by_themselves()
    {
        // The switch comes before Unit(), so the new tween gets the library's ease and plays
        // without a call to Play. OutQuad at half time is 1 - 0.5² = 0.75.
        TweenSettings.RestoreLibraryDefaults();
        var tween = Unit();
        Assert.Equal(EaseKind.OutQuad, tween.Ease);
        Frames(1, 0.5f);
        Assert.Equal(0.75f, Value);
    }

    [Theory]
    [InlineData(false, 0.125f)]
    [InlineData(true, 0.25f)]
    public void Scaled_or_unscaled_time(bool unscaled, float expected)
    {
        // A frame of 0.25 s counts as 0.125 s of scaled time; a tween that ignores the scale gets
        // the full 0.25 s.
        Engine.Time.TimeScale = 0.5f;
        var tween = Unit();
        tween.IgnoreTimeScale = unscaled;
        tween.Play();
        Frames(1, 0.25f);
        Assert.Equal(expected, Value);
    }

    [Fact]
    public void The_delay_passes_before_the_start_value_is_taken()
    {
        var tween = Unit();
        tween.Delay = 0.5f;
        var started = 0;
        tween.OnStart = () => started++;
        tween.Play();
        Frames(1, 0.25f);
        Assert.Equal(0, started);
        Value = 0.5f; // changed by someone else during the delay
        // the rest of the frame that ends the delay is played
        Frames(1, 0.5f);
        // 0.75 s have passed and 0.5 s of them were delay, so 0.25 s were played from the new
        // start: 0.5 + 0.5 * 0.25 = 0.625.
        Assert.Equal((1, 0.5f), (started, tween.StartValue));
        Assert.Equal(0.625f, Value);
    }

    /// <summary>
    /// On a loop boundary Restart already shows the next loop's start, 0, but after the last loop
    /// it stays on the end value, 1. Yoyo ends on 1 because its third loop runs forward, and
    /// Incremental adds 1 per loop.
    /// </summary>
    public static TheoryData<LoopKind, float[]> LoopCases => new()
    {
        // three loops of one second, sampled every half second
        { LoopKind.Restart, [0.5f, 0f, 0.5f, 0f, 0.5f, 1f] },
        { LoopKind.Yoyo, [0.5f, 1f, 0.5f, 0f, 0.5f, 1f] },
        { LoopKind.Incremental, [0.5f, 1f, 1.5f, 2f, 2.5f, 3f] },
    };

    [Theory, MemberData(nameof(LoopCases))]
    public void Loops_of_each_kind(LoopKind kind, float[] expected)
    {
        var tween = Unit();
        tween.SetLoops(3, kind);
        var steps = 0;
        tween.OnStepComplete = () => steps++;
        tween.Play();
        var seen = new List<float>();
        for (int i = 0; i < expected.Length; i++)
        {
            Frames(1, 0.5f);
            seen.Add(Value);
        }
        Assert.Equal(expected, seen);
        // The last loop counts as a step as well, besides completing the tween.
        Assert.Equal(3, steps);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Endless_loops_never_complete_until_told()
    {
        var tween = Unit();
        tween.SetLoops(-1, LoopKind.Yoyo);
        var completed = 0;
        tween.OnComplete = () => completed++;
        tween.Play();
        Frames(41, 0.25f); // ten seconds and a quarter: loop 10, going forward
        Assert.Equal((0.25f, 0, 10), (Value, completed, tween.CompletedLoops));

        // An explicit Complete ends even an endless tween: it goes to the end value, reports
        // completion once and is killed.
        tween.Complete();
        Assert.Equal((1f, 1, false), (Value, completed, tween.IsActive));
    }

    [Fact]
    public void A_frame_longer_than_several_loops_reports_each_loop()
    {
        var tween = Unit(0.5f);
        tween.SetLoops(4, LoopKind.Restart);
        var steps = 0;
        tween.OnStepComplete = () => steps++;
        tween.Play();
        // 1.25 s hold two whole loops of 0.5 s, each reported, and half of a third, hence 0.5.
        Frames(1, 1.25f);
        Assert.Equal((2, 0.5f), (steps, Value));
        // Far more time than the two remaining loops need: the surplus is dropped, the step count
        // stops at 4 and the value rests at the end.
        Frames(1, 5f);
        Assert.Equal((4, 1f), (steps, Value));
    }

    [Fact]
    public void Pause_restart_and_rewind()
    {
        var tween = Unit();
        tween.Delay = 0.25f;
        // Without this the tween would be killed on completion, and the Play and Rewind calls
        // further down would have nothing to act on.
        tween.AutoKill = false;
        tween.Play();
        // The first of the three frames is used up by the delay, so 0.5 s are played.
        Frames(3, 0.25f);
        Assert.Equal(0.5f, Value);
        tween.Pause();
        Frames(2, 0.25f);
        Assert.Equal(0.5f, Value);

        // Restart puts the start value back at once, without waiting for a frame, and the tween
        // goes on playing.
        tween.Restart();
        Assert.Equal(0f, Value);
        Frames(1, 0.25f); // the delay again
        Assert.Equal(0f, Value);
        Frames(4, 0.25f);
        Assert.True(tween.IsComplete);
        tween.Play();
        Frames(1, 0.25f);
        Assert.Equal(1f, Value); // a complete tween does not play on

        // Unlike Restart, Rewind leaves the tween stopped at its start, so the next frames change
        // nothing.
        tween.Rewind();
        Frames(2, 0.25f);
        Assert.Equal((0f, false), (Value, tween.IsPlaying));
    }

    [Fact]
    public void Kill_keeps_the_value_kill_with_complete_jumps_to_the_end()
    {
        var kept = Unit();
        var killedCalls = 0;
        kept.OnKill = () => killedCalls++;
        kept.Play();
        Frames(1, 0.25f);
        kept.Kill();
        // Killing a dead tween does nothing, so OnKill is counted once.
        kept.Kill();
        Frames(1, 0.25f);
        Assert.Equal((0.25f, 1), (Value, killedCalls));
        kept.Restart();
        Frames(1, 0.25f);
        Assert.Equal(0.25f, Value); // killed for good

        var completed = new List<string>();
        var ended = Unit();
        ended.OnComplete = () => completed.Add("complete");
        ended.OnKill = () => completed.Add("kill");
        // This tween was never played, yet it jumps to its end value and reports completion before
        // the kill.
        ended.Kill(complete: true);
        Assert.Equal(1f, Value);
        Assert.Equal(["complete", "kill"], completed);
    }

    [Fact]
    public void Kill_by_id_and_by_target()
    {
        var node = new SceneObject("n").Node;
        // None of these tweens is played: the kill calls find waiting tweens as well.
        var byTarget = node.TweenLocalPosition(new(1, 0, 0), 1f);
        var byId = Unit();
        byId.Id = "fade";
        var other = Unit();
        other.Id = "other";

        Assert.Equal(1, Tweening.Kill("fade"));
        Assert.Equal(1, Tweening.KillTarget(node));
        // A tween that is already dead does not count again, so the second call finds none.
        Assert.Equal(0, Tweening.KillTarget(node));
        Assert.Equal((false, false, true), (byId.IsActive, byTarget.IsActive, other.IsActive));
        Assert.Equal(1, Tweening.KillAll());
    }

    [Fact]
    public void A_zero_length_tween_ends_in_its_first_frame()
    {
        var tween = Unit(0f);
        var completed = 0;
        tween.OnComplete = () => completed++;
        tween.Play();
        // Even a frame of zero seconds ends it, since no time is left to play.
        Frames(1, 0f);
        Assert.Equal((1f, 1), (Value, completed));
    }

    [Fact]
    public void Easing_by_curve_runs_along_its_keys_from_first_to_last()
    {
        var tween = Unit();
        // progress held at 0 for the first half of the curve's two seconds, then a line up to 1
        tween.EaseCurve = new ValueCurve(new CurveKey(10f, 0f), new CurveKey(11f, 0f, 0f, 1f), new CurveKey(12f, 1f, 1f, 0f));
        tween.Play();
        // The tween's progress is stretched over the key times 10 to 12: 0.25 reads the curve at
        // 10.5, which is 0, and 0.75 reads it at 11.5, half way up the line.
        Frames(1, 0.25f);
        Assert.Equal(0f, Value);
        Frames(1, 0.5f);
        Assert.Equal(0.5f, Value, 5);
    }

    [Fact]
    public void Tweens_made_during_a_frame_start_in_the_next()
    {
        var node = new SceneObject("n").Node;
        var outer = Unit(0.25f);
        FloatTween? inner = null;
        outer.OnComplete = () =>
        {
            // This runs inside the frame that completes outer. The new tween gets no time from
            // that frame; the next one plays a quarter of the way to 4, which is 1.
            inner = Tweening.Float(() => node.LocalPosition.X, x => node.LocalPosition = new(x, 0, 0), 4f, 1f);
            inner.Play();
        };
        outer.Play();
        Frames(1, 0.25f);
        Assert.Equal(0f, node.LocalPosition.X);
        Frames(1, 0.25f);
        Assert.Equal(1f, node.LocalPosition.X);
    }
}
