/*
 * Verifies how a rectangle is laid out from anchors, offsets, pivot and the parent's size. Small
 * helpers build a parent of 200 by 100 and a stretched child, and the tests compare sizes,
 * positions and world corners with hand-computed numbers. Rect is measured from the node's own
 * pivot, so its place in the parent is Rect plus LocalPosition. RectWatcher counts change
 * callbacks; the last tests cover turning a plain node into a rectangle and screen point
 * conversion.
 */
using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Tests.EngineCore;

public class RectNodeTests : EngineTestBase
{
    /// <summary>
    /// Added only after the rectangle is set up, so it counts just the changes a test causes
    /// afterwards.
    /// </summary>
    sealed class RectWatcher : Behaviour
    {
        public int Changes { get; private set; }

        protected override void OnRectChanged() => Changes++;
    }

    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    static RectNode NewRect(string name, RectNode? parent = null)
    {
        var rect = new SceneObject(name, withRectNode: true).RectNode!;
        if (parent is not null)
            rect.SetParent(parent, false);
        return rect;
    }

    // Parent: 200 × 100 around its pivot, so its rectangle spans x -100..100 and y -50..50.
    static RectNode NewParent()
    {
        var parent = NewRect("parent");
        parent.SizeDelta = new Vector2(200, 100);
        return parent;
    }

