using System.Numerics;
using Tovra.Platform.Lua;
using Tovra.Platform.UI.Events;
using Tovra.Host.UI.Components;

namespace Tovra.Tests.Behaviours;

/// <summary>Elements that take clicks only inside a polygon: a drawn polygon button and an image with a polygon collider.</summary>
public sealed class HitShapeTests : IDisposable
{
    private readonly BehaviourWorld _world = new();

    public HitShapeTests() => _world.Eval("hookFunc = function() log[#log + 1] = 'click' end");

    public void Dispose()
    {
        ClickEvent.func = null;
        _world.Dispose();
    }

    /// <summary>
    /// A 200×200 polygon button in the middle whose template-written click event turns it into a hexagon and calls the
    /// click hook. With the default three sides its triangle has the corners (-100, 0), (50, -86.6) and (50, 86.6).
    /// </summary>
    private PolygonButtonWithPixel Shape(bool show = false)
    {
        var root = _world.Window($$"""
            { "name": "UIRoot", "rect": {}, "components": [ { "type": "Canvas" } ],
              "children": [
                { "name": "Shape", "rect": { "sizeDelta": [200, 200] },
                  "components": [ { "type": "ClickEvent" },
                    { "type": "PolygonButtonWithPixel", "_isShowUI": {{(show ? "true" : "false")}}, "_ClickEvent": { "Listeners": [
                        { "Target": "#Shape", "Component": "PolygonButtonWithPixel", "Method": "DrawPolygon", "Argument": "Int", "IntValue": 6 },
                        { "Target": "#Shape", "Component": "ClickEvent", "Method": "Click" } ] } } ] }
              ] }
            """);
        ClickEvent.func = (LuaFunction)_world["hookFunc"]!;
        return root.Node.Find("Shape")!.SceneObject.GetComponent<PolygonButtonWithPixel>()!;
    }

    [Theory]
    // points clicked one after the other (from the centre), the hook's log, the sides after them
    [InlineData("10,5", "click", 6)]
    [InlineData("80,10", "", 3)]
    [InlineData("-90,60", "", 3)]
    // The triangles meet at the centre: a point on their edges does not hit.
    [InlineData("0,0", "", 3)]
    [InlineData("10,5 80,10", "click | click", 6)]
    public void A_polygon_button_is_invisible_yet_takes_clicks_strictly_inside_its_polygon(string points, string expected, int sides)
    {
        var shape = Shape();
        foreach (var point in points.Split(' '))
        {
            var xy = point.Split(',').Select(float.Parse).ToArray();
            _world.Click(new Vector2(xy[0], xy[1]));
        }

        Assert.Equal(expected, _world.Log);
        Assert.Equal(sides, shape.sides);
        Assert.Equal(0, shape.GetMesh().Count);
        Assert.Empty(_world.Errors());
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(6, 7)]
    public void A_shown_polygon_draws_a_quad_per_side_and_one_closing_it(int sides, int quads)
    {
        var shape = Shape(show: true);
        shape.DrawPolygon(sides);
        _world.Frames();

        var mesh = shape.GetMesh();
        Assert.Equal(quads * 4, mesh.Count);
        Assert.Equal(new Vector3(-100f, 0f, 0f), mesh[1].Position);
        Assert.Equal([new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f)], Enumerable.Range(0, 4).Select(i => mesh[i].Uv0));
        Assert.Equal(sides + 1, shape.VerticesDistances.Length);
    }

    /// <summary>A 400×400 help element in the middle with a 200×200 image over it whose collider is its lower-left half.</summary>
    private void Irregular() => _world.Window("""
        { "name": "UIRoot", "rect": {}, "components": [ { "type": "Canvas" } ],
          "children": [
            { "name": "Below", "rect": { "sizeDelta": [400, 400] }, "components": [ { "type": "Image" }, { "type": "HelpArgs", "helpId": 2 } ] },
            { "name": "Corner", "rect": { "sizeDelta": [200, 200] },
              "components": [ { "type": "Image" }, { "type": "PolygonCollider", "Points": [[-100, -100], [100, -100], [-100, 100]] },
                { "type": "IrregularImage" }, { "type": "HelpArgs", "helpId": 1 } ] }
          ] }
        """);

    [Theory]
    [InlineData(-50f, -50f, "ShowHelp,1")]
    [InlineData(50f, 50f, "ShowHelp,2")]
    [InlineData(150f, 0f, "ShowHelp,2")]
    public void An_irregular_image_takes_clicks_only_inside_its_collider(float x, float y, string expected)
    {
        Irregular();

        _world.Click(new Vector2(x, y));

        Assert.Equal(expected, _world.Misc);
    }

    [Fact]
    public void An_irregular_image_tests_where_the_pointer_is_not_the_point_it_is_asked_about()
    {
        Irregular();
        _world.MoveTo(new Vector2(50f, 50f));
        var hits = new List<CastResult>();

        EventSystem.Current.CastAll(BehaviourWorld.Centre + new Vector2(-50f, -50f), hits);

        Assert.Equal(["Below"], hits.Select(h => h.SceneObject!.Name));
    }
}
