using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>Lays its children out in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override RectAxis MainAxis => RectAxis.Horizontal;
}
