using Tovra.Platform.UI;

namespace Tovra.Platform.Render;

/// <summary>What a backend does with each batch of the frame, in drawing order.</summary>
public interface IBatchDrawer
{
    void Draw(BatchSet batches, in DrawBatch batch, in DrawList.Source source);
}
