/*
 * Checks the Util2 helpers that let Lua scripts tween values: conversion between number tables and
 * curves, value tweens that call a Lua function at each step, and rotations towards a point. The
 * constructor creates the Lua table seen, Recorder supplies a function that appends to it, Frames
 * advances the tweens by a number of steps of a given length, and Seen reads the recorded values
 * back. Functions and tables come from the same LuaState, which must stay open until the test
 * ends.
 */
using System.Numerics;
using Tovra.Platform.Animation;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Platform.Tweens;
using Tovra.Host.Util;

namespace Tovra.Tests.Tweens;

public sealed class LuaValueTweenTests : TweenTestBase, IDisposable
{
    readonly LuaState _lua = new();

    public LuaValueTweenTests() => _lua.DoString("seen = {}");

    /// <summary>
    /// Listing IDisposable again on this class sends interface calls here rather than to the base
    /// class. The inner Dispose() is the base method, not a recursion, since an explicit
    /// implementation cannot be called by its simple name.
    /// </summary>
    void IDisposable.Dispose()
    {
        _lua.Dispose();
        Dispose();
    }

    /// <summary>
    /// The code must be an expression, because return is put in front of it.
    /// </summary>
    LuaFunction Function(string code) => (LuaFunction)_lua.DoString("return " + code)[0]!;

    LuaFunction Recorder() => Function("function(v) seen[#seen + 1] = v end");

    LuaTable Table(string code) => (LuaTable)_lua.DoString("return " + code)[0]!;

    /// <summary>
    /// Cast unboxes each entry, so anything other than a double in the table would throw here.
    /// </summary>
    double[] Seen() => ((LuaTable)_lua.DoString("return seen")[0]!).ToArray().Cast<double>().ToArray();

    /// <summary>
    /// The five numbers of a key are time, value, incoming tangent, outgoing tangent and a reserved
    /// one. Eleven numbers make two keys, and the leftover 9 is ignored.
    /// </summary>
    [Fact]
    public void Array_to_curve_takes_whole_groups_of_five()
    {
        var curve = Util2.ArrayToCurve([0, 0, 0, 0, 0, 1, 2, 0, 0, 0, 9]);
        Assert.Equal([new CurveKey(0, 0), new CurveKey(1, 2)], curve.ToArray());
    }

    public static TheoryData<float[]?> TooShort => new() { null, new float[] { 0, 5, 0, 0 }, Array.Empty<float>() };

    /// <summary>
    /// Null, an empty array and four numbers all fall short of one key. The default runs from 0 to
    /// 1 with slope 1, so it returns its input.
    /// </summary>
    [Theory, MemberData(nameof(TooShort))]
    public void Too_few_numbers_give_the_default_line(float[]? numbers)
    {
        var curve = Util2.ArrayToCurve(numbers);
        Assert.Equal([new CurveKey(0, 0, 0, 1), new CurveKey(1, 1, 1, 0)], curve.ToArray());
        Assert.Equal(0.25f, curve.Evaluate(0.25f), 5);
    }

    [Fact]
    public void Curve_arrays_round_trip_with_the_reserved_number_written_as_zero()
    {
        float[] numbers = [0, 1, 2, 3, 7, 0.5f, -1, 4, 5, 8, 2, 6, 0, -2, 9];
        Assert.Equal([0, 1, 2, 3, 0, 0.5f, -1, 4, 5, 0, 2, 6, 0, -2, 0], Util2.CurveToArray(Util2.ArrayToCurve(numbers)));
    }

    /// <summary>
    /// Null and a plain number, which names an ease, have no keys and count as length 1. A ready
    /// curve passes through ToCurve as the same instance.
    /// </summary>
    [Fact]
    public void Curve_time_is_the_time_of_the_last_key()
    {
        Assert.Equal(1f, Util2.CurveTime(null));
        Assert.Equal(1f, Util2.CurveTime(3.0));
        Assert.Equal(2.5f, Util2.CurveTime(Table("{0,0,0,0,0, 2.5,1,0,0,0}")));
        var curve = ValueCurve.Line(0, 0, 4, 1);
        Assert.Same(curve, Util2.ToCurve(curve));
    }

    /// <summary>
    /// Two entries would be too few for a key, but strings throw instead of giving the default
    /// line.
    /// </summary>
    [Fact]
    public void A_table_that_is_not_numbers_is_an_error()
    {
        Assert.Throws<InvalidDataException>(() => Util2.CurveTime(Table("{'a', 'b'}")));
    }

    public static TheoryData<object?, double> Eases => new()
    {
        { null, 0.25 },
        { (double)EaseKind.InQuad, 0.0625 },
        { EaseKind.OutQuad, 0.4375 },
        { 0.0, 0.25 }, // unset: the default ease, linear at start-up
    };

    /// <summary>
    /// Four steps of 0.25 over one second make exactly four calls, so Play itself records nothing.
    /// The first is at progress 0.25, where InQuad gives 0.0625.
    /// </summary>
    [Theory, MemberData(nameof(Eases))]
    public void To_hands_each_eased_value_to_the_function(object? curveData, double expectedAtQuarter)
    {
        var tween = Util2.To(0f, 1f, 1f, Recorder(), curveData);
        tween.Play();
        Frames(4, 0.25f);
        var seen = Seen();
        Assert.Equal(4, seen.Length);
        Assert.Equal(expectedAtQuarter, seen[0], 5);
        Assert.Equal(1.0, seen[3], 5);
    }

