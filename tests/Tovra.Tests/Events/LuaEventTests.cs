/*
 * Exercises UI events from Lua: scripts add and remove listeners, cast under the pointer and run
 * handlers. The constructor binds the engine classes to a fresh Lua state and keeps the root
 * canvas's rect node as parent for targets. Each test passes a C# object to the script as a
 * global, then drives input or invokes the event from C#. Results come back through Eval or
 * through the return values of DoString.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Platform.UI.Events;

namespace Tovra.Tests.Events;

public class LuaEventTests : EventTestBase, IDisposable
{
    readonly LuaState _lua = new();
    readonly RectNode _canvas;

    public LuaEventTests()
    {
        _lua.Classes.Bind(EngineBindings.Create());
        _canvas = RootCanvas().SceneObject.RectNode!;
    }

    /// <summary>
    /// Prefixes "return ", so the code must be a single expression; only the first result is handed
    /// back.
    /// </summary>
    object? Eval(string code) => _lua.DoString("return " + code)[0];

    [Fact]
    public void A_script_adds_trigger_listeners_and_reads_the_event_data_of_a_real_click()
    {
        var cell = Target("Cell", _canvas, new Vector2(200f, 200f)).RectNode;
        _lua["trigger"] = Add<EventTrigger>(cell);
        _lua.DoString("""
            local kinds = Engine.EventKind
            seen = {}
            local function note(name)
              return function(data)
                seen[#seen + 1] = string.format("%s %d,%d press %d,%d button %d clicks %d dragging %s",
                  name, data.Position.x, data.Position.y, data.PressPosition.x, data.PressPosition.y,
                  data.Button, data.ClickCount, tostring(data.Dragging))
              end
            end
            trigger:AddEntry(kinds.PointerDown, note("down"))
            trigger:AddEntry(kinds.PointerClick, note("click"))
            """);
        Frames();

        Press(Centre + new Vector2(10f, 20f));
        MoveTo(Centre + new Vector2(14f, 20f));
        Release();

        // The press at Centre + (10, 20) reads 550,980. The move adds 4 to x, so the click reports
        // Position 554 while PressPosition stays 550, and the short move does not count as a drag.
        Assert.Equal("down 550,980 press 550,980 button 0 clicks 1 dragging false|click 554,980 press 550,980 button 0 clicks 1 dragging false",
            Eval("table.concat(seen, '|')"));
    }

    [Fact]
    public void A_script_listens_to_value_events_and_removes_its_own_function()
    {
        var evt = new FloatEvent();
        _lua["evt"] = evt;
        _lua.DoString("""
            total = 0
            function add(v) total = total + v end
            evt:AddListener(add)
            evt:AddListener(function(v) total = total + 100 * v end)
            """);

        evt.Invoke(2f);
        // Passing `add` again must find the listener made for it earlier, not a new wrapper around
        // the same function.
        bool removed = (bool)Eval("evt:RemoveListener(add)")!;
        evt.Invoke(1f);

        Assert.True(removed);
        // Invoke(2) adds 2 + 200 = 202; with `add` gone, Invoke(1) adds only 100, giving 302. Lua
        // numbers arrive as double.
        Assert.Equal(302.0, Eval("total"));
        Assert.Equal(1, evt.ListenerCount);
    }

    [Fact]
    public void A_script_casts_under_a_point_executes_an_event_and_reads_the_selection()
    {
        var cell = Target("Cell", _canvas, new Vector2(200f, 200f)).RectNode;
        var counter = Add<ClickCounter>(cell);
        Frames();
        // Puts the pointer over the cell, so that the script finds it in PointerCurrentCast.
        MoveTo(Centre);
        _lua["cell"] = cell.SceneObject;

        var names = _lua.DoString("""
            local events = Engine.EventSystem.Current
            events.DragThreshold = 25
            local handled = Engine.EventDispatch.Execute(cell, events.Pointer, Engine.EventKind.PointerClick)
            local handler = Engine.EventDispatch.FindHandler(cell, Engine.EventKind.PointerClick)
            events:SetSelected(cell)
            return handled, handler.Name, events.CurrentSelected.Name, events.DragThreshold, events.Pointer.PointerCurrentCast.SceneObject.Name
            """);

        Assert.Equal([true, "Cell", "Cell", 25.0, "Cell"], names);
        // No button was pressed, so the one click comes from the script's Execute call.
        Assert.Equal(1, counter.Clicks);
    }

    /// <summary>
    /// An explicit implementation cannot be called by its simple name, so the Dispose() inside
    /// reaches the inherited method and does not recurse.
    /// </summary>
    void IDisposable.Dispose()
    {
        _lua.Dispose();
        Dispose();
        GC.SuppressFinalize(this);
    }
}
