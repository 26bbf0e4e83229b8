/*
 * Tests how click functions bound from Lua are stored, called, copied and removed. A binding can
 * end up in two places: the relay's own list, used by SetClick and its relatives, and a button's
 * listeners together with a separate record of actions, used by SetBtnClick. A pointer click runs
 * through the input path, while StrikeClick runs the recorded actions directly, so the two can
 * give different results. Scripts bind functions made by hear(name), which note their name and
 * arguments, and tests compare those notes through Heard. Reading the notes also empties them.
 */
using Tovra.Platform.Audio;
using Tovra.Platform.Engine;
using Tovra.Platform.UI.Controls;
using Tovra.Host.UiApi;
using Tovra.Host.UI.Components;
using Tovra.Tests.Audio;
using static Tovra.Tests.UiApi.UiApiWorld;

namespace Tovra.Tests.UiApi;

/// <summary>
/// Click bindings made from Lua and clicked with the pointer: the relay's click list, the button's recorded
/// actions with their reset modes, strikes from script, copies, removal and the click sound.
/// </summary>
public sealed class ClickBindingTests : IDisposable
{
    private readonly UiApiWorld _world = new();
    private readonly SceneObject _a, _b;

    public ClickBindingTests()
    {
        // The stage supplies two clickable objects under a parent; scripts reach them as a and b,
        // and clicks at AtA and AtB land on them.
        var (a, b) = _world.PointerStage();
        (_a, _b) = (a.SceneObject, b.SceneObject);
        // Installs an App table whose OnMisc collects the messages sent to the application, such
        // as the request to play a click sound. The array it gets is indexed from 0, unlike a Lua
        // table.
        _world.Eval("""
            misc = {}
            App = {}
            function App:OnMisc(array) misc[#misc + 1] = tostring(array[0]) .. " " .. tostring(array[1]) end
            Tovra.GameMgr.SetAppTable(App)
            """);
    }

    public void Dispose() => _world.Dispose();

    private void Give(SceneObject obj, string components)
    {
        // An empty string adds nothing, because empty entries are dropped, so a row can ask for a
        // bare object. A name the switch does not list is passed over.
        foreach (var kind in components.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (kind)
            {
                case "Button": obj.AddComponent<Button>(); break;
                case "Toggle": obj.AddComponent<Toggle>(); break;
                case "ClickAudio": obj.AddComponent<ClickAudio>().audioClip = new AudioClip("tap.wav", WavBytes.Tone(8000, 1, 800)); break;
                // A disabled ClickAudio without a clip: present on the object, yet it must make no
                // sound.
                case "MutedAudio": obj.AddComponent<ClickAudio>().Enabled = false; break;
            }
        }
    }

    /// <summary>
    /// Runs a script that must not log an error and returns what was heard since the last reading.
    /// Because that empties the notes, a test that clicks afterwards sees the click's calls alone.
    /// </summary>
    private string Run(string script)
    {
        _world.Eval(script);
        Assert.Empty(_world.Errors());
        return _world.Heard();
    }

    /// <summary>
    /// A note such as "f1 nil" means the function got one argument, the selected object, which was
    /// nil. With a Button the click selects A, so its name appears instead. Passing true as the
    /// last argument drops the earlier functions, a nil function is ignored, and RemoveAllClick
    /// takes the button away but leaves the relay's f1 in place.
    /// </summary>
    [Theory]
    [InlineData("Button", "CSharpTool.SetClick(a, hear('f1'), false) CSharpTool.SetClick(a.Node, hear('f2'), false)",
        "f1 A (SceneObject) | f2 A (SceneObject)")]
    [InlineData("", "CSharpTool.SetClick(a, hear('f1'), false) CSharpTool.SetIOnClick(a, hear('f2'), false)", "f1 nil | f2 nil")]
    [InlineData("", "CSharpTool.SetClick(a, hear('f1'), false) CSharpTool.SetIOnClick(a.Node, hear('f2'), true)", "f2 nil")]
    [InlineData("", "CSharpTool.SetIOnClickAndAudio(a, hear('f1'), hear('s1'), false) CSharpTool.SetIOnClickAndAudio(a, hear('f2'), hear('s2'), false)",
        "f1 nil | s1 nil | f2 nil | s2 nil")]
    [InlineData("", "CSharpTool.SetIOnClickAndAudio(a, hear('f1'), hear('s1'), false) CSharpTool.SetIOnClickAndAudio(a.Node, hear('f2'), hear('s2'), true)",
        "f2 nil | s2 nil")]
    [InlineData("ClickAudio", "CSharpTool.SetIOnClickAndAudio(a, hear('f1'), hear('s1'), false)", "f1 nil")]
    [InlineData("", "CSharpTool.SetClick(a, nil, false) CSharpTool.SetClick(a, hear('f1'), false)", "f1 nil")]
    [InlineData("Button", "CSharpTool.SetClick(a, hear('f1'), false) CSharpTool.RemoveAllClick(a)", "f1 nil")]
    [InlineData("", "CSharpTool.SetClick(b, hear('f1'), false)", "")]
    [InlineData("", "CSharpTool.AddClick(a.Node, hear('f1')) CSharpTool.AddClick(a.Node, hear('f2'))", "f1 nil | f2 nil")]
    public void A_click_calls_the_relay_functions_in_binding_order_with_the_selected_object(string components, string script, string heard)
    {
        Give(_a, components);
        Run(script);
        // Destruction (of a button) takes effect at the end of a frame.
        _world.Frames();

        _world.Click(AtA);

        Assert.Equal(heard, _world.Heard());
        Assert.Empty(_world.Errors());
    }

