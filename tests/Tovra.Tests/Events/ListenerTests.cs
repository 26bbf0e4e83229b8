/*
 * Checks the listeners of events: those written in templates, those added at run time from C#, and
 * those that are Lua functions. Template tests build an object tree from JSON, fire a click
 * through EventDispatch without any real pointer input, and read the calls noted by
 * ListenerTarget. Lua tests make functions in a LuaState owned by the test and check when the
 * event lets go of them. The constructor registers the component types that the templates name,
 * and Dispose takes ListenerTarget out again.
 */
using System.Text;
using Tovra.Platform.Assets;
using Tovra.Platform.Assets.Templates;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Platform.UI;
using Tovra.Platform.UI.Events;
using Tovra.Tests.UI;

namespace Tovra.Tests.Events;

/// <summary>What template listeners call: it writes each call to its own list.</summary>
public class ListenerTarget : Behaviour
{
    public List<string> Calls { get; } = [];

    public void Hit() => Calls.Add("Hit");

    public void Add(int amount) => Calls.Add("Add " + amount);

    public void Say(string text) => Calls.Add("Say " + text);

    public void Record(float value) => Calls.Add("Record " + value);

    /// <summary>
    /// A template listener without an Argument passes on the event's own data; the button name in
    /// the entry shows that pointer data arrived.
    /// </summary>
    public void Take(EventData data) => Calls.Add("Take " + (data is PointerEventData p ? p.Button.ToString() : "data"));
}

public class ListenerTests : UiTestBase, IDisposable
{
    /// <summary>
    /// Root and Button each carry a ListenerTarget, so a call that went to the wrong object shows
    /// up in the wrong list. "#Button" points to the child and "#" to the root; the three listeners
    /// cover a fixed number, a fixed text and the event's data.
    /// </summary>
    const string TriggerTemplate = """
        {
          "name": "Root",
          "components": [ { "type": "ListenerTarget" } ],
          "children": [
            { "name": "Button", "components": [
                { "type": "ListenerTarget" },
                { "type": "EventTrigger", "Triggers": [
                    { "Kind": "PointerClick", "Callback": { "Listeners": [
                        { "Target": "#Button", "Component": "ListenerTarget", "Method": "Add", "Argument": "Int", "IntValue": 5 },
                        { "Target": "#", "Component": "ListenerTarget", "Method": "Say", "Argument": "Text", "TextValue": "hi" },
                        { "Target": "#Button", "Component": "ListenerTarget", "Method": "Take" } ] } } ] } ] }
          ]
        }
        """;

    readonly LuaState _lua = new();

    public ListenerTests()
    {
        UiComponentTypes.Register();
        ComponentTypes.Register<ListenerTarget>();
        // Lets Lua code reach the engine's types, such as Engine.EventKind and the trigger's
        // AddEntry.
        _lua.Classes.Bind(EngineBindings.Create());
    }

    static SceneObject Instantiate(string json) =>
        new Template("t.template", TemplateDocument.ParseTemplate("UI/t.template", Encoding.UTF8.GetBytes(json))).Instantiate()!;

    static EventTrigger TriggerOf(SceneObject root) => root.Node.Find("Button")!.SceneObject.GetComponent<EventTrigger>()!;

    static List<string> CallsOn(SceneObject obj) => obj.GetComponent<ListenerTarget>()!.Calls;

    /// <summary>
    /// Evaluates the code as a Lua expression, so it takes either the name of a global function or
    /// a function literal. The cast fails if the result is not a function.
    /// </summary>
    LuaFunction Function(string code) => (LuaFunction)_lua.DoString("return " + code)[0]!;

    [Fact]
    public void Template_listeners_call_component_methods_with_their_arguments_and_survive_remove_all()
    {
        var root = Instantiate(TriggerTemplate);
        var button = root.Node.Find("Button")!.SceneObject;
        var trigger = TriggerOf(root);
        var callback = trigger.Triggers[0].Callback;
        int runtime = 0;
        callback.AddListener(_ => runtime++);

        // Removes the listeners added at run time only; the three from the template stay and still
        // run.
        callback.RemoveAllListeners();
        EventDispatch.Execute(button, EventSystem.Current.Pointer, EventKind.PointerClick);

        Assert.Equal((3, 0, 0), (callback.TemplateListenerCount, callback.ListenerCount, runtime));
        // Entries follow the order in the template. Say is missing here because its target is the
        // root.
        Assert.Equal(["Add 5", "Take Left"], CallsOn(button));
        Assert.Equal(["Say hi"], CallsOn(root));
    }

    [Fact]
    public void A_clone_keeps_its_template_listeners_pointing_into_the_clone_and_drops_the_run_time_ones()
    {
        var original = Instantiate(TriggerTemplate);
        int runtime = 0;
        TriggerOf(original).Triggers[0].Callback.AddListener(_ => runtime++);

        var clone = SceneObject.Instantiate(original);
        var cloneButton = clone.Node.Find("Button")!.SceneObject;
        // Fires on the clone alone, so an entry in the original's list would mean that a listener
        // still pointed at the original.
        EventDispatch.Execute(cloneButton, EventSystem.Current.Pointer, EventKind.PointerClick);

        Assert.Equal(["Add 5", "Take Left"], CallsOn(cloneButton));
        Assert.Equal(["Say hi"], CallsOn(clone));
        Assert.Empty(CallsOn(original.Node.Find("Button")!.SceneObject));
        Assert.Equal(0, runtime);
        // The entries must be separate objects, or a listener added to one trigger would also run
        // for the other.
        Assert.NotSame(TriggerOf(original).Triggers[0], TriggerOf(clone).Triggers[0]);
    }

