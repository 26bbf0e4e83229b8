/*
 * Instantiates a window from template JSON, simulates pointer clicks on it and reads back what the
 * Lua app table received. The constructor must fix the screen size, register the app table and
 * instantiate the template before any click, because the click positions and the recorded messages
 * depend on all three. A second test inspects the same window to see that JSON fields reached the
 * components.
 */
using System.Numerics;
using System.Text;
using Tovra.Platform.Assets;
using Tovra.Platform.Assets.Templates;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;
using Tovra.Host.UI.Components;

namespace Tovra.Tests.UiApi;

/// <summary>Help components written in a template, clicked with the pointer: the app table's "OnMisc" hears of it.</summary>
public sealed class HelpClickTests : IDisposable
{
    // A window whose help icon and help button sit side by side in the middle of the screen.
    private const string Window = """
        {
          "name": "Window",
          "rect": {},
          "components": [ { "type": "Canvas" }, { "type": "ScriptArgs", "int2": 4, "float1": 0.5, "str1": "title", "useBlurBg": true },
                          { "type": "AttachArgs", "obj1": "#Help", "obj3": "#HelpButton" } ],
          "children": [
            { "name": "Help", "rect": { "sizeDelta": [200, 200], "anchoredPosition": [-150, 0] },
              "components": [ { "type": "Image" }, { "type": "HelpArgs", "helpId": 17 }, { "type": "ModifyAlpha" } ] },
            { "name": "HelpButton", "rect": { "sizeDelta": [200, 200], "anchoredPosition": [150, 0] },
              "components": [ { "type": "Image" }, { "type": "BtnHelpArgs", "helpId": 23 } ] },
            { "name": "Name", "components": [ { "type": "InputFieldEx", "CharacterLimit": 12 } ] }
          ]
        }
        """;

    private readonly UiApiWorld _world = new();
    private readonly SceneObject _window;

    public HelpClickTests()
    {
        // Puts the screen centre at (540, 960), from which the click positions follow: the icon is
        // centred at 540 - 150 = 390 and the button at 540 + 150 = 690.
        _world.Engine.Application.SetScreenSize(1080, 1920);
        // OnMisc receives a host array, indexed from 0 to Length - 1, and stores its items as one
        // comma-joined string per call.
        _world.Eval("""
            misc = {}
            App = {}
            function App:OnMisc(array)
              local parts = {}
              for i = 0, array.Length - 1 do parts[#parts + 1] = tostring(array[i]) end
              misc[#misc + 1] = table.concat(parts, ",")
            end
            Tovra.GameMgr.SetAppTable(App)
            """);
        var template = new Template("Window.template", TemplateDocument.ParseTemplate("UI/Window.template", Encoding.UTF8.GetBytes(Window)));
        _window = template.Instantiate()!;
        // Lets the new window go through frame processing before a test clicks on it.
        _world.Frames();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Press and release are each followed by frames, so the engine handles them as separate steps
    /// at one position.
    /// </summary>
    private void Click(Vector2 at)
    {
        _world.Engine.Input.MovePointer(at);
        _world.Engine.Input.PressPointer();
        _world.Frames();
        _world.Engine.Input.ReleasePointer();
        _world.Frames();
    }

    /// <summary>
    /// Each element is 200 wide, so they cover x from 290 to 490 and from 590 to 790; 540 falls in
    /// the gap and must send nothing. The button's message also carries its scene object, the
    /// icon's only the id.
    /// </summary>
    [Theory]
    [InlineData(390f, "ShowHelp,17")]
    [InlineData(690f, "ShowBtnHelp,23,HelpButton (SceneObject)")]
    [InlineData(540f, "")]
    public void A_click_on_a_help_element_sends_its_id_to_OnMisc(float x, string expected)
    {
        Click(new Vector2(x, 960f));

        // Joins all recorded calls, so a click reported twice would show up as two parts and fail.
        Assert.Equal(expected, _world.Eval("return table.concat(misc, ' | ')"));
        Assert.Empty(_world.Errors());
    }

    [Fact]
    public void Templates_write_the_fields_of_the_program_components()
    {
        var args = _window.GetComponent<ScriptArgs>()!;
        var slots = _window.GetComponent<AttachArgs>()!;

        Assert.Equal((4, 0.5f, "title", true), (args.int2, args.float1, args.str1, args.useBlurBg));
        // A "#Name" string in the template becomes a reference to the object of that name; obj2 is
        // not written there and stays null.
        Assert.Equal(("Help", null, "HelpButton"), (slots.obj1?.Name, slots.obj2?.Name, slots.obj3?.Name));
        Assert.NotNull(_window.Node.Find("Help")!.SceneObject.GetComponent<ModifyAlpha>());
        Assert.Equal(12, _window.Node.Find("Name")!.SceneObject.GetComponent<InputFieldEx>()!.CharacterLimit);
        Assert.IsType<Canvas>(_window.GetComponent<Canvas>());
    }
}
