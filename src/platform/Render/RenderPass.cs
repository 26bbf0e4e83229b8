using Tovra.Platform.UI;

namespace Tovra.Platform.Render;

/// <summary>Hands every batch of the frame's draw list to a backend, sources in sorting order, batches in their own order.</summary>
public static class RenderPass
{
    public static void Draw(DrawList list, IBatchDrawer drawer)
    {
        for (int s = 0; s < list.Count; s++)
        {
            var source = list[s];
            var batches = source.Batches;
            for (int b = 0; b < batches.BatchCount; b++)
                drawer.Draw(batches, batches.GetBatch(b), source);
        }
    }
}
