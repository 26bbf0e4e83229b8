/*
 * Verifies the transform hierarchy: world and local placement, reparenting and child order. Pair
 * builds a parent that is moved, turned and scaled, with a child one unit along x, and the
 * placement tests work from its numbers. Vectors are compared through Near because rotation leaves
 * small rounding errors.
 */
using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Tests.EngineCore;

public class NodeTests : EngineTestBase
{
    static readonly Quaternion QuarterTurnZ = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    (Node Parent, Node Child) Pair()
    {
        var parent = new SceneObject("parent").Node;
        var child = new SceneObject("child").Node;
        // Attached before the placement is set, so the values assigned below are plain local
        // values.
        child.SetParent(parent, false);
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = QuarterTurnZ;
        parent.LocalScale = new Vector3(2, 2, 2);
        child.LocalPosition = new Vector3(1, 0, 0);
        return (parent, child);
    }

    [Fact]
    public void World_placement_combines_scale_rotation_and_translation_of_the_parents()
    {
        var (parent, child) = Pair();
        // (1,0,0) scaled by 2 → (2,0,0), turned a quarter about z → (0,2,0), moved by (10,0,0).
        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        // The point (2, 0, 0) in the child is (3, 0, 0) in the parent; doubled and turned it is
        // (0, 6, 0), and moved it is (10, 6, 0). The next check goes the opposite way.
        Near(new Vector3(10, 0, 0) + new Vector3(0, 2 * 3, 0), child.TransformPoint(new Vector3(2, 0, 0)));
        Near(new Vector3(2, 0, 0), child.InverseTransformPoint(new Vector3(10, 6, 0)));

        // The child's world position was read already, so a stale cached value would show up here.
        parent.LocalPosition = new Vector3(0, 5, 0);
        Near(new Vector3(0, 7, 0), child.Position);
    }

    [Fact]
    public void Setting_world_values_computes_local_ones()
    {
        var (_, child) = Pair();
        child.Position = new Vector3(10, 0, 0);
        // The target equals the parent's own position, so nothing is left for the local offset.
        Near(Vector3.Zero, child.LocalPosition);
        child.Rotation = Quaternion.Identity;
        // To cancel the parent's quarter turn, the local rotation must turn back a quarter, which
        // takes x to negative y.
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitX, child.LocalRotation));
    }

    [Fact]
    public void Reparenting_keeps_world_placement_only_when_asked()
    {
        var (parent, child) = Pair();
        var other = new SceneObject("other").Node;
        other.LocalPosition = new Vector3(0, 0, 3);

        // The world position (10, 2, 0) is kept, so under a parent at z 3 the local z becomes -3.
        child.SetParent(other, true);
        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(10, 2, -3), child.LocalPosition);
        Near(new Vector3(2, 2, 2), child.LossyScale);

        // Now the local values are kept, so the same (10, 2, -3) is reread relative to the new
        // parent.
        child.SetParent(parent, false);
        Near(new Vector3(10, 2, -3), child.LocalPosition);
        Assert.Same(parent, child.Parent);
        Assert.Equal(0, other.ChildCount);
    }

    [Fact]
    public void A_node_cannot_become_its_own_descendant()
    {
        var (parent, child) = Pair();
        // Allowing this would close a loop in the tree; the call is refused with a logged error
        // and the parent stays a root.
        parent.SetParent(child);
        Assert.Null(parent.Parent);
        Assert.True(LogSink.Contains(LogLevel.Error, "own descendant"));
    }

    [Fact]
    public void Sibling_order_and_path_lookup()
    {
        var root = new SceneObject("root").Node;
        var names = new[] { "a", "b", "c" };
        foreach (var name in names)
            new SceneObject(name).Node.SetParent(root);
        var deep = new SceneObject("deep").Node;
        deep.SetParent(root.Find("b")!);

        var c = root.Find("c")!;
        c.SetAsFirstSibling();
        Assert.Equal(["c", "a", "b"], Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).Name));
        // Index 1 holds "a" at this point. An index past the end is clamped, so it lands last, at
        // 2.
        root.GetChild(1).SetSiblingIndex(99);
        Assert.Equal(2, root.Find("a")!.GetSiblingIndex());
        Assert.Same(deep, root.Find("b/deep"));
        Assert.Null(root.Find("b/missing"));
        // A bare name matches direct children only; a deeper node needs its path.
        Assert.Null(root.Find("deep"));
        Assert.Same(root, root.Find(""));
    }
}
