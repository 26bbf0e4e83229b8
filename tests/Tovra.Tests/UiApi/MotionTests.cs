/*
 * Starts CSharpTool's tween helpers from Lua and samples the animated values as the world steps
 * its frames. At 1/30 s per frame, 15 frames are half of a one-second tween, and the further 20 or
 * 30 carry it past its end. Tests compare the halfway value, which exposes the easing, and then
 * the final one. A Lua function named finished counts its calls in the global done, which the Done
 * property reads back.
 */
using System.Numerics;
using Tovra.Platform.Assets;
using Tovra.Platform.Audio;
using Tovra.Platform.Engine;
using Tovra.Platform.Tweens;
using Tovra.Platform.UI;
using static Tovra.Tests.UiApi.UiApiWorld;

namespace Tovra.Tests.UiApi;

/// <summary>The helper tweens, started from Lua and stepped frame by frame (1/30 s each).</summary>
public sealed class MotionTests : IDisposable
{
    private readonly UiApiWorld _world = new();
    private readonly RectNode _badge;

    public MotionTests()
    {
        _badge = Rect("Badge");
        _world["badge"] = _badge.SceneObject;
        // The counter is incremented rather than set to a flag, so a callback that fired twice
        // would be noticed.
        _world.Eval("done = 0 function finished() done = done + 1 end");
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Lua numbers arrive here as double, which is why expected counts are compared as 0d and 1d or
    /// converted from int.
    /// </summary>
    private double Done => (double)_world.Eval("return done")!;

    /// <summary>
    /// The final text is pasted into the call, so "6, finished" supplies both an ease and a
    /// callback. Out-quadratic at half time gives 1 - 0.5 * 0.5 = 0.75, hence 75 of 100.
    /// </summary>
    [Theory]
    // Unset takes the default ease, which start-up makes linear; 6 is out-quadratic (three quarters at half time).
    [InlineData("0", 50f)]
    [InlineData("1", 50f)]
    [InlineData("6", 75f)]
    [InlineData("6, finished", 75f)]
    public void Anchor_move_x_holds_y_where_it_was_at_the_call_while_another_tween_moves_it(string easeAndFunc, float halfway)
    {
        _badge.AnchoredPosition = new Vector2(0f, 10f);
        _badge.TweenAnchorPosY(500f, 2f).Play();
        _world.Frames(3);
        // The vertical tween has already moved Y away from 10 by now, so holding this value
        // differs from holding the starting one.
        float held = _badge.AnchoredPosition.Y;

        Assert.Equal("ok:nil", _world.Try("CSharpTool.DOAnchorMoveX(badge.Node, 100, 1, " + easeAndFunc + ")"));
        _world.Frames(15);

        Assert.Equal(halfway, _badge.AnchoredPosition.X, 2);
        // The vertical tween lasts two seconds and is still due to run here, so an unchanged Y
        // means the horizontal move keeps writing the held value.
        Assert.Equal(held, _badge.AnchoredPosition.Y);
        _world.Frames(20);
        Assert.Equal(100f, _badge.AnchoredPosition.X);
        Assert.Equal(easeAndFunc.Contains("finished", StringComparison.Ordinal) ? 1 : 0, Done);
    }

    [Fact]
    public void Anchor_move_y_with_a_function_moves_linearly_and_calls_it_once_at_the_end()
    {
        _badge.AnchoredPosition = new Vector2(30f, 0f);

        Assert.Equal("ok:nil", _world.Try("CSharpTool.DOAnchorMoveY(badge.Node, 100, 1, finished)"));
        _world.Frames(15);
        // Position and count are captured together before the remaining frames run; the count must
        // still be 0 at this point.
        var halfway = (_badge.AnchoredPosition, Done);
        _world.Frames(30);

        Assert.Equal(50f, halfway.AnchoredPosition.Y, 2);
        Assert.Equal((30f, 0d), (halfway.AnchoredPosition.X, halfway.Done));
        Assert.Equal((new Vector2(30f, 100f), 1d), (_badge.AnchoredPosition, Done));
    }

    /// <summary>
    /// Halfway values follow the shorter direction: 10 to 350 turns back by 20 and passes 0; 0 to
    /// 270 turns back by 90, so half is -45, or 315. 400 equals 40 after a full turn, so half is
    /// 20.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, 0f)]
    [InlineData(0f, 270f, 315f)]
    [InlineData(0f, 90f, 45f)]
    [InlineData(0f, 400f, 20f)]
    [InlineData(300f, 30f, 345f)]
    public void Local_rotate_takes_the_shortest_turn(float from, float to, float halfway)
    {
        _badge.LocalRotation = NodeTweens.FromEulerDegrees(new Vector3(0f, 0f, from));

        Assert.Equal("ok:nil", _world.Try($"CSharpTool.DOLocalRotate(badge, Vector3.New(0, 0, {to}), 1)"));
        _world.Frames(15);

        Assert.Equal(halfway, TurnAboutZ(_badge.LocalRotation), 1);
        _world.Frames(20);
        // Targets beyond a full turn are brought into 0 to 360 before comparing, for example 400
        // becomes 40.
        Assert.Equal((to % 360f + 360f) % 360f, TurnAboutZ(_badge.LocalRotation), 1);
    }

    [Theory]
    [InlineData("CSharpTool.DOLocalMove(badge, Vector3.New(10, 20, 30), 1)", "position", 0)]
    [InlineData("CSharpTool.DOLocalMove(badge.Node, Vector3.New(10, 20, 30), 1, finished)", "position", 1)]
    [InlineData("CSharpTool.DOLocalScale(badge.Node, Vector3.New(10, 20, 30), 1)", "scale", 0)]
    [InlineData("CSharpTool.DOLocalScaleFunc(badge, Vector3.New(10, 20, 30), 1, finished)", "scale", 1)]
    public void Node_tweens_reach_their_end_linearly_and_call_the_function_once(string call, string property, int calls)
    {
        // An untouched node has position zero but scale one, so the halfway X is 5 for a move and
        // 5.5 for a scale to 10.
        var start = property == "position" ? Vector3.Zero : Vector3.One;

        Assert.Equal("ok:nil", _world.Try(call));
        _world.Frames(15);
        var halfway = Read();
        _world.Frames(20);

        Assert.Equal(Vector3.Lerp(start, new Vector3(10f, 20f, 30f), 0.5f).X, halfway.X, 2);
        Assert.Equal(new Vector3(10f, 20f, 30f), Read());
        Assert.Equal(calls, Done);

        // Reads the live property at each call, so the same function serves both the halfway and
        // the final sample.
        Vector3 Read() => property == "position" ? _badge.LocalPosition : _badge.LocalScale;
    }

    /// <summary>
    /// The arguments after the object act as target alpha 0, duration 1 and delay 0.5. The first 15
    /// frames use up the delay, 15 more reach alpha 0.5, and the last 20 finish the fade.
    /// </summary>
    [Fact]
    public void Fade_changes_the_shared_material_after_its_delay_so_every_element_using_it_fades()
    {
        var shared = new Material("shared", UiMaterials.DefaultShaderName) { Color = Color.White };
        var first = Add<Image>(_badge);
        var second = Add<Image>(Rect("Other"));
        first.Material = second.Material = shared;

        Assert.Equal("ok:nil", _world.Try("CSharpTool.DoFade(badge, 0, 1, 0.5)"));
        _world.Frames(15);
        float afterDelay = shared.Color.A;
        _world.Frames(15);

        Assert.Equal(1f, afterDelay);
        Assert.Equal(0.5f, shared.Color.A, 2);
        // Both elements must still render with one material; a private copy for the faded element
        // would leave the other one opaque.
        Assert.Same(second.MaterialForRendering, first.MaterialForRendering);
        _world.Frames(20);
        // Only the material's alpha reaches 0. The elements' own colours keep alpha 1, so anyone
        // restoring visibility has to reset the material.
        Assert.Equal((0f, 1f, 1f), (shared.Color.A, first.Color.A, second.Color.A));
    }

    [Fact]
    public void Fade_of_an_object_without_a_graphic_fails_in_the_script()
    {
        Assert.StartsWith("error:CSharpTool.DoFade: 'Badge' has no graphic element", _world.Try("CSharpTool.DoFade(badge.Node, 0, 1, 0)"));
    }

    /// <summary>
    /// From 0.8 to 0.2 the midpoint is 0.5, which holds only if the tween starts at the current
    /// volume.
    /// </summary>
    [Fact]
    public void Audio_change_value_tweens_the_volume_from_where_it_stands_and_calls_the_function()
    {
        var source = Add<AudioSource>(_badge);
        source.Volume = 0.8f;
        _world["source"] = source;

        Assert.Equal("ok:nil", _world.Try("CSharpTool.DOAudioChangeValue(source, 0.2, 1, finished)"));
        _world.Frames(15);
        float halfway = source.Volume;
        _world.Frames(20);

        Assert.Equal(0.5f, halfway, 2);
        Assert.Equal(0.2f, source.Volume, 4);
        Assert.Equal(1d, Done);
    }

    /// <summary>The turn about z in degrees, from 0 to 360.</summary>
    private static float TurnAboutZ(Quaternion rotation)
    {
        // For a rotation about z alone, Z and W are the sine and cosine of half the angle, so the
        // arctangent is doubled. The result may be negative.
        float degrees = 2f * MathF.Atan2(rotation.Z, rotation.W) * 180f / MathF.PI;
        // Adding 360 before the second modulo lifts negative angles into range. Rounding can turn
        // 359.9999 into 360, and the last modulo folds that back to 0.
        return MathF.Round((degrees % 360f + 360f) % 360f, 3) % 360f;
    }
}
