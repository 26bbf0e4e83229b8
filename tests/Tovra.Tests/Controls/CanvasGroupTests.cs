/*
 * Checks how canvas groups pass alpha and pointer blocking down to the graphics below them. Each
 * test nests groups or canvases at the centre of the screen and runs frames so that the changes
 * take effect. It then looks at the drawn colour, the topmost object under the pointer or the
 * clicks received. The graphics overlap completely, so whatever the front one lets through lands
 * on the back one.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;
using Tovra.Platform.UI.Controls;
using Tovra.Tests.Events;

namespace Tovra.Tests.Controls;

/// <summary>
/// In the fourth row the inner group ignores its parents, so only 0.8 × 0.25 = 0.2 counts. In the
/// last, an outer alpha of 0 is ignored and the image keeps its 0.8.
/// </summary>
public class CanvasGroupTests : ControlTestBase
{
    // An image of alpha 0.8 under an outer and an inner group.
    [Theory]
    [InlineData(1f, 1f, false, 0.8f)]
    [InlineData(0.5f, 1f, false, 0.4f)]
    [InlineData(0.5f, 0.5f, false, 0.2f)]
    [InlineData(0.5f, 0.25f, true, 0.2f)]
    [InlineData(0f, 1f, true, 0.8f)]
    public void Group_alphas_multiply_into_the_drawn_alpha_of_their_subtree(float outer, float inner, bool innerIgnoresParents, float drawn)
    {
        var outerRect = Rect("Outer", CanvasRect, new Vector2(400f, 400f));
        var innerRect = Rect("Inner", outerRect, new Vector2(400f, 400f));
        var outerGroup = Add<CanvasGroup>(outerRect);
        var innerGroup = Add<CanvasGroup>(innerRect);
        innerGroup.IgnoreParentGroups = innerIgnoresParents;
        var image = Target("Image", innerRect, new Vector2(100f, 100f));
        image.Color = new Color(1f, 0.5f, 0.25f, 0.8f);
        Frames();
        // Drawn while both groups still have their starting alpha, this shows that groups alone
        // change nothing.
        var opaque = DrawnColor(image);

        // A change of alpha alone is drawn in the next frame, without the image's mesh changing.
        outerGroup.Alpha = outer;
        innerGroup.Alpha = inner;
        Frames();

        // The expected value is converted to bytes as well, so both sides are rounded alike; only
        // alpha differs from the image's own colour.
        var expected = (Color32)new Color(1f, 0.5f, 0.25f, drawn);
        Assert.Equal(expected, DrawnColor(image));
        Assert.Equal((Color32)image.Color, opaque);
    }

    /// <summary>
    /// An inner group inherits the outer group's letting through, so Back is hit, unless it ignores
    /// its parents and blocks on its own account.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, "Front")]
    [InlineData(false, false, false, "Back")]
    [InlineData(false, true, false, "Back")]
    [InlineData(false, true, true, "Front")]
    public void A_group_that_does_not_block_casts_lets_the_pointer_through_its_subtree(bool outerBlocks, bool innerGroup, bool innerIgnoresParents, string clicked)
    {
        var back = Target("Back", CanvasRect, new Vector2(400f, 400f));
        var outerRect = Rect("Outer", CanvasRect, new Vector2(400f, 400f));
        Add<CanvasGroup>(outerRect).BlocksCasts = outerBlocks;
        var parent = outerRect;
        if (innerGroup)
        {
            parent = Rect("Inner", outerRect, new Vector2(400f, 400f));
            Add<CanvasGroup>(parent).IgnoreParentGroups = innerIgnoresParents;
        }
        var front = Target("Front", parent, new Vector2(400f, 400f));
        var backClicks = Add<ClickCounter>(back.RectNode);
        var frontClicks = Add<ClickCounter>(front.RectNode);
        Frames();

        Click(Centre);

        Assert.Equal(clicked, Topmost(Centre)!.Name);
        // The click must reach one target only; the other counter has to stay at zero.
        Assert.Equal((clicked == "Back" ? 1 : 0, clicked == "Front" ? 1 : 0), (backClicks.Clicks, frontClicks.Clicks));
    }

    [Fact]
    public void A_group_fades_and_lets_the_pointer_through_a_canvas_below_it_that_sorts_on_its_own()
    {
        var back = Target("Back", CanvasRect, new Vector2(400f, 400f));
        var panel = Rect("Panel", CanvasRect, new Vector2(400f, 400f));
        var group = Add<CanvasGroup>(panel);
        var popup = Add<Canvas>(Rect("Popup", panel, new Vector2(400f, 400f)));
        // Sorting on its own takes the popup out of its parent's drawing order, but must not take
        // it out of the group's reach.
        popup.OverrideSorting = true;
        popup.SortingOrder = 5;
        var front = Target("Front", popup.SceneObject.RectNode!, new Vector2(400f, 400f));
        Frames();
        // Proves that Front covers Back beforehand, so the later hit on Back can be put down to
        // the group.
        var hitBefore = Topmost(Centre)!.Name;

        group.Alpha = 0.5f;
        group.BlocksCasts = false;
        Frames();

        Assert.Equal("Front", hitBefore);
        // Half of 255 is rounded up to 128.
        Assert.Equal(128, DrawnColor(front).A);
        Assert.Equal("Back", Topmost(Centre)!.Name);
        // Back lies outside the panel, so the group must not fade it.
        Assert.Equal(255, DrawnColor(back).A);
    }
}
