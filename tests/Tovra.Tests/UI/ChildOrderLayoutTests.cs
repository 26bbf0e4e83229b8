using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Platform.UI;

namespace Tovra.Tests.UI;

/// <summary>A group follows changes to its list of children, also of children with nothing on them but a rectangle.</summary>
public class ChildOrderLayoutTests : UiTestBase
{
    /// <summary>A 300 wide row of three plain children A, B and C, each 100 wide once laid out.</summary>
    RectNode[] PlainRow()
    {
        var row = Rect("Row", size: new Vector2(300f, 100f));
        Add<HorizontalLayoutGroup>(row);
        RectNode[] children = [Rect("A", row), Rect("B", row), Rect("C", row)];
        Frames();
        return children;
    }

    public enum ChildChange
    {
        ALast,
        CFirst,
        AToIndexOne,
        NewChildMovedIn,
        AMovedOut,
        ADeactivated,
        ADestroyed,
    }

    // The child named is checked: its left edge and width afterwards.
    [Theory]
    [InlineData(ChildChange.ALast, "A", 200f, 100f)]
    [InlineData(ChildChange.CFirst, "C", 0f, 100f)]
    [InlineData(ChildChange.AToIndexOne, "A", 100f, 100f)]
    [InlineData(ChildChange.NewChildMovedIn, "C", 150f, 75f)]
    [InlineData(ChildChange.AMovedOut, "B", 0f, 150f)]
    [InlineData(ChildChange.ADeactivated, "B", 0f, 150f)]
    [InlineData(ChildChange.ADestroyed, "B", 0f, 150f)]
    public void The_group_lays_out_again_when_its_children_change(ChildChange change, string checkedName, float left, float width)
    {
        var children = PlainRow();
        var (a, row) = (children[0], (RectNode)children[0].Parent!);
        switch (change)
        {
            case ChildChange.ALast: a.SetAsLastSibling(); break;
            case ChildChange.CFirst: children[2].SetAsFirstSibling(); break;
            case ChildChange.AToIndexOne: a.SetSiblingIndex(1); break;
            case ChildChange.NewChildMovedIn: new SceneObject("D", withRectNode: true).Node.SetParent(row, false); break;
            case ChildChange.AMovedOut: a.SetParent(null); break;
            case ChildChange.ADeactivated: a.SceneObject.SetActive(false); break;
            case ChildChange.ADestroyed: EngineObject.Destroy(a.SceneObject); break;
        }
        // A destroyed child leaves at the end of the frame; the next frame lays the group out without it.
        Frames(change == ChildChange.ADestroyed ? 2 : 1);

        var check = (RectNode)row.Find(checkedName)!;
        Assert.Equal(new Vector2(left, 0f), LeftTop(check));
        Assert.Equal(width, check.Rect.Width);
    }

    public enum NoChange { FirstToFirst, LastToLast, OwnIndex, SameParent, ActiveAgain }

    [Theory]
    [InlineData(NoChange.FirstToFirst)]
    [InlineData(NoChange.LastToLast)]
    [InlineData(NoChange.OwnIndex)]
    [InlineData(NoChange.SameParent)]
    [InlineData(NoChange.ActiveAgain)]
    public void A_change_that_leaves_the_children_as_they_were_rebuilds_nothing(NoChange change)
    {
        var children = PlainRow();
        Frames();
        switch (change)
        {
            case NoChange.FirstToFirst: children[0].SetAsFirstSibling(); break;
            case NoChange.LastToLast: children[2].SetAsLastSibling(); break;
            case NoChange.OwnIndex: children[1].SetSiblingIndex(1); break;
            case NoChange.SameParent: children[1].SetParent(children[1].Parent, false); break;
            case NoChange.ActiveAgain: children[1].SceneObject.SetActive(true); break;
        }

        Assert.Equal(0, UiSystem.Current.Layout.PendingCount);
        Frames();
        Assert.Equal(0, UiSystem.Current.Layout.LastRebuildCount);
    }

    // The demo's grid has eight cells, Cell0 to Cell7; the moved cell takes the place of the cell that had its new index.
    [Theory]
    [InlineData("Cell0", "Cell0.Node:SetAsLastSibling()", 7)]
    [InlineData("Cell3", "Cell3.Node:SetAsFirstSibling()", 0)]
    [InlineData("Cell0", "Cell0.Node:SetSiblingIndex(2)", 2)]
    public void A_script_reorders_a_cell_of_the_demo_grid_and_the_grid_follows(string cellName, string script, int newIndex)
    {
        using var sample = new ShowcaseSample();
        using var lua = new LuaState();
        lua.Classes.Bind(EngineBindings.Create());
        var root = sample.Template.Instantiate()!;
        Frames();
        var grid = root.Node.Find("Panel/Grid")!;
        Assert.Equal(8, grid.ChildCount);
        var places = Enumerable.Range(0, grid.ChildCount).Select(i => LeftTop((RectNode)grid.GetChild(i))).ToArray();
        var cell = (RectNode)grid.Find(cellName)!;
        lua[cellName] = cell.SceneObject;

        lua.DoString(script);
        Frames();

        Assert.Equal(newIndex, cell.GetSiblingIndex());
        for (int i = 0; i < grid.ChildCount; i++)
            Assert.Equal(places[i], LeftTop((RectNode)grid.GetChild(i)));
    }
}
