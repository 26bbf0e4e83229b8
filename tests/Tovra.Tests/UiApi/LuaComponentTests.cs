/*
 * Binds Lua tables to scene objects through LuaComponent and checks the calls they receive. The
 * constructor loads a Lua prelude whose classes append each event to a global log, and exposes one
 * object as win. Tests add tables from Lua, step frames or destroy objects, then compare the
 * joined log with the expected sequence. Awake runs inside Add, Start on a later frame, CloseUi
 * only through CallCloseUi, and OnDestroy on destruction, so where a test steps frames matters.
 * The last two tests cover the fields of ScriptArgs and AttachArgs instead.
 */
using Tovra.Platform.Engine;
using Tovra.Host.LuaHost;
using static Tovra.Tests.UiApi.UiApiWorld;

namespace Tovra.Tests.UiApi;

/// <summary>Lua tables bound to scene objects: which of their functions run, when, and on which table.</summary>
public sealed class LuaComponentTests : IDisposable
{
    // A class whose instances note every event as "event:object:id".
    private const string Classes = """
        log = {}
        local function class(name, events)
          local c = { name = name }
          c.__index = c
          for _, e in ipairs(events) do
            c[e] = function(self, obj) log[#log + 1] = e .. ":" .. obj.Name .. ":" .. self.id end
          end
          return c
        end
        local all = { "Awake", "Start", "CloseUi", "OnDestroy" }
        Window = class("Window", all)
        Panel = class("Panel", all)
        Other = class("Other", all)
        Quiet = class("Quiet", { "Awake" })
        function new(c, id) return setmetatable({ id = id }, c) end
        function component(o) return o:GetComponent(typeof(Tovra.LuaComponent)) end
        """;

    private readonly UiApiWorld _world = new();
    /// <summary>
    /// Created by a static helper before the constructor body runs; field initialisers go in
    /// textual order, so the world above already exists by then.
    /// </summary>
    private readonly SceneObject _window = Rect("Win").SceneObject;

