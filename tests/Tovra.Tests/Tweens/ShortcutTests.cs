/*
 * Checks the shortcuts that move, scale, rotate and recolour nodes and colour targets. Each test
 * stops partway through the tween and compares the result with a hand-computed midpoint. Rotations
 * are compared by quaternion dot product, where a magnitude near 1 means the same orientation.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.Tweens;

namespace Tovra.Tests.Tweens;

public class ShortcutTests : TweenTestBase
{
    /// <summary>
    /// The smallest colour target: a Color property is enough for the alpha and colour shortcuts to
    /// work on it.
    /// </summary>
    sealed class Swatch : IColorTarget
    {
        public Color Color { get; set; } = new(1f, 0.5f, 0.25f, 1f);
    }

    [Fact]
    public void Node_shortcuts_move_scale_and_turn()
    {
        var parent = new SceneObject("parent").Node;
        parent.LocalPosition = new(10, 0, 0);
        var node = new SceneObject("child").Node;
        // With false the child keeps its local zero and so lands at the parent's (10, 0, 0). The
        // position tween works in world space: half way to (12, 4, 0) is (11, 2, 0).
        node.SetParent(parent, false);
        var squashed = new SceneObject("squashed").Node;

        var tweens = new Tween[]
        {
            node.TweenPosition(new(12, 4, 0), 1f),
            node.TweenLocalScale(new(3, 3, 3), 1f),
            node.TweenLocalRotation(new Vector3(0, 0, 90), 1f),
            squashed.TweenLocalScaleAxis(1, 5f, 1f),
        };
        foreach (var tween in tweens)
            tween.Play();
        // Half of the second has passed: scale 1 to 3 gives 2, axis 1 (Y) alone goes 1 to 5 and
        // gives 3, and 90 degrees gives 45, or π/4.
        Frames(2, 0.25f);

        Assert.Equal(new Vector3(11, 2, 0), node.Position);
        Assert.Equal(new Vector3(2, 2, 2), node.LocalScale);
        Assert.Equal(new Vector3(1, 3, 1), squashed.LocalScale);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        Assert.True(Quaternion.Dot(expected, node.LocalRotation) > 0.99999f);
        Assert.Same(node, tweens[0].Target);
    }

    [Fact]
    public void Rotations_take_the_shortest_turn()
    {
        var node = new SceneObject("n").Node;
        node.LocalRotation = NodeTweens.FromEulerDegrees(new(0, 0, 350));
        var tween = node.TweenLocalRotation(new Vector3(0, 0, 10), 1f);
        tween.Play();
        // The short way is 20 degrees, so its middle is 0, the identity. Abs is needed because q
        // and -q describe one rotation.
        Frames(1, 0.5f);
        // half way from 350 to 10 through 0, not back through 180
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, node.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void Colour_and_alpha_fades()
    {
        var swatch = new Swatch();
        var fade = swatch.TweenAlpha(0f, 1f);
        fade.Play();
        Frames(1, 0.25f);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.75f), swatch.Color);

        // The fade is killed first, otherwise both tweens would write the colour. The tint then
        // starts from the current colour, so alpha stays at 0.75 and only red moves, from 1 to
        // 0.5.
        fade.Kill();
        var tint = swatch.TweenColor(new Color(0f, 0.5f, 0.25f, 0.75f), 1f);
        tint.Play();
        Frames(1, 0.5f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.25f, 0.75f), swatch.Color);
    }

    [Fact]
    public void Incremental_rotation_keeps_turning()
    {
        var node = new SceneObject("n").Node;
        var tween = node.TweenLocalRotation(new Vector3(0, 0, 90), 1f);
        // Each loop adds another 90 degrees to where the last one ended instead of starting over,
        // so the total passes 180.
        tween.SetLoops(3, LoopKind.Incremental);
        tween.Play();
        Frames(5, 0.5f); // 2.5 loops: 225 degrees
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 1.25f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, node.LocalRotation)) > 0.99999f);
    }
}
