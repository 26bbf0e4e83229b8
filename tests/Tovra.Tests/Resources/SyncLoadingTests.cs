/*
 * Exercises the synchronous loads of the resource manager and the use counts they leave behind.
 * Each test writes a bundle into the packaged directory, loads from it by resource path or bundle
 * name, and checks the result, the log and whether the bundle is still registered. The failure
 * cases matter most: a bundle that cannot be opened, an asset that is missing and a template that
 * cannot be built each leave different counts.
 */
using System.Text;
using Tovra.Platform.Assets;
using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;
using Tovra.Host.Resources;

namespace Tovra.Tests.Resources;

public sealed class SyncLoadingTests : IDisposable
{
    private readonly ResourceWorld _world = new();

    public void Dispose() => _world.Dispose();

    private ResMgr Mgr => _world.Mgr;

    [Fact]
    public void A_picture_path_answers_the_sprite_not_the_texture_of_the_same_name()
    {
        var abName = BaseUtil.ToAbFileName("UI/icon.png");
        BundleTree.WriteImage(_world.PackagedDir, abName, "icon.png");

        var asset = Mgr.LoadPrefab("UI/icon.png", false);

        // The image bundle offers a texture and a sprite under one name, so the exact type shows
        // which of the two was chosen.
        Assert.IsType<Sprite>(asset);
        Assert.Equal((1, true), _world.Count(abName));
    }

    [Fact]
    public void LoadAssets_answers_the_texture_first_and_closes_a_bundle_it_opened()
    {
        var abName = BaseUtil.ToAbFileName("UI/sheet.png");
        BundleTree.WriteSpriteSheet(_world.PackagedDir, abName);

        var assets = Mgr.LoadAssets("UI/sheet.png")!;

        Assert.IsType<Texture2D>(assets[0]);
        Assert.Equal(3, assets.Length);
        Assert.False(Mgr.LoadedAb(abName));
        // Looks at the platform's own list of open bundles as well, since a bundle could be
        // unregistered in the manager and still be open.
        Assert.DoesNotContain(Bundle.AllOpen, b => b.Name == abName);
    }

    [Fact]
    public void LoadAssets_of_a_registered_bundle_counts_one_use()
    {
        var abName = BaseUtil.ToAbFileName("UI/sheet.png");
        BundleTree.WriteSpriteSheet(_world.PackagedDir, abName);
        // This load registers the bundle with one use, so LoadAssets finds it open, leaves it open
        // and raises the count to 2.
        Mgr.LoadPrefab("UI/sheet.png", false);

        Assert.IsType<Texture2D>(Mgr.LoadAssets("UI/sheet.png")![0]);
        Assert.Equal((2, true), _world.Count(abName));
    }

    /// <summary>
    /// Each row pairs a label, shown when the assertion fails, with an action that damages the
    /// bundle file at the given path.
    /// </summary>
    public static TheoryData<string, Action<string>> BrokenBundles => new()
    {
        { "truncated", path => File.WriteAllBytes(path, File.ReadAllBytes(path)[..40]) },
        { "not a container", path => File.WriteAllText(path, "no zip here") },
        { "index naming a missing file", path => File.WriteAllBytes(path, IndexWithoutFile(Path.GetFileName(path))) },
        { "missing", File.Delete },
    };

    /// <summary>
    /// Builds a well-formed container whose index points to files/99, an entry for which no content
    /// is added, so the fault lies in the index and not in the archive format.
    /// </summary>
    private static byte[] IndexWithoutFile(string abName)
    {
        var writer = new BundleWriter(abName);
        writer.AddAsset("x.txt", AssetKind.Text, "files/99");
        return writer.ToBytes();
    }

    [Theory]
    [MemberData(nameof(BrokenBundles))]
    public void A_main_bundle_that_cannot_be_opened_fails_the_load_and_counts_only_pending_uses(string what, Action<string> breakIt)
    {
        _world.Packaged(("a.ab", ["d.ab"]), ("d.ab", []));
        // The damage comes after packaging, so a.ab is still known with its dependency d.ab and
        // only its file is bad.
        breakIt(_world.PackagedDir + "a.ab");

        Assert.Null(Mgr.DoLoadAny("a.ab", "x.txt", typeof(EngineObject), ResType.common, false));

        Assert.False(Mgr.LoadedAb("a.ab"), what);
        // The failed bundle keeps its one use in the pending counter rather than in the registered
        // dictionary, while d.ab, which did open, is counted as usual.
        Assert.Equal(1, Mgr.mutilLoadAbCnt["a.ab"]);
        Assert.Equal(1, _world.Count("d.ab").Count);
        Assert.True(_world.Logs.Contains(LogLevel.Info, "ResMgr 加载一个资源失败，名字=a.ab, from=同步加载主资源, fileName=x.txt"));
        Assert.True(_world.Logs.Contains(LogLevel.Warning, "ResMgr 同步加载资源失败，资源名 = x.txt"));
    }

    [Fact]
    public void A_template_with_an_unknown_component_fails_its_load_and_keeps_the_count_right()
    {
        var abName = BaseUtil.ToAbFileName("UI/Broken.template");
        var writer = new BundleWriter(abName);
        writer.AddAsset("Broken.template", AssetKind.Template,
            Encoding.UTF8.GetBytes("""{"name":"R","components":[{"type":"NoSuchPart"}]}"""));
        BundleTree.Write(_world.PackagedDir, abName, writer);

        var asset = Mgr.LoadPrefab("UI/Broken.template", true);
        // Frames pass before the checks, so work left for later frames has had its turn when the
        // bundle is looked up.
        _world.Frames(3);

        Assert.True(asset == null, "a broken template must not be handed out");
        Assert.True(_world.Logs.Contains(LogLevel.Warning, "ResMgr 同步加载资源失败，资源名 = UI/Broken.template"));
        Assert.False(Mgr.LoadedAb(abName));
    }

    [Fact]
    public void A_missing_asset_is_logged_and_answered_as_none()
    {
        _world.Packaged(("a.ab", []));

        Assert.Null(Mgr.DoLoadAny("a.ab", "UI/other.txt", typeof(EngineObject), ResType.common, false));

        Assert.True(_world.Logs.Contains(LogLevel.Warning, "ResMgr 同步加载资源失败，资源名 = UI/other.txt"));
        // The bundle itself opened, so it stays registered with one use although the asset was not
        // found; compare the broken template, whose bundle goes.
        Assert.Equal((1, true), _world.Count("a.ab"));
    }

    [Fact]
    public void UnloadResFalse_releases_the_main_hold_at_once_even_of_an_exempt_bundle()
    {
        var abName = BaseUtil.ToAbFileName("UI/icon.png");
        BundleTree.WriteImage(_world.PackagedDir, abName, "icon.png");
        Mgr.LoadPrefab("UI/icon.png", false);
        // Puts the bundle on the exempt list; the release below must take effect regardless, and
        // without a frame being run.
        Mgr.level2AbNames.Add(abName);

        Mgr.UnloadResFalse("UI/icon.png");

        Assert.False(Mgr.LoadedAb(abName));
    }
}
