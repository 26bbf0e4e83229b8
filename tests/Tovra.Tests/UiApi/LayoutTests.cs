/*
 * Runs layout helpers of CSharpTool through Lua and checks the resulting RectNode fields from C#.
 * The constructor builds a 1080 by 1920 screen node with a panel below it and publishes the
 * panel's scene object to scripts as the global panel. Each test then prepares sizes or
 * components, passes a Lua expression to Try, and compares both the returned text and the node
 * state. Try answers "ok:" with the described value, or "error:" with the message, so a call
 * without a result reads "ok:nil". Logged errors are read separately through Errors.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;
using Tovra.Host.UiApi;
using static Tovra.Tests.UiApi.UiApiWorld;

namespace Tovra.Tests.UiApi;

/// <summary>Sizes, screen-ratio placement, pivot presets and layout queries, called from Lua.</summary>
public sealed class LayoutTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the world and nodes start
    /// fresh every time; only static state can carry over.
    /// </summary>
    private readonly UiApiWorld _world = new();
    private readonly RectNode _screen;
    private readonly RectNode _panel;

    public LayoutTests()
    {
        _screen = Rect("Screen");
        _screen.SizeDelta = new Vector2(1080f, 1920f);
        _panel = Rect("Panel", _screen);
        // Size and position differ from the values the helpers write, so a call that did nothing
        // would fail the assertions.
        _panel.SizeDelta = new Vector2(300f, 400f);
        _panel.AnchoredPosition = new Vector2(10f, 20f);
        _world["panel"] = _panel.SceneObject;
    }

    /// <summary>
    /// DefaultWidth and DefaultHeight are static and the pivot cases overwrite them from Lua.
    /// Without putting 1080 and 1920 back, a later test would measure against the wrong canvas.
    /// </summary>
    public void Dispose()
    {
        (CSharpTool.DefaultWidth, CSharpTool.DefaultHeight) = (1080f, 1920f);
        _world.Dispose();
    }

    /// <summary>
    /// The height-to-width ratio is compared with the last argument: 2400 / 1080 is about 2.22,
    /// above 1.78, so 100 and 50 come off the 1920 high parent and leave 1770. 1080 / 1440 is 0.75,
    /// so no inset applies and the height stays 1920.
    /// </summary>
    [Theory]
    // A taller screen than the reference insets the top by offsetUp and the bottom by offsetDown.
    [InlineData(1080, 2400, "1.78", -100f, 50f, 1770f)]
    // A wider one stretches over the whole height.
    [InlineData(1440, 1080, "1.78", 0f, 0f, 1920f)]
    public void Set_node_size_stretches_the_node_vertically_on_a_screen_of_another_shape(
        int width, int height, string defaultScale, float top, float bottom, float fittedHeight)
    {
        _world.Engine.Application.SetScreenSize(width, height);

        Assert.Equal("ok:nil", _world.Try("CSharpTool.SetNodeSize(panel.Node, 100, 50, " + defaultScale + ")"));

        Assert.Equal((new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f)), (_panel.AnchorMin, _panel.AnchorMax, _panel.Pivot));
        // The top inset shows as a negative OffsetMax.Y because offsets are measured upwards from
        // the anchors: 100 down from the top is -100, while 50 up from the bottom is +50.
        Assert.Equal((top, bottom), (_panel.OffsetMax.Y, _panel.OffsetMin.Y));
        Assert.Equal(new Vector2(1080f, fittedHeight), Size(_panel));
        Assert.Equal(0f, _panel.AnchoredPosition.X);
    }

    [Fact]
    public void Set_node_size_leaves_the_node_alone_on_a_screen_of_the_reference_shape()
    {
        _world.Engine.Application.SetScreenSize(1080, 1920);
        // The snapshot covers the same anchors, pivot and placement that the stretching case
        // rewrites, so any partial write shows up as a difference.
        var before = (_panel.AnchorMin, _panel.AnchorMax, _panel.Pivot, _panel.AnchoredPosition, _panel.SizeDelta);

        Assert.Equal("ok:nil", _world.Try("CSharpTool.SetNodeSize(panel.Node, 100, 50, 1920 / 1080)"));

        Assert.Equal(before, (_panel.AnchorMin, _panel.AnchorMax, _panel.Pivot, _panel.AnchoredPosition, _panel.SizeDelta));
    }

    /// <summary>
    /// Columns are type, preparing script, pivot, anchor and position. The anchor serves as both
    /// AnchorMin and AnchorMax. For type 3 the x position is half the canvas width, 720 / 2 = 360,
    /// since it is measured from the bottom centre.
    /// </summary>
    public static TheoryData<int, string, Vector2, Vector2, Vector2> PivotPresets() => new()
    {
        // The top edge at the top of a design canvas a script made 2000 high.
        { 1, "CSharpTool.DefaultHeight = 2000", new(0.5f, 1f), new(0.5f, 0f), new(0f, 2000f) },
        { 2, "", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero },
        // The right edge at the right edge of a design canvas 720 wide.
        { 3, "CSharpTool.DefaultWidth = 720", new(1f, 0f), new(0.5f, 0f), new(360f, 0f) },
    };

    [Theory]
    [MemberData(nameof(PivotPresets))]
    public void Set_pivot_places_the_rectangle_against_the_bottom_centre_of_the_design_canvas(
        int type, string script, Vector2 pivot, Vector2 anchor, Vector2 position)
    {
        // The canvas size must be changed before SetPivot runs, as the expected positions are
        // worked out from the new values.
        _world.Eval(script);

        Assert.Equal("ok:nil", _world.Try("CSharpTool.SetPivot(panel.Node, " + type + ")"));

        Assert.Equal((pivot, anchor, anchor, position), (_panel.Pivot, _panel.AnchorMin, _panel.AnchorMax, _panel.AnchoredPosition));
        Assert.Empty(_world.Errors());
    }

    /// <summary>
    /// 0 and 4 lie just outside the handled types 1 to 3. The call still succeeds for the script;
    /// the rejected type is visible only in the error log.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Set_pivot_of_another_type_logs_it_and_changes_nothing(int type)
    {
        var before = (_panel.Pivot, _panel.AnchorMin, _panel.AnchorMax, _panel.AnchoredPosition);

        Assert.Equal("ok:nil", _world.Try("CSharpTool.SetPivot(panel.Node, " + type + ")"));

        Assert.Equal(before, (_panel.Pivot, _panel.AnchorMin, _panel.AnchorMax, _panel.AnchoredPosition));
        Assert.Equal(["未处理的类型 = " + type], _world.Errors());
    }

    /// <summary>
    /// Each axis is answered independently: Unconstrained gives the current size (70 or 30),
    /// MinSize the element's minimum (10 or 20), PreferredSize its preferred size (100 or 200).
    /// MinSize with PreferredSize therefore reads (10,200).
    /// </summary>
    [Theory]
    [InlineData(FitMode.Unconstrained, FitMode.Unconstrained, "(70,30)")]
    [InlineData(FitMode.PreferredSize, FitMode.PreferredSize, "(100,200)")]
    [InlineData(FitMode.MinSize, FitMode.PreferredSize, "(10,200)")]
    [InlineData(FitMode.PreferredSize, FitMode.MinSize, "(100,20)")]
    [InlineData(FitMode.Unconstrained, FitMode.MinSize, "(70,20)")]
    public void Get_preferred_size_answers_per_axis_what_the_fit_mode_sizes_by(FitMode horizontal, FitMode vertical, string expected)
    {
        _panel.SizeDelta = new Vector2(70f, 30f);
        var element = Add<LayoutElement>(_panel);
        (element.MinWidth, element.MinHeight, element.PreferredWidth, element.PreferredHeight) = (10f, 20f, 100f, 200f);
        var fitter = Add<ContentSizeFitter>(_panel);
        (fitter.HorizontalFit, fitter.VerticalFit) = (horizontal, vertical);

        Assert.Equal("ok:" + expected, _world.Try("CSharpTool.GetPreferredSize(panel)"));
        // The helper takes the scene object as well as its node, and both forms have to give the
        // same answer.
        Assert.Equal("ok:" + expected, _world.Try("CSharpTool.GetPreferredSize(panel.Node)"));
    }

    [Fact]
    public void Get_preferred_size_without_a_fitter_logs_and_answers_zero()
    {
        Assert.Equal("ok:(0,0)", _world.Try("CSharpTool.GetPreferredSize(panel)"));

        Assert.Equal(["找不到ContentSizeFitter组件"], _world.Errors());
    }

    /// <summary>
    /// With both groups present the horizontal values win: spacing 4, not 8. With neither, both
    /// queries answer zero.
    /// </summary>
    [Theory]
    [InlineData(true, true, "ok:4", "1,2,3,9")]
    [InlineData(false, true, "ok:8", "5,6,7,10")]
    [InlineData(false, false, "ok:0", "0,0,0,0")]
    public void Layout_group_queries_read_the_horizontal_group_before_the_vertical_one(bool horizontal, bool vertical, string space, string padding)
    {
        if (horizontal)
        {
            var row = Add<HorizontalLayoutGroup>(_panel);
            (row.Spacing, row.Padding) = (4f, new RectPadding { Left = 1, Right = 2, Top = 3, Bottom = 9 });
        }
        if (vertical)
        {
            var column = Add<VerticalLayoutGroup>(_panel);
            (column.Spacing, column.Padding) = (8f, new RectPadding { Left = 5, Right = 6, Top = 7, Bottom = 10 });
        }

        Assert.Equal(space, _world.Try("CSharpTool.GetLayoutGroupSpace(panel)"));
        // The padding comes back as a four-component vector in the order left, right, top, bottom,
        // so 1,2,3,9 maps to x, y, z, w.
        Assert.Equal(padding, _world.Eval("local p = CSharpTool.GetLayoutGroupPadding(panel.Node) return p.x .. ',' .. p.y .. ',' .. p.z .. ',' .. p.w"));
        // The spacing query and the padding query each log once when no group is found, hence two
        // identical messages.
        Assert.Equal(horizontal || vertical ? [] : ["找不到Layout组件", "找不到Layout组件"], _world.Errors());
    }

    /// <summary>
    /// The panel spans -50 to 50 on both axes. The stray is 50 wide and centred at (-100, 70), so
    /// it spans -125 to -75 and 45 to 95. Their union is left -125, bottom -50, right 50, top 95.
    /// </summary>
    [Fact]
    public void Get_area_with_child_widens_over_every_descendant_inactive_ones_included()
    {
        Add<Canvas>(_screen);
        _panel.AnchoredPosition = Vector2.Zero;
        _panel.SizeDelta = new Vector2(100f, 100f);
        var stray = Rect("Stray", _panel, active: false);
        stray.SizeDelta = new Vector2(50f, 50f);
        stray.AnchoredPosition = new Vector2(-100f, 70f);

        Assert.Equal("ok:(-125,-50,50)", _world.Try("CSharpTool.GetAreaWithChild(panel.Node)"));
        // The described text shows just three components of the result, so the top edge is read
        // through w on its own.
        Assert.Equal("ok:95", _world.Try("CSharpTool.GetAreaWithChild(panel.Node).w"));
    }

    /// <summary>
    /// Here the screen gets no Canvas component, unlike in the test above, and the call raises a
    /// Lua error instead of logging and returning zero.
    /// </summary>
    [Fact]
    public void Get_area_with_child_below_no_canvas_fails_in_the_script()
    {
        Assert.StartsWith("error:CSharpTool.GetAreaWithChild: 'Panel' is below no canvas", _world.Try("CSharpTool.GetAreaWithChild(panel.Node)"));
    }

    [Theory]
    [InlineData("CSharpTool.SetRectSzieXWithAchorn(panel.Node, 120)", 120f, 400f)]
    [InlineData("CSharpTool.SetRectSzieYWithAchorn(panel.Node, 80)", 300f, 80f)]
    public void Sizes_with_anchors_set_one_axis(string call, float width, float height)
    {
        // With both anchors at one point the parent's size adds nothing, so the untouched axis
        // must keep the 300 or 400 given in the constructor.
        _panel.AnchorMin = new Vector2(0.25f, 0.5f);
        _panel.AnchorMax = new Vector2(0.25f, 0.5f);

        Assert.Equal("ok:nil", _world.Try(call));

        Assert.Equal(new Vector2(width, height), Size(_panel));
    }

    [Fact]
    public void Grid_queries_read_the_cell_size_and_constraint_count()
    {
        var grid = Add<GridLayoutGroup>(_panel);
        (grid.CellSize, grid.ConstraintCount) = (new Vector2(64f, 32f), 3);

        // Both queries are joined into one string inside Lua's try, so a failure in either would
        // replace the whole expected text.
        Assert.Equal("ok:(64,32) 3", _world.Eval("return try(function() return describe(CSharpTool.GetGridLayoutCellSize(panel)) .. ' ' .. CSharpTool.GetGridLayoutConstraint(panel.Node) end)"));
    }
}
