/*
 * Checks how buttons, toggles and sliders react to the pointer and to being switched off, both by
 * their own flags and through canvas groups above them. TintedButton builds a panel with a canvas
 * group and, inside it, a button whose image takes the tint. The button tests change one thing,
 * let frames pass and then read the tint or count clicks. Results are copied into locals between
 * steps, because the tint goes on changing as frames run.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;
using Tovra.Platform.UI.Controls;

namespace Tovra.Tests.Controls;

public class SelectableTests : ControlTestBase
{
    /// <summary>
    /// Each state has a colour that differs from white in other channels, so a fade towards the
    /// wrong state cannot pass. Disabled also lowers alpha, which proves that alpha fades along
    /// with the rest.
    /// </summary>
    static readonly Color Highlighted = new(0f, 1f, 0f, 1f);
    static readonly Color Pressed = new(0f, 0f, 1f, 1f);
    static readonly Color Disabled = new(1f, 0f, 0f, 0.5f);

    /// <summary>
    /// The text picks the branch of the switch in the fade test. A text without a branch changes
    /// nothing, so the tint stays white and the asserts fail.
    /// </summary>
    public static TheoryData<string, Color> StateChanges => new()
    {
        { "hover", Highlighted },
        { "press", Pressed },
        { "not interactable", Disabled },
        { "canvas group not interactable", Disabled },
    };

    // A fade of 0.2 s is six frames of 1/30 s; the change is seen in the frame it happens, half done three frames on.
    [Theory]
    [MemberData(nameof(StateChanges))]
    public void The_colour_tint_fades_to_the_states_colour_over_the_fade_time(string change, Color target)
    {
        var (button, image, group) = TintedButton();
        Frames();
        // Parks the pointer away from the button, so the colour read next is that of the resting
        // state.
        MoveTo(new Vector2(100f, 100f));
        var atRest = image.TintColor;

        switch (change)
        {
            case "hover": MoveTo(Centre); break;
            case "press": Press(Centre); break;
            // Setting a flag runs no frame, unlike the pointer helpers above, so both flag cases
            // call Frames() to reach the three-frame wait at the same point of the fade.
            case "not interactable": button.Interactable = false; Frames(); break;
            case "canvas group not interactable": group.Interactable = false; Frames(); break;
        }
        Frames(3);
        var halfway = image.TintColor;
        var drawnHalfway = DrawnColor(image);
        Frames(3);

        Assert.Equal(Color.White, atRest);
        // Halfway to Highlighted is (0.5, 1, 0.5, 1) and halfway to Disabled is (1, 0.5, 0.5,
        // 0.75). With the image's own alpha of 0.8, the latter is drawn with alpha 0.75 × 0.8 =
        // 0.6.
        AssertColor(Color.Lerp(Color.White, target, 0.5f), halfway);
        Assert.Equal(target, image.TintColor);
        // What is drawn is the image's own colour under the tint; the image keeps its colour.
        Assert.Equal((Color32)(Color.Lerp(Color.White, target, 0.5f) * image.Color), drawnHalfway);
        Assert.Equal(new Color(1f, 1f, 1f, 0.8f), image.Color);
    }

    [Fact]
    public void Without_a_transition_or_once_disabled_the_target_graphic_is_not_tinted()
    {
        var (button, image, _) = TintedButton();
        Frames();
        MoveTo(Centre);
        Frames(6);
        var hovered = image.TintColor;

        // The pointer stays on the button, so the return to white comes from the transition
        // setting and not from leaving the hovered state.
        button.Transition = SelectionTransition.None;
        Frames();
        var withoutTransition = image.TintColor;
        // Tinting is switched on again before the button is disabled, so the last white is not
        // just left over from None. No frame runs after the disabling, so the tint has to go at
        // once.
        button.Transition = SelectionTransition.ColorTint;
        Frames();
        button.Enabled = false;

        Assert.Equal(Highlighted, hovered);
        Assert.Equal(Color.White, withoutTransition);
        Assert.Equal(Color.White, image.TintColor);
    }

    [Theory]
    [InlineData("interactable", 1)]
    [InlineData("not interactable", 0)]
    [InlineData("canvas group not interactable", 0)]
    [InlineData("canvas group not interactable, ignored below", 1)]
    [InlineData("disabled", 0)]
    public void Only_an_interactable_button_clicks(string how, int clicks)
    {
        var (button, _, group) = TintedButton();
        int clicked = 0;
        // The listener counts calls, so a click reported twice would fail as surely as one that is
        // lost.
        button.OnClick.AddListener(() => clicked++);
        switch (how)
        {
            case "not interactable": button.Interactable = false; break;
            case "canvas group not interactable": group.Interactable = false; break;
            case "canvas group not interactable, ignored below":
                group.Interactable = false;
                // A second group on the button's own node cuts it off from the panel's group, so
                // the click gets through although the panel is not interactable.
                Add<CanvasGroup>(button.SceneObject.RectNode!).IgnoreParentGroups = true;
                break;
            case "disabled": button.Enabled = false; break;
        }
        Frames();

        Click(Centre);

        Assert.Equal(clicks, clicked);
    }

    [Theory]
    [InlineData("toggle")]
    [InlineData("slider")]
    public void Controls_under_a_group_that_is_not_interactable_ignore_the_pointer(string kind)
    {
        var panel = Rect("Panel", CanvasRect, new Vector2(400f, 400f));
        Add<CanvasGroup>(panel).Interactable = false;
        var body = Target("Body", panel, new Vector2(400f, 400f)).RectNode;
        // Reduces both controls to one number, where 0 is the untouched state: a toggle that is
        // off, or a slider at its minimum.
        Func<float> state;
        if (kind == "toggle")
        {
            var toggle = Add<Toggle>(body);
            state = () => toggle.IsOn ? 1f : 0f;
        }
        else
        {
            var handle = Target("Handle", body, new Vector2(20f, 20f)).RectNode;
            var slider = Add<Slider>(body);
            slider.HandleRect = handle;
            state = () => slider.Value;
        }
        Frames();

        // Both points lie well right of the middle of the 400 wide body. A slider that listened
        // would end near (200 + 100) / 400 = 0.75, clearly not 0.
        DragAndRelease(Centre + new Vector2(150f, 0f), Centre + new Vector2(100f, 0f));

        Assert.Equal(0f, state());
    }

    (Button Button, Image Image, CanvasGroup Group) TintedButton()
    {
        // The group sits on the panel and not on the button, so tests can switch the button off
        // through a parent while its own Interactable stays true.
        var panel = Rect("Panel", CanvasRect, new Vector2(400f, 400f));
        var group = Add<CanvasGroup>(panel);
        var image = Target("Button", panel, new Vector2(300f, 100f));
        // An own colour other than white makes the drawn colour differ from the bare tint, so the
        // fade test can tell the two apart.
        image.Color = new Color(1f, 1f, 1f, 0.8f);
        var button = Add<Button>(image.RectNode);
        button.TargetGraphic = image;
        button.HighlightedColor = Highlighted;
        button.PressedColor = Pressed;
        button.DisabledColor = Disabled;
        button.FadeDuration = 0.2f;
        return (button, image, group);
    }

    /// <summary>
    /// Compares channel by channel with a tolerance, since a fade summed from frame times need not
    /// land on exactly one half. The end of the fade is compared exactly instead.
    /// </summary>
    static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 0.001f);
        Assert.Equal(expected.G, actual.G, 0.001f);
        Assert.Equal(expected.B, actual.B, 0.001f);
        Assert.Equal(expected.A, actual.A, 0.001f);
    }
}
