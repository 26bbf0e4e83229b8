/*
 * Checks that a drag starting on a list inside a pager goes to the view whose axis it follows.
 * Pager builds a fresh window for each case, the test records where both contents stand, drags
 * with the pointer and compares the positions again. All of it goes through one BehaviourWorld,
 * which also collects the errors that the last assertion looks at.
 */
using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Tests.Behaviours;

/// <summary>A vertical list inside a horizontal pager, dragged with the pointer.</summary>
public sealed class NestedScrollRectTests : IDisposable
{
    private readonly BehaviourWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Both views are clamped and have no inertia, so a content moves only within its travel and
    /// stops with the pointer. Pages has 3000 − 1000 = 2000 to go leftwards and Rows has 2000 − 800
    /// = 1200 to go upwards. Both start at the near end, which is why the drags point left and up.
    /// </summary>
    private SceneObject Pager() => _world.Window("""
        { "name": "UIRoot", "rect": {}, "components": [ { "type": "Canvas" } ],
          "children": [
            { "name": "Pager", "rect": { "sizeDelta": [1000, 1000] },
              "components": [ { "type": "Image" }, { "type": "RectMask" },
                { "type": "ScrollView", "Content": "#Pager/Pages", "Vertical": false, "MovementType": "Clamped", "Inertia": false } ],
              "children": [
                { "name": "Pages", "rect": { "anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "pivot": [0, 0.5], "sizeDelta": [3000, 1000] },
                  "children": [
                    { "name": "List", "rect": { "anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "pivot": [0, 0.5], "anchoredPosition": [200, 0], "sizeDelta": [600, 800] },
                      "components": [ { "type": "Image" }, { "type": "RectMask" },
                        { "type": "NestedScrollRect", "Content": "#Pager/Pages/List/Rows", "Horizontal": false, "MovementType": "Clamped", "Inertia": false } ],
                      "children": [
                        { "name": "Rows", "rect": { "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "sizeDelta": [600, 2000] },
                          "components": [ { "type": "Image" } ] } ] } ] } ] } ] }
        """);

    private static Vector2 At(SceneObject root, string path) => ((RectNode)root.Node.Find(path)!).AnchoredPosition;

    public static TheoryData<Vector2, bool, bool> Drags() => new()
    {
        // drag from the list's middle → the pager moved, the list moved
        { new(-300f, 0f), true, false },
        { new(-300f, 80f), true, false },
        { new(0f, 300f), false, true },
        { new(60f, 300f), false, true },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_across_the_inner_list_scrolls_the_outer_view_and_one_along_it_scrolls_the_list(Vector2 drag, bool pagerMoves, bool listMoves)
    {
        var root = Pager();
        var (pages, rows) = (At(root, "Pager/Pages"), At(root, "Pager/Pages/List/Rows"));
        // The screen's centre is the list's middle: 200 + 300 from the pager's left edge at −500.
        var from = Vector2.Zero;

        _world.Drag(from, from + drag);

        var (pagesMoved, rowsMoved) = (At(root, "Pager/Pages") - pages, At(root, "Pager/Pages/List/Rows") - rows);
        // The 300-unit drags leave ample room above the limit of 100, so the exact distance
        // travelled does not matter here.
        Assert.Equal(pagerMoves, MathF.Abs(pagesMoved.X) > 100f);
        Assert.Equal(listMoves, MathF.Abs(rowsMoved.Y) > 100f);
        // Each view has its other axis switched off, so even a slanted drag must leave that
        // coordinate exactly as it was.
        Assert.Equal(0f, pagesMoved.Y);
        Assert.Equal(0f, rowsMoved.X);
        Assert.Empty(_world.Errors());
    }
}
