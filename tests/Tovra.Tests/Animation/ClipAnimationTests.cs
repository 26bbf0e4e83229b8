/*
 * Covers ClipAnimation from C#: wrap modes, direction, speed, weights, targets, cloning and
 * allocation. Most tests build a rectangle, pass it to Animated to get a component that has
 * settled but is not playing, start a clip through Play or by enabling its state, and then step
 * the engine by hand. Expected positions follow from Slide, whose x is ten times the clip time,
 * and from the start position (-1, 5) that Rect sets.
 */
using System.Numerics;
using Tovra.Platform.Animation;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;
using Image = Tovra.Platform.UI.Image;

namespace Tovra.Tests.Animation;

public class ClipAnimationTests : AnimationTestBase
{
    /// <summary>An animation of <see cref="AnimationTestBase.Slide"/>, added and past its first frame, not playing.</summary>
    ClipAnimation Animated(RectNode rect, params AnimationClip[] clips)
    {
        // PlayAutomatically is switched off before the first frame, so the clips stay still until
        // a test starts them. The zero-length frame gets the start-up over without moving clip
        // time.
        var animation = rect.SceneObject.AddComponent<ClipAnimation>();
        animation.PlayAutomatically = false;
        foreach (var clip in clips)
            animation.AddClip(clip);
        Frames(1, 0f);
        return animation;
    }

    /// <summary>
    /// Once stops at its end and keeps 10, while HoldLast shows the same 10 but still counts as
    /// playing. Loop at 1 s is back at 0. PingPong at 1.25 s is a quarter of the way back, 7.5, and
    /// at 2.25 s a quarter into its next way out, 2.5.
    /// </summary>
    public static TheoryData<ClipWrap, float, float, bool> WrapModes => new()
    {
        // wrap, seconds played, anchored x shown, still playing
        { ClipWrap.Once, 0f, 0f, true },
        { ClipWrap.Once, 0.5f, 5f, true },
        { ClipWrap.Once, 1f, 10f, false },
        { ClipWrap.Once, 1.5f, 10f, false },
        { ClipWrap.Loop, 0f, 0f, true },
        { ClipWrap.Loop, 0.5f, 5f, true },
        { ClipWrap.Loop, 1f, 0f, true },
        { ClipWrap.Loop, 1.25f, 2.5f, true },
        { ClipWrap.PingPong, 0.5f, 5f, true },
        { ClipWrap.PingPong, 1f, 10f, true },
        { ClipWrap.PingPong, 1.25f, 7.5f, true },
        { ClipWrap.PingPong, 2.25f, 2.5f, true },
        { ClipWrap.HoldLast, 0.5f, 5f, true },
        { ClipWrap.HoldLast, 1f, 10f, true },
        { ClipWrap.HoldLast, 3f, 10f, true },
    };

    [Theory, MemberData(nameof(WrapModes))]
    public void A_clip_sampled_at_the_start_the_middle_and_the_end_in_each_wrap_mode(ClipWrap wrap, float seconds, float x, bool playing)
    {
        var rect = Rect("badge");
        var animation = Animated(rect, Slide(wrap: wrap));
        Assert.True(animation.Play("slide"));
        // A frame of zero length still samples the clip, so x goes from the rectangle's -1 to the
        // curve's 0 before time passes.
        Frames(1, 0f);
        Assert.Equal(0f, rect.AnchoredPosition.X);
        // The steps of 0.25 are exact in a float, so 1.25 s is five frames, with no extra one from
        // rounding.
        for (float played = 0f; played < seconds; played += 0.25f)
            Frames(1, 0.25f);
        Assert.Equal(x, rect.AnchoredPosition.X, 4);
        // The clip has no curve for y, so the start value must survive.
        Assert.Equal(5f, rect.AnchoredPosition.Y);
        Assert.Equal(playing, animation.IsPlaying());
        Assert.Equal(playing, animation.IsPlaying("slide"));
    }

