using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Host.UI.Components;

/// <summary>
/// Keeps <see cref="dest"/> at the position of <see cref="src"/> within their window: every frame it sets
/// <see cref="dest"/>'s local position to <see cref="src"/>'s local positions summed up to the window's node.
/// </summary>
public sealed class FollowPosition : Behaviour
{
    /// <summary>The name of the window node, where the summing up of local positions stops.</summary>
    public const string WindowNode = "Node";

    // Lower-case: templates know the fields by these names.
    public Node? src;
    public Node? dest;

    public void Init(Node src, Node dest)
    {
        this.src = src;
        this.dest = dest;
    }

    protected override void Update()
    {
        if (dest is { } target && target)
            target.LocalPosition = AccumulatedLocalPosition(src);
    }

    /// <summary>
    /// The local positions of <paramref name="node"/> and its ancestors added up, stopping before a missing node
    /// or the first one named <see cref="WindowNode"/> (so that node itself yields zero).
    /// </summary>
    public static Vector3 AccumulatedLocalPosition(Node? node)
    {
        var sum = Vector3.Zero;
        while (node is { } current && current && current.Name != WindowNode)
        {
            sum += current.LocalPosition;
            node = current.Parent;
        }
        return sum;
    }
}
