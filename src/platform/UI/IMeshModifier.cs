namespace Tovra.Platform.UI;

/// <summary>A component that rewrites the vertices of the graphic on its object after the graphic built them.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexList vertices);
}
