using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Assets;

/// <summary>
/// A mesh as packed (<c>*.mesh.json</c>): vertices [x, y, z] (z may be left out), optional colours [r, g, b, a]
/// from 0 to 1 (a may be left out) and texture coordinates [u, v], one per vertex, and triangles as a flat
/// list of vertex indices, three per triangle.
/// </summary>
public sealed record MeshData(List<float[]> Vertices, List<int> Triangles, List<float[]>? Colors = null, List<float[]>? Uv = null)
{
    /// <exception cref="InvalidDataException">The data is not a valid mesh.</exception>
    public static Mesh Read(string name, byte[] json) => AssetFormats.Read<MeshData>(json).ToMesh(name);

    /// <exception cref="InvalidDataException">The data is not a valid mesh.</exception>
    public Mesh ToMesh(string name)
    {
        var vertices = Vertices.Select((v, i) => v.Length is 2 or 3
            ? new Vector3(v[0], v[1], v.Length == 3 ? v[2] : 0f)
            : throw new InvalidDataException($"vertex {i} has {v.Length} numbers, not 2 or 3")).ToArray();
        var colors = Colors?.Select((c, i) => c.Length is 3 or 4
            ? (Color32)new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f)
            : throw new InvalidDataException($"colour {i} has {c.Length} numbers, not 3 or 4")).ToArray();
        var uv = Uv?.Select((t, i) => t.Length == 2
            ? new Vector2(t[0], t[1])
            : throw new InvalidDataException($"texture coordinate {i} has {t.Length} numbers, not 2")).ToArray();
        int[] triangles = [.. Triangles];
        if (Mesh.ProblemOf(vertices.Length, colors?.Length, uv?.Length, triangles) is { } problem)
            throw new InvalidDataException(problem);
        var mesh = new Mesh(name);
        mesh.Set(vertices, colors, uv, triangles);
        return mesh;
    }
}
