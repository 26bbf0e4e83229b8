using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>Clips everything drawn below this object to the screen bounds of its rectangle (a scissor rectangle).</summary>
public sealed class RectMask : Behaviour
{
    protected override void Awake() => SceneObject.EnsureRectNode();
}
