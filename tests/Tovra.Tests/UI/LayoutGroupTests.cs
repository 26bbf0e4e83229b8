/*
 * Checks where layout groups place and size their children, what preferred sizes they report, and
 * when the layout queue rebuilds them. Tests build a tree of rectangles with groups and fitters,
 * run Frames() to let the queued layout happen, and read the result through LeftTop, whose Y grows
 * downwards from the parent's top edge. Sized supplies children with preferred sizes, and
 * FiveCellGrid supplies the grids. Expected numbers follow from padding, spacing and preferred
 * sizes, so changing one of those inputs means working them out again.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;

namespace Tovra.Tests.UI;

public class LayoutGroupTests : UiTestBase
{
    /// <summary>
    /// Only preferred sizes are set, so a group that force-expands may still make the child larger.
    /// </summary>
    static RectNode Sized(string name, RectNode parent, float preferredWidth, float preferredHeight)
    {
        var child = Rect(name, parent);
        var element = Add<LayoutElement>(child);
        element.PreferredWidth = preferredWidth;
        element.PreferredHeight = preferredHeight;
        return child;
    }

    // Group 200×400, padding left 10, right 20, top 30, bottom 40, spacing 5; children 100 wide, 50, 60 and 70 high.
    [Theory]
    [InlineData(ChildAlignment.UpperLeft, 10f, 30f)]
    [InlineData(ChildAlignment.MiddleCenter, 45f, 100f)]
    [InlineData(ChildAlignment.LowerRight, 80f, 170f)]
    public void A_vertical_group_stacks_children_inside_its_padding(ChildAlignment alignment, float left, float firstTop)
    {
        var group = Rect("Group", size: new Vector2(200f, 400f));
        var layout = Add<VerticalLayoutGroup>(group);
        layout.Padding = new RectPadding(10, 20, 30, 40);
        layout.Spacing = 5f;
        // Without expansion the children keep their preferred sizes, and the space left over is
        // what the alignment distributes.
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = alignment;
        var children = new[] { Sized("A", group, 100f, 50f), Sized("B", group, 100f, 60f), Sized("C", group, 100f, 70f) };

        Frames();

        // Inside the padding there is 170×330 for content of 100×190 (180 of children and two gaps
        // of 5), leaving 70×140. Centring adds half of that to the padding, 10 + 35 = 45 and 30 +
        // 70 = 100; lower right adds it all, 80 and 170.
        Assert.Equal(new Vector2(left, firstTop), LeftTop(children[0]));
        Assert.Equal(new Vector2(left, firstTop + 55f), LeftTop(children[1]));
        Assert.Equal(new Vector2(left, firstTop + 120f), LeftTop(children[2]));
        Assert.Equal(new Vector2(100f, 70f), children[2].Rect.Size);
        // The preferred size includes the padding: 190 + 30 + 40 = 260 high and 100 + 10 + 20 =
        // 130 wide.
        Assert.Equal(260f, layout.PreferredHeight);
        Assert.Equal(130f, layout.PreferredWidth);
    }

    [Fact]
    public void Force_expand_shares_the_surplus_and_fills_across()
    {
        var group = Rect("Group", size: new Vector2(300f, 100f));
        var layout = Add<HorizontalLayoutGroup>(group);
        layout.Spacing = 10f;
        var a = Sized("A", group, 40f, 20f);
        var b = Sized("B", group, 60f, 20f);

        Frames();

        // 300 - 10 spacing - 100 preferred = 190 shared equally.
        Assert.Equal(135f, a.Rect.Width);
        // Each child adds 95 to its own preferred width, so widths stay unequal: 40 + 95 and 60 +
        // 95. B then starts at 135 + 10 = 145.
        Assert.Equal(155f, b.Rect.Width);
        Assert.Equal(new Vector2(145f, 0f), LeftTop(b));
        // Across the row the child fills the group's height and its preferred 20 is exceeded.
        Assert.Equal(100f, a.Rect.Height);
    }

    [Fact]
    public void Children_that_ignore_layout_or_are_inactive_keep_their_place()
    {
        var group = Rect("Group", size: new Vector2(200f, 400f));
        var layout = Add<VerticalLayoutGroup>(group);
        layout.ChildForceExpandHeight = false;
        var first = Sized("A", group, 10f, 50f);
        var ignored = Sized("Ignored", group, 10f, 50f);
        ignored.SceneObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        ignored.AnchoredPosition = new Vector2(7f, 7f);
        var hidden = Sized("Hidden", group, 10f, 50f);
        hidden.SceneObject.SetActive(false);
        var last = Sized("B", group, 10f, 50f);

        Frames();

        Assert.Equal(0f, LeftTop(first).Y);
        // B sits directly below A, so neither the ignored nor the hidden child between them takes
        // up space; the preferred height counts just two children of 50.
        Assert.Equal(50f, LeftTop(last).Y);
        Assert.Equal(new Vector2(7f, 7f), ignored.AnchoredPosition);
        Assert.Equal(100f, layout.PreferredHeight);
    }

    /// <summary>
    /// The cells have no layout element: their size comes from CellSize alone.
    /// </summary>
    static GridLayoutGroup FiveCellGrid(Vector2 size, GridConstraint constraint, int count)
    {
        var group = Rect("Grid", size: size);
        var grid = Add<GridLayoutGroup>(group);
        grid.CellSize = new Vector2(100f, 50f);
        grid.Spacing = new Vector2(10f, 5f);
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        for (int i = 0; i < 5; i++)
            Rect("Cell" + i, group);
        return grid;
    }

    // Five cells of 100×50 with spacing 10×5 in a 330 wide group: two lines of three (or three columns of two).
    [Theory]
    [InlineData(GridCorner.UpperLeft, RectAxis.Horizontal, GridConstraint.FixedColumnCount, 0f, 0f, 110f, 55f)]
    [InlineData(GridCorner.UpperRight, RectAxis.Horizontal, GridConstraint.FixedColumnCount, 220f, 0f, 110f, 55f)]
    [InlineData(GridCorner.LowerLeft, RectAxis.Horizontal, GridConstraint.FixedColumnCount, 0f, 55f, 110f, 0f)]
    [InlineData(GridCorner.LowerRight, RectAxis.Horizontal, GridConstraint.FixedColumnCount, 220f, 55f, 110f, 0f)]
    [InlineData(GridCorner.UpperLeft, RectAxis.Horizontal, GridConstraint.Flexible, 0f, 0f, 110f, 55f)]
    [InlineData(GridCorner.UpperLeft, RectAxis.Vertical, GridConstraint.FixedRowCount, 0f, 0f, 220f, 0f)]
    [InlineData(GridCorner.LowerRight, RectAxis.Vertical, GridConstraint.FixedRowCount, 220f, 55f, 0f, 55f)]
    public void A_grid_fills_cells_from_its_start_corner(GridCorner corner, RectAxis startAxis, GridConstraint constraint,
        float firstLeft, float firstTop, float lastLeft, float lastTop)
    {
        // The flexible case also gets three columns, from the width: three cells need 320 of the
        // 330, and four would need 430.
        var grid = FiveCellGrid(new Vector2(330f, 200f), constraint, constraint == GridConstraint.FixedRowCount ? 2 : 3);
        grid.StartCorner = corner;
        grid.StartAxis = startAxis;
        var cells = Enumerable.Range(0, 5).Select(i => (RectNode)grid.RectNode.GetChild(i)).ToArray();

        Frames();

        Assert.Equal(new Vector2(firstLeft, firstTop), LeftTop(cells[0]));
        // The start corner belongs to the block of cells, not to the group: the block is 320×105
        // at the group's top left, so its lower row is at 55 and its right column at 220. With a
        // vertical start axis and two rows, the fifth cell opens the third column, which is at 220
        // from the left or at 0 when starting from the right.
        Assert.Equal(new Vector2(lastLeft, lastTop), LeftTop(cells[4]));
        Assert.All(cells, cell => Assert.Equal(new Vector2(100f, 50f), cell.Rect.Size));
    }

    /// <summary>
    /// Three columns need two rows for five cells: 3 × 100 + 2 × 10 = 320 by 2 × 50 + 5 = 105.
    /// Three rows need two columns: 210 by 160. The starting size of 10×10 has no influence.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, 320f, 105f)]
    [InlineData(GridConstraint.FixedRowCount, 3, 210f, 160f)]
    public void A_fitted_grid_takes_its_preferred_size(GridConstraint constraint, int count, float width, float height)
    {
        var group = FiveCellGrid(new Vector2(10f, 10f), constraint, count).RectNode;
        var fitter = Add<ContentSizeFitter>(group);
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;

        Frames();

        Assert.Equal(new Vector2(width, height), group.Rect.Size);
    }

    [Fact]
    public void Nested_fitters_size_the_inner_rectangle_first()
    {
        var outer = Rect("Outer");
        var outerGroup = Add<VerticalLayoutGroup>(outer);
        outerGroup.Padding = new RectPadding(10, 10, 10, 10);
        outerGroup.ChildForceExpandHeight = false;
        Add<ContentSizeFitter>(outer).VerticalFit = FitMode.PreferredSize;
        var inner = Rect("Inner", outer);
        var innerGroup = Add<VerticalLayoutGroup>(inner);
        innerGroup.Spacing = 4f;
        innerGroup.ChildForceExpandHeight = false;
        Add<ContentSizeFitter>(inner).VerticalFit = FitMode.PreferredSize;
        Sized("Line1", inner, 50f, 30f);
        var second = Sized("Line2", inner, 50f, 40f);

        Frames();
        // The inner height is 30 + 4 + 40 = 74, and the outer adds its padding of 10 at top and
        // bottom. The outer is right only if the inner's size is known first.
        Assert.Equal(74f, inner.Rect.Height);
        Assert.Equal(94f, outer.Rect.Height);

        // Only the innermost element changes, yet both fitters must follow within one frame: 30 +
        // 4 + 60 = 94, then 114.
        second.SceneObject.GetComponent<LayoutElement>()!.PreferredHeight = 60f;
        Frames();
        Assert.Equal(94f, inner.Rect.Height);
        Assert.Equal(114f, outer.Rect.Height);
        Assert.Equal(new Vector2(10f, 10f), LeftTop(inner));
    }

    [Fact]
    public void A_layout_is_rebuilt_once_when_marked_and_not_again_until_something_changes()
    {
        var group = Rect("Group", size: new Vector2(200f, 400f));
        // With expansion on, the child would fill the 400 high group and its preferred height
        // would not show.
        Add<VerticalLayoutGroup>(group).ChildForceExpandHeight = false;
        var child = Sized("A", group, 10f, 50f);
        var layout = UiSystem.Current.Layout;

        Frames();
        // Adding the group, the child and its element still costs a single rebuild, as they belong
        // to one layout.
        Assert.Equal(1, layout.LastRebuildCount);
        Frames(3);
        // The count is that of the latest frame, not a running total.
        Assert.Equal(0, layout.LastRebuildCount);

        child.SceneObject.GetComponent<LayoutElement>()!.PreferredHeight = 80f;
        Assert.Equal(1, layout.PendingCount);
        // The forced rebuild applies the new height at once; no frame runs between the change and
        // the check.
        LayoutRebuilder.ForceRebuildLayoutImmediate(group);
        Assert.Equal(80f, child.Rect.Height);
    }
}
