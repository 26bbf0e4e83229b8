/*
 * Drives press feedback with the pointer and checks the scale of the element, the actions a
 * release triggers and the elements a click is passed on to. Most tests build a window with a
 * button over a larger help element, press or drag at the centre, step frames and read the scale,
 * Misc or Log. Frame counts matter, since each Press, Move and Release already runs one frame and
 * the scale changes over time. The static click hook is cleared after each test.
 */
using System.Numerics;
using Tovra.Platform.Audio;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Host.UI.Components;
using Tovra.Host.UiApi;
using Tovra.Tests.Audio;

namespace Tovra.Tests.Behaviours;

/// <summary>Press feedback played with the pointer: the scale it goes through, the actions a release strikes and where clicks go on.</summary>
public sealed class ClickScaleTests : IDisposable
{
    private readonly BehaviourWorld _world = new();

    public void Dispose()
    {
        // The static hook holds a function of this world's Lua state, so it is cleared before the
        // world is disposed.
        ClickEvent.func = null;
        _world.Dispose();
    }

    /// <summary>
    /// A window under "UIRoot" with a 400×400 help element in the middle and a 200×200 button over it; the
    /// button's scale, components and the window's own components are the test's.
    /// </summary>
    private SceneObject Window(string buttonComponents, string scale = "[1, 1, 1]", string windowComponents = "")
    {
        // "Button" comes after "Below" and lies wholly inside its area, so a click at the centre
        // meets the button first. Only a click that is passed on can reach the helpId 5
        // underneath.
        return _world.Window($$"""
            { "name": "UIRoot", "rect": {}, "components": [ { "type": "Canvas" } ],
              "children": [
                { "name": "Window", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1] },
                  "components": [ {{windowComponents}} ],
                  "children": [
                    { "name": "Below", "rect": { "sizeDelta": [400, 400] },
                      "components": [ { "type": "Image" }, { "type": "HelpArgs", "helpId": 5 } ] },
                    { "name": "Button", "rect": { "sizeDelta": [200, 200], "scale": {{scale}} },
                      "components": [ { "type": "Image" }, {{buttonComponents}} ] }
                  ] }
              ] }
            """);
    }

    /// <summary>
    /// The braces are left out so that a test can add fields such as upScale or passEvent to the
    /// same component.
    /// </summary>
    private const string Timed = "\"type\": \"ClickScale\", \"downTime\": 0.1, \"upTime\": 0.1, \"backTime\": 0.2";

    private static Vector3 ScaleOf(SceneObject root) => root.Node.Find("Window/Button")!.LocalScale;

