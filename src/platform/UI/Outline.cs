using System.Numerics;

namespace Tovra.Platform.UI;

/// <summary>Four shadow copies at the diagonal offsets of <see cref="Shadow.EffectDistance"/> beneath the graphic.</summary>
public sealed class Outline : Shadow
{
    public override void ModifyMesh(VertexList vertices)
    {
        int count = vertices.Count;
        for (int i = 0; i < 4; i++)
            vertices.AddCopyOf(0, count);
        var d = EffectDistance;
        ShadeCopy(vertices, 0, count, new Vector2(d.X, d.Y));
        ShadeCopy(vertices, count, count, new Vector2(d.X, -d.Y));
        ShadeCopy(vertices, 2 * count, count, new Vector2(-d.X, d.Y));
        ShadeCopy(vertices, 3 * count, count, new Vector2(-d.X, -d.Y));
    }
}