    [Theory]
    [InlineData("\"Component\": \"ListenerTarget\", \"Method\": \"Missing\"", "has no method Missing")]
    [InlineData("\"Component\": \"ListenerTarget\", \"Method\": \"Add\"", "has no method Add")] // Add takes a number, the listener passes the event's data
    [InlineData("\"Component\": \"Nothing\", \"Method\": \"Hit\"", "no component type")]
    public void A_listener_that_names_no_fitting_method_fails_the_load(string listener, string message)
    {
        // Only the Take listener contains this exact text, so one listener is broken and the other
        // two stay valid. It has no Argument, which is why Add(int) does not fit either.
        string json = TriggerTemplate.Replace("\"Component\": \"ListenerTarget\", \"Method\": \"Take\"", listener, StringComparison.Ordinal);

        // Parsing accepts the bad listener; the error comes when the Template is built from the
        // document, so this stays outside the Throws.
        var document = TemplateDocument.ParseTemplate("UI/t.template", Encoding.UTF8.GetBytes(json));

        var fault = Assert.Throws<TemplateException>(() => new Template("t.template", document));
        Assert.Contains("setting it failed: ", fault.Message);
        Assert.Contains(message, fault.Message);
    }

    /// <summary>Which listener a remove-one takes away: the one equal to what it is given (same target and function).</summary>
    [Theory]
    [InlineData("same method, same target", true)]
    [InlineData("same method, other target", false)]
    [InlineData("same Lua function", true)]
    [InlineData("other Lua function", false)]
    public void Remove_one_takes_the_listener_equal_to_the_given_one(string given, bool removed)
    {
        var evt = new FloatEvent();
        var mine = new ListenerTarget();
        var other = new ListenerTarget();
        _lua.DoString("function keep(v) end; function other(v) end");
        if (given.Contains("Lua", StringComparison.Ordinal))
            evt.AddListener(Function("keep"));
        else
            evt.AddListener(mine.Record);

        bool answer = given switch
        {
            "same method, same target" => evt.RemoveListener(mine.Record),
            "same method, other target" => evt.RemoveListener(other.Record),
            "same Lua function" => evt.RemoveListener(Function("keep")),
            _ => evt.RemoveListener(Function("other")),
        };

        Assert.Equal(removed, answer);
        Assert.Equal(removed ? 0 : 1, evt.ListenerCount);
    }

    [Fact]
    public void Remove_all_releases_the_lua_functions_it_held()
    {
        var evt = new StringEvent();
        var function = Function("function(text) end");
        evt.AddListener(function);

        // The event owns the Lua functions added to it: once removed, the function may no longer
        // be used by the caller.
        evt.RemoveAllListeners();

        Assert.False(function.IsAlive);
    }

    [Fact]
    public void Destroying_a_trigger_releases_the_lua_functions_of_its_entries()
    {
        var obj = new SceneObject("Cell", withRectNode: true);
        var function = Function("function(data) end");
        obj.AddComponent<EventTrigger>().AddEntry(EventKind.PointerDown, function);

        SceneObject.Destroy(obj);
        // Destruction is checked after a frame has run, and it must reach the functions held by
        // the trigger's entries.
        Frames();

        Assert.False(function.IsAlive);
    }

    [Fact]
    public void A_failing_lua_listener_stops_its_list_for_that_event_only()
    {
        var obj = new SceneObject("Cell", withRectNode: true);
        var trigger = obj.AddComponent<EventTrigger>();
        var counter = obj.AddComponent<ClickCounter>();
        // Makes the C# trigger a Lua global, so the script below can add entries to it.
        _lua["trigger"] = trigger;
        // The first entry holds three listeners, the second of which raises an error, and the
        // second entry holds one. Each entry has its own list, so the error skips "after the
        // failure" but not "next entry".
        _lua.DoString("""
            calls = {}
            local click = Engine.EventKind.PointerClick
            local entry = trigger:AddEntry(click, function(data) calls[#calls + 1] = "first" end)
            entry.Callback:AddListener(function(data) error("listener broke") end)
            entry.Callback:AddListener(function(data) calls[#calls + 1] = "after the failure" end)
            trigger:AddEntry(click, function(data) calls[#calls + 1] = "next entry" end)
            """);

        EventDispatch.Execute(obj, EventSystem.Current.Pointer, EventKind.PointerClick);
        // The second event shows that the failing listener was not removed: the same calls are
        // made and a second error is logged.
        EventDispatch.Execute(obj, EventSystem.Current.Pointer, EventKind.PointerClick);

        Assert.Equal("first,next entry,first,next entry", _lua.DoString("return table.concat(calls, ',')")[0]);
        // The counter is another handler on the same object and must receive both clicks despite
        // the errors.
        Assert.Equal(2, counter.Clicks);
        var errors = LogSink.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("listener broke", e.Text, StringComparison.Ordinal));
        Assert.All(errors, e => Assert.Contains("stack traceback", e.Text, StringComparison.Ordinal));
    }

    /// <summary>
    /// Naming IDisposable again on this class makes a call through the interface land here instead
    /// of in the base class. The base is called last, after the Lua state is closed and the type
    /// name is free for the next test to register.
    /// </summary>
    void IDisposable.Dispose()
    {
        _lua.Dispose();
        ComponentTypes.Unregister(nameof(ListenerTarget));
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
