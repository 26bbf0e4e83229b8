using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Platform.UI;

namespace Tovra.Tests.UI;

/// <summary>
/// Layouts nested below items that a group sizes: an item has no layout controller of its own, so a row
/// stretched inside it is a layout of its own, laid out again once the item's new size reaches it.
/// </summary>
public class NestedLayoutTests : UiTestBase
{
    /// <summary>A group that fills <paramref name="parent"/> (or stands alone without one): a column stacks its
    /// children at their preferred heights, a row stretches them over its height.</summary>
    static T StretchedGroup<T>(string name, RectNode? parent, Vector2? size = null) where T : LinearLayoutGroup
    {
        var rect = Rect(name, parent, size);
        if (parent is not null)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
        }
        var group = Add<T>(rect);
        group.ChildForceExpandHeight = typeof(T) == typeof(HorizontalLayoutGroup);
        return group;
    }

    static LayoutElement Item(string name, RectNode group, float preferredHeight)
    {
        var element = Add<LayoutElement>(Rect(name, group));
        element.PreferredHeight = preferredHeight;
        return element;
    }

    /// <summary>A 300 wide column whose one item (100 high) holds a row of two plain cells.</summary>
    sealed record ListCell(VerticalLayoutGroup Column, LayoutElement Item, RectNode[] Cells);

    static ListCell BuildListCell()
    {
        var column = StretchedGroup<VerticalLayoutGroup>("Column", null, new Vector2(300f, 400f));
        var item = Item("Item", column.RectNode, 100f);
        var row = StretchedGroup<HorizontalLayoutGroup>("Row", item.SceneObject.RectNode);
        return new ListCell(column, item, [Rect("A", row.RectNode), Rect("B", row.RectNode)]);
    }

    // The script sees the column's rectangle as Column and the item's layout element as Item.
    [Theory]
    [InlineData("Item.PreferredHeight = 160", 150f, 160f)]
    [InlineData("Column.SizeDelta = Vector2.New(500, 400)", 250f, 100f)]
    public void A_row_inside_a_resized_item_is_laid_out_again_in_the_same_frame(string script, float width, float height)
    {
        using var lua = new LuaState();
        lua.Classes.Bind(EngineBindings.Create());
        lua.AddSearchPath(LuaState.BridgeScriptRoot);
        lua.Start();
        var cell = BuildListCell();
        Frames();
        Assert.All(cell.Cells, c => Assert.Equal(new Vector2(150f, 100f), c.Rect.Size));
        lua["Item"] = cell.Item;
        lua["Column"] = cell.Column.RectNode;

        lua.DoString(script);
        Frames();

        Assert.All(cell.Cells, c => Assert.Equal(new Vector2(width, height), c.Rect.Size));
        Assert.Equal(new Vector2(width, 0f), LeftTop(cell.Cells[1]));
    }

    [Fact]
    public void Groups_nested_three_deep_through_items_settle_within_one_frame()
    {
        // Column → item → row of two cells → row of two cells → row of two leaves, each row stretched over its holder.
        var column = StretchedGroup<VerticalLayoutGroup>("Column", null, new Vector2(300f, 400f));
        var holder = Item("Item", column.RectNode, 100f).SceneObject.RectNode!;
        RectNode[] level = [];
        for (int depth = 0; depth < 3; depth++)
        {
            var row = StretchedGroup<HorizontalLayoutGroup>("Row" + depth, holder).RectNode;
            level = [Rect("L" + depth + "a", row), Rect("L" + depth + "b", row)];
            holder = level[0];
        }
        Frames();
        Assert.Equal(37.5f, level[1].Rect.Width);

        column.RectNode.SizeDelta = new Vector2(600f, 400f);
        Frames();

        Assert.Equal(new Vector2(75f, 100f), level[1].Rect.Size);
        Assert.Equal(new Vector2(75f, 0f), LeftTop(level[1]));
        Assert.DoesNotContain(LogSink.Entries, e => e.Level >= LogLevel.Warning);
        Frames();
        Assert.Equal(0, UiSystem.Current.Layout.LastRebuildCount);
    }

    [Fact]
    public void A_group_sized_by_its_parent_group_is_laid_out_by_the_same_rebuild()
    {
        var column = StretchedGroup<VerticalLayoutGroup>("Column", null, new Vector2(300f, 400f));
        var row = StretchedGroup<HorizontalLayoutGroup>("Row", column.RectNode);
        var cells = new[] { Rect("A", row.RectNode), Rect("B", row.RectNode) };
        Frames();

        column.RectNode.SizeDelta = new Vector2(500f, 400f);
        Frames();

        Assert.Equal(250f, cells[1].Rect.Width);
        Assert.Equal(1, UiSystem.Current.Layout.LastRebuildCount);
    }

    [Fact]
    public void Laying_out_a_changing_list_cell_again_every_frame_allocates_nothing()
    {
        var cell = BuildListCell();
        Frames(3);
        bool tall = false;

        long bytes = Allocations.SteadyBytes(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                tall = !tall;
                cell.Item.PreferredHeight = tall ? 160f : 100f;
                Frames();
            }
        });

        Assert.Equal(0, bytes);
        Assert.Equal(2, UiSystem.Current.Layout.LastRebuildCount);
        Assert.Equal(100f, cell.Cells[0].Rect.Height);
    }

    /// <summary>Asks for one more unit of width each time it is resized: a layout that can never settle.</summary>
    sealed class EverWider : Behaviour
    {
        protected override void OnRectChanged()
        {
            var element = SceneObject.GetComponent<LayoutElement>()!;
            element.PreferredWidth = SceneObject.RectNode!.Rect.Width + 1f;
        }
    }

    [Fact]
    public void A_layout_that_never_settles_is_logged_and_the_frame_goes_on()
    {
        var row = StretchedGroup<HorizontalLayoutGroup>("Row", null, new Vector2(300f, 100f));
        row.ChildForceExpandWidth = false;
        var child = Rect("Restless", row.RectNode);
        Add<LayoutElement>(child).PreferredWidth = 10f;
        Add<EverWider>(child);

        Frames();

        Assert.True(LogSink.Contains(LogLevel.Error, "Layout did not settle after " + LayoutQueue.MaxPasses + " passes"));
        Assert.Equal(10f + LayoutQueue.MaxPasses - 1f, child.Rect.Width);
        Frames(2);
        Assert.Equal(0, UiSystem.Current.Layout.LastRebuildCount);
    }
}
