/*
 * Plays pointer gestures on a single element in the middle of a window and checks what reaches its
 * handlers, the app table or the window's Lua table. Tests build the window from template text,
 * click its centre through BehaviourWorld and compare a joined string: a local list for relay
 * events, Misc for click sounds, Log for window and hook calls. The order of entries in those
 * strings is part of what is checked. The click hook is a static field, so it has to be cleared
 * after a test.
 */
using System.Numerics;
using Tovra.Platform.Audio;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Host.UI.Components;
using Tovra.Tests.Audio;

namespace Tovra.Tests.Behaviours;

/// <summary>The pointer relay, the click sound, the click hook and the close-window click, played with the pointer.</summary>
public sealed class ClickHookTests : IDisposable
{
    private readonly BehaviourWorld _world = new();

    public void Dispose()
    {
        // The hook is static and would outlive this instance, so it is cleared before the world
        // that made its Lua function goes away.
        ClickEvent.func = null;
        _world.Dispose();
    }

    /// <summary>A window with a 200×200 element in the middle carrying <paramref name="components"/>.</summary>
    private SceneObject Window(string components, Action<SceneObject>? beforeStart = null) => _world.Window($$"""
        { "name": "UIRoot", "rect": {}, "components": [ { "type": "Canvas" } ],
          "children": [
            { "name": "Window", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1] },
              "children": [ { "name": "Element", "rect": { "sizeDelta": [200, 200] }, "components": [ { "type": "Image" }, {{components}} ] } ] }
          ] }
        """, beforeStart);

    /// <summary>
    /// The path starts below the root, so "UIRoot" is not part of it.
    /// </summary>
    private static SceneObject Element(SceneObject root) => root.Node.Find("Window/Element")!.SceneObject;

    [Theory]
    [InlineData("onClick,pointerUp,pointerDown,pointerExit", "down | up | click | exit")]
    // An empty down slot ignores presses and still relays the click.
    [InlineData("onClick,pointerUp,pointerExit", "up | click | exit")]
    [InlineData("pointerExit", "exit")]
    public void The_relay_hands_each_pointer_event_to_the_handler_in_its_slot(string slots, string expected)
    {
        var relay = Element(Window("{ \"type\": \"SetDragEvent\" }")).GetComponent<SetDragEvent>()!;
        var heard = new List<string>();
        foreach (var slot in slots.Split(','))
        {
            // Each handler notes its own word, so the joined list shows both which slots were
            // called and in what order. Slots not named stay null, and the events meant for them
            // must leave no entry.
            switch (slot)
            {
                case "onClick": relay.onClick = _ => heard.Add("click"); break;
                case "pointerUp": relay.pointerUp = _ => heard.Add("up"); break;
                case "pointerDown": relay.pointerDown = _ => heard.Add("down"); break;
                case "pointerExit": relay.pointerExit = _ => heard.Add("exit"); break;
            }
        }

        _world.Click(Vector2.Zero);
        // The element reaches 100 to each side of the centre, so 300 to the right is outside it
        // and brings the exit after the click.
        _world.MoveTo(new Vector2(300f, 0f));

        Assert.Equal(expected, string.Join(" | ", heard));
    }

    [Fact]
    public void A_clone_of_the_relay_starts_with_empty_slots()
    {
        var relay = Element(Window("{ \"type\": \"SetDragEvent\" }")).GetComponent<SetDragEvent>()!;
        // All four slots are filled first, so a null in the copy shows that the handler was left
        // behind in cloning.
        relay.onClick = relay.pointerDown = relay.pointerUp = relay.pointerExit = _ => { };

        var copy = SceneObject.Instantiate(relay.SceneObject).GetComponent<SetDragEvent>()!;

        Assert.Equal([null, null, null, null], new object?[] { copy.onClick, copy.pointerDown, copy.pointerUp, copy.pointerExit });
    }

    /// <summary>
    /// The button text ends in its own comma because the ClickAudio entry is appended straight
    /// after it. An empty text leaves ClickAudio without a button, and the sound is still sent.
    /// </summary>
    [Theory]
    [InlineData("", "tap", "ClickAudio,tap")]
    [InlineData("{ \"type\": \"Button\" },", "tap", "ClickAudio,tap")]
    [InlineData("{ \"type\": \"Button\", \"Interactable\": false },", "tap", "")]
    [InlineData("{ \"type\": \"Button\", \"Enabled\": false },", "tap", "")]
    [InlineData("", null, "")]
    public void A_click_hands_the_click_sound_to_OnMisc_unless_the_button_is_off(string button, string? clip, string expected)
    {
        ClickWith(button, clip, 0);

        Assert.Equal(expected, _world.Misc);
        Assert.Empty(_world.Errors());
    }

    [Fact]
    public void A_right_click_makes_no_click_sound()
    {
        ClickWith("", "tap", 1);

        Assert.Equal("", _world.Misc);
    }

    private void ClickWith(string button, string? clip, int pointerButton)
    {
        var root = Window(button + "{ \"type\": \"ClickAudio\" }");
        // A null clip leaves the component without one, and the expected message list is then
        // empty rather than holding an entry without a name.
        if (clip is not null)
            Element(root).GetComponent<ClickAudio>()!.audioClip = new AudioClip(clip, WavBytes.Tone(8000, 1, 800));
        _world.Click(Vector2.Zero, pointerButton);
    }

    [Theory]
    [InlineData(true, "Awake Window | CloseUi Window")]
    [InlineData(false, "")]
    public void A_close_click_sends_CloseUi_to_the_window_table_above(bool bound, string expected)
    {
        // Win is its own __index, so the empty table bound below finds Awake and CloseUi through
        // its metatable.
        _world.Eval("""
            Win = {}
            Win.__index = Win
            function Win:Awake(obj) log[#log + 1] = "Awake " .. obj.Name end
            function Win:CloseUi(obj) log[#log + 1] = "CloseUi " .. obj.Name end
            """);

        // The table is bound to "Window", the parent of the clicked element, before the first
        // frame. The CloseUi entry therefore shows that the click found a table further up, and it
        // names the window, not the element.
        Window("{ \"type\": \"CloseUi\" }", root =>
        {
            if (!bound)
                return;
            _world["window"] = root.Node.Find("Window")!.SceneObject;
            _world.Eval("Tovra.LuaComponent.Add(window, setmetatable({}, Win))");
        });
        _world.Click(Vector2.Zero);

        Assert.Equal(expected, _world.Log);
        Assert.Empty(_world.Errors());
    }

    /// <summary>
    /// The button's listener calls Click on the ClickEvent beside it, which leads to the static
    /// hook. With no hook set, the clicks must pass without a log entry or an error.
    /// </summary>
    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "hooked | hooked")]
    public void A_wired_click_calls_the_click_hook_once_one_is_set(bool set, string expected)
    {
        Window("""
            { "type": "ClickEvent" },
            { "type": "Button", "OnClick": { "Listeners": [ { "Target": "#Window/Element", "Component": "ClickEvent", "Method": "Click" } ] } }
            """);
        // select('#', ...) counts nil arguments too, so "hooked" is logged only for a call with no
        // arguments at all.
        if (set)
            ClickEvent.func = (LuaFunction)_world.Eval("return function(...) log[#log + 1] = select('#', ...) == 0 and 'hooked' or 'with arguments' end")!;

        _world.Click(Vector2.Zero);
        // The second click shows that the hook stays set after it has been called.
        _world.Click(Vector2.Zero);

        Assert.Equal(expected, _world.Log);
        Assert.Empty(_world.Errors());
    }
}
