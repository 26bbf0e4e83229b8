/*
 * Drives the slot, counter, script-argument and window-table operations of CSharpTool through Lua
 * text and checks what they leave on the C# objects. The constructor publishes a cell and an
 * effect as the Lua globals cell and effect; a test adds the components or ancestors its case
 * needs, runs the calls through Try or Eval, then reads the answer or the components. Destruction
 * is checked only after Frames has run. xUnit builds a new instance for each test case, so the
 * world, cell and effect are not shared between cases.
 */
using Tovra.Platform.Engine;
using Tovra.Host.LuaHost;
using Tovra.Host.UI.Components;
using static Tovra.Tests.UiApi.UiApiWorld;

namespace Tovra.Tests.UiApi;

/// <summary>Attached objects, version counters, script arguments and the owning window's table, from Lua.</summary>
public sealed class SlotTests : IDisposable
{
    private readonly UiApiWorld _world = new();
    private readonly RectNode _cell = Rect("Cell");
    private readonly SceneObject _effect = Rect("Effect").SceneObject;

    public SlotTests() => (_world["cell"], _world["effect"]) = (_cell.SceneObject, _effect);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looks the component up anew on each read and is null until something adds AttachArgs to the
    /// cell, so a test can tell a missing component from an empty one.
    /// </summary>
    private AttachArgs? Slots => _cell.SceneObject.GetComponent<AttachArgs>();

    /// <summary>
    /// Slots are numbered 1 to 3. Reading slot 1, or adding at the out-of-range index 4, still
    /// leaves an empty AttachArgs behind (",,"), whereas adding nil or deleting on a bare cell
    /// creates none ("-"). Deleting at index 7 leaves slot 1 filled.
    /// </summary>
    public static TheoryData<string, string, string> SlotCalls() => new()
    {
        // calls, the answer of the last one, the slots afterwards ("-" without AttachArgs)
        { "CSharpTool.GetSubObj(cell.Node, 1)", "nil", ",," },
        { "CSharpTool.AddSubObj(cell.Node, effect, 4)", "nil", ",," },
        { "CSharpTool.AddSubObj(cell.Node, effect, 3) return CSharpTool.GetSubObj(cell.Node, 3)", "Effect (SceneObject)", ",,Effect" },
        { "CSharpTool.AddSubObj(cell.Node, effect, 2) return CSharpTool.GetSubObj(cell.Node, 0)", "nil", ",Effect," },
        { "CSharpTool.AddSubObj(cell.Node, nil, 1)", "nil", "-" },
        { "CSharpTool.DelSubObj(cell.Node, 1)", "nil", "-" },
        { "CSharpTool.AddSubObj(cell.Node, effect, 1) CSharpTool.DelSubObj(cell.Node, 1)", "nil", ",," },
        { "CSharpTool.AddSubObj(cell.Node, effect, 1) CSharpTool.DelSubObj(cell.Node, 7)", "nil", "Effect,," },
    };

    [Theory]
    [MemberData(nameof(SlotCalls))]
    public void Slots_are_read_filled_and_emptied_by_index(string calls, string answer, string slots)
    {
        // The wrapping function turns several statements into one expression; without a return in
        // calls, the answer is nil.
        Assert.Equal("ok:" + answer, _world.Try("(function() " + calls + " end)()"));

        Assert.Equal(slots, Slots is { } s ? string.Join(",", new[] { s.obj1, s.obj2, s.obj3 }.Select(o => o?.Name)) : "-");
    }

    /// <summary>
    /// The second deletion meets an already emptied slot and must do nothing: no further object
    /// destroyed and no error logged.
    /// </summary>
    [Fact]
    public void DelSubObj_twice_destroys_the_attached_object_once()
    {
        _world.Eval("CSharpTool.AddSubObj(cell.Node, effect, 2) CSharpTool.DelSubObj(cell.Node, 2)");
        _world.Frames();
        Assert.True(_effect.IsDestroyed);
        var other = Rect("Other").SceneObject;
        _world["other"] = other;

        _world.Eval("CSharpTool.DelSubObj(cell.Node, 2)");
        _world.Frames();

        Assert.Null(Slots!.obj2);
        Assert.False(other.IsDestroyed);
        Assert.Empty(_world.Errors());
    }

    [Fact]
    public void DelAllSubObj_clears_the_slot_on_the_object_and_its_active_descendants_only()
    {
        var active = Rect("Active", _cell);
        var hidden = Rect("Hidden", _cell, active: false);
        // ToArray forces the lazy Select to run here, so the slots are filled before the Lua call.
        // Left lazy, the final assertion would build new effects instead of inspecting the
        // attached ones.
        var attached = new[] { _cell, active, hidden }.Select(n =>
        {
            var effect = Rect(n.Name + "Effect").SceneObject;
            Add<AttachArgs>(n).obj1 = effect;
            return effect;
        }).ToArray();

        Assert.Equal("ok:nil", _world.Try("CSharpTool.DelAllSubObj(cell.Node, 1)"));
        _world.Frames();

        Assert.Equal([true, true, false], attached.Select(e => e.IsDestroyed));
        Assert.NotNull(hidden.SceneObject.GetComponent<AttachArgs>()!.obj1);
    }

