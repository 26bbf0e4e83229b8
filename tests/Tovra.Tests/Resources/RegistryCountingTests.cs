/*
 * Checks the use counts that decide when the resource manager closes a bundle. Tests declare
 * bundles through Packaged, load and release them, and compare the count and main mark that
 * ResourceWorld.Count reads from the open records. Uses of a bundle that is not open are kept
 * apart in mutilLoadAbCnt and join its record once it opens.
 */
using Tovra.Platform.Engine;
using Tovra.Host.Resources;

namespace Tovra.Tests.Resources;

public sealed class RegistryCountingTests : IDisposable
{
    private readonly ResourceWorld _world = new();

    public void Dispose() => _world.Dispose();

    private ResMgr Mgr => _world.Mgr;

    /// <summary>
    /// Packaged writes an x.txt into each bundle it declares, which is why this asset name fits
    /// them all.
    /// </summary>
    private void Load(string abName) => Mgr.DoLoadAny(abName, "x.txt", typeof(EngineObject), ResType.common, false);

    [Fact]
    public void A_main_bundle_loaded_twice_needs_one_release_which_closes_it_and_its_dependency()
    {
        _world.Packaged(("a.ab", ["d.ab"]), ("d.ab", []));
        Load("a.ab");
        Load("a.ab");
        // Loading a main bundle again adds nothing: a.ab stays at 1, and so does its dependency,
        // so one release brings both to zero.
        Assert.Equal((1, true), _world.Count("a.ab"));
        Assert.Equal(1, _world.Count("d.ab").Count);

        Mgr.DoUnloadAbEx("a.ab", 1, true);

        Assert.False(Mgr.LoadedAb("a.ab"));
        Assert.False(Mgr.LoadedAb("d.ab"));
    }

    [Fact]
    public void Releasing_a_main_bundle_another_main_bundle_depends_on_keeps_it_open()
    {
        _world.Packaged(("a.ab", []), ("b.ab", ["a.ab"]));
        Load("a.ab");
        Load("b.ab");
        // One use comes from its own load and one from b.ab. The release takes away the first
        // along with the main mark, and a.ab closes only when b.ab goes.
        Assert.Equal((2, true), _world.Count("a.ab"));

        Mgr.DoUnloadAbEx("a.ab", 1, true);

        Assert.Equal((1, false), _world.Count("a.ab"));
        Mgr.DoUnloadAbEx("b.ab", 1, true);
        Assert.False(Mgr.LoadedAb("a.ab"));
    }

    [Fact]
    public void A_release_of_a_name_still_opening_with_nothing_pending_is_dropped()
    {
        _world.Packaged(("a.ab", []));
        Mgr.DoUnUseAbEx("a.ab", 1, false);
        // Nothing may be stored below zero, or the load that follows would not arrive at a count
        // of 1.
        Assert.False(Mgr.mutilLoadAbCnt.ContainsKey("a.ab"));

        Load("a.ab");

        Assert.Equal((1, true), _world.Count("a.ab"));
    }

    [Fact]
    public void A_pending_use_cancelled_by_a_release_leaves_nothing_pending()
    {
        Mgr.DoUseAbEx("x.ab", 1, false);
        Assert.Equal(1, Mgr.mutilLoadAbCnt["x.ab"]);
        Mgr.DoUnUseAbEx("x.ab", 1, false);
        Assert.False(Mgr.mutilLoadAbCnt.ContainsKey("x.ab"));
    }

    [Fact]
    public void Uses_counted_against_a_failed_open_join_the_count_of_a_later_open()
    {
        _world.Packaged(("a.ab", ["d.ab"]), ("b.ab", ["d.ab"]), ("d.ab", []));
        // The manifest still lists d.ab, so both loads try to open it and each leaves one use
        // pending.
        File.Delete(_world.PackagedDir + "d.ab");
        Load("a.ab");
        Load("b.ab");
        Assert.Equal(2, Mgr.mutilLoadAbCnt["d.ab"]);
        Assert.True(_world.Logs.Contains(LogLevel.Info, "ResMgr 加载一个资源失败，名字=d.ab, from=同步加载依赖"));

        _world.WriteTexts(_world.PackagedDir, "d.ab");
        Mgr.DoLoadAny("d.ab", "x.txt", typeof(EngineObject), ResType.common, false);

        // The two pending uses and the direct load make 3, and the pending entry is gone.
        Assert.Equal((3, true), _world.Count("d.ab"));
        Assert.False(Mgr.mutilLoadAbCnt.ContainsKey("d.ab"));
    }

    [Fact]
    public void Closing_everything_ignores_the_counts()
    {
        _world.Packaged(("a.ab", []));
        Load("a.ab");
        Mgr.DoUseAbEx("a.ab", 4, false);
        // For an open bundle the uses go straight to its record: 1 from the load plus 4.
        Assert.Equal(5, _world.Count("a.ab").Count);
        // The record is fetched beforehand because closing everything empties the dictionary.
        var bundle = Mgr.resAbDict["a.ab"];

        Mgr.UnloadAllAbs();

        Assert.Empty(Mgr.resAbDict);
        Assert.True(bundle.unloaded);
        Assert.Equal(0, bundle.refCount);
    }

    [Fact]
    public void Exempt_names_survive_the_release_after_use_until_they_are_cleared()
    {
        _world.Packaged(("shaders", []));
        // This replaces the text bundle that Packaged has just written under the same name, so it
        // must come second.
        _world.WriteShaders("Custom/ImageBlur");
        Assert.NotNull(Mgr.GetShader("Custom/ImageBlur", true));
        _world.Frames(3);
        Assert.True(Mgr.LoadedAb("shaders"));

        Mgr.ClearLevel2Names();
        Assert.NotNull(Mgr.GetShader("Custom/ImageBlur", true));
        // With the exemption cleared, the release after use takes effect, but not at once: the
        // bundle is still open after one frame and closed after three.
        _world.Frames(1);
        Assert.True(Mgr.LoadedAb("shaders"));
        _world.Frames(2);
        Assert.False(Mgr.LoadedAb("shaders"));
    }
}
