/*
 * Checks how Lua scripts and protocol descriptions are read through the script store: from the
 * server, the update overlay or the packaged bundles. Tests write small bundles whose text names
 * its source, such as "pkg" or "upd", so the returned text shows which copy was read. The store's
 * dictionary of held bundles is then inspected, because ordinary bundles stay open between reads
 * while the base package bundle does not. The server address is static state that the tests must
 * reset.
 */
using System.Text;
using Tovra.Platform.Bundles;
using Tovra.Host.LuaHost;

namespace Tovra.Tests.Resources;

public sealed class ScriptStoreTests : IDisposable
{
    private readonly ResourceWorld _world = new();

    public void Dispose()
    {
        // The address is static and would otherwise carry over into the next test, whose reads
        // would then try the server first.
        AbLuaMgr.luaUrl = null;
        _world.Dispose();
    }

    private static AbLuaMgr Store => AbLuaMgr.Instance;

    /// <summary>Writes the scripts of one directory into their bundle, each with the given source text.</summary>
    private static string WriteScripts(string dir, string source, params string[] scripts) =>
        BundleTree.WriteScripts(dir, scripts.Select(script => (script, source + " " + script)).ToArray());

    /// <summary>
    /// Keeps null apart from empty text, so a script that was not found does not look like an empty
    /// file.
    /// </summary>
    private static string? Read(string script, bool force = false) =>
        Store.ReadLuaFile(script, force) is { } bytes ? Encoding.UTF8.GetString(bytes) : null;

    [Fact]
    public void Two_scripts_of_one_directory_open_its_bundle_once()
    {
        var abName = WriteScripts(_world.PackagedDir, "pkg", "app/net/login.lua", "app/net/room.lua");

        Assert.Equal("pkg app/net/login.lua", Read("app/net/login.lua"));
        Assert.Equal("pkg app/net/room.lua", Read("app/net/room.lua"));

        Assert.Equal([abName], Store.luaDict.Keys);
        Assert.DoesNotContain(_world.Logs.Entries, e => e.Text.StartsWith("加载资源包失败"));
    }

    [Fact]
    public void The_update_overlay_wins_unless_the_packaged_copy_is_forced()
    {
        var abName = WriteScripts(_world.PackagedDir, "pkg", "app/main.lua");
        WriteScripts(_world.UpdateDir, "upd", "app/main.lua");
        // The overlay was written after the world was created, so the manager is initialised again
        // before the first read that must see it.
        _world.Mgr.DoReInitMgr(false);

        Assert.Equal("upd app/main.lua", Read("app/main.lua"));
        Assert.Equal([abName], Store.luaDict.Keys);
        // Both copies live in bundles of the same name. The forced read must leave no entry for
        // that name, so that the next plain read opens the overlay again instead of reusing the
        // packaged bundle.
        Assert.Equal("pkg app/main.lua", Read("app/main.lua", force: true));
        Assert.Empty(Store.luaDict);
        Assert.Equal("upd app/main.lua", Read("app/main.lua"));
        Assert.DoesNotContain(_world.Logs.Entries, e => e.Text.Contains("already open"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_base_package_bundle_is_never_kept_open(bool force)
    {
        var writer = new BundleWriter(AbLuaMgr.base_pkg_abname);
        // The asset carries an extra ".bytes" suffix, while the reads below ask for "boot.lua".
        writer.AddAsset("boot.lua.bytes", AssetKind.Text, Encoding.UTF8.GetBytes("boot"));
        BundleTree.Write(_world.PackagedDir, AbLuaMgr.base_pkg_abname, writer);

        var bytes = Store.ReadFromRootAb(AbLuaMgr.base_pkg_abname, "boot.lua", force);

        Assert.Equal("boot", Encoding.UTF8.GetString(bytes!));
        Assert.Empty(Store.luaDict);
        // A second read succeeds only if the first one left the bundle in a state where it can be
        // opened again.
        Assert.NotNull(Store.ReadFromRootAb(AbLuaMgr.base_pkg_abname, "boot.lua", force));
    }

    [Fact]
    public void A_failed_server_read_switches_the_server_off_for_later_reads()
    {
        WriteScripts(_world.PackagedDir, "pkg", "LuaMain.lua");
        AbLuaMgr.luaUrl = "http://127.0.0.1:1/lua/";

        // The server is tried first and fails, and the same call still answers from the packaged
        // bundle.
        Assert.Equal("pkg LuaMain.lua", Read("LuaMain.lua"));

        Assert.Null(AbLuaMgr.luaUrl);
        // One failed request may leave just one entry; the cleared address keeps later reads from
        // trying again.
        Assert.Single(_world.Logs.Entries, e => e.Text.StartsWith("Http请求异常"));
    }

    [Fact]
    public void Unload_closes_every_held_script_bundle_and_reload_lists_them_first()
    {
        var abName = WriteScripts(_world.PackagedDir, "pkg", "app/a.lua");
        // Puts one bundle into the dictionary, so that the list logged by the unload has length 1.
        Read("app/a.lua");

        Store.Unload(true);

        Assert.Empty(Store.luaDict);
        Assert.True(_world.Logs.Contains(Tovra.Platform.Engine.LogLevel.Info, "当前Lua列表(len=1)："));
        Assert.True(_world.Logs.Contains(Tovra.Platform.Engine.LogLevel.Info, "\t" + abName));
    }

    [Theory]
    [InlineData("LuaMain")]
    [InlineData("LuaMain.lua")]
    [InlineData("/LuaMain.lua")]
    public void The_file_reader_finds_top_level_scripts_in_the_base_package_bundle_which_it_never_keeps(string name)
    {
        // A script without a directory goes into the base package bundle, as the name check below
        // confirms. The three spellings, without extension, with it and with a leading slash, must
        // lead to the same asset.
        var abName = WriteScripts(_world.PackagedDir, "pkg", "LuaMain.lua");
        using var state = new Tovra.Platform.Lua.LuaState();

        var bytes = AbLuaMgr.ReadScript(state, name, false);

        Assert.Equal("pkg LuaMain.lua", Encoding.UTF8.GetString(bytes!));
        Assert.Equal(AbLuaMgr.base_pkg_abname, abName);
        Assert.Empty(Store.luaDict);
    }

    [Fact]
    public void A_protocol_description_found_nowhere_is_logged_and_fails_the_call()
    {
        // No bundle is written here, so the lookup fails. The short name "login" is expanded to
        // app/net/proto/login.pb, and the logged text equals the exception's message.
        var e = Assert.Throws<InvalidOperationException>(() => Store.ReadPbFile("login"));

        Assert.Equal("从ab包加载Pb文件失败, app/net/proto/login.pb", e.Message);
        Assert.True(_world.Logs.Contains(Tovra.Platform.Engine.LogLevel.Error, "从ab包加载Pb文件失败, app/net/proto/login.pb"));
    }

    [Fact]
    public void A_protocol_description_is_read_from_the_proto_directory_bundle()
    {
        WriteScripts(_world.PackagedDir, "pb", "app/net/proto/login.pb");

        Assert.Equal("pb app/net/proto/login.pb", Encoding.UTF8.GetString(Store.ReadPbFile("login").ToArray()));
    }
}