    [Fact]
    public void Played_backwards_from_the_end_a_clip_runs_to_its_start_and_stops()
    {
        var rect = Rect("badge");
        var animation = Animated(rect, Slide());
        Assert.True(animation.Play("slide", fromEndBackwards: true));
        var state = animation.GetState("slide")!;
        // Playing from the end puts the time at the clip's length and the speed at -1 at once,
        // before a frame has run.
        Assert.Equal((1f, -1f, 1f), (state.Time, state.Speed, state.NormalizedTime));
        Frames(1, 0.25f);
        Assert.Equal(7.5f, rect.AnchoredPosition.X);
        Assert.Equal(0.75f, state.NormalizedTime);
        // Three more quarters take the time from 0.75 to 0, where a Once clip played backwards
        // ends as it would at 1 going forwards.
        Frames(3, 0.25f);
        Assert.Equal(0f, rect.AnchoredPosition.X);
        Assert.False(animation.IsPlaying());
        Assert.Equal(0f, state.Time);
    }

    [Fact]
    public void A_state_enabled_at_normalised_time_1_jumps_to_its_end()
    {
        var rect = Rect("badge");
        var animation = Animated(rect, Slide(), Slide("other"));
        // No DefaultClip is set, so the default state is that of the clip added first.
        var state = animation.DefaultState!;
        Assert.Equal("slide", state.Name);
        // Enabling the state starts it without Play. The next frame, however short, applies the
        // end value 10 and stops the clip because it is already at its end.
        state.Enabled = true;
        state.NormalizedTime = 1f;
        Frames(1, 1f / 30);
        Assert.Equal(10f, rect.AnchoredPosition.X);
        Assert.False(animation.IsPlaying());
    }

    [Fact]
    public void Play_stops_the_other_clips_and_stop_rewinds_leaving_the_values()
    {
        var rect = Rect("badge");
        // Rises by 10 a second, the same rate as Slide, but keys y, so the two clips don't write
        // the same property.
        var up = new AnimationClip { Name = "up" }
            .AddCurve("", "RectNode", "anchoredPosition.y", ClipCurve.FromKeys([[0f, 0f], [2f, 20f]]));
        var animation = Animated(rect, Slide(), up);
        animation.Play("slide");
        Frames(1, 0.5f);
        animation.Play("up");
        // Play takes effect without a frame: the other clip is already off and rewound to 0.
        Assert.Equal((false, 0f), (animation.IsPlaying("slide"), animation.GetState("slide")!.Time));
        Frames(1, 0.5f);
        // The x of 5 is what slide left behind when it was stopped; y comes from half a second of
        // up.
        Assert.Equal(new Vector2(5f, 5f), rect.AnchoredPosition);

        animation.Stop();
        Frames(1, 0.5f);
        // Stop resets the state's time but doesn't sample the clip at 0, so the rectangle stays
        // where it was.
        Assert.Equal(new Vector2(5f, 5f), rect.AnchoredPosition);
        Assert.Equal(0f, animation.GetState("up")!.Time);
        Assert.False(animation.IsPlaying());
    }

    [Fact]
    public void Speed_and_weight_of_a_state()
    {
        var rect = Rect("badge");
        var animation = Animated(rect, Slide(wrap: ClipWrap.HoldLast));
        var state = animation.GetState("slide")!;
        state.Speed = 2f;
        state.Weight = 0.5f;
        animation.Play("slide");
        Frames(1, 0.25f);
        // half of the clip's 5 and half of the -1 the rectangle had
        Assert.Equal(2f, rect.AnchoredPosition.X);
        // Weight scales the effect on the value, not the passing of time: 0.25 s at speed 2 is 0.5
        // s.
        Assert.Equal(0.5f, state.Time);
    }

