using System.Numerics;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>
/// A visible element of a canvas. It builds its mesh in its own rectangle's space into a reusable
/// <see cref="VertexList"/> when something changed (<see cref="SetVerticesDirty"/>), lets the mesh
/// modifiers on its object rewrite it, and the canvas batches the result.
/// </summary>
public abstract class Graphic : Behaviour, Tweens.IColorTarget
{
    static readonly Rect WholeTexture = new(0f, 0f, 1f, 1f);

    [NotCloned] readonly VertexList _mesh = new();
    Color _color = Color.White;
    Material? _material;
    bool _verticesDirty = true;

    public Color Color
    {
        get => _color;
        set
        {
            if (Change(ref _color, value))
                SetVerticesDirty();
        }
    }

    /// <summary>The material set on this graphic; null draws with <see cref="UiMaterials.Default"/>.</summary>
    public Material? Material
    {
        get => _material;
        set
        {
            if (Change(ref _material, value))
                SetMaterialDirty();
        }
    }

    public Material MaterialForRendering => _material is { } material && material ? material : UiMaterials.Default;

    /// <summary>
    /// Multiplied into the drawn colour on top of <see cref="Color"/>: a control's colour transition writes it, so
    /// the colour the author gave stays as it was. Canvases notice a change without a mesh rebuild.
    /// </summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>Whether pointer hits on this graphic count.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The texture the mesh samples; null samples plain white.</summary>
    public virtual Texture2D? MainTexture => null;

    public RectNode RectNode => SceneObject.EnsureRectNode();

    /// <summary>The nearest canvas on this object or above it.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Grows each time the mesh or the material changed; canvases compare it to know what to rebuild.</summary>
    public int Revision { get; private set; }

    /// <summary>Stores <paramref name="value"/>; answers whether it differed.</summary>
    protected static bool Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return false;
        field = value;
        return true;
    }

    public void SetVerticesDirty()
    {
        _verticesDirty = true;
        Revision++;
    }

    public void SetMaterialDirty() => Revision++;

    public void SetLayoutDirty()
    {
        if (IsAttached && SceneObject.RectNode is { } rect)
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    public void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
    }

    /// <summary>The mesh in this rectangle's local space, rebuilt first when it is dirty.</summary>
    public VertexList GetMesh()
    {
        if (_verticesDirty)
            RebuildMesh();
        return _mesh;
    }

    void RebuildMesh()
    {
        _verticesDirty = false;
        _mesh.Clear();
        OnPopulateMesh(_mesh);
        var owner = SceneObject;
        for (int i = 0; i < owner.ComponentCount; i++)
        {
            if (owner.GetComponentAt(i) is IMeshModifier modifier && (modifier is not Behaviour b || b.IsActiveAndEnabled))
                modifier.ModifyMesh(_mesh);
        }
    }

    /// <summary>Writes this graphic's vertices; the default is one quad over the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexList vertices) => vertices.AddRect(RectNode.Rect, WholeTexture, Color);

    /// <summary>
    /// Whether a screen point hits this graphic: inside its rectangle and accepted by the cast groups and hit-test
    /// filters on its object and above. <paramref name="camera"/> is the canvas's camera, null for screen overlay.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? camera) =>
        UiSpace.ScreenPointToLocal(RectNode, screenPoint, camera, out var local) && RectNode.Rect.Contains(local)
        && Events.CastFilters.Accept(this, screenPoint, camera);

    protected override void Awake() => SceneObject.EnsureRectNode();

    protected override void OnEnable() => SetAllDirty();

    protected override void OnDisable()
    {
        SetLayoutDirty();
        Revision++;
    }

    protected override void OnRectChanged() => SetVerticesDirty();

    protected override void OnCloned(Component original, CloneMap clones) => SetVerticesDirty();
}
