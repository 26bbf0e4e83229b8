using Tovra.Platform.Engine;
using Tovra.Platform.Tweens;
using Tovra.Platform.UI;

namespace Tovra.Host.UI.Components;

/// <summary>Fades of a whole element: every active graphic below a rectangle, together.</summary>
public static class SubtreeFade
{
    static readonly List<Graphic> Graphics = [];

    /// <summary>
    /// A sequence (not yet playing) in which the alpha of every active graphic in <paramref name="rect"/>'s subtree
    /// goes from its current value to <paramref name="alpha"/> over <paramref name="seconds"/>, all in parallel.
    /// </summary>
    public static Sequence DoFade(this RectNode rect, float alpha, float seconds)
    {
        var fade = Tweening.NewSequence();
        rect.SceneObject.GetComponentsInChildren(false, Graphics);
        foreach (var graphic in Graphics)
        {
            if (graphic.Enabled)
                fade.Insert(0f, graphic.TweenAlpha(alpha, seconds));
        }
        Graphics.Clear();
        return fade;
    }
}
