using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.Tweens;

namespace Tovra.Host.UI.Components;

/// <summary>Spins its element without end: <see cref="speed"/> degrees per second about its own x, y and z axes.</summary>
public sealed class UiRotate : Behaviour
{
    // Lower-case: templates know the field by this name.
    public Vector3 speed = new(0f, 0f, 100f);

    protected override void Update() =>
        Node.LocalRotation *= NodeTweens.FromEulerDegrees(speed * Engine.Current.Time.DeltaTime);
}
