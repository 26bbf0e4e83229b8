/*
 * Runs the motion and layout components over simulated frames and compares positions, scales,
 * rotations, sizes and active flags with worked values. The tests build nodes in code, set the
 * component's fields before the first frame, then step the world; a frame lasts 1/30 s, so a
 * duration of 0.5 s takes 15 frames. Some tests go through the Lua API or a window template
 * instead. Cases that need several inputs come from the theory data placed above their test.
 */
using System.Numerics;
using Tovra.Host.UI.Components;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;
using static Tovra.Tests.UiApi.UiApiWorld;

namespace Tovra.Tests.Behaviours;

/// <summary>The components that move, spin, arrange, size and reveal elements, run frame by frame.</summary>
public sealed class MotionBehaviourTests : IDisposable
{
    private readonly BehaviourWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Compares by distance, since the expected positions are rounded to three decimals and floats
    /// do not match exactly.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, saw {actual}");
    }

    /// <summary>
    /// Children are named by index, and those whose index is listed in inactive are created
    /// switched off.
    /// </summary>
    private static RectNode Row(int children, params int[] inactive)
    {
        var row = Rect("Row");
        for (int i = 0; i < children; i++)
            Rect("Badge" + i, row, active: !inactive.Contains(i));
        return row;
    }

    /// <summary>
    /// A child at angle a stands at x = 100 sin a and y = 100 cos a - 100, with the fan centred on
    /// 0. For three children the angles are -30, 0 and 30, so the first is at (-50, 86.603 - 100 =
    /// -13.397). Slots are handed out to active children in order, so the case with the second
    /// child inactive leaves no gap in the middle.
    /// </summary>
    public static TheoryData<int, int[], Vector3[]> ArcLayouts() => new()
    {
        // children, inactive ones → positions of the active ones in child order (angle 30, radius 100)
        { 3, [], [new(-50f, -13.397f, 0f), Vector3.Zero, new(50f, -13.397f, 0f)] },
        // The inactive fourth keeps its slot: the others move to −45, −15 and 15 degrees.
        { 4, [3], [new(-70.711f, -29.289f, 0f), new(-25.882f, -3.407f, 0f), new(25.882f, -3.407f, 0f)] },
        { 4, [1], [new(-70.711f, -29.289f, 0f), new(-25.882f, -3.407f, 0f), new(25.882f, -3.407f, 0f)] },
        { 1, [], [Vector3.Zero] },
    };

    [Theory]
    [MemberData(nameof(ArcLayouts))]
    public void The_arc_layout_fans_the_active_children_out_counting_every_child(int children, int[] inactive, Vector3[] expected)
    {
        var row = Row(children, inactive);
        var arc = Add<UiRadLayOut>(row);
        arc.angle = 30f;
        arc.radius = 100f;
        _world.Frames();

        // Inactive children are left out here because the expected list holds positions for the
        // active ones only.
        var placed = Enumerable.Range(0, row.ChildCount).Select(row.GetChild).Where(c => c.SceneObject.ActiveSelf).ToList();
        Assert.Equal(expected.Length, placed.Count);
        for (int i = 0; i < expected.Length; i++)
            Near(expected[i], placed[i].LocalPosition);
    }

    [Fact]
    public void The_arc_layout_places_again_when_a_child_comes_or_turns_its_active_flag()
    {
        var row = Row(2);
        var arc = Add<UiRadLayOut>(row);
        arc.angle = 30f;
        arc.radius = 100f;
        _world.Frames();
        Near(new Vector3(-25.882f, -3.407f, 0f), row.GetChild(0).LocalPosition);

        // No frame is run between this change and the checks, so the layout has to react at once.
        // Two children stood at -15 and 15 degrees; the third spreads them to -30, 0 and 30.
        Rect("Badge2", row);
        Near(new Vector3(-50f, -13.397f, 0f), row.GetChild(0).LocalPosition);
        Near(new Vector3(50f, -13.397f, 0f), row.GetChild(2).LocalPosition);

        // The count stays at three, so the two remaining active children take the first two slots,
        // -30 and 0 degrees, and the last slot is empty.
        row.GetChild(0).SceneObject.SetActive(false);
        Near(new Vector3(-50f, -13.397f, 0f), row.GetChild(1).LocalPosition);
        Near(Vector3.Zero, row.GetChild(2).LocalPosition);
    }

    /// <summary>
    /// The node named "Node" ends the sum and is not part of it: 10 + 1 = 11, without its 1000. A
    /// follower adds the later move of 5 and reaches 16.
    /// </summary>
    public static TheoryData<string, string, bool, string> Copies() => new()
    {
        // chain above src (name:x), follow → dest's position after the copy and after src moved by (5, 0)
        { "Node:1000,Panel:10,Item:1", "Item", false, "(11,0,0)|(11,0,0)" },
        { "Node:1000,Panel:10,Item:1", "Item", true, "(11,0,0)|(16,0,0)" },
        // src named "Node" yields zero, however it moves.
        { "Panel:10,Node:1", "Node", true, "(0,0,0)|(0,0,0)" },
        // Without a node named "Node", the sum runs up to the root.
        { "Root:100,Panel:10,Item:1", "Item", false, "(111,0,0)|(111,0,0)" },
    };

    [Theory]
    [MemberData(nameof(Copies))]
    public void CopyPosition_sums_local_positions_up_to_the_window_node_and_a_follower_repeats_it(string chain, string src, bool follow, string expected)
    {
        Node? parent = null;
        // Each link becomes the child of the one before, so after the loop parent is the deepest
        // node.
        foreach (var link in chain.Split(','))
        {
            var (name, x) = (link.Split(':')[0], float.Parse(link.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture));
            var node = Rect(name, (RectNode?)parent);
            node.LocalPosition = new Vector3(x, 0f, 0f);
            parent = node;
        }
        var source = parent!.Name == src ? parent : parent.Parent!;
        _world["src"] = source;
        _world["dest"] = Rect("Dest").Node;
        _world["follow"] = follow;

        _world.Eval("CSharpTool.CopyPosition(src, dest, follow)");
        // The copy is read before the source moves, which separates what the call did at once from
        // what a follower does in the later frame.
        string copied = (string)_world.Eval("return describe(dest.LocalPosition)")!;
        source.LocalPosition += new Vector3(5f, 0f, 0f);
        _world.Frames();
        string followed = (string)_world.Eval("return describe(dest.LocalPosition)")!;

        Assert.Equal(expected, copied + "|" + followed);
        // The follow flag decides whether dest carries a FollowPosition afterwards; without it the
        // copy happens once.
        Assert.Equal(follow, ((Node)_world["dest"]!).SceneObject.GetComponent<FollowPosition>() is not null);
    }

    [Theory]
    [InlineData("nil, dest", "src")]
    [InlineData("src, nil", "dest")]
    public void CopyPosition_with_a_missing_node_is_a_Lua_error(string arguments, string missing)
    {
        _world["src"] = Rect("Src").Node;
        _world["dest"] = Rect("Dest").Node;

        // The arguments are spliced into the Lua source so that nil can stand in either place; the
        // message must name the missing parameter.
        var result = (string)_world.Eval("return try(function() CSharpTool.CopyPosition(" + arguments + ", false) end)")!;

        Assert.Equal("error:CSharpTool.CopyPosition: " + missing + " is nil or destroyed", result);
    }

    /// <summary>
    /// Steps the world and samples x after each step, so entry 0 is the position after the first
    /// step, not the starting one.
    /// </summary>
    private static float[] XTrajectory(BehaviourWorld world, Node node, int frames)
    {
        var xs = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            world.Frames();
            xs[i] = node.LocalPosition.X;
        }
        return xs;
    }

    [Fact]
    public void A_move_with_back_and_loop_swings_between_its_start_and_the_offset_for_good()
    {
        var item = Rect("Item");
        item.LocalPosition = new Vector3(10f, 20f, 0f);
        var move = Add<UiDoMove>(item);
        (move.duration, move.moveMotion, move.back, move.loop, move.autoPlay) = (0.5f, new Vector2(30f, -6f), true, true, true);

        var xs = XTrajectory(_world, item, 150);

        // 150 frames of 1/30 s are five round trips of one second.
        Assert.InRange(xs.Max(), 39.9f, 40f);
        Assert.InRange(xs.Min(), 10f, 10.1f);
        // Counts upward crossings of 39.9, one for each arrival at the far end, x = 10 + 30 = 40.
        // Checking only the extremes would not show how often the move repeats.
        Assert.Equal(5, xs.Zip(xs.Skip(1)).Count(p => p.First < 39.9f && p.Second >= 39.9f));
        Assert.True(move.sequence!.IsActive);
        Assert.InRange(item.LocalPosition.Y, 13.9f, 20.1f);
    }

    /// <summary>
    /// In the first case 30 frames are a full second, so the 0.5 s move is over. In the last case
    /// two of fifteen frames cover 2/15 of the offset of 30, which is 4, so x goes from 10 to 14.
    /// </summary>
    public static TheoryData<bool, bool, int, float, float> Replays() => new()
    {
        // autoPlay, reset, frames before DoMove → x right after DoMove(reset), x two frames later (start 10, offset 30)
        // A finished move was discarded: it does not play again.
        { true, false, 30, 40f, 40f },
        // Reset finishes the running move at once; the new one heads for the same end, where it already is.
        { true, true, 5, 40f, 40f },
        // A move that never played plays from its beginning.
        { false, false, 30, 10f, 14f },
    };

    [Theory]
    [MemberData(nameof(Replays))]
    public void DoMove_replays_from_the_beginning_only_what_was_not_discarded(bool autoPlay, bool reset, int framesBefore, float atCall, float twoFramesLater)
    {
        var item = Rect("Item");
        item.LocalPosition = new Vector3(10f, 0f, 0f);
        var move = Add<UiDoMove>(item);
        (move.duration, move.moveMotion, move.autoPlay) = (0.5f, new Vector2(30f, 0f), autoPlay);
        _world.Frames(framesBefore);

        move.DoMove(reset);
        float justAfter = item.LocalPosition.X;
        _world.Frames(2);
        float later = item.LocalPosition.X;
        // Twenty more frames outlast the 15 of a move, so all cases must rest at 40 whether or not
        // they played again.
        _world.Frames(20);

        Assert.Equal(atCall, justAfter, 0.01f);
        Assert.Equal(twoFramesLater, later, 0.01f);
        Assert.Equal(40f, item.LocalPosition.X, 0.01f);
    }

    [Fact]
    public void A_one_shot_move_moves_once_by_its_offset_after_its_delay()
    {
        var item = Rect("Item");
        item.LocalPosition = new Vector3(1f, 2f, 7f);
        var move = Add<UiMove>(item);
        (move.duration, move.delay, move.moveMotion) = (0.5f, 0.5f, new Vector2(10f, 20f));

        // Ten frames are 0.33 s, still inside the delay of 0.5 s. The next thirty bring the time
        // to 1.33 s, past the end at 1 s.
        _world.Frames(10);
        Near(new Vector3(1f, 2f, 7f), item.LocalPosition);
        _world.Frames(30);
        // The offset has only x and y, and the element ends at z = 0 although it started at 7.
        Near(new Vector3(11f, 22f, 0f), item.LocalPosition);
    }

    /// <summary>
    /// Loops of -1 repeat without end, and the target is an absolute scale, not a factor: from 0.5
    /// the pulse peaks at 1.5. A target equal to the resting scale changes nothing.
    /// </summary>
    public static TheoryData<Vector3, Vector3, int, float> Pulses() => new()
    {
        // resting, target, loops → the largest x seen over 4 s
        { Vector3.One, Vector3.One, -1, 1f },
        { Vector3.One, new(2f, 2f, 1f), 1, 2f },
        { new(0.5f, 0.5f, 1f), new(1.5f, 1.5f, 1f), -1, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Pulses))]
    public void A_scale_pulse_goes_to_its_target_and_back_to_the_resting_scale(Vector3 resting, Vector3 target, int loops, float largest)
    {
        var item = Rect("Item");
        item.LocalScale = resting;
        var pulse = Add<UiScale>(item);
        (pulse.forwardDuration, pulse.backwardDuration, pulse.scale, pulse.loops, pulse.autoPlay) = (0.5f, 0.5f, target, loops, true);

        var xs = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            _world.Frames();
            xs.Add(item.LocalScale.X);
        }

        Assert.Equal(largest, xs.Max(), 0.01f);
        Assert.Equal(resting.X, xs.Min(), 0.01f);
        // The sequence must still be active after 4 s, even in the case with loops at 1, where one
        // pulse lasts 1 s.
        Assert.True(pulse.sequence!.IsActive);
    }

    [Fact]
    public void DoScale_with_reSet_finishes_the_pulse_at_once_and_plays_a_new_one()
    {
        var item = Rect("Item");
        var pulse = Add<UiScale>(item);
        (pulse.forwardDuration, pulse.backwardDuration, pulse.scale, pulse.loops) = (0.5f, 0.5f, new Vector3(3f, 3f, 1f), -1);
        _world.Frames(10);
        // Without autoPlay the component leaves the scale alone until DoScale is called.
        Assert.Equal(Vector3.One, item.LocalScale);

        pulse.DoScale(false);
        _world.Frames(10);
        // Kept because DoScale(true) puts a new sequence in the field, and the old one must be
        // shown to have ended.
        var old = pulse.sequence;
        pulse.DoScale(true);

        Assert.False(old!.IsActive);
        Near(Vector3.One, item.LocalScale);
        // Fifteen frames are the forward half of 0.5 s, so the new pulse is just at its peak of 3.
        _world.Frames(15);
        Assert.Equal(3f, item.LocalScale.X, 0.01f);
    }

    [Fact]
    public void A_spin_turns_by_its_speed_times_the_frame_time_about_its_own_axes()
    {
        var item = Rect("Item");
        item.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        Add<UiRotate>(item).speed = new Vector3(0f, 0f, 90f);
        _world.Frames(11);

        // Ten per-frame steps of 3 degrees after the start frame; about its own z, which the half turn about x flipped.
        var expected = item.LocalRotation;
        // The wanted rotation: 11 frames of 1/30 s at 90 degrees per second make 33 degrees. In
        // this product the right factor acts first, so the spin is about the element's own z and
        // the half turn about x comes after it.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 33f * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value. The bound
        // leaves about 1.6 degrees of room, so one frame's step of 3 degrees too many or too few
        // fails.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, turned)) > 0.9999f, $"rotation {expected}");
    }

    /// <summary>Notes, in every late step (before the frame is drawn), whether the watched object is active.</summary>
    private sealed class ActiveProbe : Behaviour
    {
        /// <summary>
        /// Must be set before the first frame, because LateUpdate reads it without a null check.
        /// </summary>
        public SceneObject? watched;
        public readonly List<bool> seen = [];

        protected override void LateUpdate() => seen.Add(watched!.ActiveSelf);
    }

    /// <summary>
    /// A count of 2 hides the element for two frames and shows it from the third; zero and negative
    /// counts never hide it.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { false, false, true, true })]
    [InlineData(1, new[] { false, true, true, true })]
    [InlineData(0, new[] { true, true, true, true })]
    [InlineData(-3, new[] { true, true, true, true })]
    public void A_delayed_reveal_keeps_the_element_out_of_its_frame_count_of_drawn_frames(int frameCount, bool[] drawnInFrames)
    {
        var item = Rect("Item");
        Add<HideDelayShow>(item).frameCount = frameCount;
        // The probe sits on a node of its own, so it keeps recording while the item is inactive.
        var probe = Add<ActiveProbe>(Rect("Probe"));
        probe.watched = item.SceneObject;

        _world.Frames(drawnInFrames.Length);

        Assert.Equal(drawnInFrames, probe.seen);
        Assert.Empty(_world.Errors());
    }

    /// <summary>
    /// A group changes one axis and adds its padding there: vertical gives 300 + 10 + 20 = 330 and
    /// keeps width 50, horizontal gives 200 + 1 + 2 = 203 and keeps height 60. A layout element
    /// receives the bare span on both axes.
    /// </summary>
    public static TheoryData<string, Vector2> Fits() => new()
    {
        // the layout component on the sizer → its size delta (start 50 × 60) or preferred size
        // Children span 200 × 300 world units; padding left 1, right 2, top 10, bottom 20.
        { "vertical", new(50f, 330f) },
        { "horizontal", new(203f, 60f) },
        { "grid filling rows first", new(50f, 330f) },
        { "grid filling columns first", new(203f, 60f) },
        { "layout element", new(200f, 300f) },
        { "none", new(50f, 60f) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void MaxSize_fits_the_span_of_the_rectangles_below_plus_the_group_padding(string layout, Vector2 expected)
    {
        var sizer = Rect("Sizer");
        sizer.SizeDelta = new Vector2(50f, 60f);
        var padding = new RectPadding(1, 2, 10, 20);
        // The layout "none" matches no case, so the sizer gets no layout component and must keep
        // its 50 × 60.
        switch (layout)
        {
            case "vertical": Add<VerticalLayoutGroup>(sizer).Padding = padding; break;
            case "horizontal": Add<HorizontalLayoutGroup>(sizer).Padding = padding; break;
            case "grid filling rows first": Add<GridLayoutGroup>(sizer).Padding = padding; break;
            case "grid filling columns first":
                var grid = Add<GridLayoutGroup>(sizer);
                (grid.Padding, grid.StartAxis) = (padding, RectAxis.Vertical);
                break;
            case "layout element": Add<LayoutElement>(sizer); break;
        }
        // The group leaves the children where they are, so their span is the fixture's: x −550 to −350, y 150 to 450.
        var a = Rect("A", sizer);
        (a.SizeDelta, a.AnchoredPosition) = (new Vector2(100f, 100f), new Vector2(-500f, 400f));
        Add<LayoutElement>(a).IgnoreLayout = true;
        // B is inactive and a grandchild, yet it counts. Its centre is (-500 + 130, 400 - 230) =
        // (-370, 170), so with size 40 it sets the right edge at -350 and the bottom at 150, while
        // A sets the left at -550 and the top at 450.
        var b = Rect("B", a, active: false);
        (b.SizeDelta, b.AnchoredPosition) = (new Vector2(40f, 40f), new Vector2(130f, -230f));
        var sizeToChildren = Add<MaxSize>(sizer);
        _world.Frames();

        sizeToChildren.UpdateSize();

        // With a layout element on the sizer the result goes to its preferred size, otherwise to
        // the size delta, so the test reads whichever applies.
        var seen = sizer.SceneObject.GetComponent<LayoutElement>() is { } element
            ? new Vector2(element.PreferredWidth, element.PreferredHeight)
            : sizer.SizeDelta;
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Templates_name_the_components_their_fields_and_the_eases_by_name_or_number()
    {
        // One ease is given by name and the other as the number 24, which must arrive as
        // OutElastic.
        var root = _world.Window("""
            { "name": "Row", "rect": {},
              "components": [ { "type": "UiRadLayOut", "radius": 100, "angle": 30 },
                { "type": "UiScale", "forwardEase": "Insine", "backwardEase": 24, "scale": [2, 2, 1], "loops": -1 },
                { "type": "UiRotate", "speed": [0, 0, 45] } ],
              "children": [ { "name": "A", "rect": {} }, { "name": "B", "rect": {} }, { "name": "C", "rect": {} } ] }
            """);

        var pulse = root.GetComponent<UiScale>()!;
        Assert.Equal((UseEase.Insine, UseEase.OutElastic, new Vector3(2f, 2f, 1f), -1), (pulse.forwardEase, pulse.backwardEase, pulse.scale, pulse.loops));
        Assert.Equal(new Vector3(0f, 0f, 45f), root.GetComponent<UiRotate>()!.speed);
        // C is the third of three children, at 30 degrees on a radius of 100, which shows that the
        // template's radius and angle reached the layout.
        Near(new Vector3(50f, -13.397f, 0f), root.Node.Find("C")!.LocalPosition);
    }
}
