using Tovra.Platform.Engine;
using Tovra.Platform.UI;

namespace Tovra.Host.UI.Components;

/// <summary>
/// Shades a graphic from <see cref="topColor"/> at the top of its mesh to <see cref="bottomColor"/> at the
/// bottom: each vertex colour is multiplied by the blend of the two at the vertex's height within the mesh's
/// vertical extent, so the graphic's own colours, rich-text colours and alpha fades still show through.
/// A mesh without height takes the top colour.
/// </summary>
public sealed class Gradient : MeshEffect
{
    Color32 _topColor = new(255, 255, 255, 255);
    Color32 _bottomColor = new(0, 0, 0, 255);

    // Lower-case: scripts and scene files know the colours by these names.
    public Color32 topColor
    {
        get => _topColor;
        set
        {
            if (_topColor == value)
                return;
            _topColor = value;
            Refresh();
        }
    }

    public Color32 bottomColor
    {
        get => _bottomColor;
        set
        {
            if (_bottomColor == value)
                return;
            _bottomColor = value;
            Refresh();
        }
    }

    public override void ModifyMesh(VertexList vertices)
    {
        var mesh = vertices.AsSpan();
        if (mesh.IsEmpty)
            return;
        float bottom = float.MaxValue, top = float.MinValue;
        foreach (ref readonly var vertex in mesh)
        {
            bottom = MathF.Min(bottom, vertex.Position.Y);
            top = MathF.Max(top, vertex.Position.Y);
        }
        float height = top - bottom;
        foreach (ref var vertex in mesh)
        {
            float t = height > 0f ? (vertex.Position.Y - bottom) / height : 1f;
            var c = vertex.Color;
            vertex.Color = new Color32(
                Shade(c.R, _bottomColor.R, _topColor.R, t), Shade(c.G, _bottomColor.G, _topColor.G, t),
                Shade(c.B, _bottomColor.B, _topColor.B, t), Shade(c.A, _bottomColor.A, _topColor.A, t));
        }
    }

    /// <summary>A channel of the vertex times the blend of the bottom and top channels at height <paramref name="t"/>.</summary>
    static byte Shade(byte vertex, byte bottom, byte top, float t) =>
        (byte)MathF.Round(vertex * (bottom + (top - bottom) * t) / 255f);
}