    /// <summary>
    /// The last argument is the reset mode. Mode 0 adds; mode 2 drops the recorded actions but
    /// keeps a listener added by other means; mode 1 clears the button's listeners, including such
    /// a one, but not the record, so a strike still runs b1 and b2. Other numbers, like 7, act as
    /// 0. A strike also ignores Interactable, and still finds b1 after a nil function has removed
    /// the button.
    /// </summary>
    [Theory]
    [InlineData("CSharpTool.SetBtnClick(a, hear('b1'), 0) CSharpTool.SetBtnClick(a.Node, hear('b2'), 0)", "b1 | b2", "b1 | b2")]
    [InlineData("CSharpTool.SetBtnClick(a, hear('b1'), 0) CSharpTool.SetBtnClick(a, hear('b2'), 2)", "b2", "b2")]
    [InlineData("CSharpTool.SetBtnClick(a, hear('b1'), 0) CSharpTool.SetBtnClick(a, hear('b2'), 1)", "b2", "b1 | b2")]
    [InlineData("CSharpTool.SetBtnClick(a, hear('b1'), 0) CSharpTool.SetBtnClick(a, hear('b2'), 7)", "b1 | b2", "b1 | b2")]
    [InlineData("CSharpTool.SetBtnClick(a, hear('b1'), 0) a:GetComponent(Engine.Button).OnClick:AddListener(hear('keep')) " +
                "CSharpTool.SetBtnClick(a, hear('b2'), 2)", "keep | b2", "b2")]
    [InlineData("CSharpTool.SetBtnClick(a, hear('b1'), 0) a:GetComponent(Engine.Button).OnClick:AddListener(hear('keep')) " +
                "CSharpTool.SetBtnClick(a, hear('b2'), 1)", "b2", "b1 | b2")]
    [InlineData("CSharpTool.SetBtnClick(a, hear('b1'), 0) a:GetComponent(Engine.Button).Interactable = false", "", "b1")]
    [InlineData("CSharpTool.SetBtnClick(a, hear('b1'), 0) CSharpTool.SetBtnClick(a, nil, 2)", "", "b1")]
    [InlineData("CSharpTool.SetBtnClickAndAudio(a, hear('b1'), hear('s1'), 0)", "b1 | s1", "b1 | s1")]
    [InlineData("CSharpTool.SetBtnClick(a, hear('b1'), 0) CSharpTool.AddClick(a.Node, hear('b2'))", "b1 | b2", "b1 | b2")]
    public void Button_actions_accumulate_and_reset_for_clicks_and_strikes(string script, string clicked, string struck)
    {
        Run(script);

        _world.Click(AtA);
        // Has to be read before the strike; otherwise the notes of both would run together in one
        // string.
        var heardOnClick = _world.Heard();
        _world.Eval("CSharpTool.StrikeClick(a.Node)");

        Assert.Equal((clicked, struck), (heardOnClick, _world.Heard()));
        Assert.Empty(_world.Errors());
    }

