/*
 * Exercises the Lua helpers that play and end animation clips and that freeze or resume an
 * Animator. The constructor builds one rectangle with two sliding clips and publishes it to Lua as
 * cell; a test then calls a helper through Try, steps frames where time matters, and reads the
 * result from the node or component. The Lua call itself must answer "ok:nil" even when the helper
 * finds nothing to act on, so problems show only in the error log.
 */
using Tovra.Platform.Animation;
using Tovra.Platform.Engine;
using static Tovra.Tests.UiApi.UiApiWorld;

namespace Tovra.Tests.UiApi;

/// <summary>Clip animation and animator helpers, called from Lua and stepped frame by frame (1/30 s each).</summary>
public sealed class AnimationTests : IDisposable
{
    private readonly UiApiWorld _world = new();
    private readonly RectNode _cell;
    private readonly ClipAnimation _animation;

    public AnimationTests()
    {
        _cell = Rect("Cell");
        _animation = Add<ClipAnimation>(_cell);
        // Keeps the cell still until a helper is called; otherwise the frames stepped below would
        // already move it.
        _animation.PlayAutomatically = false;
        _animation.AddClip(ScrollingTests.Slide("other", 50f));
        // The two clips end at different X values, 50 and 100, so the final position tells which
        // of them was applied.
        _animation.AddClip(ScrollingTests.Slide("shown", 100f));
        _animation.DefaultClip = "shown";
        _world["cell"] = _cell.SceneObject;
        _world.Frames();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The clip covers 100 units in 30 frames, so 15 frames give 50, and 6 frames at speed 2 give
    /// 40. At speed -1 it starts from 100: 6 frames leave 80, and 40 frames overrun the start and
    /// stay at 0.
    /// </summary>
    [Theory]
    [InlineData(1, 15, 50f)]
    [InlineData(2, 6, 40f)]
    // Backwards from the end of the clip.
    [InlineData(-1, 6, 80f)]
    [InlineData(-1, 15, 50f)]
    [InlineData(-1, 40, 0f)]
    public void Play_animation_runs_the_clip_at_the_speed_and_at_minus_one_backwards_from_its_end(int speed, int frames, float x)
    {
        Assert.Equal("ok:nil", _world.Try($"CSharpTool.PlayAnimation(cell.Node, 'shown', {speed})"));
        _world.Frames(frames);

        Assert.Equal(x, _cell.AnchoredPosition.X, 2);
        Assert.Empty(_world.Errors());
    }

    [Fact]
    public void Play_animation_without_a_clip_animation_logs()
    {
        _world["bare"] = Rect("Bare").SceneObject;

        Assert.Equal("ok:nil", _world.Try("CSharpTool.PlayAnimation(bare.Node, 'shown', 1)"));

        Assert.Equal(["Animation没有找到"], _world.Errors());
    }

    [Theory]
    // "null" ends the default clip (to 100), a name ends that clip (to 50), an unknown name does nothing.
    [InlineData("CSharpTool.StopAnimation1(cell, 'null')", 100f)]
    [InlineData("CSharpTool.StopAnimation1(cell.Node, 'other')", 50f)]
    [InlineData("CSharpTool.StopAnimation1(cell, 'nope')", 0f)]
    // The default clip one frame in.
    [InlineData("CSharpTool.PlayAnimation1(cell.Node)", 100f / 30f)]
    public void Clip_helpers_end_or_play_the_named_or_default_clip(string call, float x)
    {
        Assert.Equal("ok:nil", _world.Try(call));
        // One frame lets the helper's change reach the node; for the played clip it is also the
        // single step that yields 100/30.
        _world.Frames();

        Assert.Equal(x, _cell.AnchoredPosition.X, 2);
        Assert.Empty(_world.Errors());
    }

    [Theory]
    [InlineData("CSharpTool.StopAnimator(cell)", false)]
    [InlineData("CSharpTool.StopAnimator(cell.Node)", false)]
    [InlineData("CSharpTool.PlayAnimator(cell)", true)]
    [InlineData("CSharpTool.PlayAnimator(cell.Node)", true)]
    public void Animator_helpers_freeze_and_resume_the_state_machine(string call, bool enabled)
    {
        var animator = Add<Animator>(_cell);
        // Starts from the opposite state, so the final check can pass only if the call changed it.
        animator.Enabled = !enabled;

        Assert.Equal("ok:nil", _world.Try(call));

        Assert.Equal(enabled, animator.Enabled);
    }

    /// <summary>
    /// Unlike PlayAnimation, which logs a missing component, these helpers leave the error log
    /// empty.
    /// </summary>
    [Theory]
    [InlineData("CSharpTool.PlayAnimation1(bare)")]
    [InlineData("CSharpTool.StopAnimation1(bare.Node, 'null')")]
    [InlineData("CSharpTool.PlayAnimator(bare)")]
    [InlineData("CSharpTool.StopAnimator(bare.Node)")]
    public void Clip_and_animator_helpers_pass_an_object_without_the_component_by_silently(string call)
    {
        _world["bare"] = Rect("Bare").SceneObject;

        Assert.Equal("ok:nil", _world.Try(call));

        Assert.Empty(_world.Errors());
    }
}
