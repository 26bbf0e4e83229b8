using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;

namespace Tovra.Host.UI.Components;

/// <summary>
/// An outline of even width all round: eight copies of the graphic's mesh in <see cref="OutlineColor"/>,
/// moved by <see cref="OutlineWidth"/> in the four axis and four diagonal directions, drawn beneath it.
/// A copy's alpha is the outline alpha times the alpha of the vertex it copies, so fading the graphic fades
/// its outline. A width of 0 or less leaves the mesh alone.
/// </summary>
public sealed class OutlineEx : MeshEffect
{
    const int Copies = 8;
    static readonly float Diagonal = MathF.Sqrt(0.5f);
    static readonly Vector2[] Directions =
    [
        new(1f, 0f), new(Diagonal, Diagonal), new(0f, 1f), new(-Diagonal, Diagonal),
        new(-1f, 0f), new(-Diagonal, -Diagonal), new(0f, -1f), new(Diagonal, -Diagonal),
    ];

    Color _outlineColor = Color.Black;
    float _outlineWidth = 1f;

    public Color OutlineColor
    {
        get => _outlineColor;
        set
        {
            if (_outlineColor == value)
                return;
            _outlineColor = value;
            Refresh();
        }
    }

    /// <summary>How far the outline reaches beyond the graphic's edges, in the rectangle's units.</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set
        {
            if (_outlineWidth == value)
                return;
            _outlineWidth = value;
            Refresh();
        }
    }

    public override void ModifyMesh(VertexList vertices)
    {
        int count = vertices.Count;
        if (count == 0 || !(_outlineWidth > 0f))
            return;
        // The first eight runs become the outline, so the last, untouched run is drawn over them.
        vertices.EnsureCapacity(count * (Copies + 1));
        for (int i = 0; i < Copies; i++)
            vertices.AddCopyOf(0, count);
        var mesh = vertices.AsSpan();
        Color32 shade = _outlineColor;
        for (int copy = 0; copy < Copies; copy++)
        {
            var offset = new Vector3(Directions[copy] * _outlineWidth, 0f);
            foreach (ref var vertex in mesh.Slice(copy * count, count))
            {
                vertex.Position += offset;
                vertex.Color = new Color32(shade.R, shade.G, shade.B, (byte)(shade.A * vertex.Color.A / 255));
            }
        }
    }
}
