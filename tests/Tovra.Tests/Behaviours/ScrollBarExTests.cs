using System.Globalization;
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;
using Tovra.Host.UI.Components;

namespace Tovra.Tests.Behaviours;

/// <summary>Fading scroll bars on a 600×800 vertical list in the middle of the screen, dragged with the pointer a frame at a time.</summary>
public sealed class ScrollBarExTests : IDisposable
{
    private readonly BehaviourWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The list: content of <paramref name="contentHeight"/> hanging from the view's top with a 600×100 cell at its top
    /// (a <see cref="ClickScale"/> element), and a 20-wide bar on the view's right edge. Fades take 0.2 s (6 frames),
    /// the fade-out waits 0.2 s.
    /// </summary>
    private SceneObject List(float contentHeight = 2000f, bool scrollBarActive = false)
    {
        return _world.Window(string.Create(CultureInfo.InvariantCulture, $$"""
            { "name": "UIRoot", "rect": {}, "components": [ { "type": "Canvas" } ],
              "children": [
                { "name": "View", "rect": { "sizeDelta": [600, 800] },
                  "components": [ { "type": "Image" }, { "type": "RectMask" },
                    { "type": "ScrollView", "Content": "#View/Content", "Horizontal": false, "MovementType": "Clamped", "Inertia": false,
                      "VerticalScrollBar": "#View/Bar" },
                    { "type": "ScrollBarEx", "tweenTime": 0.2, "dragEndWait": 0.2, "scrollBarActive": {{(scrollBarActive ? "true" : "false")}},
                      "vericalScrollbar": "#View/Bar" } ],
                  "children": [
                    { "name": "Content", "rect": { "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "sizeDelta": [600, {{contentHeight}}] },
                      "children": [
                        { "name": "Cell", "rect": { "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "sizeDelta": [600, 100] },
                          "components": [ { "type": "Image" }, { "type": "ClickScale" } ] } ] },
                    { "name": "Bar", "rect": { "anchorMin": [1, 0], "anchorMax": [1, 1], "pivot": [1, 0.5], "sizeDelta": [20, 0] },
                      "components": [ { "type": "Image" }, { "type": "ScrollBar", "Direction": "BottomToTop", "HandleRect": "#View/Bar/Handle" },
                        { "type": "ScrollBarBarEx" } ],
                      "children": [ { "name": "Handle", "rect": {}, "components": [ { "type": "Image" } ] } ] }
                  ] }
              ] }
            """));
    }

    private static float Alpha(SceneObject root) => root.Node.Find("View/Bar/Handle")!.SceneObject.GetComponent<Image>()!.Color.A;

    private static float ContentY(SceneObject root) => ((RectNode)root.Node.Find("View/Content")!).AnchoredPosition.Y;

    private static ScrollBarEx Bars(SceneObject root) => root.Node.Find("View")!.SceneObject.GetComponent<ScrollBarEx>()!;

    /// <summary>The bar's alpha at the press, after each of four moving frames, at the release and in the frames after it.</summary>
    private List<float> DragAndWatch(SceneObject root, Vector2 from, Vector2 by, int framesAfter = 16)
    {
        var alphas = new List<float>();
        _world.Press(from);
        alphas.Add(Alpha(root));
        for (int i = 1; i <= 4; i++)
        {
            _world.MoveTo(from + by * (i / 4f));
            alphas.Add(Alpha(root));
        }
        _world.Release();
        alphas.Add(Alpha(root));
        for (int i = 0; i < framesAfter; i++)
        {
            _world.Frames();
            alphas.Add(Alpha(root));
        }
        return alphas;
    }

    // Every moving frame starts the fade-in again from where it is (a sixth of the way per frame); the release frame
    // goes on with it and starts the wait; the fade-in lands on 1, the wait ends in the sixth frame after the
    // release and the fade-out takes six more.
    private static readonly float[] ShownAndFaded =
        [0f, 0.167f, 0.306f, 0.421f, 0.518f, 0.614f, 0.711f, 0.807f, 0.904f, 1f, 1f, 0.833f, 0.667f, 0.5f, 0.333f, 0.167f, 0f, 0f, 0f, 0f, 0f, 0f];

