using Tovra.Platform.Engine;
using Tovra.Platform.UI;

namespace Tovra.Tests.Components;

/// <summary>
/// A graphic of two quads, one on top of the other: x from -10 to 10, the lower one from y = -20 to 0 in
/// <see cref="LowerColor"/>, the upper one from 0 to 20 in <see cref="UpperColor"/>.
/// </summary>
public sealed class StackedQuads : Graphic
{
    public Color32 LowerColor { get; set; } = new(255, 255, 255, 255);

    public Color32 UpperColor { get; set; } = new(255, 255, 255, 255);

    protected override void OnPopulateMesh(VertexList vertices)
    {
        vertices.AddRect(new Rect(-10f, -20f, 20f, 20f), default, LowerColor);
        vertices.AddRect(new Rect(-10f, 0f, 20f, 20f), default, UpperColor);
    }
}
