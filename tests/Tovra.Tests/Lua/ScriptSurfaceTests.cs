/*
 * Runs script snippets against a started host world and checks how arguments and results cross
 * between Lua and C#. The constructor's start script defines functions that log each array they
 * receive in the global calls, which Calls joins into one text. The tests then cover arrays and
 * collections, class tables used as types, component lookups, rectangle corners and layout
 * padding. Each case gets its own world, so the log and the globals start afresh.
 */
using Tovra.Platform.UI;
using Tovra.Tests.Host;

namespace Tovra.Tests.Lua;

/// <summary>What game scripts call on a started host: arrays from tables, types from class tables, span-free members.</summary>
public sealed class ScriptSurfaceTests : IDisposable
{
    private readonly HostWorld _world = new();

    public ScriptSurfaceTests()
    {
        // Arrays are read from index 0 to Length - 1, as in C#, not from 1 as Lua tables are. An
        // entry is the tag, the length and the elements, joined by colons.
        _world.Start("""
            calls = {}
            local function record(tag, arr)
              local parts = { tag, tostring(arr.Length) }
              for i = 0, arr.Length - 1 do parts[#parts + 1] = tostring(arr[i]) end
              calls[#calls + 1] = table.concat(parts, ":")
            end
            function f(arr) record("f", arr) end
            m = { f = function(arr) record("m.f", arr) end }
            Tovra.GameMgr.SetAppTable({ OnMisc = function(app, arr) record("misc", arr) end })
            """);
        _world.Frames();
    }

    public void Dispose() => _world.Dispose();

    private string Calls() => (string)_world.Eval("return table.concat(calls, ',')")!;

    [Fact]
    public void Host_members_taking_value_arrays_accept_Lua_sequences()
    {
        // The three calls reach a registered app table, a global function and a function inside a
        // table. The empty table must arrive as an array of length 0, which is logged as "m.f:0".
        _world.Lua.DoString("""
            Tovra.GameMgr.Instance:CallMisc({ "ShowHelp", 12 })
            Tovra.LuaMgr.Instance:CallFunction("f", { 1 })
            Tovra.LuaMgr.CallMethod("m", "f", {})
            """);
        Assert.Equal("misc:2:ShowHelp:12,f:1:1,m.f:0", Calls());
    }

    [Fact]
    public void Scripts_build_host_arrays_lists_and_dictionaries()
    {
        // Only arr[1] is set, so arr[0] has to read as nil. The System.Object array goes through
        // f, whose log entry shows one element that is nil.
        _world.Lua.DoString("""
            local arr = System.Array.CreateInstance(typeof(Engine.SceneObject), 2)
            arr[1] = Engine.SceneObject.New("second")
            Tovra.LuaMgr.Instance:CallFunction("f", System.Array.CreateInstance(System.Type.GetType("System.Object"), 1))
            local list = System.Collections.Generic.List.New()
            list:Add("a") list:Add(2)
            local dict = System.Collections.Generic.Dictionary.New()
            dict.volume = 0.5
            result = { arr.Length, tostring(arr[0]), arr[1].Name, list.Count, list[0], list[1], dict.volume,
                        tostring(System.Object.New() ~= nil) }
            """);
        // The loop counts to 8 rather than using the table's length, and tostring is needed
        // because table.concat refuses booleans.
        Assert.Equal("2,nil,second,2,a,2,0.5,true",
            (string)_world.Eval("local t = {} for i = 1, 8 do t[i] = tostring(result[i]) end return table.concat(t, ',')")!);
        Assert.Equal("f:1:nil", Calls());
    }

    /// <summary>
    /// A class table and its typeof value must work alike as arguments. Lookups match derived
    /// types, so an Image answers for Graphic, and searches through children or parents include the
    /// starting object.
    /// </summary>
    [Theory]
    [InlineData("return obj:GetComponent(Engine.TextElement) == text")]
    [InlineData("return obj:GetComponent(typeof(Engine.TextElement)) == text")]
    [InlineData("return text:GetComponent(Engine.Image) == nil")]
    [InlineData("return root:AddComponent(Engine.Image) == root:GetComponent(Engine.Graphic)")]
    [InlineData("return text:GetComponent(Engine.RectNode) == obj.RectNode")]
    [InlineData("return root:GetComponentsInChildren(Engine.TextElement).Length == 2")]
    [InlineData("return root:GetComponentInChildren(Engine.TextElement) == text")]
    [InlineData("return text:GetComponentsInChildren(Engine.Graphic).Length == 2")]
    [InlineData("return child:GetComponentInParent(Engine.TextElement) == text")]
    [InlineData("return obj:GetComponents(Engine.Component).Length == 2")]
    [InlineData("return typeof(Engine.TextElement).Name == 'TextElement'")]
    [InlineData("return typeof(Engine.TextElement) == typeof(Engine.TextElement)")]
    [InlineData("return typeof(typeof(Engine.Image)) == typeof(Engine.Image)")]
    [InlineData("return typeof(Engine.Key) ~= nil")]
    [InlineData("return typeof(Engine.TextElement):IsAssignableFrom(typeof(Engine.Image)) == false")]
    public void Class_tables_stand_for_their_host_types(string check)
    {
        // Builds the chain root, obj, child, leaf with a TextElement on obj and another on leaf.
        // That is why two are found from root, and why the search upward from child, which has
        // none, ends at obj.
        _world.Lua.DoString("""
            root = Engine.SceneObject.New("root", true)
            obj = Engine.SceneObject.New("label", true)
            obj.Node:SetParent(root.Node)
            text = obj:AddComponent(Engine.TextElement)
            child = Engine.SceneObject.New("child", true)
            child.Node:SetParent(obj.Node)
            leaf = Engine.SceneObject.New("leaf", true)
            leaf.Node:SetParent(child.Node)
            leaf:AddComponent(Engine.TextElement)
            """);
        Assert.Equal(true, _world.Eval(check));
    }

