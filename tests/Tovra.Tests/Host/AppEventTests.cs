/*
 * Checks how engine events reach the functions of the Lua table registered with SetAppTable. The
 * constructor starts a HostWorld whose entry script defines App, with handlers that append to the
 * global `events`, and then registers it. Tests raise events through the application, input,
 * scenes or GameMgr, and compare the joined log from Events(). Some events arrive during the
 * raising call, others only once a frame has been stepped.
 */
using Tovra.Platform.Engine;

using Tovra.Host.App;

namespace Tovra.Tests.Host;

public sealed class AppEventTests : IDisposable
{
    // Every handler appends "name:value" to the global log.
    private const string AppTable = """
        events = {}
        local function note(name, value) events[#events + 1] = name .. ":" .. tostring(value) end
        App = {}
        function App:OnNetworkChange(r) note("OnNetworkChange", r) end
        function App:ClickScreen(p) note("ClickScreen", string.format("%.0f,%.0f", p.x, p.y)) end
        function App:OnSceneLoaded(name) note("OnSceneLoaded", name) end
        function App:OnApplicationFocus(f) note("OnApplicationFocus", f) end
        function App:OnApplicationPause(p) note("OnApplicationPause", p) end
        function App:LowMemory(text) note("LowMemory", "'" .. text .. "'" .. type(text)) end
        function App:OnMisc(array) note("OnMisc", array[0] .. "/" .. array.Length) end
        """;

    private readonly HostWorld _world = new();

    public AppEventTests()
    {
        // The raw string has no final line break, hence the "\n". App must be filled before
        // SetAppTable receives it.
        _world.Start(AppTable + "\nTovra.GameMgr.SetAppTable(App)");
        _world.Frames();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Joins the entries with " | "; an empty result therefore means that no handler logged
    /// anything.
    /// </summary>
    private string Events() => (string)_world.Eval("return table.concat(events, ' | ')")!;

    /// <summary>
    /// Each row holds a label, the action that raises the event and the whole expected log. The low
    /// memory handler puts quotes around its text and adds its type, so ''string proves an empty
    /// string and not nil. OnMisc reads a zero-based array with a Length, hence "ShowHelp/2" for
    /// two items.
    /// </summary>
    public static TheoryData<string, Action<HostWorld>, string> Events_cases() => new()
    {
        { "network", w => w.Engine.Application.ReachabilityOverride = NetworkReachability.ViaCarrier, "OnNetworkChange:1" },
        { "focus", w => w.Engine.Application.SetFocus(false), "OnApplicationFocus:false" },
        { "pause", w => w.Engine.Application.SetPaused(true), "OnApplicationPause:true" },
        { "low memory", w => w.Engine.Application.ReportLowMemory(), "LowMemory:''string" },
        { "misc", _ => GameMgr.Instance!.CallMisc(["ShowHelp", 7]), "OnMisc:ShowHelp/2" },
        { "tap", w => { w.Engine.Input.MovePointer(new(40, 30)); w.Engine.Input.PressPointer(); }, "ClickScreen:-10,-20" },
    };

    [Theory]
    [MemberData(nameof(Events_cases))]
    public void Each_event_reaches_its_handler_with_the_table_first(string name, Action<HostWorld> raise, string expected)
    {
        Assert.NotNull(name);
        // Only the tap case depends on this placement: ClickScreen gets coordinates relative to
        // the rect, so a pointer at (40, 30) with the rect at (50, 50) gives -10,-20.
        _world.Startup!.RectNode!.SizeDelta = new(100, 100);
        _world.Startup.RectNode.LocalPosition = new(50, 50, 0);
        raise(_world);
        // Needed for events noticed while stepping, such as a changed reachability; low memory has
        // already been delivered by now.
        _world.Frames();
        Assert.Equal(expected, Events());
    }

    [Fact]
    public void Scene_loaded_names_the_active_scene_even_after_an_additive_load()
    {
        var scenes = _world.Engine.Scenes;
        scenes.AddBuilder((name, _) => name is "Battle" or "Overlay");
        scenes.Load("Battle");
        scenes.Load("Overlay", SceneLoadMode.Additive);
        // The handler gets the active scene's name, not the loaded one. An additive load leaves
        // Battle active, so Battle appears twice. No frame is stepped, so both events arrive
        // during Load.
        Assert.Equal("OnSceneLoaded:Battle | OnSceneLoaded:Battle", Events());
    }

    [Fact]
    public void A_reachability_change_back_and_forth_within_one_frame_is_not_seen()
    {
        var app = _world.Engine.Application;
        app.ReachabilityOverride = NetworkReachability.NotReachable;
        // Returns to the value HostWorld set at the start, so the next frame finds no difference
        // to report.
        app.ReachabilityOverride = NetworkReachability.ViaLocalNetwork;
        _world.Frames();
        Assert.Equal("", Events());
    }

    [Fact]
    public void Without_a_handler_or_table_events_are_dropped_silently()
    {
        _world.Lua.DoString("App.LowMemory = nil");
        _world.Engine.Application.ReportLowMemory();
        // Counted before the table is cleared, so the final comparison covers SetFocus and the
        // frame that run without a table.
        var errorsBefore = _world.Log.Entries.Count(e => e.Level == LogLevel.Error);
        GameMgr.Instance!.luaTable = null;
        _world.Engine.Application.SetFocus(false);
        _world.Frames();
        Assert.Equal("", Events());
        Assert.Equal(errorsBefore, _world.Log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void Only_the_second_app_table_receives_events()
    {
        _world.Lua.DoString("""
            second = {}
            function second:LowMemory() events[#events + 1] = "second" end
            Tovra.GameMgr.SetAppTable(second)
            """);
        _world.Engine.Application.ReportLowMemory();
        // App's own handler would have logged "LowMemory:...", so this text alone shows that the
        // second table replaced App and was not added beside it.
        Assert.Equal("second", Events());
    }

    [Fact]
    public void Setting_the_same_app_table_again_releases_the_earlier_reference()
    {
        var first = GameMgr.Instance!.luaTable!;
        _world.Lua.DoString("Tovra.GameMgr.SetAppTable(App)");
        var second = GameMgr.Instance.luaTable!;
        // Registering the same Lua table creates a new C# reference to it. The old one must be
        // released or it would keep its registry slot; the table itself lives on, as the event
        // below shows.
        Assert.NotSame(first, second);
        Assert.False(first.IsAlive);
        _world.Engine.Application.ReportLowMemory();
        Assert.Equal("LowMemory:''string", Events());
    }

    [Fact]
    public void A_handler_error_propagates_out_of_the_event()
    {
        _world.Lua.DoString("function App:OnMisc() error('handler failed') end");
        // CallMisc runs the handler before returning, so its error surfaces here as a
        // LuaException. Lua puts the script position before the message, hence Contains.
        var e = Assert.Throws<Tovra.Platform.Lua.LuaException>(() => GameMgr.Instance!.CallMisc(["x"]));
        Assert.Contains("handler failed", e.Message);
    }
}