    [Fact]
    public void A_curve_table_eases_along_the_curve()
    {
        // progress jumps to 1 and stays: stepped at time 0
        var stepped = Table("{0,0,0,1/0,0, 1,1,0,0,0}");
        // The infinite outgoing tangent, 1/0 in Lua, holds the first key's value 0 up to the next
        // key. Halfway through, the tween therefore still gives its start value 2.
        Util2.To(2f, 4f, 1f, Recorder(), stepped).Play();
        Frames(1, 0.5f);
        Assert.Equal([2.0], Seen());
    }

    [Fact]
    public void Tweens_to_a_sequence_do_not_start_by_themselves()
    {
        var sequence = Tweening.NewSequence();
        Util2.To(sequence, 0f, 10f, 1f, Recorder(), null);
        Util2.Nest(sequence, 2f, Recorder(), null);
        Frames(2, 0.5f);
        Assert.Empty(Seen());

        // Nest follows To and hands over values from 0 to its duration. At 0.5 s To gives 5; at
        // 1.5 s it finishes with 10 and Nest has reached 0.5; at 3 s Nest ends with 2.
        sequence.Play();
        Frames(1, 0.5f);
        Frames(1, 1f);
        Frames(1, 1.5f);
        Assert.Equal([5.0, 10.0, 0.5, 2.0], Seen());
    }

    /// <summary>
    /// The error is caught around each call, so three steps log three warnings and the tween stays
    /// active.
    /// </summary>
    [Fact]
    public void A_failing_function_of_To_warns_at_every_step_and_the_tween_goes_on()
    {
        var tween = Util2.To(0f, 1f, 1f, Function("function(v) error('bad step') end"), null);
        tween.Play();
        Frames(3, 0.25f);
        Assert.True(tween.IsActive);
        var warnings = LogSink.Entries.Where(entry => entry.Level == LogLevel.Warning).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.All(warnings, entry => Assert.StartsWith("Tween回调函数异常=", entry.Text));
        Assert.Contains("bad step", warnings[0].Text);
    }

    /// <summary>
    /// Here the error leaves the callback and ends the whole sequence, and it is logged as an error
    /// without the callback prefix.
    /// </summary>
    [Fact]
    public void A_failing_function_of_Nest_is_not_caught_there()
    {
        var sequence = Tweening.NewSequence();
        Util2.Nest(sequence, 1f, Function("function(v) error('bad nest') end"), null);
        sequence.Play();
        Frames(2, 0.25f);
        Assert.False(sequence.IsActive);
        Assert.DoesNotContain(LogSink.Entries, entry => entry.Text.StartsWith("Tween回调函数异常="));
        Assert.Contains(LogSink.Entries, entry => entry.Level == LogLevel.Error && entry.Text.Contains("bad nest"));
    }

    [Fact]
    public void Curve_plays_the_curve_from_its_first_key_to_its_last()
    {
        var sequence = Tweening.NewSequence();
        // from time 1 to 3, values 10 to 30 along a line
        Util2.Curve(sequence, Table("{1,10,0,10,0, 3,30,10,0,0}"), Recorder());
        Assert.Equal(2f, sequence.Duration);
        sequence.Play();
        // The duration is the time between the keys, 3 - 1 = 2. Half a second in, the curve is
        // read at 1.5 and gives 10 + 10 * 0.5 = 15.
        Frames(4, 0.5f);
        Assert.Equal([15.0, 20.0, 25.0, 30.0], Seen().Select(v => Math.Round(v, 4)));
    }

    /// <summary>
    /// Nothing kills the tween explicitly: reaching its end at 0.5 s is enough to release the
    /// function, which is still alive after the first step.
    /// </summary>
    [Fact]
    public void The_tween_releases_its_function_when_killed()
    {
        var func = Recorder();
        var tween = Util2.To(0f, 1f, 0.5f, func, null);
        tween.Play();
        Frames(1, 0.25f);
        Assert.True(func.IsAlive);
        Frames(1, 0.25f);
        Assert.False(func.IsAlive);
    }

    [Fact]
    public void LookAt_turns_part_way_without_changing_the_node()
    {
        var node = new SceneObject("n").Node;
        node.Position = new(1, 0, 0);
        var target = new Vector3(1, 0, -5);

        // LookAt only returns a rotation. Halfway through a half turn both directions are equally
        // short, so the check below accepts either sign of X.
        var half = Util2.LookAt(node, target, 0.5f);
        Assert.Equal(Quaternion.Identity, node.Rotation);
        // facing -z is half a turn about y; half of it faces -x or +x
        var forward = Vector3.Transform(Vector3.UnitZ, half);
        Assert.Equal(0f, forward.Z, 4);
        Assert.Equal(1f, MathF.Abs(forward.X), 4);

        // This target lies straight ahead of the node, so even a full turn leaves forward at +z.
        var full = Util2.LookAt(node, new(1, 0, 9), 1f);
        Assert.Equal(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, full));
    }

    /// <summary>
    /// LookAtDele returns a delegate, and the node keeps its rotation until that is called. The
    /// turn towards +x must also keep up at +y, so the node does not roll.
    /// </summary>
    [Fact]
    public void LookAtDele_turns_the_node_when_called()
    {
        var node = new SceneObject("n").Node;
        var turn = Util2.LookAtDele(node, new(3, 0, 0));
        Assert.Equal(Quaternion.Identity, node.Rotation);
        turn();
        var forward = Vector3.Transform(Vector3.UnitZ, node.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, node.Rotation);
        Assert.True(Vector3.Distance(Vector3.UnitX, forward) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitY, up) < 1e-5f);
    }
}
