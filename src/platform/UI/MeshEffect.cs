using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>A component that rewrites its graphic's mesh; turning it on or off rebuilds the graphic.</summary>
public abstract class MeshEffect : Behaviour, IMeshModifier
{
    public Graphic? Graphic => GetComponent<Graphic>();

    public abstract void ModifyMesh(VertexList vertices);

    /// <summary>Call after changing a setting of the effect.</summary>
    protected void Refresh()
    {
        if (IsAttached && Graphic is { } graphic)
            graphic.SetVerticesDirty();
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Refresh();
}
