/*
 * Exercises the tween shortcuts of rect nodes, graphics, materials and audio sources, and the
 * general float tween on an arbitrary object. A test builds its target, creates a tween, calls
 * Play and steps the engine with Frames, then reads the target's own property back. Steps are
 * binary fractions of a second, so that most results can be compared exactly. The tween has to be
 * played by hand because the base class applies startup defaults under which a new tween waits.
 */
using System.Numerics;
using Tovra.Platform.Assets;
using Tovra.Platform.Audio;
using Tovra.Platform.Engine;
using Tovra.Platform.Tweens;
using Image = Tovra.Platform.UI.Image;

namespace Tovra.Tests.Tweens;

public class RectAndFadeTweenTests : TweenTestBase
{
    /// <summary>
    /// Passing withRectNode: true is what makes the null-forgiving operator valid here.
    /// </summary>
    static RectNode Rect(Vector2 anchoredPosition)
    {
        var rect = new SceneObject("r", withRectNode: true).RectNode!;
        rect.AnchoredPosition = anchoredPosition;
        return rect;
    }

    /// <summary>
    /// X covers 20 units, so a quarter gives 10 + 5 = 15; Y covers 10 units, so it gives 20 + 2.5 =
    /// 22.5. An axis that is not tweened keeps its start value.
    /// </summary>
    public static TheoryData<string, Vector2> AxisTweens => new()
    {
        // from (10, 20) to 30 on the axis, a quarter of the way after a quarter second
        { "x", new Vector2(15, 20) },
        { "y", new Vector2(10, 22.5f) },
        { "both", new Vector2(15, 22.5f) },
    };

    [Theory, MemberData(nameof(AxisTweens))]
    public void Anchored_position_tweens_per_axis_and_both(string axis, Vector2 afterAQuarter)
    {
        var rect = Rect(new Vector2(10, 20));
        Tween tween = axis switch
        {
            "x" => rect.TweenAnchorPosX(30f, 1f),
            "y" => rect.TweenAnchorPosY(30f, 1f),
            _ => rect.TweenAnchorPos(new Vector2(30, 30), 1f),
        };
        tween.Play();
        Frames(1, 0.25f);
        Assert.Equal(afterAQuarter, rect.AnchoredPosition);
        Assert.Same(rect, tween.Target);
        // Three more quarters complete the one second, and the axis left out must still hold its
        // start of 10 or 20.
        Frames(3, 0.25f);
        Assert.Equal(axis == "y" ? 10f : 30f, rect.AnchoredPosition.X);
        Assert.Equal(axis == "x" ? 20f : 30f, rect.AnchoredPosition.Y);
    }

    [Fact]
    public void Tweens_of_the_two_axes_run_side_by_side()
    {
        var rect = Rect(Vector2.Zero);
        rect.TweenAnchorPosX(100f, 1f).Play();
        var down = rect.TweenAnchorPosY(-40f, 2f);
        down.Ease = EaseKind.InQuad;
        down.Play();
        // The X tween ends exactly with the second frame while Y goes on, and neither may
        // overwrite the other's component: Y is at -40 * 0.25 = -10.
        Frames(2, 0.5f);
        // x linear to its end; y half its time in: 0.5² of the way
        Assert.Equal(new Vector2(100f, -10f), rect.AnchoredPosition);
    }

    [Fact]
    public void A_graphic_fades_its_alpha_alone()
    {
        var image = new SceneObject("img", withRectNode: true).AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        image.TweenAlpha(0f, 1f).Play();
        Frames(1, 0.25f);
        // Read after the first faded frame, so the later comparison proves that a running fade
        // bumps the revision, not just its start. At 0.75 s the alpha is 1 - 0.75 = 0.25.
        int revision = image.Revision;
        Frames(1, 0.5f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), image.Color);
        Assert.True(image.Revision > revision, "the faded graphic rebuilds its mesh");
    }

    [Fact]
    public void A_material_fades_its_main_colour_or_a_named_one()
    {
        var material = new Material("m", "UI/Default");
        material.SetColor(MaterialTweens.MainColor, new Color(1f, 0f, 0f, 1f));
        material.TweenAlpha(0.5f, 1f).Play();
        // The two tweens write different colour properties of one material, so they can run
        // together; without a name the alpha fade works on the main colour, read back below as
        // "_Color".
        material.TweenColor(new Color(0f, 0f, 1f, 1f), 1f, "_Tint").Play();
        Frames(2, 0.5f);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), material.GetColor("_Color"));
        // an unset colour reads white, so the tint runs from white
        Assert.Equal(new Color(0f, 0f, 1f, 1f), material.GetColor("_Tint"));
    }

    [Fact]
    public void An_audio_source_fades_its_volume_and_its_destruction_stops_the_fade()
    {
        var source = new SceneObject("music").AddComponent<AudioSource>();
        source.Volume = 0.8f;
        var fade = source.TweenVolume(0f, 1f);
        fade.Ease = EaseKind.Linear;
        fade.Play();
        Frames(1, 0.25f);
        // A quarter of the way down from 0.8 is 0.8 * 0.75 = 0.6, compared to five decimals
        // because 0.8 has no exact float form.
        Assert.Equal(0.6f, source.Volume, 5);
        Assert.Same(source, fade.Target);
        // Destroying the scene object takes its audio source along. The next frame must drop the
        // tween quietly, without an error in the log.
        EngineObject.DestroyImmediate(source.SceneObject);
        Frames(1, 0.25f);
        Assert.False(fade.IsActive);
        Assert.DoesNotContain(LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_float_of_any_thing_tweens_with_the_thing_as_target()
    {
        var rect = Rect(Vector2.Zero);
        rect.SizeDelta = Vector2.Zero;
        // The target is handed to both delegates as an argument, so the lambdas can be static and
        // capture nothing. The start width is read through the getter: 0 to 80 is 40 at half time.
        var tween = Tweening.Float(rect, static r => r.SizeDelta.X, static (r, w) => r.SizeDelta = new Vector2(w, 0), 80f, 1f);
        tween.Play();
        Frames(1, 0.5f);
        Assert.Equal(new Vector2(40, 0), rect.SizeDelta);
        // One tween is found by the rect, which shows that the object given to Float became its
        // target.
        Assert.Equal(1, Tweening.KillTarget(rect));
    }
}
