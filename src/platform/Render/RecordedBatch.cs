using Tovra.Platform.Assets;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Render;

/// <summary>One batch as the headless backend saw it.</summary>
public readonly record struct RecordedBatch(int SortingOrder, object Owner, Material Material, Texture2D? Texture, int QuadCount, bool Clipped, Rect ClipRect);