    // A press element hands the list's bars only the begin and the end of its drag: one fade-in from the begin on.
    private static readonly float[] ShownFromTheBegin =
        [0f, 0.167f, 0.333f, 0.5f, 0.667f, 0.833f, 1f, 1f, 1f, 1f, 1f, 0.833f, 0.667f, 0.5f, 0.333f, 0.167f, 0f, 0f, 0f, 0f, 0f, 0f];

    public static TheoryData<string, float, float, float[]> Drags() => new()
    {
        // where the drag starts, the content's height, where the content ends; the bar's alpha frame by frame
        { "the view", 2000f, 200f, ShownAndFaded },
        // A press element in the list hands its drag on to the list and to its bars.
        { "a ClickScale cell", 2000f, 200f, ShownFromTheBegin },
        // Content that fits the view: the bar stays hidden whatever the drags.
        { "the view", 600f, 0f, new float[22] },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_content_drag_fades_the_bar_in_while_it_moves_and_out_after_the_wait(string where, float contentHeight, float contentY, float[] expected)
    {
        var root = List(contentHeight);
        var from = where == "the view" ? new Vector2(0f, -200f) : new Vector2(0f, 350f);

        var alphas = DragAndWatch(root, from, new Vector2(0f, 200f));

        Assert.Equal(expected, alphas.Select(a => MathF.Round(a, 3)));
        Assert.Equal(contentY, ContentY(root), 0.01f);
        Assert.False(Bars(root).fadeining || Bars(root).fadeouting);
        Assert.Empty(_world.Errors());
    }

    [Fact]
    public void A_drag_within_the_wait_keeps_the_bar_shown_and_a_later_end_fades_it_out()
    {
        var root = List();
        DragAndWatch(root, new Vector2(0f, -200f), new Vector2(0f, 100f), framesAfter: 4);
        var early = Alpha(root);

        var again = DragAndWatch(root, new Vector2(0f, -200f), new Vector2(0f, 100f));

        Assert.Equal(1f, early);
        Assert.All(again.Take(10), alpha => Assert.Equal(1f, alpha, 0.001f));
        Assert.Equal(0f, again[^1]);
    }

    [Fact]
    public void A_drag_that_begins_downwards_shows_the_bar_from_its_first_move_not_at_its_begin()
    {
        var root = List();
        var bars = Bars(root);
        var downwards = new Platform.UI.Events.PointerEventData(Platform.UI.Events.EventSystem.Current) { Delta = new Vector2(0f, -5f) };

        bars.OnBeginDrag(downwards);
        var afterBegin = (bars.sequence, bars.fadeining);
        bars.OnDrag(downwards);
        _world.Frames();

        Assert.Equal((null, false), afterBegin);
        Assert.NotNull(bars.sequence);
        Assert.True(bars.fadeining);
        Assert.Equal(1f / 6f, Alpha(root), 0.001f);
    }

    [Theory]
    [InlineData(true, 0.25f)]
    [InlineData(false, 0f)]
    public void Grabbing_the_shown_bar_keeps_it_shown_and_scrolls_the_view_only_when_the_bars_are_active(bool scrollBarActive, float scrolled)
    {
        var root = List(scrollBarActive: scrollBarActive);
        DragAndWatch(root, new Vector2(0f, -200f), new Vector2(0f, 200f), framesAfter: 4);
        var handle = root.Node.Find("View/Bar/Handle")!;
        var grab = new Vector2(handle.Position.X, handle.Position.Y) - BehaviourWorld.Centre;
        float before = root.Node.Find("View")!.SceneObject.GetComponent<Platform.UI.Controls.ScrollView>()!.VerticalNormalizedPosition;

        var alphas = DragAndWatch(root, grab, new Vector2(0f, -160f));
        float after = root.Node.Find("View")!.SceneObject.GetComponent<Platform.UI.Controls.ScrollView>()!.VerticalNormalizedPosition;

        Assert.Equal(scrollBarActive, root.Node.Find("View/Bar")!.SceneObject.GetComponent<Platform.UI.Controls.ScrollBar>()!.Interactable);
        Assert.Equal(scrolled, before - after, 0.01f);
        Assert.All(alphas.Take(10), alpha => Assert.Equal(1f, alpha, 0.001f));
        Assert.Equal(0f, alphas[^1]);
        Assert.False(Bars(root).barDraging);
    }
}
