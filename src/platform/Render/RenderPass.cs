using Tovra.Platform.Assets;
using Tovra.Platform.UI;

namespace Tovra.Platform.Render;

/// <summary>
/// Hands every batch of the frame's draw list to a backend, sources in drawing order, batches in their own
/// order, each clipped by the masks above its source and by its material's "_MaskArea".
/// </summary>
public static class RenderPass
{
    /// <summary>Draws the sources of <paramref name="view"/>: null for the screen, else a camera drawing off it.</summary>
    public static void Draw(DrawList list, IBatchDrawer drawer, Camera? view = null)
    {
        for (int s = 0; s < list.Count; s++)
        {
            var source = list[s];
            if (!ReferenceEquals(source.View, view))
                continue;
            var batches = source.Batches;
            int end = source.FirstBatch + source.BatchCount;
            for (int b = source.FirstBatch; b < end; b++)
                drawer.Draw(batches, Clipped(batches.GetBatch(b), source), source);
        }
    }

    static DrawBatch Clipped(in DrawBatch batch, in DrawList.Source source)
    {
        bool clipped = batch.Clipped;
        var clip = batch.ClipRect;
        if (source.Clipped)
            ScreenClip.Narrow(ref clipped, ref clip, source.Clip);
        // Only a mask area written on the material clips: a packaged masking shader declares one as a default for
        // every material drawn with it, masked or not.
        if (batch.Material.TryGetOwnVector(Material.MaskAreaProperty, out var area))
            ScreenClip.Narrow(ref clipped, ref clip, ScreenClip.BoundsOf(area, source.MaskSpaceToScreen));
        return clipped == batch.Clipped && clip == batch.ClipRect ? batch : batch with { Clipped = clipped, ClipRect = clip };
    }
}
