using Tovra.Platform.Animation;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Platform.Tweens;

namespace Tovra.Host.Util;

// Value tweens that hand each new value to a Lua function. A tween owns its function and releases it when killed.
public static partial class Util2
{
    public static void To(Sequence sequence, float from, float to, float duration, LuaFunction func, object? curveData) =>
        sequence.Append(To(from, to, duration, func, curveData));

    public static Tween To(float from, float to, float duration, LuaFunction func, object? curveData)
    {
        var tween = Owning(Tweening.Float(from, to, duration, value => CallGuarded(func, value)), func);
        SetEase(tween, curveData);
        return tween;
    }

    /// <summary>Unlike <see cref="To(float, float, float, LuaFunction, object)"/>, an error of the callback is not caught here.</summary>
    public static void Nest(Sequence sequence, float seconds, LuaFunction callback, object? curveData)
    {
        var tween = Owning(Tweening.Float(0f, seconds, seconds, callback.Call), callback);
        SetEase(tween, curveData);
        sequence.Append(tween);
    }

    public static void Curve(Sequence sequence, object? curveData, LuaFunction func)
    {
        var tween = Curve2Tween(ToCurve(curveData), func);
        tween.Ease = EaseKind.Linear;
        sequence.Append(tween);
    }

    /// <summary>A named ease (or its number) eases by name; anything else eases along <see cref="ToCurve"/> of it.</summary>
    internal static void SetEase(Tween tween, object? data)
    {
        if (AsEase(data) is { } ease)
        {
            tween.EaseCurve = null;
            tween.Ease = ease;
            return;
        }
        tween.EaseCurve = ToCurve(data);
    }

    /// <summary>Plays the curve from its first key to its last, handing each value of the curve to <paramref name="func"/>.</summary>
    internal static Tween Curve2Tween(ValueCurve curve, LuaFunction func)
    {
        var start = curve.StartTime;
        var end = curve.EndTime;
        return Owning(Tweening.Float(start, end, end - start, time => CallGuarded(func, curve.Evaluate(time))), func);
    }

    // Scripts reach the ease enumeration as numbers.
    private static EaseKind? AsEase(object? data) => data switch
    {
        EaseKind ease => ease,
        double number when number is >= 0 and <= (double)EaseKind.InOutFlash && number == Math.Floor(number) =>
            (EaseKind)(int)number,
        _ => null,
    };

    private static void CallGuarded(LuaFunction func, float value)
    {
        try
        {
            func.Call(value);
        }
        catch (Exception e)
        {
            Log.Warning("Tween回调函数异常=" + e);
        }
    }

    private static T Owning<T>(T tween, LuaFunction func) where T : Tween
    {
        tween.OnKill += func.Dispose;
        return tween;
    }
}
