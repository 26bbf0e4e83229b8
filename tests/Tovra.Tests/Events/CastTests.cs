/*
 * Checks which element a screen position reaches when canvases, masks, cast flags, hit shapes,
 * sprite alpha and cast groups have a say. A test builds root canvases, places images by their
 * offset from the screen centre and runs a frame before it casts. It then asks for the topmost hit
 * or the whole hit list, or sends a click and reads the counters. Sizes are centred unless the
 * pivot is changed, so a 100 wide box reaches from -50 to 50 around its offset.
 */
using System.Numerics;
using System.Text;
using Tovra.Platform.Assets;
using Tovra.Platform.Assets.Templates;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;
using Tovra.Platform.UI.Events;

namespace Tovra.Tests.Events;

public class CastTests : EventTestBase
{
    /// <summary>Two full-screen canvases, each with one target over the centre; which one a press there reaches.</summary>
    [Theory]
    [InlineData(0, 1, "B")]
    [InlineData(5, -3, "A")]
    [InlineData(2, 2, "B")] // equal sorting orders: the canvas drawn later is on top
    public void A_click_on_overlapping_canvases_reaches_the_topmost(int orderA, int orderB, string expected)
    {
        var a = RootCanvas("CanvasA", orderA);
        var b = RootCanvas("CanvasB", orderB);
        // Both targets cover the centre completely, so only the order of the canvases can decide,
        // and exactly one counter may move.
        var counterA = Add<ClickCounter>(Target("A", a.SceneObject.RectNode!, new Vector2(200f, 200f)).RectNode);
        var counterB = Add<ClickCounter>(Target("B", b.SceneObject.RectNode!, new Vector2(200f, 200f)).RectNode);
        Frames();

        Click(Centre);

        Assert.Equal(expected == "A" ? (1, 0) : (0, 1), (counterA.Clicks, counterB.Clicks));
    }

    [Fact]
    public void A_nested_canvas_with_its_own_sorting_order_is_cast_in_that_order()
    {
        var back = RootCanvas("Back", 0);
        var front = RootCanvas("Front", 5);
        Target("FrontTarget", front.SceneObject.RectNode!, new Vector2(200f, 200f));
        var nested = Add<Canvas>(Box("Nested", back.SceneObject.RectNode!, new Vector2(400f, 400f)));
        // Without the override the nested canvas would be sorted with Back at 0, and FrontTarget
        // at 5 would win. With it, 9 beats 5 although its parent canvas lies behind.
        nested.OverrideSorting = true;
        nested.SortingOrder = 9;
        Target("NestedTarget", nested.SceneObject.RectNode!, new Vector2(200f, 200f));
        Frames();

        Assert.Equal("NestedTarget", Topmost(Centre)?.Name);
    }

    /// <summary>A mask of 100×100 at the centre over a 400×400 target: only the part inside the mask takes hits.</summary>
    [Theory]
    [InlineData(false, 0f, "Clipped")]
    [InlineData(false, 120f, "Below")]
    [InlineData(true, 0f, "Clipped")]
    [InlineData(true, 120f, "Below")]
    public void A_click_through_a_mask_outside_its_rectangle_does_not_reach_the_clipped_element(bool graphicMask, float x, string expected)
    {
        var canvas = RootCanvas();
        Target("Below", canvas.SceneObject.RectNode!, new Vector2(1000f, 1000f));
        var maskRect = Box("Mask", canvas.SceneObject.RectNode!, new Vector2(100f, 100f));
        if (graphicMask)
        {
            // The mask's own image takes no hits, so the graphic mask can only answer Clipped or
            // Below, just like the RectMask case.
            Add<Image>(maskRect).RaycastTarget = false;
            Add<Mask>(maskRect);
        }
        else
        {
            Add<RectMask>(maskRect);
        }
        // The clipped target reaches from -200 to 200 but the mask only from -50 to 50. A click at
        // 120 is therefore inside the target and outside the mask, and must fall through to Below.
        var clipped = Add<ClickCounter>(Target("Clipped", maskRect, new Vector2(400f, 400f)).RectNode);
        Frames();

        Click(Centre + new Vector2(x, 0f));

        Assert.Equal(expected, Topmost(Centre + new Vector2(x, 0f))?.Name);
        Assert.Equal(expected == "Clipped" ? 1 : 0, clipped.Clicks);
    }

