using System.Numerics;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>
/// Draws a <see cref="Mesh"/> in its node's space with its material (the material's "_MainTex" is the texture;
/// none samples plain white). Each triangle travels to the backends as a quad whose last corner repeats its
/// third, so meshes batch and clip like every other quad.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public const string MainTextureProperty = "_MainTex";

    Mesh? _mesh;
    [NotCloned] int _drawnRevision = -1;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            SetMeshDirty();
        }
    }

    protected override bool ContentChanged => _mesh is { } mesh && mesh && mesh.Revision != _drawnRevision;

    protected override void PopulateBatches(BatchSet batches)
    {
        if (_mesh is not { } mesh || !mesh)
            return;
        _drawnRevision = mesh.Revision;
        var material = Material is { } own && own ? own : UiMaterials.Default;
        var triangles = mesh.Triangles;
        var output = batches.Vertices;
        output.EnsureCapacity(triangles.Length / 3 * 4);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            var c = VertexOf(mesh, triangles[t + 2]);
            output.AddQuad(VertexOf(mesh, triangles[t]), VertexOf(mesh, triangles[t + 1]), c, c);
        }
        batches.CloseRun(0, material, material.GetTexture(MainTextureProperty), false, default);
    }

    UiVertex VertexOf(Mesh mesh, int i) => new(Vector3.Transform(mesh.Vertices[i], LocalToScreen), mesh.Colors[i], mesh.Uv[i]);
}
