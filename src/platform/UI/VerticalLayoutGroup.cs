using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>Lays its children out in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override RectAxis MainAxis => RectAxis.Vertical;
}
