/*
 * Checks how the resource manager picks its manifest, works out dependencies and decides which
 * bundles are present. Tests write manifests or bundles into the packaged and update trees of a
 * ResourceWorld, or register names straight with the manager, and pass script tables built by
 * LuaCalls. Anything written to disk after the world was built is noticed only when the manager is
 * initialised again, which Packaged does itself.
 */
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Host.Resources;

namespace Tovra.Tests.Resources;

public sealed class ManifestTests : IDisposable
{
    private readonly ResourceWorld _world = new();
    private readonly LuaCalls _lua = new();

    public void Dispose()
    {
        _lua.Dispose();
        _world.Dispose();
    }

    private ResMgr Mgr => _world.Mgr;

    [Fact]
    public void A_manifest_in_the_update_overlay_wins_over_the_packaged_one()
    {
        BundleTree.WriteManifest(_world.PackagedDir, ("a.ab", ["old.ab"]), ("old.ab", []));
        BundleTree.WriteManifest(_world.UpdateDir, ("a.ab", ["new.ab"]), ("new.ab", []));

        Mgr.DoReInitMgr(false);

        Assert.Equal(["new.ab"], Mgr.GetDeps("a.ab"));
    }

    [Fact]
    public void Without_a_manifest_dependencies_are_empty_and_not_cached()
    {
        Assert.Empty(Mgr.GetDeps("a.ab"));
        // An empty answer kept from before a manifest exists could hide the real dependencies once
        // one is loaded.
        Assert.False(Mgr.dpResDict.ContainsKey("a.ab"));
        Assert.True(_world.Logs.Contains(LogLevel.Warning, "ResMgr 资源清单文件没有找到"));
    }

    [Fact]
    public void A_manifest_naming_an_unknown_bundle_is_refused_and_leaves_every_list_empty()
    {
        // The manifest names ghost.ab as a dependency but has no entry for it. That one gap
        // discards the whole manifest, and its data bundle is closed again.
        BundleTree.WriteManifest(_world.PackagedDir, ("a.ab", ["ghost.ab"]));

        Mgr.DoReInitMgr(false);

        Assert.Null(Mgr.manifest);
        Assert.Empty(Mgr.GetDeps("a.ab"));
        Assert.True(_world.Logs.Contains(LogLevel.Error, "ghost.ab"));
        Assert.DoesNotContain(Tovra.Platform.Bundles.Bundle.AllOpen, b => b.Name == "data");
    }

    [Fact]
    public void Atlas_bundles_declared_by_the_scripts_follow_the_manifest_dependencies_and_are_cached()
    {
        _world.Packaged(("ui.ab", ["d.ab"]), ("d.ab", []));
        Mgr.AddAtlasResDict(_lua.Table("{ ['ui.ab'] = { 'atlas1.ab', 'atlas2.ab' } }"));

        Assert.Equal(["d.ab", "atlas1.ab", "atlas2.ab"], Mgr.GetDeps("ui.ab"));
        // Duplicates are kept: ui.ab is asked for twice, and d.ab already comes back as the fourth
        // entry.
        Assert.Equal(["d.ab", "atlas1.ab", "atlas2.ab", "d.ab"], Mgr.GetAllDeps(_lua.Table("{ 'ui.ab', 'd.ab', 'ui.ab' }")).Take(4));
        // ui.ab has been declared above, and a second declaration throws even when its list is
        // empty.
        Assert.Throws<ArgumentException>(() => Mgr.AddAtlasResDict(_lua.Table("{ ['ui.ab'] = {} }")));
    }

    [Fact]
    public void A_bundle_in_the_update_overlay_is_opened_instead_of_the_packaged_one_and_found_after_a_rescan()
    {
        _world.Packaged(("a.ab", []));
        BundleTree.WriteText(_world.PackagedDir, "a.ab", ("x.txt", "packaged"));
        BundleTree.WriteText(_world.UpdateDir, "a.ab", ("x.txt", "downloaded"));
        // The file is already in the overlay, but the manager answers from the set built by its
        // last scan, which ReInitMgr renews.
        Assert.False(Mgr.IsExistsUpdate("a.ab"));

        Mgr.ReInitMgr();

        Assert.True(Mgr.IsExistsUpdate("a.ab"));
        Assert.Equal("downloaded", (Mgr.DoLoadAny("a.ab", "x.txt", typeof(TextAsset), ResType.common, false) as TextAsset)!.text);
    }

    [Fact]
    public void Presence_questions_follow_the_update_and_reduced_package_sets()
    {
        var ui = BaseUtil.ToAbFileName("UI/Shop.prefab");
        Mgr.Add2Update(ui);
        Mgr.Add2MiniPkgRes(_lua.Table("{ 'ref1.ab' }"));
        // The shop refers to ref1.ab, present through the reduced package set, and ref2.ab,
        // present nowhere, so only ref2.ab is reported until it is added below.
        Mgr.AddUiRefAll(_lua.Table($"{{ ['{ui}'] = {{ 'ref1.ab', 'ref2.ab' }} }}"));

        Assert.True(Mgr.IsExistsUpdate2(_lua.Table("{}")));
        Assert.True(Mgr.IsAllDepsExists2(_lua.Table("{}")));
        Assert.False(Mgr.IsUiRefAllExists("UI/Shop.prefab"));
        Assert.Equal(["ref2.ab"], Mgr.GetUiRefNotExists("UI/Shop.prefab"));
        var bag = BaseUtil.ToAbFileName("UI/Bag.prefab");
        // The bag has no declared references, so its own bundle is the answer. The list form below
        // repeats it for each mention, in request order, even after it has been added.
        Assert.Equal([bag], Mgr.GetUiRefNotExists("UI/Bag.prefab"));
        Mgr.Add2Update(bag);
        Assert.Equal([bag, "ref2.ab", bag], Mgr.GetUiRefNotExists2(_lua.Table("{ 'UI/Bag.prefab', 'UI/Shop.prefab', 'UI/Bag.prefab' }")));
        Mgr.Add2Update("ref2.ab");
        Assert.True(Mgr.IsUiRefAllExists2(_lua.Table("{ 'UI/Shop.prefab', 'UI/Bag.prefab' }")));
    }

    [Theory]
    [InlineData(false, "downloaded list")]
    [InlineData(true, "packaged list")]
    public void The_file_list_comes_from_the_update_directory_unless_forced(bool force, string expected)
    {
        // The list is a text asset inside a bundle of the same name, and it lives in the resource
        // directories rather than in their data directories.
        BundleTree.WriteText(BaseUtil.ResLocalPath, ResMgr.dataListFileName, (ResMgr.dataListFileName, "packaged list"));
        BundleTree.WriteText(BaseUtil.ResUpdatePath, ResMgr.dataListFileName, (ResMgr.dataListFileName, "downloaded list"));

        Assert.Equal(expected, Mgr.GetCurFileListStr(force));
    }

    [Fact]
    public void A_missing_file_list_fails_the_call()
    {
        Assert.Throws<InvalidOperationException>(() => Mgr.GetCurFileListStr(false));
    }
}