    /// <summary>
    /// Being a table is not enough: an empty table and Vector3 are refused with the same message as
    /// a number.
    /// </summary>
    [Theory]
    [InlineData("typeof({})")]
    [InlineData("typeof(1)")]
    [InlineData("typeof(Vector3)")]
    public void Typeof_of_anything_but_a_class_table_is_a_Lua_error(string call)
    {
        var result = _world.Lua.DoString("return pcall(function() return " + call + " end)");
        Assert.Equal(false, result[0]);
        Assert.Contains("typeof expects a class table", (string)result[1]!);
    }

    /// <summary>
    /// An unknown class name and a type name given as text must both fail in GetComponent itself,
    /// with the message that names the method.
    /// </summary>
    [Theory]
    [InlineData("Engine.SceneObject.New('x'):GetComponent(Engine.NoSuchClass)")]
    [InlineData("Engine.SceneObject.New('x'):GetComponent('TextElement')")]
    public void A_type_argument_that_is_no_class_table_fails_the_call(string call)
    {
        var result = _world.Lua.DoString("return pcall(function() return " + call + " end)");
        Assert.Equal(false, result[0]);
        Assert.Contains("invalid arguments to method: Engine.SceneObject.GetComponent", (string)result[1]!);
    }

    [Fact]
    public void Rectangle_corners_reach_scripts_as_arrays()
    {
        // The corners run bottom left, top left, top right, bottom right. A size of 100 by 40
        // around the centre gives local corners at ±50 and ±20, and the anchored position moves
        // the world corners 10 to the right, so -50 becomes -40 and 50 becomes 60.
        var corners = (string)_world.Eval("""
            local obj = Engine.SceneObject.New("box", true)
            local rect = obj.RectNode
            rect.SizeDelta = Vector2(100, 40)
            rect.AnchoredPosition = Vector2(10, 0)
            local out = {}
            for _, c in ipairs({ rect:GetLocalCorners(), rect:GetWorldCorners() }) do
              for i = 0, 3 do out[#out + 1] = string.format("%g/%g", c[i].x, c[i].y) end
            end
            return table.concat(out, " ")
            """)!;
        Assert.Equal("-50/-20 -50/20 50/20 50/-20 -40/-20 -40/20 60/20 60/-20", corners);
    }

    /// <summary>
    /// Fields or arguments left out become 0, and a fraction is cut, so top = 2.9 is stored as 2.
    /// Positional arguments go in the order left, right, top, bottom.
    /// </summary>
    [Theory]
    [InlineData("{ left = 1, right = 2, top = 3, bottom = 4 }", 1, 2, 3, 4)]
    [InlineData("RectPadding(5, 6, 7, 8)", 5, 6, 7, 8)]
    [InlineData("RectPadding.New(9)", 9, 0, 0, 0)]
    [InlineData("{ top = 2.9 }", 0, 0, 2, 0)]
    public void Layout_padding_is_written_from_a_table_and_reads_back_as_a_value(string padding, int left, int right, int top, int bottom)
    {
        // With two dollar signs only doubled braces interpolate, so the Lua table braces inside
        // padding arrive unchanged.
        var result = _world.Lua.DoString($$"""
            local group = Engine.SceneObject.New("row", true):AddComponent(Engine.HorizontalLayoutGroup)
            group.Padding = {{padding}}
            local p = group.Padding
            return group, string.format("%g %g %g %g", p.left, p.right, p.top, p.bottom), getmetatable(p) == RectPadding, p.horizontal
            """);
        var group = Assert.IsType<HorizontalLayoutGroup>(result[0]);
        // The value is checked on the host object as well as through Lua, so a fault in writing
        // and one in reading cannot hide each other.
        Assert.Equal(new RectPadding(left, right, top, bottom), group.Padding);
        Assert.Equal($"{left} {right} {top} {bottom}", result[1]);
        Assert.Equal(true, result[2]);
        // Lua numbers arrive as doubles, hence the cast; for the first case horizontal is 1 + 2 =
        // 3.
        Assert.Equal((double)(left + right), result[3]);
    }
}
