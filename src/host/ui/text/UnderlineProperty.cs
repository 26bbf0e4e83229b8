using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Host.UI.Text;

/// <summary>The underline of one text line: its colour, place, size (pixels) and pivot.</summary>
public sealed class UnderlineProperty
{
    public Color _color;
    public Vector3 _position;
    public float _width;
    public float _height;
    public Vector2 _privot;
}