    [Fact]
    public void A_button_binding_takes_the_press_tint_off_and_a_nil_function_removes_the_button()
    {
        Run("CSharpTool.SetBtnClick(a, hear('b1'), 0)");
        // Taken now because the next script removes the button, after which there is nothing left
        // to ask.
        var transition = _a.GetComponent<Button>()!.Transition;

        Run("CSharpTool.SetBtnClick(a.Node, nil, 0)");
        // The removal completes at the end of a frame, so without this step the button would still
        // be found.
        _world.Frames();

        Assert.Equal(SelectionTransition.None, transition);
        Assert.Null(_a.GetComponent<Button>());
        // The record of actions outlives the button, which is why a strike can still run them.
        Assert.NotNull(_a.GetComponent<CSharpTool.Args>());
    }

    /// <summary>
    /// An object carrying a ClickAudio never gets the audio function called, even when that
    /// component is disabled. An enabled one sends its clip to OnMisc, a disabled one sends
    /// nothing, and without the component s1 is called.
    /// </summary>
    [Theory]
    [InlineData("", "b1 | s1", "")]
    [InlineData("ClickAudio", "b1", "ClickAudio tap.wav (AudioClip)")]
    [InlineData("MutedAudio", "b1", "")]
    public void The_click_sound_comes_once_from_the_audio_function_or_the_ClickAudio(string components, string heard, string misc)
    {
        Give(_a, components);
        Run("CSharpTool.SetBtnClickAndAudio(a, hear('b1'), hear('s1'), 0)");

        _world.Click(AtA);

        Assert.Equal((heard, misc), (_world.Heard(), (string)_world.Eval("return table.concat(misc, ' | ')")!));
        Assert.Empty(_world.Errors());
    }

    [Fact]
    public void Striking_a_toggle_turns_it_on_and_calls_the_relay_functions_without_arguments()
    {
        Give(_a, "Toggle");
        Run("CSharpTool.SetClick(a, hear('f1'), false) CSharpTool.SetToggleFunc(a, hear('t'), false)");

        // The toggle goes from off to on, so its change function runs with true before the relay's
        // f1. The f1 note has no "nil" after it because a strike passes no argument at all.
        Assert.Equal("t true | f1", Run("CSharpTool.StrikeTriggerAndOn(a)"));
        // The toggle is already on by now, so there is no change to report and only f1 runs.
        Assert.Equal("f1", Run("CSharpTool.StrikeTriggerAndOn(a.Node)"));
    }