    /// <summary>
    /// Anchored to the parent's full area. The offsets leave x from -100 + 10 = -90 to 100 - 30 =
    /// 70 and y from -50 + 20 = -30 to 50 - 40 = 10, a size of 160 by 40.
    /// </summary>
    static RectNode Stretched(RectNode parent)
    {
        var child = NewRect("stretched", parent);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);
        return child;
    }

    [Fact]
    public void Stretched_rectangle_follows_its_offsets_and_the_parent_size()
    {
        var parent = NewParent();
        var child = Stretched(parent);
        var watcher = child.SceneObject.AddComponent<RectWatcher>();

        // With stretched anchors this is the difference to the parent's size, the maximum offset
        // minus the minimum: -30 - 10 = -40 and -40 - 20 = -60.
        Near(new Vector2(-40, -60), child.SizeDelta);
        // With a centred pivot the position is the midpoint of the offsets: (10 - 30) / 2 = -10
        // and (20 - 40) / 2 = -10.
        Near(new Vector2(-10, -10), child.AnchoredPosition);
        Assert.Equal(new Rect(-80, -20, 160, 40), child.Rect);
        Near(new Vector3(-10, -10, 0), child.LocalPosition);

        parent.SizeDelta = new Vector2(400, 200);
        // The offsets stay fixed, so the size grows with the parent: 400 - 40 = 360 and 200 - 60 =
        // 140.
        Assert.Equal(new Rect(-180, -70, 360, 140), child.Rect);
        Near(new Vector2(10, 20), child.OffsetMin);
        Near(new Vector2(-30, -40), child.OffsetMax);
        // Width and height change together, yet the watcher is told once.
        Assert.Equal(1, watcher.Changes);

        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // The corners run from bottom left to top left, top right and bottom right. The first is
        // -200 + 10 = -190 and -100 + 20 = -80.
        Near(new Vector3(-190, -80, 0), corners[0]);
        Near(new Vector3(-190, 60, 0), corners[1]);
        Near(new Vector3(170, 60, 0), corners[2]);
        Near(new Vector3(170, -80, 0), corners[3]);
    }

    [Fact]
    public void Corner_anchored_rectangle_moves_with_the_parent_edge_and_keeps_its_size()
    {
        var parent = NewParent();
        var child = NewRect("corner", parent);
        // Both anchors sit on the parent's top left corner, so the size no longer depends on the
        // parent.
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.Pivot = new Vector2(0, 1);
        child.SizeDelta = new Vector2(50, 30);
        child.AnchoredPosition = new Vector2(5, -5);
        var watcher = child.SceneObject.AddComponent<RectWatcher>();

        // The corner lies at (-100, 50); adding (5, -5) gives (-95, 45). A top left pivot makes
        // Rect reach down from 0 to -30.
        Near(new Vector3(-95, 45, 0), child.LocalPosition);
        Assert.Equal(new Rect(0, -30, 50, 30), child.Rect);

        parent.SizeDelta = new Vector2(400, 200);
        Near(new Vector3(-195, 95, 0), child.LocalPosition);
        // The rectangle moved but kept its size, and a move alone raises no change callback.
        Assert.Equal(0, watcher.Changes);

        child.LocalPosition = new Vector3(0, 0, 7);
        // Assigning the local position works backwards to the anchored one: the origin minus the
        // corner (-200, 100) is (200, -100).
        Near(new Vector2(200, -100), child.AnchoredPosition);
    }

    [Fact]
    public void World_corners_include_the_parent_placement()
    {
        var parent = NewParent();
        var child = Stretched(parent);
        parent.LocalPosition = new Vector3(100, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 1);

        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // The local corner (-90, -30) is doubled and then moved by 100 on x: -180 + 100 = -80 and
        // -60. The opposite corner (70, 10) becomes (240, 20).
        Near(new Vector3(-80, -60, 0), corners[0]);
        Near(new Vector3(240, 20, 0), corners[2]);
    }

    public static TheoryData<RectEdge, float, float, Vector2, Vector2> Edges => new()
    {
        // edge, inset, size → rectangle minimum and maximum in the parent's space (parent spans -100..100, -50..50)
        { RectEdge.Left, 10, 50, new Vector2(-90, -50), new Vector2(-40, 50) },
        { RectEdge.Right, 10, 50, new Vector2(40, -50), new Vector2(90, 50) },
        { RectEdge.Top, 5, 20, new Vector2(-50, 25), new Vector2(50, 45) },
        { RectEdge.Bottom, 5, 20, new Vector2(-50, -45), new Vector2(50, -25) },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void Inset_from_a_parent_edge(RectEdge edge, float inset, float size, Vector2 min, Vector2 max)
    {
        var child = NewRect("child", NewParent());
        // Gives the untouched axis a known span of -50 to 50, which the expected values rely on.
        child.SizeDelta = new Vector2(100, 100);
        child.SetInsetAndSizeFromParentEdge(edge, inset, size);
        var local = child.LocalPosition;
        var offset = new Vector2(local.X, local.Y);
        // Rect is relative to the pivot; adding the local position brings it into the parent's
        // space used by the table.
        Near(min, child.Rect.Min + offset);
        Near(max, child.Rect.Max + offset);
    }

    [Fact]
    public void Size_with_current_anchors_and_pivot_change()
    {
        var child = Stretched(NewParent());
        child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 120);
        Assert.Equal(120, child.Rect.Width, 3);
        // The anchors already span 200, so a width of 120 is stored as 120 - 200 = -80. The
        // height's -60 is untouched.
        Near(new Vector2(-80, -60), child.SizeDelta);

        child.Pivot = Vector2.Zero;
        Assert.Equal(new Rect(0, 0, 120, 40), child.Rect);
        Near(new Vector2(-10, -10), child.AnchoredPosition);
        // The anchored position stays at -10, but with a zero pivot it counts from the parent's
        // lower left corner: -100 - 10 = -110 and -50 - 10 = -60. Changing the pivot therefore
        // moves the rectangle.
        Near(new Vector3(-110, -60, 0), child.LocalPosition);
    }

    [Fact]
    public void Plain_node_turns_into_a_rect_node_keeping_its_place_in_the_hierarchy()
    {
        var parent = new SceneObject("p").Node;
        var obj = new SceneObject("o");
        obj.Node.SetParent(parent);
        obj.Node.LocalPosition = new Vector3(3, 4, 5);
        var child = new SceneObject("c");
        child.Node.SetParent(obj.Node);

        // Replaces the object's node instead of adding a second one, so parent and child links
        // must be carried over to the new node. Code holding the former node would have to read
        // obj.Node again.
        var rect = obj.AddComponent<RectNode>();
        Assert.Same(rect, obj.Node);
        Assert.Same(rect, obj.GetComponent<Node>());
        Assert.Same(parent, rect.Parent);
        Assert.Same(rect, child.Node.Parent);
        Near(new Vector3(3, 4, 5), rect.LocalPosition);
        // The parent has no rectangle, so the anchored position equals the local x and y.
        Near(new Vector2(3, 4), rect.AnchoredPosition);
        // Asking again returns the existing node rather than replacing it.
        Assert.Same(rect, obj.AddComponent<RectNode>());
    }

    [Fact]
    public void Screen_point_converts_to_local_coordinates_of_a_screen_rectangle()
    {
        var rect = NewRect("button");
        rect.SizeDelta = new Vector2(100, 40);
        rect.LocalPosition = new Vector3(300, 200, 0);
        rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);

        Assert.True(ScreenPoints.ScreenPointToLocal(rect, new Vector2(320, 210), out var local));
        // The point lies (20, 10) from the pivot; the half turn flips both signs.
        Near(new Vector2(-20, -10), local);
        // The offset (40, -10) lies within the half size of 50 by 20, while (60, 0) in the next
        // check is beyond it.
        Assert.True(ScreenPoints.RectangleContainsScreenPoint(rect, new Vector2(340, 190)));
        Assert.False(ScreenPoints.RectangleContainsScreenPoint(rect, new Vector2(360, 200)));

        // A quarter turn about y puts the rectangle edge-on to the screen, so the point has no
        // single place on its plane and the conversion reports failure.
        rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.False(ScreenPoints.ScreenPointToLocal(rect, new Vector2(300, 200), out _));
    }
}
