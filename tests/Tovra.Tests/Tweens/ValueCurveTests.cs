/*
 * Checks curve evaluation and key editing without an engine. Between two keys the value follows a
 * cubic Hermite blend of the key values and tangents; outside them the wrap modes decide. The last
 * test follows one curve through adding, moving and removing keys, so its steps depend on each
 * other.
 */
using Tovra.Platform.Animation;

namespace Tovra.Tests.Tweens;

public class ValueCurveTests
{
    [Theory]
    // flat tangents: the Hermite blend of the values alone
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, 0.25f, 0.15625f)] // 3s² - 2s³
    // slope 1 on both ends of a unit step: the straight line
    [InlineData(1f, 1f, 0.25f, 0.25f)]
    // leaving with slope 2 towards a key of the same value: h10 * 2 = 0.125 * 2
    [InlineData(2f, 0f, 0.5f, 0.25f, 0f)]
    public void Hermite_between_two_keys(float outTangent, float inTangent, float time, float expected, float endValue = 1f)
    {
        // Only the first key's out tangent and the second key's in tangent act between them, so
        // the outer two are left at 0. At 0.25 with flat tangents: 3 * 0.0625 - 2 * 0.015625 =
        // 0.15625.
        var curve = new ValueCurve(new CurveKey(0f, 0f, 0f, outTangent), new CurveKey(1f, endValue, inTangent, 0f));
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void Key_times_answer_their_values_and_spans_scale_the_tangents()
    {
        var curve = new ValueCurve(new CurveKey(0f, 0f, 0f, 1f), new CurveKey(2f, 2f, 1f, 1f), new CurveKey(4f, 0f, 0f, 0f));
        Assert.Equal(2f, curve.Evaluate(2f));
        // the first span is two seconds long: slope 1 on both ends stays the line y = t
        Assert.Equal(1f, curve.Evaluate(1f), 5);
    }

    [Fact]
    public void An_infinite_tangent_holds_the_value_until_the_next_key()
    {
        // The curve does not approach 7 at all; it stays on 3 and jumps when the second key's time
        // is reached.
        var curve = new ValueCurve(new CurveKey(0f, 3f, 0f, float.PositiveInfinity), new CurveKey(1f, 7f));
        Assert.Equal(3f, curve.Evaluate(0.99f));
        Assert.Equal(7f, curve.Evaluate(1f));
    }

    [Theory]
    [InlineData(CurveWrap.Clamp, 3f, 1f)]
    [InlineData(CurveWrap.Clamp, -1f, 0f)]
    [InlineData(CurveWrap.Loop, 2.5f, 0.25f)]
    [InlineData(CurveWrap.Loop, -0.5f, 0.75f)]
    [InlineData(CurveWrap.PingPong, 2.5f, 0.75f)]
    [InlineData(CurveWrap.PingPong, 5f, 0.5f)]
    [InlineData(CurveWrap.PingPong, -0.5f, 0.25f)]
    public void Wrap_modes_outside_the_keys(CurveWrap wrap, float time, float expected)
    {
        // The line has the value t / 2 over a period of 2. Loop takes 2.5 to 0.5 and -0.5 to 1.5.
        // PingPong runs back on odd periods, so 2.5 mirrors to 1.5, 5 becomes 1, and -0.5 becomes
        // 0.5.
        var curve = ValueCurve.Line(0f, 0f, 2f, 1f);
        curve.PreWrap = wrap;
        curve.PostWrap = wrap;
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void Pre_and_post_wrap_are_separate()
    {
        var curve = ValueCurve.Line(0f, 0f, 1f, 1f);
        // PreWrap keeps its default, which holds the first value, so -0.5 gives 0 while 1.5 loops
        // to 0.5.
        curve.PostWrap = CurveWrap.Loop;
        Assert.Equal(0f, curve.Evaluate(-0.5f));
        Assert.Equal(0.5f, curve.Evaluate(1.5f), 5);
    }

    [Fact]
    public void Keys_stay_in_time_order_and_times_are_unique()
    {
        var curve = new ValueCurve();
        // A curve without keys answers 0 instead of failing.
        Assert.Equal(0f, curve.Evaluate(1f));
        // AddKey returns the index at which the key was sorted in.
        Assert.Equal(0, curve.AddKey(2f, 20f));
        // one key: constant
        Assert.Equal((20f, 20f), (curve.Evaluate(-3f), curve.Evaluate(9f)));
        Assert.Equal(0, curve.AddKey(1f, 10f));
        Assert.Equal(2, curve.AddKey(3f, 30f));
        // The time 2 is taken, so the key is refused with -1 and the old value stays.
        Assert.Equal(-1, curve.AddKey(2f, 99f));
        Assert.Equal([1f, 2f, 3f], curve.ToArray().Select(key => key.Time));

        // Moving can change the order: the key at time 1 goes to time 5, and the result is its new
        // index, 2.
        Assert.Equal(2, curve.MoveKey(0, new CurveKey(5f, 50f)));
        Assert.Equal([2f, 3f, 5f], curve.ToArray().Select(key => key.Time));
        // Moving onto the time of another key is refused, and the key keeps its time and value.
        Assert.Equal(-1, curve.MoveKey(0, new CurveKey(3f, 0f)));
        Assert.Equal(new CurveKey(2f, 20f), curve[0]);

        curve.RemoveKey(1);
        Assert.Equal([2f, 5f], curve.ToArray().Select(key => key.Time));
        Assert.Equal((2f, 5f), (curve.StartTime, curve.EndTime));
    }
}
