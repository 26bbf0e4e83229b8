/*
 * Checks tweens that drive a scroll view's normalised position and a canvas group's alpha. Each
 * test starts its tweens, moves the engine on by chosen time steps and looks at the control or the
 * tween at that moment. The tests that compare values use linear easing, so a quarter of the time
 * gives a quarter of the change.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.Tweens;
using Tovra.Platform.UI.Controls;

namespace Tovra.Tests.Controls;

public class ControlTweenTests : ControlTestBase
{
    /// <summary>A 1600×2000 content in the 600×800 view, both axes scrolling: 1000 hidden across, 1200 down.</summary>
    ScrollView Sheet()
    {
        var scroll = VerticalList(2000f);
        scroll.Content!.SizeDelta = new Vector2(1600f, 2000f);
        scroll.Horizontal = true;
        Frames();
        return scroll;
    }

    /// <summary>
    /// Steps of a chosen length let a test land on an exact moment of a tween.
    /// </summary>
    void Step(int frames, float deltaSeconds)
    {
        for (int i = 0; i < frames; i++)
            Engine.Step(deltaSeconds);
    }

    /// <summary>
    /// With 1000 hidden across and 1200 down, a quarter of the way is -250 in x and 300 in y. The
    /// vertical position falls from 1 to 0.75 as the content moves up.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2> ScrollAxes => new()
    {
        // tween from the top-left corner (0, 1), a quarter of its second run: normalised position, content's anchored position
        { "horizontal", new Vector2(0.25f, 1f), new Vector2(-250f, 0f) },
        { "vertical", new Vector2(0f, 0.75f), new Vector2(0f, 300f) },
        { "both", new Vector2(0.25f, 0.75f), new Vector2(-250f, 300f) },
    };

    [Theory, MemberData(nameof(ScrollAxes))]
    public void A_scroll_view_tweens_its_normalised_position_per_axis_and_both(string axis, Vector2 afterAQuarter, Vector2 content)
    {
        var scroll = Sheet();
        Assert.Equal(new Vector2(0f, 1f), scroll.NormalizedPosition);
        Tween tween = axis switch
        {
            "horizontal" => scroll.TweenHorizontalNormalizedPos(1f, 1f),
            "vertical" => scroll.TweenVerticalNormalizedPos(0f, 1f),
            _ => scroll.TweenNormalizedPos(new Vector2(1f, 0f), 1f),
        };
        tween.Ease = EaseKind.Linear;
        tween.Play();
        Assert.Same(scroll, tween.Target);
        Step(1, 0.25f);

        Assert.Equal(afterAQuarter.X, scroll.HorizontalNormalizedPosition, 0.0001f);
        Assert.Equal(afterAQuarter.Y, scroll.VerticalNormalizedPosition, 0.0001f);
        Assert.Equal(content.X, scroll.Content!.AnchoredPosition.X, 0.01f);
        Assert.Equal(content.Y, scroll.Content.AnchoredPosition.Y, 0.01f);
        // A position set by a tween must not count as a fling, or the content would coast on from
        // it.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void A_scroll_tween_of_one_axis_leaves_the_other_free_for_a_tween_of_its_own()
    {
        var scroll = Sheet();
        var across = scroll.TweenHorizontalNormalizedPos(1f, 1f);
        var down = scroll.TweenVerticalNormalizedPos(0f, 2f);
        across.Ease = down.Ease = EaseKind.Linear;
        across.Play();
        down.Play();
        // One second in all: the whole of across and half of down. A tween that wrote both axes
        // would overwrite the other one's progress.
        Step(2, 0.5f);

        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 0.0001f);
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 0.0001f);
    }

    [Fact]
    public void A_canvas_group_fades_everything_drawn_below_it()
    {
        var groupRect = Rect("Group", CanvasRect, new Vector2(400f, 400f));
        var group = Add<CanvasGroup>(groupRect);
        var image = Target("Image", groupRect, new Vector2(100f, 100f));
        image.Color = new Color(1f, 1f, 1f, 0.8f);
        var fade = group.TweenAlpha(0f, 1f);
        fade.Ease = EaseKind.Linear;
        fade.Play();
        Assert.Same(group, fade.Target);
        Step(1, 0.25f);

        Assert.Equal(0.75f, group.Alpha, 0.0001f);
        // The drawn alpha is the image's own 0.8 times the group's 0.75.
        Assert.Equal((Color32)new Color(1f, 1f, 1f, 0.6f), DrawnColor(image));
        Step(3, 0.25f);
        Assert.Equal(0f, group.Alpha);
        Assert.False(fade.IsActive);
    }

    public static TheoryData<string> DestroyedTargets => new() { "canvas group", "scroll view" };

    [Theory, MemberData(nameof(DestroyedTargets))]
    public void A_tween_whose_control_is_destroyed_stops_without_an_error(string target)
    {
        var scroll = Sheet();
        var group = Add<CanvasGroup>(scroll.SceneObject.RectNode!);
        // The cast gives both branches the common type Tween.
        var tween = target == "canvas group" ? group.TweenAlpha(0f, 1f) : (Tween)scroll.TweenVerticalNormalizedPos(0f, 1f);
        tween.Play();
        Step(1, 0.25f);
        Assert.True(tween.IsActive);

        // Only the component is destroyed, 0.25 seconds in. The steps after it reach 0.75 seconds,
        // so the one-second tween can't have ended by running out.
        EngineObject.Destroy(target == "canvas group" ? group : scroll);
        Step(2, 0.25f);

        Assert.False(tween.IsActive);
        Assert.DoesNotContain(LogSink.Entries, e => e.Level == LogLevel.Error);
    }
}