    [Fact]
    public void Two_states_keying_one_property_share_it_by_weight()
    {
        var rect = Rect("badge");
        // Both keys are 100, so this clip gives the same value at whatever time it is sampled.
        var high = new AnimationClip { Name = "high", WrapMode = ClipWrap.HoldLast }
            .AddCurve("", "RectNode", "anchoredPosition.x", ClipCurve.FromKeys([[0f, 100f], [1f, 100f]]));
        var animation = Animated(rect, Slide(wrap: ClipWrap.HoldLast), high);
        animation.GetState("high")!.Weight = 3f;
        // The states are enabled directly because Play would stop the other clip.
        animation.GetState("slide")!.Enabled = true;
        animation.GetState("high")!.Enabled = true;
        Frames(1, 1f);
        // With weights 1 and 3 the sum is divided by 4, giving (10 + 300) / 4 = 77.5. The
        // rectangle's old -1 has no share here, unlike with a single state of weight 0.5.
        Assert.Equal((10f * 1f + 100f * 3f) / 4f, rect.AnchoredPosition.X);
    }

    [Fact]
    public void Clips_key_node_graphic_and_child_properties()
    {
        var root = Rect("root");
        var child = Rect("icon", root);
        var image = child.SceneObject.AddComponent<Image>();
        // Halfway through, the curves give scale y 2, a turn of 45 degrees, alpha 0.5 and width
        // 25. The paths send the first two to the root and the others to its child.
        var clip = new AnimationClip { Name = "pop" }
            .AddCurve("", "Node", "localScale.y", ClipCurve.FromKeys([[0f, 1f], [1f, 3f]]))
            .AddCurve("", "Node", "localEulerAngles.z", ClipCurve.FromKeys([[0f, 0f], [1f, 90f]]))
            .AddCurve("icon", "Graphic", "color.a", ClipCurve.FromKeys([[0f, 1f], [1f, 0f]]))
            .AddCurve("icon", "RectNode", "sizeDelta.x", ClipCurve.FromKeys([[0f, 0f], [1f, 50f]]));
        var animation = Animated(root, clip);
        animation.Play("pop");
        Frames(1, 0.5f);
        Assert.Equal(new Vector3(1f, 2f, 1f), root.LocalScale);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        // A dot product near 1 means nearly the same rotation, which leaves room for rounding in
        // the conversion from Euler angles.
        Assert.True(Quaternion.Dot(expected, root.LocalRotation) > 0.99999f);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), image.Color);
        Assert.Equal(25f, child.SizeDelta.X);
    }

    [Fact]
    public void A_property_registered_by_name_is_animatable_with_one_line()
    {
        // Comes before the clip plays, so that its curve can find the property by the two names.
        // The delegates read and write the value; a quarter of the way to 40 is 10.
        AnimatableProperties.Register<LayoutElement>("LayoutElement", "preferredWidth",
            static e => e.PreferredWidth, static (e, width) => e.PreferredWidth = width);
        var rect = Rect("cell");
        var element = rect.SceneObject.AddComponent<LayoutElement>();
        var clip = new AnimationClip { Name = "grow" }
            .AddCurve("", "LayoutElement", "preferredWidth", ClipCurve.FromKeys([[0f, 0f], [1f, 40f]]));
        var animation = Animated(rect, clip);
        animation.Play("grow");
        Frames(1, 0.25f);
        Assert.Equal(10f, element.PreferredWidth);
    }

    [Fact]
    public void Curves_without_a_target_are_logged_and_the_rest_plays()
    {
        var rect = Rect("badge");
        var clip = Slide();
        // One curve has an unknown property and the next a path with no object. Each must cost
        // only itself and a warning, while the x curve of the same clip still reaches 5.
        clip.AddCurve("", "RectNode", "anchoredPosition.w", ClipCurve.FromKeys([[0f, 0f], [1f, 1f]]));
        clip.AddCurve("missing/child", "RectNode", "anchoredPosition.y", ClipCurve.FromKeys([[0f, 0f], [1f, 1f]]));
        var animation = Animated(rect, clip);
        Assert.False(animation.Play("nothing"));
        Assert.True(LogSink.Contains(LogLevel.Warning, "no clip called \"nothing\""));
        animation.Play("slide");
        Frames(1, 0.5f);
        Assert.Equal(new Vector2(5f, 5f), rect.AnchoredPosition);
        Assert.True(LogSink.Contains(LogLevel.Warning, "nothing animatable is called RectNode.anchoredPosition.w"));
        Assert.True(LogSink.Contains(LogLevel.Warning, "no RectNode at the path \"missing/child\""));
    }

    [Fact]
    public void The_default_clip_plays_by_itself_when_enabled()
    {
        var rect = Rect("badge");
        var animation = rect.SceneObject.AddComponent<ClipAnimation>();
        animation.AddClip(Slide("first"));
        animation.AddClip(Slide("second", ClipWrap.Loop));
        animation.DefaultClip = "second";
        // Switching off and on again starts the default clip at once, with no frame needed.
        // PlayAutomatically keeps its initial value here, unlike in Animated.
        animation.Enabled = false;
        animation.Enabled = true;
        Assert.True(animation.IsPlaying("second"));
        Assert.False(animation.IsPlaying("first"));
    }

    [Fact]
    public void A_clone_keeps_the_clips_the_default_and_the_states()
    {
        var root = Rect("root");
        Rect("icon", root);
        var animation = Animated(root, Slide(path: "icon"), Slide("other", ClipWrap.Loop));
        animation.DefaultClip = "other";
        // At half speed the 0.5 s below moves the state to 0.25, the time the clone must take
        // over.
        animation.GetState("slide")!.Speed = 0.5f;
        animation.Play("slide");
        Frames(1, 0.5f);

        var copy = SceneObject.Instantiate(root.SceneObject).GetComponent<ClipAnimation>()!;
        Assert.Equal(["slide", "other"], copy.Clips.Select(c => c.Name));
        Assert.NotSame(animation.Clips, copy.Clips);
        Assert.Equal("other", copy.DefaultClip);
        var state = copy.GetState("slide")!;
        // The clone needs a state object of its own, with equal values; a shared one would be
        // advanced and stopped by both animations.
        Assert.NotSame(animation.GetState("slide"), state);
        Assert.Equal((0.5f, 0.25f, true), (state.Speed, state.Time, state.Enabled));

        // One second at speed 0.5 adds 0.5 to 0.25, so both icons reach 0.75 and x 7.5.
        Frames(1, 1f);
        // the copy drives its own child, the original its own
        var copyIcon = (RectNode)copy.Node.Find("icon")!;
        Assert.Equal(7.5f, copyIcon.AnchoredPosition.X);
        Assert.Equal(7.5f, ((RectNode)root.Find("icon")!).AnchoredPosition.X);
        copy.Stop();
        Assert.True(animation.IsPlaying());
    }

    [Fact]
    public void Frames_of_playing_clips_allocate_nothing()
    {
        var animations = new List<ClipAnimation>();
        for (int i = 0; i < 50; i++)
        {
            var root = Rect("r" + i);
            var child = Rect("icon", root);
            child.SceneObject.AddComponent<Image>();
            // Goes through the enum values 0 to 3, so the measured frames take in different wrap
            // modes.
            var clip = Slide(wrap: (ClipWrap)(i % 4));
            clip.AddCurve("icon", "Graphic", "color.a", ClipCurve.FromKeys([[0f, 1f], [0.5f, 0f], [1f, 1f]]));
            animations.Add(Animated(root, clip));
        }
        foreach (var animation in animations)
        {
            // A weight below 1 makes the frames blend with the existing value as well as sample
            // the curves.
            animation.GetState("slide")!.Weight = 0.75f;
            animation.Play("slide");
        }
        // Two frames run before measuring, so one-time work at the start of playing isn't counted.
        Frames(2, 0.1f);
        // A round is 20 frames of 0.1 s, two seconds in all, so it carries one-second clips past
        // their end.
        Assert.Equal(0, Allocations.SteadyBytes(() => Frames(20, 0.1f)));
    }
}