    public LuaComponentTests()
    {
        // The prelude must run first: it creates the log table and the helper functions that every
        // later script, and Log itself, refer to.
        _world.Eval(Classes);
        _world["win"] = _window;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Joins the entries in the order they were appended, so one string comparison checks which
    /// events ran, their order, their object and the id of the table that received them.
    /// </summary>
    private string Log() => (string)_world.Eval("return table.concat(log, ' | ')")!;

    [Fact]
    public void The_events_come_in_order_with_the_table_and_the_object()
    {
        // Writing 'added' straight after Add returns separates what happened during the call from
        // what came later. The comparison with t also checks that Add hands back the very table it
        // was given.
        _world.Eval("local t = new(Window, 1) added = Tovra.LuaComponent.Add(win, t) == t log[#log + 1] = 'added'");
        // Read before any frame is stepped, so Start must still be missing here.
        var afterAdd = Log();
        _world.Frames();
        var goName = _world.Eval("return component(win).goName");
        _world.Eval("component(win):CallCloseUi() Engine.EngineObject.Destroy(win)");
        // Destroy takes effect with the frame, so OnDestroy is expected only after this step.
        _world.Frames();

        Assert.Equal("Awake:Win:1 | added", afterAdd);
        Assert.Equal((true, "Win"), (_world["added"], goName));
        Assert.Equal("Awake:Win:1 | added | Start:Win:1 | CloseUi:Win:1 | OnDestroy:Win:1", Log());
        Assert.Empty(_world.Errors());
    }

    /// <summary>
    /// Two tables sit on the same object, and Get picks by metatable: Window finds id 1, Panel id
    /// 2. No table was made from Other, so Get gives nil and the "or {}" turns that into a nil id
    /// instead of an indexing error.
    /// </summary>
    [Theory]
    [InlineData("Window", "1")]
    [InlineData("Panel", "2")]
    [InlineData("Other", "nil")]
    public void Get_answers_the_table_whose_metatable_is_the_class(string luaClass, string id)
    {
        _world.Eval("Tovra.LuaComponent.Add(win, new(Window, 1)) Tovra.LuaComponent.Add(win, new(Panel, 2))");

        Assert.Equal("ok:" + id, _world.Try("(Tovra.LuaComponent.Get(win, " + luaClass + ") or {}).id"));
    }

    [Fact]
    public void A_table_replaced_through_the_field_receives_the_later_events()
    {
        // Assigning the field does not run Awake on the new table: the log holds Awake for id 1
        // only, while the later events carry id 2.
        _world.Eval("Tovra.LuaComponent.Add(win, new(Window, 1)) component(win).table = new(Panel, 2)");
        // DestroyImmediate raises OnDestroy during the call, so no frame is stepped, and Start
        // therefore never appears in the expected log.
        _world.Eval("component(win):CallCloseUi() Engine.EngineObject.DestroyImmediate(win)");

        Assert.Equal("Awake:Win:1 | CloseUi:Win:2 | OnDestroy:Win:2", Log());
        // The replaced table can no longer be found by its class, as the lookup goes by the table
        // currently bound.
        Assert.Equal("ok:nil", _world.Try("Tovra.LuaComponent.Get(win, Window)"));
    }

    /// <summary>
    /// Quiet defines just Awake, so Start, CloseUi and OnDestroy all meet a missing function here;
    /// the empty error list shows that this counts as normal.
    /// </summary>
    [Fact]
    public void Missing_functions_are_skipped_without_a_log_line()
    {
        _world.Eval("Tovra.LuaComponent.Add(win, new(Quiet, 3))");
        _world.Frames();
        _world.Eval("component(win):CallCloseUi()");
        EngineObject.Destroy(_window);
        _world.Frames();

        Assert.Equal("Awake:Win:3", Log());
        Assert.Empty(_world.Errors());
    }

    [Fact]
    public void A_failing_OnDestroy_is_logged_and_its_table_released_all_the_same()
    {
        _world.Eval("Tovra.LuaComponent.Add(win, { OnDestroy = function() error('still open') end })");
        var component = _window.GetComponent<LuaComponent>()!;
        // The table reference is taken now because the component's own field is null after
        // destruction, and IsAlive could not be checked through it.
        var bound = component.table!;
        _world.Frames();

        EngineObject.Destroy(_window);
        _world.Frames();

        // The exception from Lua ends up in the log and does not escape from the frame step.
        Assert.Contains("still open", Assert.Single(_world.Errors()), StringComparison.Ordinal);
        Assert.Equal((null, false), (component.table, bound.IsAlive));
    }

    /// <summary>
    /// Awake still runs in Add, yet OnDestroy is left out for an object that was never activated.
    /// The release must not depend on that callback, or the table would stay alive.
    /// </summary>
    [Fact]
    public void An_object_that_was_never_active_releases_its_table_without_OnDestroy()
    {
        _window.SetActive(false);
        _world.Eval("Tovra.LuaComponent.Add(win, new(Window, 1))");
        var bound = _window.GetComponent<LuaComponent>()!.table!;

        EngineObject.Destroy(_window);
        _world.Frames();

        Assert.Equal("Awake:Win:1", Log());
        Assert.False(bound.IsAlive);
    }

    /// <summary>
    /// An explicit nil is accepted as an argument and only logged. Leaving the argument out is an
    /// invalid call, as the cases of the next theory show.
    /// </summary>
    [Fact]
    public void Add_without_a_table_logs_and_adds_nothing()
    {
        Assert.Equal("ok:nil", _world.Try("Tovra.LuaComponent.Add(win, nil)"));

        Assert.Equal(["注册的组队Lua表是空"], _world.Errors());
        Assert.Null(_window.GetComponent<LuaComponent>());
    }

    /// <summary>
    /// Add raises errors for a null or destroyed object and for wrong argument types or counts,
    /// whereas Get answers nil for a nil class or a destroyed object. The last case passes a scene
    /// object as self where a LuaComponent is needed.
    /// </summary>
    [Theory]
    [InlineData("Tovra.LuaComponent.Add(nil, new(Window, 1))", "error:Value cannot be null. (Parameter 'gameObject')")]
    [InlineData("Tovra.LuaComponent.Add(gone, new(Window, 1))", "error:Cannot add LuaComponent to the destroyed object 'Gone'")]
    [InlineData("Tovra.LuaComponent.Add(win, 42)", "error:invalid arguments to method: Tovra.LuaComponent.Add")]
    [InlineData("Tovra.LuaComponent.Add(win)", "error:invalid arguments to method: Tovra.LuaComponent.Add")]
    [InlineData("Tovra.LuaComponent.Get(win, Window, 1)", "error:invalid arguments to method: Tovra.LuaComponent.Get")]
    [InlineData("Tovra.LuaComponent.Get(win, nil)", "ok:nil")]
    [InlineData("Tovra.LuaComponent.Get(gone, Window)", "ok:nil")]
    [InlineData("component(win).CallCloseUi(win)", "error:invalid arguments to method: Tovra.LuaComponent.CallCloseUi")]
    public void Bad_arguments_fail_as_Lua_errors_and_bind_nothing(string call, string expected)
    {
        var gone = Rect("Gone").SceneObject;
        _world["gone"] = gone;
        EngineObject.DestroyImmediate(gone);
        // Binding one valid table first makes component(win) usable and gives a baseline: after
        // the bad call there must still be exactly one component and one Awake.
        _world.Eval("Tovra.LuaComponent.Add(win, new(Panel, 2))");

        Assert.Equal(expected, _world.Try(call));

        Assert.Single(_window.GetComponents<LuaComponent>());
        Assert.Equal("Awake:Win:2", Log());
    }

    /// <summary>
    /// Unlike a failing OnDestroy, which is logged, a failing Awake reaches the script that called
    /// Add.
    /// </summary>
    [Fact]
    public void An_error_in_Awake_is_raised_out_of_Add()
    {
        var result = _world.Try("Tovra.LuaComponent.Add(win, { Awake = function() error('no window today') end })");

        Assert.StartsWith("error:", result);
        Assert.Contains("no window today", result, StringComparison.Ordinal);
    }

    [Fact]
    public void On_an_inactive_object_Awake_runs_in_Add_and_Start_waits_for_activation()
    {
        _window.SetActive(false);
        _world.Eval("Tovra.LuaComponent.Add(win, new(Window, 1))");
        // Two frames pass while inactive to show that Start is held back, not just a frame late.
        _world.Frames(2);
        var whileInactive = Log();
        _window.SetActive(true);
        _world.Frames();

        Assert.Equal("Awake:Win:1", whileInactive);
        Assert.Equal("Awake:Win:1 | Start:Win:1", Log());
    }

    [Fact]
    public void A_clone_carries_an_unbound_component_that_reports_its_start_and_leaves_the_original_bound()
    {
        _world.Eval("Tovra.LuaComponent.Add(win, new(Window, 1))");
        _world.Frames();
        // The table binding is not copied to the clone, so its component has nothing to call. It
        // logs one error when it starts, and destroying it adds neither a second error nor an
        // OnDestroy entry.
        var clone = SceneObject.Instantiate(_window);
        _world.Frames();
        EngineObject.Destroy(clone);
        _world.Frames();

        Assert.Equal("Awake:Win:1 | Start:Win:1", Log());
        var error = Assert.Single(_world.Errors());
        Assert.Contains("LuaComponent on 'Win(Clone)' has no bound Lua table; add it through LuaComponent.Add", error, StringComparison.Ordinal);
        // Still finding id 1 proves that destroying the clone did not release the table of the
        // source object.
        Assert.Equal("ok:1", _world.Try("Tovra.LuaComponent.Get(win, Window).id"));
    }

    [Fact]
    public void Fresh_script_arguments_start_with_float1_at_1_and_the_rest_empty()
    {
        // str1 and useBlurBg go through tostring because table.concat accepts only strings and
        // numbers and would raise an error on nil or a boolean.
        var fields = _world.Try("(function() local a = win:AddComponent(typeof(ScriptArgs)) " +
                                "return table.concat({ a.float1, a.int1, a.int5, tostring(a.str1), tostring(a.useBlurBg) }, ',') end)()");

        Assert.Equal("ok:1,0,0,nil,false", fields);
    }

    [Fact]
    public void Scripts_write_script_arguments_and_attached_objects()
    {
        // The trailing space before the closing quote keeps the two joined Lua statements apart.
        _world.Eval("local a = win:AddComponent(typeof(ScriptArgs)) a.int3 = 7 a.str2 = 'x' a.useBlurBg = true " +
                    "win:AddComponent(typeof(AttachArgs)).obj2 = win");

        var args = _window.GetComponent<Tovra.Host.UI.Components.ScriptArgs>()!;
        Assert.Equal((7, "x", true), (args.int3, args.str2, args.useBlurBg));
        Assert.Same(_window, _window.GetComponent<Tovra.Host.UI.Components.AttachArgs>()!.obj2);
    }
}
