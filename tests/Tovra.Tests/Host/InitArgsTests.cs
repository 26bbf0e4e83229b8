/*
 * Calls Tovra.GameMgr.SetInitArgs from Lua with a table and checks on the C# side which static
 * settings it changes: the three ResMgr switches and AbLuaMgr.luaUrl. Each test runs in its own
 * started HostWorld, but the settings are process-wide, so Dispose puts them back before it closes
 * the world.
 */
using Tovra.Host.LuaHost;
using Tovra.Host.Resources;

namespace Tovra.Tests.Host;

public sealed class InitArgsTests : IDisposable
{
    private readonly HostWorld _world = new();

    public InitArgsTests() => _world.Start();

    public void Dispose()
    {
        // The theory below expects all three switches to be true before its call, so a false left
        // by another test would fail it.
        ResMgr.useEditorRes = ResMgr.useLuaCode = ResMgr.useUpdateRes = true;
        AbLuaMgr.luaUrl = null;
        _world.Dispose();
    }

    [Fact]
    public void The_switches_and_the_script_server_are_set()
    {
        _world.Lua.DoString("Tovra.GameMgr.SetInitArgs({ useEditorRes = false, useLuaCode = true, useUpdateRes = false, luaUrl = 'http://127.0.0.1:1/lua/' })");
        Assert.False(ResMgr.useEditorRes);
        Assert.True(ResMgr.useLuaCode);
        Assert.False(ResMgr.useUpdateRes);
        Assert.Equal("http://127.0.0.1:1/lua/", AbLuaMgr.luaUrl);
        // This table has no luaUrl, and the address from the first call goes back to null: an
        // absent url clears the old one.
        _world.Lua.DoString("Tovra.GameMgr.SetInitArgs({ useEditorRes = true, useLuaCode = true, useUpdateRes = true })");
        Assert.Null(AbLuaMgr.luaUrl);
    }

    [Theory]
    [InlineData("{ useLuaCode = true, useUpdateRes = true }", "useEditorRes")]
    [InlineData("{ useEditorRes = true, useUpdateRes = true }", "useLuaCode")]
    [InlineData("{ useEditorRes = true, useLuaCode = true }", "useUpdateRes")]
    [InlineData("{ useEditorRes = 1, useLuaCode = true, useUpdateRes = true }", "useEditorRes")]
    [InlineData("{ useEditorRes = true, useLuaCode = 'yes', useUpdateRes = true }", "useLuaCode")]
    [InlineData("{ useEditorRes = true, useLuaCode = true, useUpdateRes = true, luaUrl = 5 }", "luaUrl")]
    public void A_missing_or_mistyped_field_is_an_error_and_changes_nothing(string table, string field)
    {
        // pcall turns the error into results: false, then a message that must name the offending
        // field.
        var result = _world.Lua.DoString($"return pcall(Tovra.GameMgr.SetInitArgs, {table})");
        Assert.Equal(false, result[0]);
        Assert.Contains(field, (string)result[1]!);
        Assert.True(ResMgr.useEditorRes && ResMgr.useLuaCode && ResMgr.useUpdateRes);
    }
}