    /// <summary>
    /// The arguments after the node are the counter (1 to 5), whether to destroy, and the slot.
    /// Counter 6 counts nothing yet still destroys the effect in slot 1; the last case counts but
    /// names slot 2, which is empty, so the effect in slot 1 survives.
    /// </summary>
    [Theory]
    [InlineData("CSharpTool.AddVersion(cell.Node, 2, true, 1)", "0,1,0,0,0", true)]
    [InlineData("CSharpTool.AddVersion(cell.Node, 2, false, 1) CSharpTool.AddVersion(cell.Node, 2, false, 1)", "0,2,0,0,0", false)]
    [InlineData("CSharpTool.AddVersion(cell.Node, 6, true, 1)", "0,0,0,0,0", true)]
    [InlineData("CSharpTool.AddVersion(cell.Node, 5, true, 2)", "0,0,0,0,1", false)]
    public void AddVersion_counts_up_and_can_destroy_the_attached_effect(string calls, string counters, bool destroyed)
    {
        Add<AttachArgs>(_cell).obj1 = _effect;

        _world.Eval(calls);
        _world.Frames();

        var args = _cell.SceneObject.GetComponent<ScriptArgs>()!;
        Assert.Equal(counters, string.Join(",", args.int1, args.int2, args.int3, args.int4, args.int5));
        Assert.Equal(destroyed, _effect.IsDestroyed);
    }

    /// <summary>
    /// Despite its name, SetParentScriptIntArgs starts at the object itself: when the leaf has its
    /// own ScriptArgs the write lands there and the window's int3 stays 0. Without them it climbs
    /// past Middle to the window, where reading from the leaf finds 9.
    /// </summary>
    [Theory]
    [InlineData(true, "CSharpTool.GetSelfOrParentArgs(leaf).str1", "ok:own")]
    [InlineData(false, "CSharpTool.GetSelfOrParentArgs(leaf.Node).str1", "ok:window")]
    [InlineData(true, "(function() CSharpTool.SetParentScriptIntArgs(leaf.Node, 'int3', 9) return CSharpTool.GetSelfOrParentArgs(leaf.Node.Parent).int3 end)()", "ok:0")]
    [InlineData(false, "(function() CSharpTool.SetParentScriptIntArgs(leaf.Node, 'int3', 9) return CSharpTool.GetSelfOrParentArgs(leaf).int3 end)()", "ok:9")]
    [InlineData(false, "CSharpTool.SetParentScriptIntArgs(leaf.Node, 'float1', 9)", "error:CSharpTool.SetParentScriptIntArgs: ScriptArgs has no integer field float1")]
    public void Script_arguments_come_from_the_object_itself_before_its_ancestors(bool own, string call, string expected)
    {
        var window = Rect("Window");
        Add<ScriptArgs>(window).str1 = "window";
        var leaf = Rect("Leaf", Rect("Middle", window));
        if (own)
            Add<ScriptArgs>(leaf).str1 = "own";
        _world["leaf"] = leaf.SceneObject;

        Assert.Equal(expected, _world.Try(call));
    }

    [Fact]
    public void SetParentScriptIntArgs_without_script_arguments_above_fails_as_a_Lua_error()
    {
        Assert.Equal("error:CSharpTool.SetParentScriptIntArgs: no ScriptArgs on 'Cell' or above it",
            _world.Try("CSharpTool.SetParentScriptIntArgs(cell.Node, 'int1', 1)"));
    }

    /// <summary>
    /// The button reaches the table through Panel and Window, both as object and as node; the
    /// effect has no window above it and gets nil.
    /// </summary>
    [Theory]
    [InlineData("CSharpTool.GetLuaTable(button.Node).name", "ok:window")]
    [InlineData("CSharpTool.GetLuaTable(button).name", "ok:window")]
    [InlineData("CSharpTool.GetLuaTable(effect)", "ok:nil")]
    public void GetLuaTable_answers_the_table_of_the_window_that_owns_the_widget(string call, string expected)
    {
        var window = Rect("Window");
        _world["window"] = window.SceneObject;
        _world.Eval("Tovra.LuaComponent.Add(window, { name = 'window' })");
        _world["button"] = Rect("Button", Rect("Panel", window)).SceneObject;

        Assert.Equal(expected, _world.Try(call));
        Assert.NotNull(window.SceneObject.GetComponent<LuaComponent>());
    }
}
