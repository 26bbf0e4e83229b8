/*
 * Drives a ScrollView and list cells through CSharpTool calls made from Lua. The constructor
 * builds a 200 by 200 view with a content node and exposes the view to scripts; Scrolls then sets
 * the scrolling axes and content size a test needs. Most tests give the view a known state, run
 * one Lua call and read the C# properties back. Tween tests also step frames, 30 to the second.
 * The cell tests build their own cell below the content, with or without a clip animation and a
 * pressed child.
 */
using System.Numerics;
using Tovra.Platform.Animation;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;
using Tovra.Platform.UI.Controls;
using Tovra.Platform.UI.Events;
using Tovra.Host.UI.Components;
using static Tovra.Tests.UiApi.UiApiWorld;

namespace Tovra.Tests.UiApi;

/// <summary>Scroll positions, tweens and draggability, and list cell resets, called from Lua.</summary>
public sealed class ScrollingTests : IDisposable
{
    private readonly UiApiWorld _world = new();
    private readonly ScrollView _scroll;
    private readonly RectNode _content;

    public ScrollingTests()
    {
        var view = Rect("View");
        view.SizeDelta = new Vector2(200f, 200f);
        _content = Rect("Content", view);
        _scroll = Add<ScrollView>(view);
        // The view has to be told which node it scrolls; being a child alone does not assign it.
        _scroll.Content = _content;
        _world["view"] = view.SceneObject;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Sets the state that axis-dependent helpers decide by. Content sizes are to be read against
    /// the fixed 200 by 200 view.
    /// </summary>
    private void Scrolls(bool horizontal, bool vertical, Vector2 content)
    {
        (_scroll.Horizontal, _scroll.Vertical) = (horizontal, vertical);
        _content.SizeDelta = content;
    }

    /// <summary>
    /// Only the scrolled axis counts: 100 by 400 content overflows a vertical view but not a
    /// horizontal one, whose width of 100 fits into 200. When the content fits, one flag alone is
    /// not enough to make it elastic.
    /// </summary>
    [Theory]
    // Content smaller than the view: clamped unless both force and isDrag are set.
    [InlineData(false, 200f, 100f, false, false, ScrollMovement.Clamped)]
    [InlineData(false, 200f, 100f, true, false, ScrollMovement.Clamped)]
    [InlineData(false, 200f, 100f, false, true, ScrollMovement.Clamped)]
    [InlineData(false, 200f, 100f, true, true, ScrollMovement.Elastic)]
    // Taller content in a vertical view, wider content in a horizontal one: elastic.
    [InlineData(false, 100f, 400f, false, false, ScrollMovement.Elastic)]
    [InlineData(true, 400f, 100f, false, false, ScrollMovement.Elastic)]
    // A horizontal view goes by the width alone.
    [InlineData(true, 100f, 400f, false, false, ScrollMovement.Clamped)]
    public void Scroll_view_dragable_is_elastic_only_with_content_beyond_the_view_or_when_forced(
        bool horizontal, float width, float height, bool force, bool isDrag, ScrollMovement expected)
    {
        Scrolls(horizontal, !horizontal, new Vector2(width, height));
        // Starting from the opposite movement type means the expected value can only come from the
        // call.
        _scroll.MovementType = expected == ScrollMovement.Elastic ? ScrollMovement.Clamped : ScrollMovement.Elastic;

        // The flags go through the Lua helper because C# would print True and False, which Lua
        // reads as undefined globals, that is nil.
        Assert.Equal("ok:nil", _world.Try($"CSharpTool.ScrollViewDragable(view.Node, {Lua(force)}, {Lua(isDrag)})"));

        Assert.Equal(expected, _scroll.MovementType);
    }

    /// <summary>
    /// The tween runs from 0 to 1 over one second, so 15 frames are half time and 40 lie past the
    /// end. A curve ending at 0.5 leaves the position at 0.5 for good, not at 1.
    /// </summary>
    [Theory]
    // A linear curve halfway and at the end; a curve that ends at 0.5 takes the position only half the way.
    [InlineData(true, "Engine.ValueCurve.Line(0, 0, 1, 1)", 15, 0.5f)]
    [InlineData(true, "Engine.ValueCurve.Line(0, 0, 1, 1)", 40, 1f)]
    [InlineData(true, "Engine.ValueCurve.Line(0, 0, 1, 0.5)", 40, 0.5f)]
    [InlineData(false, "Engine.ValueCurve.Line(0, 0, 1, 1)", 15, 0.5f)]
    // Without a curve the default ease, linear.
    [InlineData(true, "nil", 15, 0.5f)]
    public void Set_scroll_tween_moves_the_axis_the_view_scrolled_at_creation_along_the_curve(
        bool vertical, string curve, int frames, float expected)
    {
        Scrolls(!vertical, vertical, new Vector2(1000f, 1000f));
        // The start of 0.25 serves two checks: a tween beginning there instead of at 0 would be at
        // 0.625 halfway, and the axis that is not tweened must still read 0.25 at the end.
        _scroll.NormalizedPosition = new Vector2(0.25f, 0.25f);

        // Only the prefix is compared because the call returns the tween, whose description is of
        // no interest here.
        Assert.StartsWith("ok:", _world.Try($"CSharpTool.SetScrollTween(view.Node, 0, 1, 1, {curve})"));
        // Turning the axes afterwards does not move the tween to the other one.
        (_scroll.Horizontal, _scroll.Vertical) = (true, true);
        _world.Frames(frames);

        var (moved, kept) = vertical
            ? (_scroll.VerticalNormalizedPosition, _scroll.HorizontalNormalizedPosition)
            : (_scroll.HorizontalNormalizedPosition, _scroll.VerticalNormalizedPosition);
        Assert.Equal(expected, moved, 2);
        Assert.Equal(0.25f, kept, 4);
    }

    [Fact]
    public void The_scroll_tween_is_the_scripts_to_stop()
    {
        Scrolls(false, true, new Vector2(200f, 1000f));
        _world.Eval("scrollTween = CSharpTool.SetScrollTween(view.Node, 0, 1, 1, Engine.ValueCurve.Line(0, 0, 1, 1))");
        _world.Frames(6);

        // The script received the tween as the return value and can end it early. Six frames are
        // 0.2 s, so the position should be near 0.2; without Kill, ten more frames would carry it
        // to about 0.53.
        _world.Eval("scrollTween:Kill()");
        float stopped = _scroll.VerticalNormalizedPosition;
        _world.Frames(10);

        Assert.InRange(stopped, 0.1f, 0.3f);
        Assert.Equal(stopped, _scroll.VerticalNormalizedPosition);
    }

    /// <summary>
    /// A reset sends a vertical view to 1, even when it also scrolls horizontally, and a purely
    /// horizontal one to 0. SetScroll2 takes the vertical value first, so 0.2, 0.9 ends as x 0.9
    /// and y 0.2, while the vector form keeps x, y order.
    /// </summary>
    [Theory]
    [InlineData(true, true, "CSharpTool.ResetScroll(view)", 0.5f, 1f)]
    [InlineData(true, false, "CSharpTool.ResetScroll(view.Node)", 0f, 0.5f)]
    [InlineData(false, true, "CSharpTool.SetScroll(view.Node, 0.75)", 0.5f, 0.75f)]
    [InlineData(true, false, "CSharpTool.SetScroll(view.Node, 0.75)", 0.75f, 0.5f)]
    [InlineData(true, true, "CSharpTool.SetScroll2(view.Node, 0.2, 0.9)", 0.9f, 0.2f)]
    [InlineData(true, true, "CSharpTool.SetScrollRectNormalizePos(view, Vector2.New(0.1, 0.3))", 0.1f, 0.3f)]
    public void Scroll_positions_go_to_the_axis_the_view_scrolls(bool horizontal, bool vertical, string call, float x, float y)
    {
        Scrolls(horizontal, vertical, new Vector2(1000f, 1000f));
        // Starting both axes at 0.5, a value none of the calls writes, shows which axis was left
        // alone.
        _scroll.NormalizedPosition = new Vector2(0.5f, 0.5f);

        Assert.Equal("ok:nil", _world.Try(call));

        Assert.Equal(new Vector2(x, y), _scroll.NormalizedPosition);
        Assert.Equal($"ok:({x:0.##},{y:0.##})", _world.Try("CSharpTool.GetScrollRectNormalizePos(view)"));
    }

    [Fact]
    public void Scroll_view_drag_sets_both_scrolling_flags()
    {
        Assert.Equal("ok:nil", _world.Try("CSharpTool.SetScrollViewDrag(view.Node, false, true)"));

        // The script's arguments are horizontal, then vertical; unequal values would reveal a
        // swap.
        Assert.Equal((false, true), (_scroll.Horizontal, _scroll.Vertical));
    }

    [Theory]
    [InlineData("CSharpTool.InitCellToDefault(cell)")]
    [InlineData("CSharpTool.InitCellToDefault(cell.Node)")]
    public void Init_cell_to_default_ends_the_default_clip_and_a_cut_off_drag(string call)
    {
        var cell = Rect("Cell", _content);
        var animation = Add<ClipAnimation>(cell);
        // Nothing may play by itself, otherwise the clip's final position could come from
        // automatic playback and not from the call.
        animation.PlayAutomatically = false;
        // The other clip is added first and ends at 50, so picking the first clip instead of the
        // default one would give 50, not 100.
        animation.AddClip(Slide("other", 50f));
        animation.AddClip(Slide("shown", 100f));
        animation.DefaultClip = "shown";
        var pressed = Rect("Pressed", cell);
        var scale = Add<ClickScale>(pressed);
        _world["cell"] = cell.SceneObject;
        // One frame passes so that the new components are started before the drag is simulated.
        _world.Frames();
        pressed.LocalScale = new Vector3(0.9f);
        // The drag is begun but never ended, as when a cell is reused under the finger. It leaves
        // the child shrunk to 0.9 and draging set, which the reset has to undo.
        scale.OnBeginDrag(new PointerEventData(UiSystem.Current.Events) { Button = PointerButton.Left });

        Assert.Equal("ok:nil", _world.Try(call));
        _world.Frames();

        // The clip lasts a second but only one frame has passed, so 100 means the call jumped to
        // its end instead of playing it.
        Assert.Equal(100f, cell.AnchoredPosition.X);
        Assert.False(animation.GetState("other")!.Enabled);
        Assert.Equal((Vector3.One, false), (pressed.LocalScale, scale.draging));
        Assert.Empty(_world.Errors());
    }

    /// <summary>
    /// Cells without a ClipAnimation or ClickScale are valid input, so nothing may be logged for
    /// them.
    /// </summary>
    [Fact]
    public void Init_cell_to_default_passes_a_cell_without_clip_or_press_scale_by_silently()
    {
        _world["cell"] = Rect("Cell", _content).SceneObject;

        Assert.Equal("ok:nil", _world.Try("CSharpTool.InitCellToDefault(cell)"));

        Assert.Empty(_world.Errors());
    }

    /// <summary>A one-second clip moving the anchored x from 0 to <paramref name="to"/>.</summary>
    internal static AnimationClip Slide(string name, float to) => new()
    {
        Name = name,
        Curves = [new ClipCurve { Component = "RectNode", Property = "anchoredPosition.x", Keys = [[0f, 0f], [1f, to]] }],
    };

    /// <summary>
    /// Lua's boolean literals are lower case, unlike the text C# produces for a bool.
    /// </summary>
    private static string Lua(bool value) => value ? "true" : "false";
}
