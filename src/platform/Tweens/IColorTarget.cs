using Tovra.Platform.Engine;

namespace Tovra.Platform.Tweens;

/// <summary>Anything drawn in a colour that colour and fade tweens can change: graphics, materials, sprites.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
