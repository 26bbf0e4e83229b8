using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>Draws a copy of the graphic's mesh in <see cref="EffectColor"/>, moved by <see cref="EffectDistance"/>, beneath it.</summary>
public class Shadow : MeshEffect
{
    Color _effectColor = new(0f, 0f, 0f, 0.5f);
    Vector2 _effectDistance = new(1f, -1f);
    bool _useGraphicAlpha = true;

    public Color EffectColor
    {
        get => _effectColor;
        set => SetValue(ref _effectColor, value);
    }

    public Vector2 EffectDistance
    {
        get => _effectDistance;
        set => SetValue(ref _effectDistance, value);
    }

    /// <summary>The copy's alpha is multiplied by the graphic's own vertex alpha.</summary>
    public bool UseGraphicAlpha
    {
        get => _useGraphicAlpha;
        set => SetValue(ref _useGraphicAlpha, value);
    }

    public override void ModifyMesh(VertexList vertices)
    {
        int count = vertices.Count;
        vertices.AddCopyOf(0, count);
        ShadeCopy(vertices, 0, count, _effectDistance);
    }

    /// <summary>Turns the vertices in [start, start + count) into a shadow copy moved by <paramref name="offset"/>.</summary>
    protected void ShadeCopy(VertexList vertices, int start, int count, Vector2 offset)
    {
        Color32 shade = _effectColor;
        for (int i = start; i < start + count; i++)
        {
            ref var vertex = ref vertices[i];
            vertex.Position += new Vector3(offset, 0f);
            byte alpha = _useGraphicAlpha ? (byte)(shade.A * vertex.Color.A / 255) : shade.A;
            vertex.Color = new Color32(shade.R, shade.G, shade.B, alpha);
        }
    }

    protected void SetValue<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Refresh();
    }
}
