using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Assets;

/// <summary>
/// Triangles over vertices with a colour and a texture coordinate each. <see cref="Revision"/> grows with
/// every change, so the renderers drawing the mesh know to write it again.
/// </summary>
public sealed class Mesh : EngineObject
{
    Vector3[] _vertices = [];
    Color32[] _colors = [];
    Vector2[] _uv = [];
    int[] _triangles = [];

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public int Revision { get; private set; }

    public int VertexCount => _vertices.Length;

    // The getters answer the mesh's own arrays (no copy per read); after changing one in place, call MarkChanged.

    public Vector3[] Vertices => _vertices;

    /// <summary>One colour per vertex; white where none were set.</summary>
    public Color32[] Colors => _colors;

    /// <summary>One texture coordinate per vertex; (0, 0) where none were set.</summary>
    public Vector2[] Uv => _uv;

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles => _triangles;

    /// <summary>Replaces the whole mesh; colours and texture coordinates may be null (white, (0, 0)).</summary>
    /// <exception cref="ArgumentException">The parts do not fit together.</exception>
    public void Set(Vector3[] vertices, Color32[]? colors, Vector2[]? uv, int[] triangles)
    {
        if (ProblemOf(vertices.Length, colors?.Length, uv?.Length, triangles) is { } problem)
            throw new ArgumentException(problem);
        _vertices = vertices;
        _colors = colors ?? Filled(vertices.Length, new Color32(255, 255, 255, 255));
        _uv = uv ?? new Vector2[vertices.Length];
        _triangles = triangles;
        Revision++;
    }

    /// <summary>Call after changing the mesh's arrays in place.</summary>
    public void MarkChanged() => Revision++;

    /// <summary>What keeps the parts from forming a mesh, or null when they fit together.</summary>
    public static string? ProblemOf(int vertexCount, int? colorCount, int? uvCount, int[] triangles)
    {
        if (colorCount is { } colours && colours != vertexCount)
            return $"the mesh has {vertexCount} vertices but {colours} colours";
        if (uvCount is { } uv && uv != vertexCount)
            return $"the mesh has {vertexCount} vertices but {uv} texture coordinates";
        if (triangles.Length % 3 != 0)
            return $"the triangle list holds {triangles.Length} indices, not a multiple of 3";
        foreach (int index in triangles)
        {
            if ((uint)index >= (uint)vertexCount)
                return $"the triangle index {index} is not one of the {vertexCount} vertices";
        }
        return null;
    }

    static Color32[] Filled(int count, Color32 color)
    {
        var colors = new Color32[count];
        Array.Fill(colors, color);
        return colors;
    }
}
