using Tovra.Platform.Animation;
using Tovra.Platform.Engine;

namespace Tovra.Host.UiApi;

// Clip animation and animator. Apart from PlayAnimation, an object without the component is passed by silently.
public static partial class CSharpTool
{
    /// <summary>The clip name that stands for the default clip.</summary>
    internal const string DefaultClipName = "null";

    const string AnimationMissing = "Animation没有找到";

    /// <summary>Plays the clip at <paramref name="speed"/>; -1 runs it backwards from its end.</summary>
    public static void PlayAnimation(Node trans, string name, int speed)
    {
        if (!TryGet<ClipAnimation>(trans, AnimationMissing, out var animation))
            return;
        if (animation.GetState(name) is { } state)
        {
            if (speed == -1)
                state.Time = state.Clip.Length;
            state.Speed = speed;
        }
        animation.Play(name);
    }

    public static void PlayAnimation1(SceneObject obj)
    {
        if (Resolve(obj, out var node))
            PlayAnimation1(node);
    }

    public static void PlayAnimation1(Node trans)
    {
        if (Present(trans))
            trans.SceneObject.GetComponent<ClipAnimation>()?.Play();
    }

    /// <summary>Jumps the clip <paramref name="name"/>, or the default clip for "null", to its end.</summary>
    public static void StopAnimation1(SceneObject obj, string name)
    {
        if (Resolve(obj, out var node))
            StopAnimation1(node, name);
    }

    public static void StopAnimation1(Node trans, string name)
    {
        if (!Present(trans) || trans.SceneObject.GetComponent<ClipAnimation>() is not { } animation)
            return;
        var state = name == DefaultClipName ? animation.DefaultState : animation.GetState(name);
        if (state is null)
            return;
        state.Enabled = true;
        state.NormalizedTime = 1f;
    }

    public static void PlayAnimator(SceneObject obj)
    {
        if (Resolve(obj, out var node))
            PlayAnimator(node);
    }

    public static void PlayAnimator(Node trans) => EnableAnimator(trans, true);

    public static void StopAnimator(SceneObject obj)
    {
        if (Resolve(obj, out var node))
            StopAnimator(node);
    }

    public static void StopAnimator(Node trans) => EnableAnimator(trans, false);

    static void EnableAnimator(Node trans, bool enabled)
    {
        if (Present(trans) && trans.SceneObject.GetComponent<Animator>() is { } animator)
            animator.Enabled = enabled;
    }
}
