/*
 * Hands self-referencing and extremely nested Lua tables to Util2 through a running host world,
 * and requires each to end in an error that pcall can catch, since runaway recursion would bring
 * down the whole test process.
 */
using Tovra.Tests.Host;

namespace Tovra.Tests.Util;

/// <summary>Lua data whose shape has no end (a table holding itself) or almost none, handed to Util2 by a script.</summary>
public sealed class LuaDataDepthTests : IDisposable
{
    private readonly HostWorld _world = new();

    public LuaDataDepthTests()
    {
        _world.Start();
        // Frames run after Start, before any test uses the world's Lua state.
        _world.Frames();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The first two tables contain themselves directly or one level down. The others are finite
    /// but 20,000 levels deep.
    /// </summary>
    [Theory]
    [InlineData("local t = {} t[1] = t return pcall(Util2.ReadLuaTab, t)", "number arrays only")]
    [InlineData("local t = {} t[1] = { t } return pcall(Util2.ReadLuaTab, t)", "number arrays only")]
    [InlineData("local t = { 1 } for i = 1, 20000 do t = { t } end return pcall(Util2.ReadLuaTab, t)", "number arrays only")]
    [InlineData("return pcall(Util2.ReadLuaStr, 'cfg', 'd=' .. string.rep('{', 20000) .. string.rep('}', 20000))", "syntax levels")]
    public void Endless_or_very_deep_tables_end_in_a_Lua_error(string code, string message)
    {
        var result = _world.Lua.DoString(code);
        Assert.Equal(false, result[0]);
        Assert.Contains(message, (string)result[1]!);
        // A normal table of two rows must still convert afterwards, so the failed call left the
        // Lua state usable.
        Assert.Equal(2.0, _world.Eval("return Util2.ReadLuaTab({ { 1, 2 }, { 3 } }).Length"));
    }
}
