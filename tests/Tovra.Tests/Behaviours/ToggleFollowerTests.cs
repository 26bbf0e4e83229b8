/*
 * Checks that an icon and a label below a toggle take their "on" look when it is switched on and
 * get their resting look back when it is switched off. Tab builds the window with the toggle in a
 * chosen state, clicks or a direct change of IsOn switch it, and Look turns the result into one
 * line of text. The expected lines are put together from On and Off, so a change to the numbers in
 * Tab must be carried over to those constants.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.Text;
using Tovra.Platform.UI;
using Tovra.Host.UI.Components;
using Tovra.Tests.Text;

namespace Tovra.Tests.Behaviours;

/// <summary>An image and a text below a toggle follow it as it is clicked on and off.</summary>
public sealed class ToggleFollowerTests : IDisposable
{
    private readonly BehaviourWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The flags are written out as "true" and "false" because a formatted bool would give "True",
    /// which is not JSON. The outline piece brings its own leading comma, so the component list
    /// stays valid without it. The label gets its font in the callback, as the JSON names none.
    /// </summary>
    private SceneObject Tab(bool isOn, int sizeYes, bool outline) => _world.Window($$"""
        { "name": "UIRoot", "rect": {}, "components": [ { "type": "Canvas" } ],
          "children": [
            { "name": "Tab", "rect": { "sizeDelta": [300, 100] },
              "components": [ { "type": "Image" }, { "type": "Toggle", "IsOn": {{(isOn ? "true" : "false")}} } ],
              "children": [
                { "name": "Icon", "rect": { "sizeDelta": [40, 40], "anchoredPosition": [-100, 0] },
                  "components": [ { "type": "Image", "Color": [0.5, 0.5, 0.5, 1] },
                    { "type": "ToggleImage", "yes": [1, 0, 0, 1], "no": [0, 0, 1, 1], "offset": [0, 10, 0] } ] },
                { "name": "Label", "rect": { "sizeDelta": [200, 40], "anchoredPosition": [50, 0] },
                  "components": [ { "type": "TextElement", "Text": "tab", "FontSize": 20, "Color": [0, 1, 0, 1] }
                    {{(outline ? ", { \"type\": \"OutlineEx\", \"OutlineColor\": [0, 0, 0, 1], \"OutlineWidth\": 1 }" : "")}},
                    { "type": "ToggleText", "yes": [1, 1, 0, 1], "sizeYes": {{sizeYes}}, "offset": [5, 0, 0],
                      "outlineColor": [1, 1, 1, 1], "outlineWidth": 3 } ] }
              ] }
          ] }
        """, window => window.Node.Find("Tab/Label")!.SceneObject.GetComponent<TextElement>()!.TextFont = TestFonts.NewFont());

    /// <summary>
    /// Puts colours, positions and font size into one string, so a single comparison covers them
    /// all and a failure shows the whole look. The outline part is added only when the label has
    /// that component.
    /// </summary>
    private static string Look(SceneObject root)
    {
        static string Rgb(Color c) => $"{c.R:0.#},{c.G:0.#},{c.B:0.#}";
        var icon = root.Node.Find("Tab/Icon")!;
        var label = root.Node.Find("Tab/Label")!;
        var text = label.SceneObject.GetComponent<TextElement>()!;
        var look = $"icon {Rgb(icon.SceneObject.GetComponent<Image>()!.Color)} at {icon.LocalPosition.X},{icon.LocalPosition.Y}"
            + $" | label {Rgb(text.Color)} size {text.FontSize} at {label.LocalPosition.X},{label.LocalPosition.Y}";
        if (label.SceneObject.GetComponent<OutlineEx>() is { } outline)
            look += $" outline {Rgb(outline.OutlineColor)} width {outline.OutlineWidth}";
        return look;
    }

    /// <summary>
    /// The offsets are added to the resting positions: the icon goes from y 0 to 0 + 10, the label
    /// from x 50 to 50 + 5.
    /// </summary>
    private const string On = "icon 1,0,0 at -100,10 | label 1,1,0 size 26 at 55,0";
    /// <summary>
    /// The icon shows its "no" colour here, not the grey it was built with, while the label has no
    /// such colour and returns to its own green and size 20.
    /// </summary>
    private const string Off = "icon 0,0,1 at -100,0 | label 0,1,0 size 20 at 50,0";

    [Theory]
    // on at start, clicks, sizeYes, outline on the label; the look after the clicks
    [InlineData(false, 0, 26, false, Off)]
    [InlineData(true, 0, 26, false, On)]
    [InlineData(false, 1, 26, false, On)]
    [InlineData(true, 1, 26, false, Off)]
    [InlineData(false, 2, 26, false, Off)]
    // sizeYes 0 keeps the font size when on.
    [InlineData(false, 1, 0, false, "icon 1,0,0 at -100,10 | label 1,1,0 size 20 at 55,0")]
    [InlineData(false, 1, 26, true, On + " outline 1,1,1 width 3")]
    [InlineData(true, 1, 26, true, Off + " outline 0,0,0 width 1")]
    public void The_image_and_the_text_follow_the_toggle_above_them(bool isOn, int clicks, int sizeYes, bool outline, string expected)
    {
        var root = Tab(isOn, sizeYes, outline);

        for (int i = 0; i < clicks; i++)
            _world.Click(Vector2.Zero);

        Assert.Equal(expected, Look(root));
        Assert.Empty(_world.Errors());
    }

    [Fact]
    public void A_clone_of_a_tab_shown_on_keeps_the_resting_look_of_its_original()
    {
        // The copy is taken while the toggle is on, when the label shows size 26 and a white
        // outline of 3. Switching the copy off must still bring back size 20 and the black outline
        // of 1, so the resting values have to survive the cloning.
        var root = Tab(isOn: true, sizeYes: 26, outline: true);
        var copy = SceneObject.Instantiate(root);
        copy.Node.Find("Tab")!.SceneObject.GetComponent<Platform.UI.Controls.Toggle>()!.IsOn = false;
        // With the original destroyed, the copy has to find its resting look without it.
        EngineObject.Destroy(root);
        _world.Frames(2);

        Assert.Equal(Off + " outline 0,0,0 width 1", Look(copy));
    }
}
