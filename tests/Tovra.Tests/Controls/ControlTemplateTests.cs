/*
 * Builds a panel of linked controls from a JSON template and checks that the properties,
 * references and listeners written there work, both in the built panel and in a clone of it. Build
 * registers the component types, parses the JSON and instantiates it under the canvas; Find then
 * fetches a control by its path below the panel. The tests call the controls directly, without
 * pointer input, and look for the effect on other controls that the template links to them.
 */
using System.Text;
using Tovra.Platform.Assets;
using Tovra.Platform.Assets.Templates;
using Tovra.Platform.Engine;
using Tovra.Platform.Text;
using Tovra.Platform.UI;
using Tovra.Platform.UI.Controls;

namespace Tovra.Tests.Controls;

public class ControlTemplateTests : ControlTestBase
{
    /// <summary>
    /// References such as #List/Content are paths from the template's root. Enum values appear both
    /// as numbers (MovementType 2 is Clamped) and as names. A listener names its target, component
    /// and method; with an Argument it passes the constant written beside it, and without one, as
    /// in OnEndEdit, it passes the event's own value. The tests repeat the paths and numbers used
    /// here, so change them together.
    /// </summary>
    const string Json = """
        {
          "name": "Panel",
          "rect": { "sizeDelta": [600, 800] },
          "components": [ { "type": "CanvasGroup", "Alpha": 0.5, "Interactable": true, "BlocksCasts": true } ],
          "children": [
            { "name": "List", "rect": { "sizeDelta": [600, 400] },
              "components": [ { "type": "Image" }, { "type": "RectMask" },
                { "type": "ScrollView", "Content": "#List/Content", "Viewport": "#List", "Horizontal": false, "MovementType": 2,
                  "Elasticity": 0.2, "Inertia": false, "DecelerationRate": 0.5, "ScrollSensitivity": 30,
                  "VerticalScrollBar": "#List/Bar", "VerticalScrollBarVisibility": "AutoHide", "VerticalScrollBarSpacing": 4 } ],
              "children": [
                { "name": "Content", "rect": { "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "sizeDelta": [600, 1600] } },
                { "name": "Bar", "rect": { "anchorMin": [1, 0], "anchorMax": [1, 1], "pivot": [1, 0.5], "sizeDelta": [20, 0] },
                  "components": [ { "type": "Image" }, { "type": "ScrollBar", "HandleRect": "#List/Bar/Handle", "Direction": "BottomToTop", "NumberOfSteps": 0 } ],
                  "children": [ { "name": "Handle", "rect": {}, "components": [ { "type": "Image" } ] } ] }
              ] },
            { "name": "Group", "components": [ { "type": "ToggleGroup", "AllowSwitchOff": false } ] },
            { "name": "T1", "components": [ { "type": "Image" }, { "type": "Toggle", "Group": "#Group", "Graphic": "#T1/Check", "IsOn": true } ],
              "children": [ { "name": "Check", "components": [ { "type": "Image" } ] } ] },
            { "name": "T2", "components": [ { "type": "Image" }, { "type": "Toggle", "Group": "#Group" } ] },
            { "name": "Go", "components": [ { "type": "Image" },
                { "type": "Button", "TargetGraphic": "#Go", "Transition": "ColorTint", "PressedColor": [0.5, 0.5, 0.5, 1], "FadeDuration": 0,
                  "OnClick": { "Listeners": [ { "Target": "#T2", "Component": "Toggle", "Method": "set_IsOn", "Argument": "Bool", "BoolValue": true } ] } } ] },
            { "name": "Volume", "components": [ { "type": "Image" },
                { "type": "Slider", "MinValue": 0, "MaxValue": 10, "WholeNumbers": true, "Value": 7, "Direction": "BottomToTop",
                  "FillRect": "#Volume/Fill", "HandleRect": "#Volume/Knob",
                  "OnValueChanged": { "Listeners": [ { "Target": "#Volume/Label", "Component": "TextElement", "Method": "set_FontSize", "Argument": "Int", "IntValue": 21 } ] } } ],
              "children": [ { "name": "Fill", "rect": {} }, { "name": "Knob", "rect": {} }, { "name": "Label", "components": [ { "type": "TextElement" } ] } ] },
            { "name": "Name", "components": [ { "type": "InputField", "TextComponent": "#Name/Text",
                "OnEndEdit": { "Listeners": [ { "Target": "#Echo", "Component": "TextElement", "Method": "set_Text" } ] } } ],
              "children": [ { "name": "Text", "components": [ { "type": "TextElement" } ] } ] },
            { "name": "Echo", "components": [ { "type": "TextElement" } ] }
          ]
        }
        """;

