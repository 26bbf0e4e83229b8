using Tovra.Platform.Engine;
using Tovra.Platform.Particles;
using Tovra.Platform.UI;

namespace Tovra.Host.UI.Components;

/// <summary>
/// Draws the particle system of its object as part of the canvas it stands in: its renderer keeps the sorting
/// order of the canvas that draws it and its materials the UI queue, so the particles show at their place in the
/// canvas's hierarchy, over the graphics before them and under those after, clipped by the masks above.
/// </summary>
public sealed class UIParticleSystem : Behaviour
{
    protected override void LateUpdate()
    {
        if (GetComponent<ParticleSystem>()?.Renderer is not { } renderer || GetComponentInParent<Canvas>() is not { } canvas)
            return;
        if (renderer.SortingOrder != canvas.EffectiveSortingOrder)
            renderer.SortingOrder = canvas.EffectiveSortingOrder;
        foreach (var material in renderer.Materials)
        {
            if (material && material.RenderQueue != UiMaterials.TransparentQueue)
                material.RenderQueue = UiMaterials.TransparentQueue;
        }
    }
}
