/*
 * Checks that ReadPkgVersion and ReadPkgLuaTable take scripts from the packaged tree, whatever the
 * update overlay or the script store already holds. The constructor prepares the state files and
 * an empty manifest, each test writes its script bundles and only then starts the host, and the
 * calls are made from Lua so that results and errors arrive as scripts see them. Wrapping a call
 * in pcall gives a success flag first, then the answer or the error text.
 */
using Tovra.Platform.Engine;
using Tovra.Tests.Host;

using Tovra.Host.App;
using Tovra.Host.LuaHost;
using Tovra.Host.Resources;

namespace Tovra.Tests.Resources;

/// <summary>
/// The packaged version and packaged script tables, read through a started host whose update overlay
/// holds newer copies of the same scripts.
/// </summary>
public sealed class PackagedScriptTests : IDisposable
{
    private readonly HostWorld _world = new();

    /// <summary>State files of a run that already checked this install, so the start-up keeps the update overlay.</summary>
    public PackagedScriptTests()
    {
        Directory.CreateDirectory(BaseUtil.WriteableDir);
        File.WriteAllText(BaseUtil.WriteableDir + "_v_base", GameMgr.BasicVersion);
        File.WriteAllText(BaseUtil.WriteableDir + "_cover_v", "1");
        BundleTree.WriteManifest(Packaged);
    }

    public void Dispose()
    {
        // The script store is a static instance that outlives the test, so bundles it still holds
        // are released before the directories go.
        AbLuaMgr.Instance.Unload(false);
        _world.Dispose();
    }

    private static string Packaged => BaseUtil.ResLocalDataPath;

    private static string Update => BaseUtil.ResUpdateDataPath;

    private object?[] Lua(string code) => _world.Lua.DoString(code);

    private void StartWithVersions(string packaged, string update)
    {
        // Both copies have the same bundle name and differ only in their tree, so the value read
        // tells which tree was used.
        BundleTree.WriteScripts(Packaged, ("GameVersion.lua", packaged));
        BundleTree.WriteScripts(Update, ("GameVersion.lua", update));
        _world.Start();
    }

    [Fact]
    public void The_version_comes_from_the_packaged_copy_while_ordinary_reads_take_the_update()
    {
        StartWithVersions("return { version = '1.0.7' }", "return { version = '2.0.0' }");

        Assert.Equal(["1.0.7", "2.0.0"], Lua("return Tovra.ResMgr.Instance:ReadPkgVersion(), require('GameVersion').version"));
    }

    /// <summary>
    /// The cases are a number in place of text, a missing field, a bare string and a script that
    /// returns nothing. In each the call succeeds with nil and does not fall back to the 2.0.0 of
    /// the update.
    /// </summary>
    [Theory]
    [InlineData("return { version = 107 }")]
    [InlineData("return { }")]
    [InlineData("return '1.0.7'")]
    [InlineData("local v = { version = '1.0.7' }")]
    public void A_version_that_is_not_text_in_a_table_answers_nil(string packaged)
    {
        StartWithVersions(packaged, "return { version = '2.0.0' }");

        Assert.Equal([true, null], Lua("return pcall(Tovra.ResMgr.Instance.ReadPkgVersion, Tovra.ResMgr.Instance)"));
    }

    /// <summary>
    /// The script runs under the chunk name MyGameVersion, which therefore appears in the message.
    /// For the syntax error only the position is compared, not the parser's wording.
    /// </summary>
    [Theory]
    [InlineData("error('no version')", "[string \"MyGameVersion\"]:1: no version")]
    [InlineData("return {", "[string \"MyGameVersion\"]:1: ")]
    public void A_packaged_version_script_that_fails_raises_its_error_into_the_caller(string packaged, string error)
    {
        StartWithVersions(packaged, "return { version = '2.0.0' }");

        var result = Lua("return pcall(Tovra.ResMgr.Instance.ReadPkgVersion, Tovra.ResMgr.Instance)");

        Assert.Equal(false, result[0]);
        Assert.Contains(error, (string)result[1]!);
    }