    [Fact]
    public void A_failing_click_function_is_logged_and_stops_the_ones_after_it_for_that_click_only()
    {
        Run("CSharpTool.SetClick(a, hear('f1'), false) CSharpTool.SetClick(a, function() error('broken') end, false) " +
            "CSharpTool.SetClick(a, hear('f3'), false)");

        _world.Click(AtA);
        _world.Click(AtA);

        // Each click runs f1 and then fails at the second function, so f3 is not heard. The list
        // itself stays intact, which is why the second click repeats both the f1 note and the
        // error.
        Assert.Equal("f1 nil | f1 nil", _world.Heard());
        Assert.Equal(2, _world.Errors().Count(e => e.Contains("broken", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_reset_made_by_a_click_function_takes_the_later_functions_out_from_that_click_on()
    {
        // The first function resets the list while the list is being run, and puts a new function
        // in.
        Run("CSharpTool.SetClick(a, function() CSharpTool.SetClick(a, hear('new'), true) end, false) CSharpTool.SetClick(a, hear('old'), false)");

        _world.Click(AtA);
        var first = _world.Heard();
        _world.Click(AtA);

        // The change cuts the running click short: old is gone at once, but new is not called
        // until the next click. Looping over a snapshot of the list would let old be heard the
        // first time.
        Assert.Equal(("", "new nil"), (first, _world.Heard()));
    }

    /// <summary>
    /// The copy needs a Button on the target; without one nothing is copied, and nothing is logged
    /// either. A nil source and a source without recorded actions each have their own log line.
    /// </summary>
    [Theory]
    [InlineData("Button", "CSharpTool.CopyAnyClick(a.Node, b.Node)", "b1 | b2", "")]
    [InlineData("", "CSharpTool.CopyAnyClick(a.Node, b.Node)", "", "")]
    [InlineData("Button", "CSharpTool.CopyAnyClick(nil, b.Node)", "", "src obj对象是空")]
    [InlineData("Button", "CSharpTool.CopyAnyClick(b.Node, b.Node)", "", "src Args 是空")]
    public void CopyAnyClick_gives_a_button_the_actions_recorded_on_another_object(string destComponents, string copy, string heardOnDest, string logged)
    {
        Give(_b, destComponents);
        Run("CSharpTool.SetBtnClick(a, hear('b1'), 0) CSharpTool.SetBtnClick(a, hear('b2'), 0)");

        _world.Eval(copy);
        var errors = _world.Errors();
        // Run insists on an empty error list, so the expected message is saved above and then
        // cleared; otherwise the strike at the end would fail on it.
        _world.ClearLog();
        _world.Click(AtB);

        Assert.Equal(heardOnDest, _world.Heard());
        Assert.Equal(logged.Length == 0 ? [] : [logged], errors);
        // The strike must agree with the click, which shows that the copy reached the target's
        // record as well as its button.
        Assert.Equal(heardOnDest, Run("CSharpTool.StrikeClick(b.Node)"));
    }

    /// <summary>
    /// A nil target raises an error in Lua and logs nothing, whereas a nil source for CopyAnyClick
    /// is only logged.
    /// </summary>
    [Theory]
    [InlineData("CSharpTool.CopyAnyClick(a.Node, nil)", "CSharpTool.CopyAnyClick: dest is nil or destroyed")]
    [InlineData("CSharpTool.AddClick(nil, hear('f'))", "CSharpTool.AddClick: trans is nil or destroyed")]
    public void The_unguarded_click_operations_raise_for_a_missing_target(string call, string message)
    {
        var result = _world.Try(call);

        Assert.StartsWith("error:", result);
        Assert.Contains(message, result, StringComparison.Ordinal);
        Assert.Empty(_world.Errors());
    }

    [Fact]
    public void CopyAnyClick_onto_the_same_object_doubles_its_actions_once()
    {
        // Source and target share one list here, so the copy must stop after the entries that were
        // there at the start; following the growing list would never end.
        Run("CSharpTool.SetBtnClick(a, hear('b1'), 0) CSharpTool.CopyAnyClick(a.Node, a.Node)");

        Assert.Equal("b1 | b1", Run("CSharpTool.StrikeClick(a.Node)"));
    }

    [Fact]
    public void SetClickFunc_gives_every_ClickEvent_the_last_function_set()
    {
        var hook = _a.AddComponent<ClickEvent>();
        // Clicks before any function has been set; this must do nothing, and the expected notes
        // contain no trace of it.
        hook.Click();
        Run("CSharpTool.SetClickFunc(hear('first')) CSharpTool.SetClickFunc(hear('second'))");

        hook.Click();
        // This component is added after the function was set and still calls it, so the function
        // belongs to all ClickEvents and not to single instances.
        _b.AddComponent<ClickEvent>().Click();

        Assert.Equal("second | second", _world.Heard());
    }

    /// <summary>
    /// The search runs downwards from the given node. From the parent it finds the components on a;
    /// from b it finds none, logs that, and leaves both effects of the click in place.
    /// </summary>
    [Theory]
    [InlineData("CSharpTool.SetEnableClickAudio(a.Node.Parent, false)", "close", "")]
    [InlineData("CSharpTool.SetEnableClickAudio(b.Node, false)", "ClickAudio tap.wav (AudioClip) | close", "组件不存在 ClickAudio")]
    [InlineData("CSharpTool.DestoryCloseUi(a.Node.Parent)", "ClickAudio tap.wav (AudioClip)", "")]
    [InlineData("CSharpTool.DestoryCloseUi(b.Node)", "ClickAudio tap.wav (AudioClip) | close", "组件不存在 CloseUi")]
    public void The_first_click_sound_and_close_click_of_a_subtree_are_switched_off(string call, string afterClick, string logged)
    {
        Give(_a, "ClickAudio");
        _a.AddComponent<CloseUi>();
        // The window's Lua table sits on the parent, above the CloseUi on a. Its function writes
        // to misc too, so the sound and the close appear in one list in the order they happen.
        _world.Eval("window = { CloseUi = function() misc[#misc + 1] = 'close' end } Tovra.LuaComponent.Add(a.Node.Parent.SceneObject, window)");
        _world.Frames();

        _world.Eval(call);
        // Read before the click, so the list holds only what the call itself logged.
        var errors = _world.Errors();
        _world.Click(AtA);

        Assert.Equal(logged.Length == 0 ? [] : [logged], errors);
        Assert.Equal(afterClick, (string)_world.Eval("return table.concat(misc, ' | ')")!);
    }
}
