using System.Numerics;
using Tovra.Platform.Animation;
using Tovra.Platform.Engine;
using Tovra.Platform.Tweens;

namespace Tovra.Host.UI.Components;

/// <summary>Moves its element once by <see cref="moveMotion"/> when it starts, after <see cref="delay"/>, eased by <see cref="curve"/> when one is given.</summary>
public sealed class UiMove : Behaviour
{
    // Lower-case: templates know the fields by these names.
    public float duration = 1f;
    public float delay;
    public Vector2 moveMotion = Vector2.One;
    public ValueCurve? curve;

    protected override void Start()
    {
        var from = Node.LocalPosition;
        var move = Node.TweenLocalPosition(new Vector3(from.X + moveMotion.X, from.Y + moveMotion.Y, 0f), duration);
        move.Delay = delay;
        move.EaseCurve = curve;
        move.AutoKill = true;
        move.Play();
    }
}
