using Tovra.Platform.Engine;
using Tovra.Platform.UI.Events;

namespace Tovra.Platform.UI.Controls;

/// <summary>
/// Settings for a whole subtree: its alpha multiplies into every vertex drawn below it, a group that is not
/// interactable makes every selectable below it non-interactable, and one that does not block casts lets the
/// pointer through its graphics. Groups nest: each multiplies into the groups above, up to one that ignores them.
/// </summary>
public sealed class CanvasGroup : Behaviour, ICastGroup
{
    float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksCasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the alphas of the enabled groups above <paramref name="node"/>, up to one that ignores its parents.</summary>
    public static float AlphaAbove(Node node)
    {
        float alpha = 1f;
        for (var above = node.Parent; above is not null; above = above.Parent)
        {
            if (above.SceneObject.GetComponent<CanvasGroup>() is not { } group || !group.IsActiveAndEnabled)
                continue;
            alpha *= group.Alpha;
            if (group.IgnoreParentGroups)
                break;
        }
        return alpha;
    }

    /// <summary>Whether the enabled groups at and above <paramref name="start"/> let its controls be used.</summary>
    public static bool AllowInteraction(SceneObject start)
    {
        for (var node = start.Node; node is not null; node = node.Parent)
        {
            var owner = node.SceneObject;
            for (int i = 0; i < owner.ComponentCount; i++)
            {
                if (owner.GetComponentAt(i) is not CanvasGroup group || !group.IsActiveAndEnabled)
                    continue;
                if (!group.Interactable)
                    return false;
                if (group.IgnoreParentGroups)
                    return true;
            }
        }
        return true;
    }
}
