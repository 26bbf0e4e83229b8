/*
 * Checks how an Animator picks, advances, freezes, switches and clones its current state. The
 * tests assign clips, run one frame of zero length so the animator settles without time passing,
 * then step known amounts and compare the state's time with the x that Slide gives for it.
 */
using Tovra.Platform.Animation;
using Tovra.Platform.Engine;

namespace Tovra.Tests.Animation;

public class AnimatorTests : AnimationTestBase
{
    [Fact]
    public void Disabling_freezes_what_it_drives_and_enabling_resumes_from_there()
    {
        var rect = Rect("spinner");
        var animator = rect.SceneObject.AddComponent<Animator>();
        animator.Clips = [Slide("idle", ClipWrap.Loop)];
        Frames(1, 0f);
        Assert.Equal("idle", animator.CurrentStateName);

        Frames(1, 0.25f);
        Assert.Equal(2.5f, rect.AnchoredPosition.X);
        animator.Enabled = false;
        Frames(4, 0.25f);
        Assert.Equal(2.5f, rect.AnchoredPosition.X);
        // Four frames, a full second, went by while disabled, yet the time stays at 0.25; the next
        // enabled frame therefore lands on 0.5 and x 5.
        Assert.Equal(0.25f, animator.CurrentState!.Time);

        animator.Enabled = true;
        Frames(1, 0.25f);
        Assert.Equal(5f, rect.AnchoredPosition.X);
        Assert.Equal("idle", animator.CurrentStateName);
    }

    [Fact]
    public void The_default_state_speed_and_a_switch_of_state()
    {
        var rect = Rect("door");
        var animator = rect.SceneObject.AddComponent<Animator>();
        // Names the second clip, so the test would fail if the animator just took the first.
        animator.DefaultState = "open";
        animator.Clips = [Slide("closed", ClipWrap.HoldLast), Slide("open", ClipWrap.PingPong)];
        animator.Speed = 2f;
        Frames(1, 0f);
        Frames(1, 0.75f);
        Assert.Equal(5f, rect.AnchoredPosition.X); // 1.5 s of ping-pong: on the way back

        Assert.True(animator.Play("closed"));
        // A switch starts the new state from its beginning, not from the 1.5 s the old one had
        // reached.
        Assert.False(animator.CurrentState!.Time > 0f);
        Frames(1, 0.25f);
        // Speed belongs to the animator and outlasts the switch: 0.25 s at speed 2 is 0.5 s of the
        // clip, so x is 5.
        Assert.Equal(5f, rect.AnchoredPosition.X);
        // An unknown name answers false, logs a warning and leaves the current state in place.
        Assert.False(animator.Play("ajar"));
        Assert.True(LogSink.Contains(LogLevel.Warning, "no state called \"ajar\""));
        Assert.Equal("closed", animator.CurrentStateName);
    }

    [Fact]
    public void A_clone_continues_the_state_of_its_original()
    {
        var rect = Rect("spinner");
        var animator = rect.SceneObject.AddComponent<Animator>();
        animator.Clips = [Slide("idle", ClipWrap.Loop), Slide("busy", ClipWrap.Loop)];
        Frames(1, 0f);
        animator.Play("busy");
        Frames(1, 0.5f);

        var copy = SceneObject.Instantiate(rect.SceneObject).GetComponent<Animator>()!;
        Assert.Equal("busy", copy.CurrentStateName);
        Assert.NotSame(animator.CurrentState, copy.CurrentState);
        // Freezing only the copy shows that the two states keep separate times: the copy stays at
        // 0.5 while the original goes on to 0.75.
        copy.Enabled = false;
        Frames(1, 0.25f);
        Assert.Equal(0.5f, copy.CurrentState!.Time);
        Assert.Equal(0.75f, animator.CurrentState!.Time);
    }
}
