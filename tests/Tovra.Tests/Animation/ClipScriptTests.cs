/*
 * Checks that Lua scripts can control ClipAnimation and Animator through the engine bindings. The
 * constructor starts a Lua state with those bindings, a test hands its component over as a global,
 * and the Lua helper runs code and returns its first result. Calls from Lua alternate with engine
 * frames stepped in C#, and the outcome is checked on both sides.
 */
using Tovra.Platform.Animation;
using Tovra.Platform.Lua;
using Tovra.Platform.Lua.Binding;
using Tovra.Platform.Tweens;

namespace Tovra.Tests.Animation;

public sealed class ClipScriptTests : AnimationTestBase, IDisposable
{
    readonly LuaState _lua = new();

    /// <summary>
    /// The classes are bound and the search path is added before Start.
    /// </summary>
    public ClipScriptTests()
    {
        _lua.Classes.Bind(new LuaBindingSet().AddRange(EngineBindings.Create()).AddRange(TweenBindings.Create()));
        _lua.AddSearchPath(LuaState.BridgeScriptRoot);
        _lua.Start();
    }

    /// <summary>
    /// Listing IDisposable again on the class makes this run when the test is disposed through the
    /// interface. The plain Dispose() call below means the base class's public method, so it
    /// doesn't call itself; Lua goes first, while the engine still exists.
    /// </summary>
    void IDisposable.Dispose()
    {
        _lua.Dispose();
        Dispose();
    }

    /// <summary>
    /// A chunk that returns no values gives null, as the statements without return below do.
    /// </summary>
    object? Lua(string code) => _lua.DoString(code) is [var first, ..] ? first : null;

    [Fact]
    public void A_script_plays_stops_and_asks_whether_clips_play()
    {
        var rect = Rect("badge");
        var animation = rect.SceneObject.AddComponent<ClipAnimation>();
        animation.AddClip(Slide());
        animation.AddClip(Slide("loop", ClipWrap.Loop));
        Frames(1, 0f);
        // PlayAutomatically was left alone, so this makes sure that nothing is playing when the
        // script asks.
        animation.Stop();
        _lua["Anim"] = animation;

        Assert.Equal(false, Lua("return Anim:IsPlaying()"));
        Assert.Equal(true, Lua("return Anim:Play('loop')"));
        Assert.Equal(true, Lua("return Anim:IsPlaying() and Anim:IsPlaying('loop') and not Anim:IsPlaying('slide')"));
        Frames(1, 0.5f);
        Assert.Equal(5f, rect.AnchoredPosition.X);

        Lua("Anim:Stop()");
        Assert.False(animation.IsPlaying());
        Assert.Equal(false, Lua("return Anim:Play('absent')"));
        Lua("Anim:Play('slide', true)");
        // Lua numbers arrive as doubles, so the expected value is -1.0 and not the float -1f; a
        // boxed float would not be equal.
        Assert.Equal(-1.0, Lua("return Anim:GetState('slide').Speed"));
        // Played from the end, 0.25 s leaves the clip at 0.75.
        Frames(1, 0.25f);
        Assert.Equal(7.5f, rect.AnchoredPosition.X);
        Lua("Anim:Stop('slide')");
        Assert.Equal(false, Lua("return Anim:IsPlaying('slide')"));
    }

    [Fact]
    public void A_script_jumps_a_state_to_its_end_and_sets_speed_weight_and_wrap()
    {
        var rect = Rect("badge");
        var animation = rect.SceneObject.AddComponent<ClipAnimation>();
        animation.PlayAutomatically = false;
        animation.AddClip(Slide());
        Frames(1, 0f);
        _lua["Anim"] = animation;

        // The state is already at its end when the frame comes, so 0.1 s is enough to apply 10 and
        // stop it.
        Lua("""
            local state = Anim.DefaultState
            state.Enabled = true
            state.NormalizedTime = 1
            """);
        Frames(1, 0.1f);
        Assert.Equal(10f, rect.AnchoredPosition.X);
        Assert.False(animation.IsPlaying());

        // The time is set back to 0 because the state was left at its end. Play without a name
        // takes the default clip, and one second at speed 0.5 then gives time 0.5 and x 5.
        Lua("""
            local state = Anim:GetState('slide')
            state.WrapMode = Engine.ClipWrap.Loop
            state.Speed = 0.5
            state.Time = 0
            Anim:Play()
            """);
        Frames(1, 1f);
        Assert.Equal(5f, rect.AnchoredPosition.X);
        Assert.Equal(0.5, Lua("return Anim:GetState('slide').NormalizedTime"));
    }

    [Fact]
    public void A_script_builds_a_clip_and_switches_an_animator_off_and_on()
    {
        var rect = Rect("spinner");
        var animation = rect.SceneObject.AddComponent<ClipAnimation>();
        var animator = rect.SceneObject.AddComponent<Animator>();
        Frames(1, 0f);
        _lua["Anim"] = animation;
        _lua["TheAnimator"] = animator;
        // The animator gets the clips that the ClipAnimation holds, so the script's own clip can
        // drive either component.
        Lua("""
            local clip = Engine.AnimationClip.New()
            clip.Name = 'spin'
            clip.WrapMode = Engine.ClipWrap.Loop
            clip:AddCurve('', 'RectNode', 'anchoredPosition.x', Engine.ValueCurve.Line(0, 0, 1, 10))
            Anim:AddClip(clip)
            TheAnimator.Clips = Anim.Clips
            """);
        // Assigning Clips selects the state at once, without waiting for a frame.
        Assert.Equal("spin", Lua("return TheAnimator.CurrentStateName"));
        // Rules out the ClipAnimation as the cause of the movement below, since both components
        // sit on the same rectangle.
        Assert.False(animation.IsPlaying());
        Frames(1, 0.25f);
        Assert.Equal(2.5f, rect.AnchoredPosition.X);
        Lua("TheAnimator.Enabled = false");
        // Half a second passes while disabled; time and x must stay at 0.25 and 2.5, so that one
        // more quarter after enabling gives 5.
        Frames(2, 0.25f);
        Assert.Equal(0.25, Lua("return TheAnimator.CurrentState.Time"));
        Assert.Equal(2.5f, rect.AnchoredPosition.X);
        Lua("TheAnimator.Enabled = true");
        Frames(1, 0.25f);
        Assert.Equal(5f, rect.AnchoredPosition.X);
        Assert.Equal(false, Lua("return TheAnimator:Play('none')"));
    }
}
