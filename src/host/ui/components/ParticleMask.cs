using System.Numerics;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;

namespace Tovra.Host.UI.Components;

/// <summary>
/// Clips the particles, meshes and other renderers below it to its own rectangle: their material instances get
/// the rectangle as "_MaskArea", in the space of the canvas that draws them (world space outside canvases). The
/// area is written at the start, on <see cref="Refresh"/>, and every frame while <see cref="isCheck"/> is set
/// (a mask that moves, such as a scrolling list's).
/// </summary>
public sealed class ParticleMask : Behaviour
{
    static readonly List<Renderer> renderers = [];

    // Lower-case: templates and the helper API know the field by this name.
    public bool isCheck;

    /// <summary>The material instances masked so far; a refresh adds to them.</summary>
    [field: NotCloned]
    public List<Material> m_materialList { get; private set; } = [];

    [NotCloned] readonly Vector3[] _corners = new Vector3[4];

    protected override void Start() => Refresh(Node);

    /// <summary>Masks the renderers below <paramref name="node"/> (new ones or with new materials) along with those masked before, and writes the area.</summary>
    public void Refresh(Node node)
    {
        node.SceneObject.GetComponentsInChildren(true, renderers);
        try
        {
            foreach (var renderer in renderers)
            {
                foreach (var material in renderer.Materials)
                {
                    if (material && !m_materialList.Contains(material))
                        m_materialList.Add(material);
                }
            }
        }
        finally
        {
            renderers.Clear();
        }
        UpdateArea();
    }

    /// <summary>Writes this rectangle, bottom-left and top-right corners in the drawing canvas's space, into every masked material.</summary>
    public void UpdateArea()
    {
        SceneObject.EnsureRectNode().GetWorldCorners(_corners);
        var space = DrawingCanvas()?.Node;
        var min = space is null ? _corners[0] : space.InverseTransformPoint(_corners[0]);
        var max = space is null ? _corners[2] : space.InverseTransformPoint(_corners[2]);
        var area = new Vector4(min.X, min.Y, max.X, max.Y);
        foreach (var material in m_materialList)
        {
            if (material)
                material.SetVector(Material.MaskAreaProperty, area);
        }
    }

    /// <summary>The canvas whose space masks are given in: the nearest one above that draws on its own.</summary>
    Canvas? DrawingCanvas()
    {
        var canvas = GetComponentInParent<Canvas>();
        while (canvas is { IsDrawSource: false })
            canvas = canvas.ParentCanvas;
        return canvas;
    }

    protected override void LateUpdate()
    {
        if (isCheck)
            UpdateArea();
    }

    protected override void OnDestroy() => m_materialList = [];
}
