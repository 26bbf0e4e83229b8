using System.Numerics;
using Tovra.Host.UI.Components;
using Tovra.Platform.Audio;
using Tovra.Platform.Engine;
using Tovra.Platform.Tweens;
using Tovra.Platform.UI;

namespace Tovra.Host.UiApi;

// Tweens of placement, anchored position, volume and material alpha. Each plays at once; without an ease
// given it takes the library's default (linear).
public static partial class CSharpTool
{
    const string UiScaleMissing = "UiScale组件找不到";
    const string UiDoMoveMissing = "UiDoMove组件找不到";

    /// <summary>Plays the object's <see cref="UiScale"/> sequence forward, rebuilt first with <paramref name="reset"/>.</summary>
    public static void StartDoScale(SceneObject obj, bool reset)
    {
        if (Resolve(obj, out var node))
            StartDoScale(node, reset);
    }

    public static void StartDoScale(Node trans, bool reset)
    {
        if (TryGet<UiScale>(trans, UiScaleMissing, out var scale))
            scale.DoScale(reset);
    }

    /// <summary>Restarts the object's <see cref="UiDoMove"/> sequence, rebuilt first with <paramref name="reset"/>.</summary>
    public static void StartDoMove(SceneObject obj, bool reset)
    {
        if (Resolve(obj, out var node))
            StartDoMove(node, reset);
    }

    public static void StartDoMove(Node trans, bool reset)
    {
        if (TryGet<UiDoMove>(trans, UiDoMoveMissing, out var move))
            move.DoMove(reset);
    }

    public static void DOLocalMove(SceneObject obj, Vector3 endValue, float duration)
    {
        if (Resolve(obj, out var node))
            DOLocalMove(node, endValue, duration);
    }

    public static void DOLocalMove(Node trans, Vector3 endValue, float duration) => DOLocalMove(trans, endValue, duration, null);

    public static void DOLocalMove(Node trans, Vector3 endValue, float duration, Action? func)
    {
        if (Present(trans))
            Play(trans.TweenLocalPosition(endValue, duration), func);
    }

    /// <summary>To the rotation of the Euler angles in degrees, along the shortest turn.</summary>
    public static void DOLocalRotate(SceneObject obj, Vector3 endValue, float duration)
    {
        if (Resolve(obj, out var node))
            DOLocalRotate(node, endValue, duration);
    }

    public static void DOLocalRotate(Node trans, Vector3 endValue, float duration)
    {
        if (Present(trans))
            Play(trans.TweenLocalRotation(endValue, duration), null);
    }

    public static void DOLocalScale(SceneObject obj, Vector3 endValue, float duration) => DOLocalScaleFunc(obj, endValue, duration, null);

    public static void DOLocalScale(Node trans, Vector3 endValue, float duration) => DOLocalScaleFunc(trans, endValue, duration, null);

    public static void DOLocalScaleFunc(SceneObject obj, Vector3 endValue, float duration, Action? func)
    {
        if (Resolve(obj, out var node))
            DOLocalScaleFunc(node, endValue, duration, func);
    }

    public static void DOLocalScaleFunc(Node trans, Vector3 endValue, float duration, Action? func)
    {
        if (Present(trans))
            Play(trans.TweenLocalScale(endValue, duration), func);
    }

    /// <summary>The anchored x; y stays where it was when the call was made, whatever moves it meanwhile.</summary>
    public static void DOAnchorMoveX(RectNode rt, float endValue, float duration, int ease) => AnchorMove(rt, 0, endValue, duration, ease, null);

    public static void DOAnchorMoveX(RectNode rt, float endValue, float duration, int ease, Action? func) =>
        AnchorMove(rt, 0, endValue, duration, ease, func);

    /// <summary>The anchored y; x stays where it was when the call was made.</summary>
    public static void DOAnchorMoveY(RectNode rt, float endValue, float duration, int ease) => AnchorMove(rt, 1, endValue, duration, ease, null);

    public static void DOAnchorMoveY(RectNode rt, float endValue, float duration, int ease, Action? func) =>
        AnchorMove(rt, 1, endValue, duration, ease, func);

    public static void DOAnchorMoveY(RectNode rt, float endValue, float duration, Action? func) =>
        AnchorMove(rt, 1, endValue, duration, (int)EaseKind.Unset, func);

    /// <summary>The source's volume from where it stands to <paramref name="endValue"/>.</summary>
    public static void DOAudioChangeValue(AudioSource source, float endValue, float duration, Action? func)
    {
        if (Present(source))
            Play(source.TweenVolume(endValue, duration), func);
    }

    /// <summary>
    /// Fades the alpha of the material the object's graphic draws with, after <paramref name="delay"/> seconds:
    /// every element sharing that material fades with it. An object without a graphic fails the call.
    /// </summary>
    public static void DoFade(SceneObject obj, float to, float duration, float delay)
    {
        if (Resolve(obj, out var node))
            DoFade(node, to, duration, delay);
    }

    public static void DoFade(Node trans, float to, float duration, float delay)
    {
        if (!Present(trans))
            return;
        var graphic = trans.SceneObject.GetComponent<Graphic>()
            ?? throw new ArgumentException("CSharpTool.DoFade: '" + trans.Name + "' has no graphic element");
        var tween = graphic.MaterialForRendering.TweenAlpha(to, duration);
        tween.Delay = delay;
        tween.Play();
    }

    static void AnchorMove(RectNode rt, int axis, float endValue, float duration, int ease, Action? func)
    {
        if (!Present(rt))
            return;
        var held = rt.AnchoredPosition;
        var tween = Tweening.Float(held[axis], endValue, duration, value =>
        {
            held[axis] = value;
            rt.AnchoredPosition = held;
        });
        tween.Target = rt;
        tween.Ease = (EaseKind)ease;
        Play(tween, func);
    }

    static void Play(Tween tween, Action? func)
    {
        if (func is not null)
            tween.OnComplete = func;
        tween.Play();
    }
}