    [Fact]
    public void A_masks_hidden_graphic_is_not_drawn_but_takes_the_hits_its_children_leave()
    {
        var canvas = RootCanvas();
        var viewport = Target("Viewport", canvas.SceneObject.RectNode!, new Vector2(400f, 400f));
        // Hiding the graphic affects drawing only; the image stays a cast target and still defines
        // the mask's area.
        Add<Mask>(viewport.RectNode).ShowMaskGraphic = false;
        Target("Cell", viewport.RectNode, new Vector2(100f, 100f));
        Frames();

        // The cell covers -50 to 50 and the viewport -200 to 200, so 150 is a spot where only the
        // viewport can answer.
        Assert.Equal(("Cell", "Viewport"), (Topmost(Centre)?.Name, Topmost(Centre + new Vector2(150f, 0f))?.Name));
        Assert.Equal(["Cell"], Enumerable.Range(0, canvas.DrawnGraphicCount).Select(i => canvas.GetDrawnGraphic(i).Name));
        // Four vertices make one quad, the cell's; the hidden viewport image must add none to the
        // batches.
        Assert.Equal(4, canvas.Batches.Vertices.Count);
    }

    [Fact]
    public void A_graphic_without_its_cast_flag_lets_the_pointer_through()
    {
        var canvas = RootCanvas();
        Target("Below", canvas.SceneObject.RectNode!, new Vector2(400f, 400f));
        // Above is the later sibling and covers Below exactly, so it would win if its flag were
        // left on.
        Target("Above", canvas.SceneObject.RectNode!, new Vector2(400f, 400f)).RaycastTarget = false;
        Frames();

        Assert.Equal("Below", Topmost(Centre)?.Name);
    }

    [Fact]
    public void Cast_all_answers_every_hit_topmost_first_across_and_within_canvases()
    {
        var back = RootCanvas("Back", 0);
        var front = RootCanvas("Front", 1);
        var panel = Target("Panel", back.SceneObject.RectNode!, new Vector2(600f, 600f));
        Target("Icon", panel.RectNode, new Vector2(100f, 100f));
        // Badge is a later sibling of Panel, so it is drawn after Panel's whole subtree and comes
        // before Icon, though Icon is nested deeper.
        Target("Badge", back.SceneObject.RectNode!, new Vector2(50f, 50f));
        // Covers 275 to 325 to the right of the centre, so it must be missing from the list.
        Target("Off", back.SceneObject.RectNode!, new Vector2(50f, 50f), new Vector2(300f, 0f));
        Target("Popup", front.SceneObject.RectNode!, new Vector2(300f, 300f));
        Frames();

        var hits = new List<CastResult>();
        Events.CastAll(Centre, hits);

        Assert.Equal(["Popup", "Badge", "Icon", "Panel"], hits.Select(h => h.SceneObject!.Name));
        // Index numbers the hits through the whole list and does not start again at the second
        // canvas.
        Assert.Equal([0, 1, 2, 3], hits.Select(h => h.Index));
        Assert.Equal([front, back, back, back], hits.Select(h => h.Canvas));
    }

    /// <summary>A triangle (0,0) (100,0) (0,100) in a 100×100 target whose bottom-left corner is at the centre of the screen.</summary>
    [Theory]
    [InlineData(10f, 10f, true)]
    [InlineData(45f, 45f, true)]
    [InlineData(60f, 60f, false)] // inside the rectangle, beyond the diagonal
    [InlineData(90f, 5f, true)]
    [InlineData(5f, 99f, false)]
    public void A_polygon_collider_is_the_hit_shape_of_its_target(float x, float y, bool hit)
    {
        var canvas = RootCanvas();
        var image = Target("Shape", canvas.SceneObject.RectNode!, new Vector2(100f, 100f));
        // With the pivot at the bottom-left corner, that corner sits on the screen centre, so the
        // offsets in the test data are the same as the collider's own coordinates.
        image.RectNode.Pivot = Vector2.Zero;
        // A point counts when x + y is at most 100: 90 + 5 = 95 hits, while 60 + 60 = 120 and 5 +
        // 99 = 104 miss although both lie in the rectangle.
        Add<PolygonCollider>(image.RectNode).Points = [new(0f, 0f), new(100f, 0f), new(0f, 100f)];
        Frames();

        Assert.Equal(hit, Topmost(Centre + new Vector2(x, y)) is not null);
    }