    /// <summary>
    /// The sign comes from the resting scale, but the pressed size does not: with a resting scale
    /// of 0.5 the button still goes to 0.9, then out to upScale 1, and only then settles at 0.5.
    /// </summary>
    public static TheoryData<string, string, float, Vector2, Vector2, Vector2, bool> Scales() => new()
    {
        // button scale, window components, upScale, pressed, furthest after release, resting; set back at once
        { "[-1, 1, 1]", "", 1.2f, new(-0.9f, 0.9f), new(-1.2f, 1.2f), new(-1f, 1f), false },
        { "[1, -1, 1]", "", 1.2f, new(0.9f, -0.9f), new(1.2f, -1.2f), new(1f, -1f), false },
        // A mirrored element's resting x differs from upScale 1, so it springs through the sequences.
        { "[-1, 1, 1]", "", 1f, new(-0.9f, 0.9f), new(-1f, 1f), new(-1f, 1f), false },
        { "[1, 1, 1]", "", 1f, new(0.9f, 0.9f), new(1f, 1f), new(1f, 1f), true },
        // The window's ScriptArgs.float1 is the resting scale of every ClickScale in it.
        { "[2, 2, 1]", "{ \"type\": \"ScriptArgs\", \"float1\": 0.5 }", 1f, new(0.9f, 0.9f), new(1f, 1f), new(0.5f, 0.5f), false },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void Pressing_and_releasing_scales_per_axis_with_the_sign_of_the_resting_scale(
        string scale, string windowComponents, float upScale, Vector2 pressed, Vector2 furthest, Vector2 resting, bool atOnce)
    {
        // The invariant culture keeps the decimal point; a comma would break the template text.
        var root = Window("{ " + Timed + ", \"upScale\": " + upScale.ToString(System.Globalization.CultureInfo.InvariantCulture) + " }", scale, windowComponents);

        _world.Press(Vector2.Zero);
        // With the frame inside Press, the button has had six frames to finish shrinking, as the
        // comparison with 0.9 is exact.
        _world.Frames(5);
        var whilePressed = ScaleOf(root);
        _world.Release();
        // Release runs a frame itself, so the first entry is the scale one frame after letting go.
        // The case that is set back at once must already be at rest there.
        var trajectory = new List<Vector3> { ScaleOf(root) };
        for (int i = 0; i < 12; i++)
        {
            _world.Frames();
            trajectory.Add(ScaleOf(root));
        }

        Assert.Equal(pressed, new Vector2(whilePressed.X, whilePressed.Y));
        // The absolute value is needed for mirrored elements, where the furthest scale is the most
        // negative: -1.2 lies further out than -1. The comparison has a tolerance because samples
        // taken once a frame can fall beside the peak.
        var far = trajectory.MaxBy(s => MathF.Abs(s.X))!;
        Assert.Equal(furthest.X, far.X, 0.01f);
        Assert.Equal(furthest.Y, far.Y, 0.01f);
        Assert.Equal(resting, new Vector2(trajectory[^1].X, trajectory[^1].Y));
        if (atOnce)
            Assert.Equal(new Vector3(resting, 1f), trajectory[0]);
        Assert.Empty(_world.Errors());
    }

    /// <summary>
    /// The actions are run from the record and not through the button's own interactable state, so
    /// a button with Interactable false strikes both of them too, in the order they were added.
    /// </summary>
    [Theory]
    [InlineData("click", true, "struck|struck again")]
    [InlineData("click", false, "struck|struck again")]
    [InlineData("drag", true, "")]
    // As the button it stands for, it takes the left button only.
    [InlineData("right click", true, "")]
    // Without its button (the click bindings were removed) there is nothing to strike.
    [InlineData("click without the button", true, "")]
    public void A_release_strikes_the_recorded_button_actions_unless_it_ends_a_drag(string gesture, bool interactable, string expected)
    {
        var root = Window("{ \"type\": \"Button\", \"Interactable\": " + (interactable ? "true" : "false") + " }, { " + Timed + " }");
        var button = root.Node.Find("Window/Button")!.SceneObject;
        var record = button.AddComponent<CSharpTool.Args>();
        foreach (var word in new[] { "struck", "struck again" })
            record.callActions.Add(((LuaFunction)_world.Eval("return function() log[#log + 1] = '" + word + "' end")!).Call);

        switch (gesture)
        {
            case "click": _world.Click(Vector2.Zero); break;
            case "right click": _world.Click(Vector2.Zero, button: 1); break;
            case "click without the button":
                EngineObject.Destroy(button.GetComponent<Platform.UI.Controls.Button>()!);
                // The frame lets the removal take effect before the click.
                _world.Frames();
                _world.Click(Vector2.Zero);
                break;
            // The drag ends 60 above the centre, still inside the button's half height of 100, so
            // the empty log is due to the drag and not to a release outside the element.
            default: _world.Drag(Vector2.Zero, new Vector2(0f, 60f)); break;
        }

        Assert.Equal(expected.Replace("|", " | "), _world.Log);
        var scale = button.GetComponent<ClickScale>()!;
        Assert.False(scale.draging);
        // This holds when selfButton is null, destroyed or disabled; a live and enabled button
        // would fail it.
        Assert.False(scale.selfButton is { } own && own && own.Enabled);
    }

    /// <summary>
    /// The clip has three states: "" adds no ClickAudio at all, null adds one without a clip, and
    /// "tap" adds one with a clip. Only in the first state can the click reach the help element.
    /// </summary>
    [Theory]
    [InlineData(true, "", "ShowHelp,5")]
    [InlineData(false, "", "")]
    [InlineData(true, "tap", "ClickAudio,tap")]
    // A click sound without a clip sends nothing, and still keeps the click from passing through.
    [InlineData(true, null, "")]
    public void A_click_passes_through_to_the_element_below_unless_a_click_sound_takes_it(bool passEvent, string? clip, string expected)
    {
        var root = Window("{ " + Timed + ", \"passEvent\": " + (passEvent ? "true" : "false") + " }" + (clip == "" ? "" : ", { \"type\": \"ClickAudio\" }"));
        if (clip is { Length: > 0 })
            root.Node.Find("Window/Button")!.SceneObject.GetComponent<ClickAudio>()!.audioClip = new AudioClip(clip, WavBytes.Tone(8000, 1, 800));

        _world.Click(Vector2.Zero);

        Assert.Equal(expected, _world.Misc);
        Assert.Empty(_world.Errors());
    }

    /// <summary>
    /// Here the button sits on the item's parent, so the click has to go up the hierarchy and not
    /// to an element behind. The button's listener then calls the hook through the ClickEvent
    /// beside it.
    /// </summary>
    [Theory]
    [InlineData(true, "hooked")]
    [InlineData(false, "")]
    public void A_click_passes_to_a_button_above_which_calls_the_click_hook(bool passToButton, string expected)
    {
        var root = _world.Window($$"""
            { "name": "UIRoot", "rect": {}, "components": [ { "type": "Canvas" } ],
              "children": [
                { "name": "Window", "rect": { "sizeDelta": [600, 600] },
                  "components": [ { "type": "Image" }, { "type": "ClickEvent" },
                    { "type": "Button", "OnClick": { "Listeners": [ { "Target": "#Window", "Component": "ClickEvent", "Method": "Click" } ] } } ],
                  "children": [
                    { "name": "Item", "rect": { "sizeDelta": [200, 200] },
                      "components": [ { "type": "Image" }, { {{Timed}}, "passToButton": {{(passToButton ? "true" : "false")}} } ] }
                  ] }
              ] }
            """);
        _world.Eval("hookFunc = function() log[#log + 1] = 'hooked' end");
        ClickEvent.func = (LuaFunction)_world["hookFunc"]!;

        _world.Click(Vector2.Zero);

        Assert.Equal(expected, _world.Log);
        Assert.Empty(_world.Errors());
    }

    [Fact]
    public void Regaining_focus_after_a_cut_off_drag_puts_the_element_back_to_rest()
    {
        var root = Window("{ " + Timed + " }", "[-1, 1, 1]");
        _world.Press(Vector2.Zero);
        // There is no release after this move, so the drag is still open when the focus goes.
        _world.MoveTo(new Vector2(0f, 40f));
        _world.Frames(5);
        var scale = root.Node.Find("Window/Button")!.SceneObject.GetComponent<ClickScale>()!;
        bool wasDragging = scale.draging;

        _world.Engine.Application.SetFocus(false);
        // No frame runs between the focus change and the checks, so the element must be back at
        // rest by the time SetFocus returns, without a spring.
        _world.Engine.Application.SetFocus(true);

        Assert.True(wasDragging);
        Assert.False(scale.draging);
        Assert.Equal(new Vector3(-1f, 1f, 1f), ScaleOf(root));
    }

    [Fact]
    public void A_clone_taken_while_its_original_springs_back_leaves_the_original_spring_alone()
    {
        var root = Window("{ " + Timed + ", \"upScale\": 1.2 }", "[-1, 1, 1]");
        _world.Press(Vector2.Zero);
        _world.Frames(5);
        _world.Release();
        // The copy is taken one frame after the release, while the original is still on its way
        // back.
        var copy = SceneObject.Instantiate(root);
        // Moving the copied button up by 600 separates two buttons 200 high, so the press at that
        // point reaches the copy only.
        copy.Node.Find("Window/Button")!.LocalPosition += new Vector3(0f, 600f, 0f);
        _world.Frames();

        _world.Press(new Vector2(0f, 600f));
        // During these frames the original has to finish its spring at -1 while the copy, still
        // held, stays at -0.9. Had the copy taken over or stopped the original's animation, the
        // first check would fail.
        _world.Frames(12);

        Assert.Equal(new Vector3(-1f, 1f, 1f), ScaleOf(root));
        Assert.Equal(new Vector3(-0.9f, 0.9f, 1f), ScaleOf(copy));
    }
}
