/*
 * Checks that a dependency name leading out of the data directory is refused while the bundle that
 * asked for it still loads. StartWithUpdateManifest lays out both trees and starts the host, a
 * test loads the login text from Lua, once synchronously and once through a callback, and
 * AssertRefused then inspects the open bundles and the log. The layout has to be on disk before
 * the host starts.
 */
using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;
using Tovra.Tests.Host;

using Tovra.Host.App;
using Tovra.Host.LuaHost;
using Tovra.Host.Resources;

namespace Tovra.Tests.Resources;

/// <summary>A downloaded manifest whose dependency names lead out of the data directory, loaded from Lua.</summary>
public sealed class ManifestNameTests : IDisposable
{
    private readonly HostWorld _world = new();
    private readonly string _login = BaseUtil.ToAbFileName("UI/GuardedLogin.txt");

    public void Dispose()
    {
        AbLuaMgr.Instance.Unload(false);
        ResMgr.Instance?.UnloadAllAbs();
        // The outside bundle is closed by its own name in case a failing test left it open. ToList
        // takes a copy first, so that unloading cannot disturb the collection being walked.
        foreach (var bundle in Bundle.AllOpen.Where(b => b.Name == Evil).ToList()) bundle.Unload(false);
        _world.Dispose();
    }

    private const string Evil = "manifest-guard-evil.ab";
    private const string Sound = "manifest-guard-d.ab";

    private object?[] Lua(string code) => _world.Lua.DoString(code);

    /// <summary>
    /// Both names end up beside the data directory: the first climbs one level, the second enters
    /// sub and climbs two.
    /// </summary>
    public static TheoryData<string> OutsideNames => ["../outside/evil.ab", "sub/../../outside/deeper/evil.ab"];

    /// <summary>
    /// The update copy of the manifest names a dependency of Login that lies outside the data directory
    /// (a real bundle is there), and a sound one; the sound one is in the update overlay.
    /// </summary>
    private void StartWithUpdateManifest(string outside)
    {
        Directory.CreateDirectory(BaseUtil.WriteableDir);
        // These two state files make the start-up keep the update overlay; without them the
        // manifest and the sound bundle written there might not survive it.
        File.WriteAllText(BaseUtil.WriteableDir + "_v_base", GameMgr.BasicVersion);
        File.WriteAllText(BaseUtil.WriteableDir + "_cover_v", "1");
        // The packaged manifest is empty, so the dependencies of the login bundle can only come
        // from the update copy.
        BundleTree.WriteManifest(BaseUtil.ResLocalDataPath);
        BundleTree.WriteManifest(BaseUtil.ResUpdateDataPath, (_login, [outside, Sound]), (outside, []), (Sound, []));
        BundleTree.WriteTexts(BaseUtil.ResLocalDataPath, _login, "GuardedLogin.txt");
        BundleTree.WriteTexts(BaseUtil.ResUpdateDataPath, Sound, "d.txt");
        Directory.CreateDirectory(BaseUtil.ResLocalDataPath + "sub");
        var evil = BaseUtil.ResLocalDataPath + outside;
        Directory.CreateDirectory(Path.GetDirectoryName(evil)!);
        File.WriteAllBytes(evil, MakeEvil());
        _world.Start();
    }

    private static byte[] MakeEvil()
    {
        var writer = new BundleWriter(Evil);
        writer.AddAsset("evil.txt", AssetKind.Text, BundleTree.Text("evil"));
        return writer.ToBytes();
    }

    private void AssertRefused(string outside)
    {
        // The bundle calls itself by the name in Evil, while the manager would file it under the
        // path it was asked for, so both are checked.
        Assert.DoesNotContain(Bundle.AllOpen, bundle => bundle.Name == Evil);
        Assert.False(ResMgr.Instance!.LoadedAb(outside));
        Assert.True(ResMgr.Instance.LoadedAb(Sound));
        Assert.Single(_world.Log.Entries, e => e.Level == LogLevel.Error &&
            e.Text == "ResMgr 依赖包名不在资源目录内，拒绝加载：" + outside + ", 包 = " + _login);
    }

    [Theory]
    [MemberData(nameof(OutsideNames))]
    public void A_synchronous_load_opens_no_dependency_outside_the_data_directory(string outside)
    {
        StartWithUpdateManifest(outside);

        Assert.Equal([_login + ":GuardedLogin.txt"], Lua("return Tovra.ResMgr.Instance:LoadPrefab('UI/GuardedLogin.txt', false).text"));

        AssertRefused(outside);
        // The refused name is also gone from the dependency list, not just left unopened.
        Assert.Equal([Sound], ResMgr.Instance!.GetDeps2("UI/GuardedLogin.txt"));
    }

    [Theory]
    [MemberData(nameof(OutsideNames))]
    public void An_asynchronous_load_opens_no_dependency_outside_the_data_directory(string outside)
    {
        StartWithUpdateManifest(outside);

        Lua("Tovra.ResMgr.Instance:LoadAnyAsync('UI/GuardedLogin.txt', function(asset) loaded = asset.text end, 0, false, true)");
        // The callback sets the Lua global after some frames. If it has not run within 500 of
        // them, loaded stays nil and the comparison below fails.
        for (var i = 0; i < 500 && Lua("return loaded")[0] is null; i++)
        {
            _world.Frames();
            Thread.Sleep(1);
        }

        Assert.Equal([_login + ":GuardedLogin.txt"], Lua("return loaded"));
        AssertRefused(outside);
    }
}