    [Fact]
    public void Hit_shapes_and_the_cast_flag_are_written_in_templates()
    {
        // The template names its components by type name, so the types have to be registered
        // before it is parsed and built.
        UiComponentTypes.Register();
        const string json = """
            { "name": "Shape", "rect": { "sizeDelta": [100, 100], "pivot": [0, 0] },
              "components": [ { "type": "Image", "AlphaHitThreshold": 0.5, "RaycastTarget": true },
                              { "type": "PolygonCollider", "Points": [[0, 0], [100, 0], [0, 100]], "Offset": [1, 2] } ] }
            """;
        var canvas = RootCanvas();
        var shape = new Template("s.template", TemplateDocument.ParseTemplate("UI/s.template", Encoding.UTF8.GetBytes(json)))
            .Instantiate(canvas.Node)!;
        Frames();

        var collider = shape.GetComponent<PolygonCollider>()!;
        Assert.Equal((3, new Vector2(1f, 2f), 0.5f), (collider.Points.Length, collider.Offset, shape.GetComponent<Image>()!.AlphaHitThreshold));
        // The offset (1, 2) shifts the triangle, so (20, 20) becomes (19, 18) with sum 37, inside;
        // (80, 80) becomes (79, 78) with sum 157, outside.
        Assert.Equal((true, false), (Topmost(Centre + new Vector2(20f, 20f)) is not null, Topmost(Centre + new Vector2(80f, 80f)) is not null));
    }

    /// <summary>
    /// A 4×4 sprite whose left half is opaque, whose right half has alpha 0.25, and whose top-right pixel has
    /// alpha 0.75, stretched over a 400×400 image centred on the screen.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -100f, 0f, true)]
    [InlineData(0.5f, 100f, 0f, false)]
    [InlineData(0.2f, 100f, 0f, true)]
    [InlineData(0.5f, 190f, 190f, true)] // the top-right pixel
    [InlineData(0.5f, 190f, -190f, false)] // the bottom-right pixel
    [InlineData(0f, 100f, 0f, true)] // no threshold: the rectangle counts
    public void An_alpha_threshold_lets_only_opaque_enough_pixels_take_hits(float threshold, float x, float y, bool hit)
    {
        var texture = new Texture2D("halves", 4, 4);
        for (int row = 0; row < 4; row++)
        {
            for (int column = 0; column < 4; column++)
            {
                // 255, 191 and 64 are alpha 1, about 0.75 and about 0.25. Row 0 is the top row of
                // the picture, which is why the pixel at row 0, column 3 answers at (190, 190).
                int alpha = column < 2 ? 255 : row == 0 && column == 3 ? 191 : 64;
                // Each pixel takes four bytes with alpha last, hence the + 3.
                texture.Pixels[(row * 4 + column) * 4 + 3] = (byte)alpha;
            }
        }
        var canvas = RootCanvas();
        var image = Target("Picture", canvas.SceneObject.RectNode!, new Vector2(400f, 400f));
        image.Sprite = new Sprite("halves", texture, new Rect(0f, 0f, 4f, 4f), new Vector2(0.5f), Vector4.Zero);
        // Each pixel is stretched to 100×100 units. At (100, 0) the alpha is about 0.25, which
        // fails a threshold of 0.5 and passes 0.2.
        image.AlphaHitThreshold = threshold;
        Frames();

        Assert.Equal(hit, Topmost(Centre + new Vector2(x, y)) is not null);
    }

    /// <summary>Cast groups on the target's parent and grandparent: which combinations let the target be hit.</summary>
    [Theory]
    [InlineData(true, false, true, true)]
    [InlineData(false, false, true, false)]
    [InlineData(true, false, false, false)]
    [InlineData(true, true, false, true)] // the inner group ignores the blocking one above it
    public void Cast_groups_decide_for_their_subtree(bool innerBlocks, bool innerIgnoresParents, bool outerBlocks, bool hit)
    {
        var canvas = RootCanvas();
        var outer = Box("Outer", canvas.SceneObject.RectNode!, new Vector2(600f, 600f));
        var inner = Box("Inner", outer, new Vector2(400f, 400f));
        var outerGroup = Add<TestCastGroup>(outer);
        outerGroup.BlocksCasts = outerBlocks;
        var innerGroup = Add<TestCastGroup>(inner);
        innerGroup.BlocksCasts = innerBlocks;
        // An inner group that ignores its parents ends the search there, so a blocking or
        // non-blocking outer group no longer matters. Otherwise both groups must let casts in: one
        // false is enough to hide Leaf.
        innerGroup.IgnoreParentGroups = innerIgnoresParents;
        Target("Leaf", inner, new Vector2(100f, 100f));
        Frames();

        Assert.Equal(hit, Topmost(Centre) is not null);
        // A disabled group has no say, so Leaf must be hit in each case, and without another frame
        // having to run first.
        innerGroup.Enabled = false;
        outerGroup.Enabled = false;
        Assert.NotNull(Topmost(Centre));
    }
}
