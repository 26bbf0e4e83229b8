/*
 * Checks single toggles and toggles in a group: which ones are on, whether their graphics follow,
 * and which value events are raised in what order. MakeToggle wires each toggle to write into the
 * shared journal _heard, and OnNames sums up the ones that are on. A frame must run after the
 * toggles are built, because that is when a group that forbids all off turns one on.
 */
using System.Numerics;
using Tovra.Platform.UI.Controls;

namespace Tovra.Tests.Controls;

public class ToggleTests : ControlTestBase
{
    static readonly string[] Names = ["A", "B", "C"];

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the journal starts empty
    /// without being cleared.
    /// </summary>
    readonly List<string> _heard = [];

    // Three toggles A, B, C side by side, none on at first; B is clicked twice. The journal lists each value event
    // as name:flag; the toggle a group turns off reports before the one that came on.
    [Theory]
    [InlineData(false, "A", "B", "B", "A:True|A:False|B:True")]
    [InlineData(true, "", "B", "", "B:True|B:False")]
    public void A_group_keeps_one_toggle_on_unless_it_allows_all_off(bool allowAllOff, string atStart, string afterB, string afterBAgain, string heard)
    {
        var group = Add<ToggleGroup>(Rect("Group", CanvasRect));
        group.AllowSwitchOff = allowAllOff;
        // Centres at -300, 0 and 300 with a width of 200 leave gaps between the toggles, so a
        // click at the centre reaches B alone.
        var toggles = Names.Select((name, i) => MakeToggle(name, group, new Vector2(-300f + 300f * i, 0f))).ToArray();
        Frames();
        string start = OnNames(toggles);

        Click(Centre);
        string first = OnNames(toggles);
        // B is already on here. If all off is forbidden the click is refused and leaves no event;
        // otherwise B goes off and reports it.
        Click(Centre);

        Assert.Equal(atStart, start);
        Assert.Equal(afterB, first);
        Assert.Equal(afterBAgain, OnNames(toggles));
        Assert.Equal(heard, string.Join("|", _heard));
        Assert.All(toggles, t => Assert.Equal(t.IsOn, t.Graphic!.Enabled));
    }

    [Fact]
    public void Setting_the_flag_from_code_turns_the_others_of_the_group_off_and_set_all_off_works_in_any_group()
    {
        var group = Add<ToggleGroup>(Rect("Group", CanvasRect));
        var a = MakeToggle("A", group, new Vector2(-300f, 0f));
        var b = MakeToggle("B", group, new Vector2(300f, 0f));
        Frames();

        b.IsOn = true;
        // A comes on silently and B goes off just as silently, as no B:False appears in the
        // journal. A is then the last one on, so the group refuses to let it go off, yet
        // SetAllTogglesOff overrides that rule.
        a.SetIsOnWithoutNotify(true);
        a.IsOn = false;
        bool aRefused = a.IsOn;
        group.SetAllTogglesOff();

        Assert.True(aRefused);
        Assert.False(a.IsOn || b.IsOn);
        Assert.Equal("A:True|A:False|B:True|A:False", string.Join("|", _heard));
    }

    [Fact]
    public void A_toggle_without_a_group_flips_on_each_click_and_shows_its_graphic_only_when_on()
    {
        var toggle = MakeToggle("Solo", null, Vector2.Zero);
        Frames();

        Click(Centre);
        bool shownWhenOn = toggle.Graphic!.Enabled;
        Click(Centre);

        Assert.True(shownWhenOn);
        Assert.False(toggle.Graphic.Enabled);
        Assert.Equal("Solo:True|Solo:False", string.Join("|", _heard));
    }

    Toggle MakeToggle(string name, ToggleGroup? group, Vector2 offset)
    {
        var body = Target(name, CanvasRect, new Vector2(200f, 100f), offset);
        var check = Target(name + "Check", body.RectNode, new Vector2(40f, 40f));
        // The check mark lies over the middle of the body, so it must let the pointer through for
        // clicks to land on the body.
        check.RaycastTarget = false;
        var toggle = Add<Toggle>(body.RectNode);
        toggle.Graphic = check;
        toggle.Group = group;
        // Added after the group is set, so the journal holds only what happens once the toggle is
        // complete.
        toggle.OnValueChanged.AddListener(on => _heard.Add(name + ":" + on));
        return toggle;
    }

    /// <summary>
    /// An empty result means that no toggle is on; otherwise names follow the order of the toggles
    /// passed in.
    /// </summary>
    static string OnNames(IEnumerable<Toggle> toggles) => string.Concat(toggles.Where(t => t.IsOn).Select(t => t.Name));
}