    [Fact]
    public void A_missing_version_bundle_is_logged_and_fails_the_call()
    {
        // No script bundle has been written, so opening fails; that is logged and also raised into
        // the caller.
        _world.Start();

        var result = Lua("return pcall(Tovra.ResMgr.Instance.ReadPkgVersion, Tovra.ResMgr.Instance)");

        Assert.Equal(false, result[0]);
        Assert.Contains("GameVersion", (string)result[1]!);
        Assert.True(_world.Log.Contains(LogLevel.Error, "加载资源包失败，加载的文件名 = GameVersion"));
    }

    [Fact]
    public void A_version_bundle_without_the_script_fails_the_call_without_an_opening_failure()
    {
        // Bundles are named by directory, so LuaMain.lua lands in the very bundle that
        // GameVersion.lua would be in. It opens, and only the script is missing, hence no log
        // entry about opening.
        BundleTree.WriteScripts(Packaged, ("LuaMain.lua", "return 1"));
        _world.Start();

        var result = Lua("return pcall(Tovra.ResMgr.Instance.ReadPkgVersion, Tovra.ResMgr.Instance)");

        Assert.Equal(false, result[0]);
        Assert.Contains("GameVersion", (string)result[1]!);
        Assert.DoesNotContain(_world.Log.Entries, e => e.Text.StartsWith("加载资源包失败", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("config/server.lua")]
    [InlineData("config/server")]
    public void A_packaged_table_is_read_past_the_held_update_copy_and_the_directory_still_reads_from_the_update(string path)
    {
        var abName = BundleTree.WriteScripts(Packaged,
            ("config/server.lua", "return { host = 'pkg', ports = { 1, 2 } }"), ("config/other.lua", "return 'pkg'"));
        BundleTree.WriteScripts(Update,
            ("config/server.lua", "return { host = 'upd', ports = { 3 } }"), ("config/other.lua", "return 'upd'"));
        _world.Start();
        // The require makes the store open and hold the update copy, so the packaged read below
        // has to get past a held bundle of the same name.
        Assert.Equal("upd", Lua("return require('config.server').host")[0]);
        Assert.Contains(abName, AbLuaMgr.Instance.luaDict.Keys);

        var result = Lua("local t = Tovra.ResMgr.Instance:ReadPkgLuaTable('" + path + "') return t.host, t.ports[2], require('config.other')");

        // The second port exists only in the packaged table, as the update has one port. Lua
        // numbers come back as doubles, hence 2.0.
        Assert.Equal(["pkg", 2.0, "upd"], result);
        Assert.DoesNotContain(_world.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_forced_read_never_keeps_its_bundle_and_also_works_while_the_bundle_is_held()
    {
        var abName = BundleTree.WriteScripts(Packaged, ("cfg/items.lua", "return { 'sword', 'shield' }"), ("cfg/tail.lua", "return 5"));
        _world.Start();

        Assert.Equal(["shield"], Lua("return Tovra.ResMgr.Instance:ReadPkgLuaTable('cfg/items.lua')[2]"));
        // The forced read has to leave the store as it was; a packaged bundle left here would
        // answer later ordinary reads.
        Assert.DoesNotContain(abName, AbLuaMgr.Instance.luaDict.Keys);
        // The require runs first and leaves the bundle held, so the second read covers the held
        // case.
        Assert.Equal([5.0, "sword"], Lua("return require('cfg.tail'), Tovra.ResMgr.Instance:ReadPkgLuaTable('cfg/items.lua')[1]"));
        Assert.DoesNotContain(_world.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("error('bad table')", "[string \"cfg/broken.lua\"]:1: bad table")]
    [InlineData("return 'text'", null)]
    public void A_packaged_table_script_raises_its_error_or_answers_nil_for_a_non_table(string source, string? error)
    {
        BundleTree.WriteScripts(Packaged, ("cfg/broken.lua", source));
        _world.Start();

        var result = Lua("return pcall(Tovra.ResMgr.Instance.ReadPkgLuaTable, Tovra.ResMgr.Instance, 'cfg/broken.lua')");

        // A null error marks the case that succeeds with nil; otherwise the message must carry the
        // script path as chunk name.
        Assert.Equal(error is null, result[0]);
        if (error is null) Assert.Null(result[1]);
        else Assert.Contains(error, (string)result[1]!);
    }
}
