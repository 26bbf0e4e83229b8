using System.Numerics;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;

namespace Tovra.Host.UI.Components;

/// <summary>
/// Clips the graphics below it to its own rectangle by material: they get copies of their materials (one per
/// material name) whose "_MaskArea" holds this rectangle in the canvas's local space. The area is written at the
/// start, on enabling, when the application regains focus, on <see cref="UpdateArea"/> and, once
/// <see cref="IsUpdateMaskArea"/> turned it on, after every frame in which the element moved or was scaled.
/// </summary>
public sealed class ScrollBlurMask : Behaviour
{
    static readonly List<Graphic> graphics = [];

    [field: NotCloned]
    public bool isCheck { get; private set; }

    /// <summary>The material copies of the graphics below, whose mask area this component writes.</summary>
    [field: NotCloned]
    public List<Material> m_materialList { get; private set; } = [];

    /// <summary>The node of the nearest canvas above, in whose space the area is given.</summary>
    [field: NotCloned]
    public Node? canvasTransform { get; private set; }

    [field: NotCloned]
    public RectNode? m_rectTrans { get; private set; }

    [field: NotCloned]
    public Vector3 _oldPos { get; private set; }

    [field: NotCloned]
    public Vector3 _oldScale { get; private set; }

    [NotCloned] readonly Vector3[] m_CanvasCorners = new Vector3[4];
    [NotCloned] readonly Vector3[] conerPosition = new Vector3[4];

    /// <summary>The material copies this component made, one per material name.</summary>
    [field: NotCloned]
    public List<Material> mats { get; private set; } = new(3);

    protected override void Start()
    {
        canvasTransform = GetComponentInParent<Canvas>(includeInactive: true)?.Node;
        m_rectTrans = SceneObject.EnsureRectNode();
        _oldPos = Node.Position;
        _oldScale = Node.LocalScale;
        SceneObject.GetComponentsInChildren(true, graphics);
        try
        {
            foreach (var graphic in graphics)
                Mask(graphic);
        }
        finally
        {
            graphics.Clear();
        }
        UpdateArea();
    }

    void Mask(Graphic graphic)
    {
        var current = graphic.MaterialForRendering;
        var copy = mats.FindLast(m => m && m.Name == current.Name);
        if (copy is null)
        {
            copy = new Material(current);
            mats.Add(copy);
        }
        graphic.Material = copy;
        if (!m_materialList.Contains(copy))
            m_materialList.Add(copy);
    }

    /// <summary>Writes this element's rectangle, bottom-left and top-right corners in the canvas's space, into every masked material.</summary>
    public void UpdateArea()
    {
        if (canvasTransform is not { } canvas || !canvas || m_rectTrans is null)
            return;
        m_rectTrans.GetWorldCorners(conerPosition);
        for (int i = 0; i < 4; i++)
            m_CanvasCorners[i] = canvas.InverseTransformPoint(conerPosition[i]);
        var area = new Vector4(m_CanvasCorners[0].X, m_CanvasCorners[0].Y, m_CanvasCorners[2].X, m_CanvasCorners[2].Y);
        foreach (var material in m_materialList)
        {
            // A material destroyed elsewhere is passed over; the others are still masked.
            if (material)
                material.SetVector(Material.MaskAreaProperty, area);
        }
    }

    /// <summary>Turns on or off following the element's moves and scaling after every frame.</summary>
    public void IsUpdateMaskArea(bool force) => isCheck = force;

    protected override void OnEnable() => UpdateArea();

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
            UpdateArea();
    }

    protected override void LateUpdate()
    {
        if (!isCheck)
            return;
        var position = Node.Position;
        var scale = Node.LocalScale;
        if (position == _oldPos && scale == _oldScale)
            return;
        _oldPos = position;
        _oldScale = scale;
        UpdateArea();
    }

    protected override void OnDestroy()
    {
        m_materialList = [];
        mats = [];
    }
}
