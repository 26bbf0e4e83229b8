using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>One vertex of a UI mesh: position, colour and two texture coordinates.</summary>
public struct UiVertex
{
    public Vector3 Position;
    public Color32 Color;
    public Vector2 Uv0;
    public Vector2 Uv1;

    public UiVertex(Vector3 position, Color32 color, Vector2 uv0, Vector2 uv1 = default)
    {
        Position = position;
        Color = color;
        Uv0 = uv0;
        Uv1 = uv1;
    }
}
