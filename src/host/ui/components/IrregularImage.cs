using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;
using Tovra.Platform.UI.Events;

namespace Tovra.Host.UI.Components;

/// <summary>
/// Gives the image on its object an irregular hit shape: the polygon collider on the same object. A hit counts
/// only where the pointer, taken through the canvas's camera into world space, lies inside the polygon.
/// </summary>
public sealed class IrregularImage : Behaviour, ICastFilter
{
    public PolygonCollider? polygonCollider2D { get; private set; }

    protected override void Start()
    {
        polygonCollider2D = GetComponent<PolygonCollider>();
        if (polygonCollider2D is null)
            Log.Warning("IrregularImage on '" + Name + "' has no PolygonCollider; its image takes no hits");
    }

    /// <summary>Tests the pointer's own position; the point handed in is not used.</summary>
    public bool IsCastLocationValid(Vector2 screenPoint, Camera? camera)
    {
        if (polygonCollider2D is not { } collider || !collider)
            return false;
        return collider.IsCastLocationValid(Engine.Current.Input.PointerPosition, camera);
    }
}
