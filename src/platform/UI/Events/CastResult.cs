using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI.Events;

/// <summary>One graphic under a screen point: what was hit, on which canvas, and its place in the cast order (0 is topmost).</summary>
public readonly record struct CastResult(Graphic Graphic, Canvas Canvas, Vector2 ScreenPosition, int Index)
{
    public SceneObject? SceneObject => Graphic is { } graphic && graphic ? graphic.SceneObject : null;

    public bool IsValid => Graphic is { } graphic && graphic;
}
