/*
 * Follows the start-up object from creation to destruction: which managers it carries, when the
 * entry script runs, what Lua can see of the host, and what is cleared at the end. HostWorld.Start
 * builds the object and Frames moves the engine on. The entry script does not run during Start but
 * in the first frame after it, so tests that only need the bound classes run no frames at all.
 */
using Tovra.Platform.Engine;

using Tovra.Host.App;
using Tovra.Host.LuaHost;
using Tovra.Host.Resources;

namespace Tovra.Tests.Host;

public sealed class StartupTests : IDisposable
{
    private readonly HostWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_four_managers_are_created_in_order_and_the_entry_script_runs_one_frame_later()
    {
        // The script counts its own runs, so a second run would show as 2.
        var startup = _world.Start("entryRan = (entryRan or 0) + 1");
        // Components are read by index to get their order; the name filter leaves out those that
        // are not managers.
        var managers = Enumerable.Range(0, startup.ComponentCount)
            .Select(i => startup.GetComponentAt(i).GetType().Name)
            .Where(n => n.EndsWith("Mgr", StringComparison.Ordinal))
            .ToArray();
        Assert.Equal(["NetMgr", "GameMgr", "LuaMgr", "ResMgr"], managers);
        Assert.NotNull(GameMgr.Instance);
        Assert.NotNull(ResMgr.Instance);
        Assert.Equal(30, _world.Engine.TargetFrameRate);
        // Lua's nil arrives as null: the script has not run yet.
        Assert.Null(_world.Eval("return entryRan"));
        _world.Frames();
        Assert.Equal(1.0, _world.Eval("return entryRan"));
        // Further frames must not run the entry script again.
        _world.Frames(3);
        Assert.Equal(1.0, _world.Eval("return entryRan"));
        Assert.Contains(_world.Log.Entries, e => e.Text.StartsWith("safeArea = ", StringComparison.Ordinal));
        Assert.Contains(_world.Log.Entries, e => e.Text == "managers created in order: NetMgr, GameMgr, LuaMgr, ResMgr");
    }

    [Fact]
    public void The_managers_module_and_engine_types_are_bound()
    {
        _world.Start();
        var result = _world.Lua.DoString("""
            return Tovra.GameMgr.AppName, Tovra.GameMgr.BasicVersion, Tovra.GameMgr.GetCurPlatform(),
                   Tovra.ResMgr.updateDir, Tovra.BaseUtil.MyEndsWith("main", ".lua"), Tovra.LuaMgr.Instance ~= nil,
                   Engine.Engine.Current.Time.FrameCount
            """);
        // Lua numbers arrive as doubles, hence 0.0 for the platform code and the frame count.
        // MyEndsWith does not test the ending but returns the text with it: "main" and ".lua" give
        // "main.lua".
        Assert.Equal(["Tovra", "01.01.49", 0.0, "update", "main.lua", true, 0.0], result);
        // Assigning to AppName raises a Lua error, which pcall turns into false.
        var readOnly = _world.Lua.DoString("return pcall(function() Tovra.GameMgr.AppName = 'x' end)");
        Assert.Equal(false, readOnly[0]);
        _world.Lua.DoString("Tovra.ResMgr.useUpdateRes = false");
        Assert.False(ResMgr.useUpdateRes);
        // The switch is static and outlives this world, so it is put back for later tests.
        ResMgr.useUpdateRes = true;
    }

    /// <summary>
    /// Each path is evaluated as a Lua expression. Names without a prefix are globals; the others
    /// are fields of the Tovra or Engine table.
    /// </summary>
    [Theory]
    [InlineData("Tovra.NetMgr")]
    [InlineData("Tovra.ByteBuffer")]
    [InlineData("Tovra.ByteBuffer2")]
    [InlineData("Tovra.SceneMgr")]
    [InlineData("LongUtil")]
    [InlineData("Util2")]
    [InlineData("ZipUtil")]
    [InlineData("CsRandomTool")]
    [InlineData("AndroidSDK")]
    [InlineData("iPhoneSDK")]
    [InlineData("Engine.SceneObject")]
    [InlineData("Engine.WaitSeconds")]
    public void Script_visible_classes_have_class_tables(string path)
    {
        _world.Start();
        Assert.Equal("table", _world.Eval("return type(" + path + ")"));
    }

    [Fact]
    public void Destroying_the_start_up_object_closes_the_state_and_clears_the_instances()
    {
        var startup = _world.Start();
        // Taken while the host is alive, so that the same object can be asked afterwards whether
        // it was closed.
        var state = _world.Lua;
        EngineObject.DestroyImmediate(startup);
        Assert.True(state.IsDisposed);
        Assert.Null(GameMgr.Instance);
        Assert.Null(LuaMgr.Instance);
    }
}