    static SceneObject Build(RectNode parent)
    {
        // The types are registered first, because the JSON refers to components only by type name.
        UiComponentTypes.Register();
        TextComponentTypes.Register();
        var template = new Template("Panel.template", TemplateDocument.ParseTemplate("UI/Panel.template", Encoding.UTF8.GetBytes(Json)));
        return template.Instantiate(parent)!;
    }

    /// <summary>
    /// The ! operators check nothing at run time, so a component that isn't there would come back
    /// as null and fail the test only where it is used.
    /// </summary>
    static T Find<T>(SceneObject root, string path) where T : Component =>
        root.Node.Find(path)!.SceneObject.GetComponent<T>()!;

    [Fact]
    public void Every_control_is_written_in_a_template_with_its_references_and_listeners()
    {
        var root = Build(CanvasRect);
        Frames();

        var scroll = Find<ScrollView>(root, "List");
        Assert.Same(root.Node.Find("List/Content"), scroll.Content);
        Assert.Same(Find<ScrollBar>(root, "List/Bar"), scroll.VerticalScrollBar);
        Assert.Equal((ScrollMovement.Clamped, 0.2f, false, 0.5f, 30f, ScrollBarVisibility.AutoHide, 4f),
            (scroll.MovementType, scroll.Elasticity, scroll.Inertia, scroll.DecelerationRate, scroll.ScrollSensitivity,
             scroll.VerticalScrollBarVisibility, scroll.VerticalScrollBarSpacing));
        // 400 of view over 1600 of content. The JSON gives the bar no size, so this must come from
        // the linked scroll view.
        Assert.Equal(0.25f, scroll.VerticalScrollBar!.Size, 0.0001f);
        var slider = Find<Slider>(root, "Volume");
        // In a range of 0 to 10 the value 7 fills 0.7 of the height, measured from the bottom.
        Assert.Equal((7f, ControlDirection.BottomToTop, 0.7f), (slider.Value, slider.Direction, slider.FillRect!.AnchorMax.Y));
        Assert.Equal(0.5f, Find<CanvasGroup>(root, "").Alpha);

        // Go's listener turns T2 on, and the ToggleGroup then turns T1 off. The slider's listener
        // sets the font size to its constant 21, whatever the slider's new value.
        Find<Button>(root, "Go").OnClick.Invoke();
        slider.Value = 3f;
        var field = Find<InputField>(root, "Name");
        field.ActivateInputField();
        field.TypeText("abc");
        // Leaving the field raises OnEndEdit, whose listener copies the typed text to Echo.
        field.DeactivateInputField();

        Assert.Equal((false, true), (Find<Toggle>(root, "T1").IsOn, Find<Toggle>(root, "T2").IsOn));
        Assert.Equal(21, Find<TextElement>(root, "Volume/Label").FontSize);
        Assert.Equal("abc", Find<TextElement>(root, "Echo").Text);
    }

    [Fact]
    public void A_clone_of_the_controls_works_on_its_own_objects_and_keeps_only_the_template_listeners()
    {
        var original = Build(CanvasRect);
        int runtimeCalls = 0;
        // These two listeners are added in code, to the original alone. A count above 0 at the end
        // would mean that the clone had copied them.
        Find<Button>(original, "Go").OnClick.AddListener(() => runtimeCalls++);
        Find<InputField>(original, "Name").OnEndEdit.AddListener(_ => runtimeCalls++);
        Frames();

        var clone = SceneObject.Instantiate(original, CanvasRect.Node);
        Frames();
        Find<Button>(clone, "Go").OnClick.Invoke();
        var field = Find<InputField>(clone, "Name");
        field.ActivateInputField();
        field.TypeText("xyz");
        field.DeactivateInputField();

        Assert.Same(clone.Node.Find("List/Content"), Find<ScrollView>(clone, "List").Content);
        Assert.Same(Find<ScrollBar>(clone, "List/Bar"), Find<ScrollView>(clone, "List").VerticalScrollBar);
        Assert.Same(Find<ToggleGroup>(clone, "Group"), Find<Toggle>(clone, "T2").Group);
        Assert.Equal((false, true), (Find<Toggle>(clone, "T1").IsOn, Find<Toggle>(clone, "T2").IsOn));
        // The original's toggles keep their template state, which shows that the clone's button
        // and group act on the clone's own toggles.
        Assert.Equal((true, false), (Find<Toggle>(original, "T1").IsOn, Find<Toggle>(original, "T2").IsOn));
        Assert.Equal("xyz", Find<TextElement>(clone, "Echo").Text);
        Assert.Equal("", Find<TextElement>(original, "Echo").Text);
        Assert.Equal(0, runtimeCalls);
    }
}
