/*
 * Checks what happens to running tweens when a callback throws or a target is destroyed, with safe
 * mode on and off. Errors are observed through the base class's LogSink, and survival through
 * IsActive and the value reached by a neighbouring tween.
 */
using Tovra.Platform.Engine;
using Tovra.Platform.Tweens;

namespace Tovra.Tests.Tweens;

public class SafeModeTests : TweenTestBase
{
    [Fact]
    public void A_throwing_callback_kills_only_its_own_tween_and_is_logged()
    {
        var failing = Unit();
        failing.OnUpdate = () => throw new InvalidOperationException("boom");
        failing.Play();
        // It has its own start value and an empty setter, so it shares no state with the failing
        // tween, which writes to Value.
        var other = Tweening.Float(0f, 1f, 1f, _ => { });
        other.Play();
        // Two frames but a single logged error: the tween killed in the first frame does not call
        // its callback again in the second.
        Frames(2, 0.25f);
        Assert.False(failing.IsActive);
        Assert.True(other.IsActive);
        Assert.Equal(0.5f, other.Value);
        var error = Assert.Single(LogSink.Entries, entry => entry.Level == LogLevel.Error);
        Assert.Contains("boom", error.Text);
    }

    [Fact]
    public void A_destroyed_target_stops_its_tween()
    {
        var obj = new SceneObject("n");
        var tween = obj.Node.TweenLocalScale(new(2, 2, 2), 1f);
        tween.Play();
        Frames(1, 0.25f);
        EngineObject.DestroyImmediate(obj);
        Frames(1, 0.25f);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_destroyed_target_inside_a_sequence_leaves_the_rest_running()
    {
        var obj = new SceneObject("n");
        var sequence = Tweening.NewSequence();
        sequence.Append(obj.Node.TweenLocalScale(new(2, 2, 2), 1f));
        sequence.Join(Unit());
        sequence.Play();
        // The target goes before the first frame, so the scale tween never gets to start. The
        // joined Unit still advances to 2 * 0.25 = 0.5.
        EngineObject.DestroyImmediate(obj);
        Frames(2, 0.25f);
        Assert.True(sequence.IsActive);
        Assert.Equal(0.5f, Value);
    }

    [Fact]
    public void Without_safe_mode_the_error_reaches_the_frame()
    {
        // With safe mode off the tween system does not handle the exception: it reaches the
        // engine's frame stage, which logs it, and the tween stays active.
        TweenSettings.SafeMode = false;
        var failing = Unit();
        failing.OnUpdate = () => throw new InvalidOperationException("boom");
        failing.Play();
        Frames(1, 0.25f);
        Assert.True(failing.IsActive);
        Assert.Contains(LogSink.Entries, entry => entry.Level == LogLevel.Error && entry.Text.Contains("Frame stage"));
    }
}
