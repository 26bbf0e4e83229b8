using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.Tweens;

namespace Tovra.Host.UI.Components;

/// <summary>
/// Moves its element by <see cref="moveMotion"/> from where it starts, and with <see cref="back"/> back again,
/// each leg after <see cref="delay"/>; with <see cref="loop"/> it repeats for good. It plays at its start with
/// <see cref="autoPlay"/>, else when <see cref="DoMove"/> is called.
/// </summary>
public sealed class UiDoMove : Behaviour
{
    // Lower-case: templates know the fields by these names.
    public float duration = 1f;
    public float delay;
    public Vector2 moveMotion = Vector2.One;
    public UseEase curve;
    public bool autoPlay;
    public bool loop;
    public bool back;

    [field: NotCloned]
    public Sequence? sequence { get; private set; }

    /// <summary>The local position (x, y) the moves start from.</summary>
    public Vector2 cur { get; private set; }

    protected override void Start()
    {
        cur = new Vector2(Node.LocalPosition.X, Node.LocalPosition.Y);
        sequence = Build();
        if (autoPlay)
            sequence.Play();
    }

    /// <summary>
    /// Plays the move again from its beginning, delay included. With <paramref name="reset"/> the running move is
    /// finished at once and a new one starts from the start position; without it, a move that already finished
    /// (and was discarded) stays where it ended.
    /// </summary>
    public void DoMove(bool reset)
    {
        if (reset)
        {
            sequence?.Kill(complete: true);
            sequence = Build();
        }
        sequence?.Restart();
    }

    Sequence Build()
    {
        var moves = Tweening.NewSequence().Append(Leg(cur + moveMotion));
        if (back)
            moves.Append(Leg(cur));
        if (loop)
            moves.SetLoops(-1);
        moves.AutoKill = !loop;
        moves.Ease = (EaseKind)curve;
        return moves;
    }

    VectorTween Leg(Vector2 to)
    {
        var leg = Node.TweenLocalPosition(new Vector3(to, 0f), duration);
        leg.Delay = delay;
        return leg;
    }

    protected override void OnDestroy() => sequence?.Kill();
}
