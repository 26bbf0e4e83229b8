/*
 * Runs Lua scripts against live controls to check that script listeners hear events, property
 * writes take effect and input played from a script reaches the controls. Each test builds its
 * controls, publishes them as Lua globals and lets a frame pass before the script runs. Further
 * frames then carry out the played input, and the results are read back from Lua globals through
 * Eval.
 */
using System.Numerics;
using Tovra.Platform.Lua;
using Tovra.Platform.Text;
using Tovra.Platform.UI.Controls;

namespace Tovra.Tests.Controls;

/// <summary>Scripts use the controls through the Lua module "Engine" and drive them with Engine.InputDriver.</summary>
public sealed class ControlLuaTests : ControlTestBase, IDisposable
{
    readonly LuaState _lua = new();

    public ControlLuaTests()
    {
        _lua.Classes.Bind(EngineBindings.Create());
        _lua.AddSearchPath(LuaState.BridgeScriptRoot);
        _lua.Start();
        _lua.DoString("out = ''");
    }

    /// <summary>
    /// The class lists IDisposable again, so a call through the interface lands here. The Lua state
    /// goes first, then the inherited Dispose, which the plain call reaches because an explicit
    /// implementation can't be called by name.
    /// </summary>
    void IDisposable.Dispose()
    {
        _lua.Dispose();
        Dispose();
    }

    /// <summary>
    /// Keeps only the first returned value, and sees globals but not a script's locals.
    /// </summary>
    object? Eval(string code) => _lua.DoString("return " + code)[0];

    /// <summary>
    /// Rows hold the control, the script, the frames to run afterwards and the expected value of
    /// out. The toggle row hears true twice because the silent switch to off lets the click turn it
    /// on again. With 5 bar steps 0.37 becomes 0.25 (0.37 × 4 = 1.48, rounded to 1); 0.3 gives 0.25
    /// too, so no second event follows. The \n in the field row stays two characters in the C# raw
    /// string, and Lua turns it into the line break between commands.
    /// </summary>
    public static TheoryData<string, string, int, string> Scripts => new()
    {
        { "button", """
            button.OnClick:AddListener(function() out = out .. 'click;' end)
            Engine.InputDriver.Play('click 540 960')
            """, 3, "click;" },
        { "button", """
            button.OnClick:AddListener(function() out = out .. 'click;' end)
            button.Interactable = false
            Engine.InputDriver.Play('click 540 960')
            """, 3, "" },
        { "toggle", """
            toggle.OnValueChanged:AddListener(function(on) out = out .. tostring(on) .. ';' end)
            toggle.IsOn = true
            toggle:SetIsOnWithoutNotify(false)
            Engine.InputDriver.Play('click 540 960')
            """, 3, "true;true;" },
        { "slider", """
            slider.OnValueChanged:AddListener(function(v) out = out .. v .. ';' end)
            slider.MaxValue = 10
            slider.WholeNumbers = true
            slider.Value = 3.6
            slider.Value = 12
            slider.Direction = Engine.ControlDirection.RightToLeft
            out = out .. slider.NormalizedValue
            """, 0, "4;10;1" },
        { "bar", """
            bar.OnValueChanged:AddListener(function(v) out = out .. v .. ';' end)
            bar.NumberOfSteps = 5
            bar.Value = 0.37
            bar.Value = 0.3
            out = out .. bar.Size
            """, 0, "0.25;0.20000000298023" },
        { "field", """
            field.OnValueChanged:AddListener(function(text) out = out .. text .. ';' end)
            field.OnEndEdit:AddListener(function(text) out = out .. 'end ' .. text end)
            Engine.InputDriver.Play('click 540 960\ntype ab\nclick 10 10')
            """, 6, "a;ab;end ab" },
        { "group", """
            group.Alpha = 0.25
            group.Interactable = false
            out = string.format('%g %s', group.Alpha, tostring(button:IsInteractable()))
            """, 0, "0.25 false" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Scripts_listen_to_and_set_the_controls(string control, string script, int frames, string heard)
    {
        // Reaches 150 units either side of the screen centre (540, 960), so a click there hits it
        // and one at (10, 10) misses.
        var body = Target("Body", CanvasRect, new Vector2(300f, 300f)).RectNode;
        var group = Add<CanvasGroup>(Rect("Group", CanvasRect));
        body.SetParent(group.SceneObject.RectNode!, false);
        _lua["group"] = group;
        switch (control)
        {
            case "button": _lua["button"] = Add<Button>(body); break;
            case "toggle": _lua["toggle"] = Add<Toggle>(body); break;
            case "slider": _lua["slider"] = Add<Slider>(body); break;
            case "bar": _lua["bar"] = Add<ScrollBar>(body); break;
            case "field": _lua["field"] = Add<InputField>(body); break;
            // The script needs a button below the group to see the group's Interactable reach it.
            case "group": _lua["button"] = Add<Button>(body); break;
        }
        Frames();

        _lua.DoString(script);
        Frames(frames);

        Assert.Equal(heard, Eval("out"));
    }

    [Fact]
    public void A_script_flings_a_list_with_the_input_driver_hears_its_position_and_stops_it()
    {
        var scroll = VerticalList(8000f);
        _lua["scroll"] = scroll;
        Frames();
        _lua.DoString("""
            local movement = Engine.ScrollMovement
            numbers = string.format('%d %d %d %d', movement.Unrestricted, movement.Elastic, movement.Clamped, scroll.MovementType)
            heard = {}
            scroll.OnValueChanged:AddListener(function(p) heard[#heard + 1] = p.y end)
            Engine.InputDriver.Play('drag 540 700 540 1000 over 3 frames')
            """);

        Frames(6);
        _lua.DoString("""
            speed = scroll.Velocity.y
            scroll:StopMovement()
            stoppedAt = scroll.Content.AnchoredPosition.y
            """);
        Frames(10);

        Assert.Equal("0 1 2 1", Eval("numbers"));
        Assert.InRange((double)Eval("speed")!, 1000.0, 3000.0);
        Assert.Equal(Eval("stoppedAt"), Eval("scroll.Content.AnchoredPosition.y"));
        // 300 dragged, then two frames of coasting at about 2,000 a second.
        Assert.InRange((double)Eval("stoppedAt")!, 350.0, 500.0);
        Assert.Equal((double)scroll.VerticalNormalizedPosition, (double)Eval("heard[#heard]")!, 0.0001);
        // Position 1 is the top, so a list flung upwards must report values that start below 1 and
        // end lower.
        Assert.True((bool)Eval("#heard >= 4 and heard[1] < 1 and heard[1] > heard[#heard]")!);
    }
}
