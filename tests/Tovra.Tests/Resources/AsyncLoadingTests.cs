/*
 * Checks how asynchronous bundle loads share work, count their holds and report failures. A test
 * lays out bundles and their dependencies with Packaged, starts loads as routines on the manager
 * and runs frames until the callbacks have been called. It then reads the manager's tables and the
 * counts, because a delivery alone does not show whether a bundle was opened twice or held too
 * often.
 */
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Host.Resources;

namespace Tovra.Tests.Resources;

public sealed class AsyncLoadingTests : IDisposable
{
    private readonly ResourceWorld _world = new();
    private readonly LuaCalls _lua = new();

    public void Dispose()
    {
        // The Lua side goes before the world whose manager its callbacks were handed to.
        _lua.Dispose();
        _world.Dispose();
    }

    private ResMgr Mgr => _world.Mgr;

    /// <summary>Starts an asynchronous main load with a host callback recording what it received.</summary>
    private void Request(string abName, List<string> delivered, int batch = 0, bool release = false) =>
        Mgr.StartRoutine(Mgr.OnLoadAbAsync(abName, "x.txt", ResType.common, null,
            (name, bundle) => delivered.Add(name + (bundle == null ? ":none" : ":open")), batch, release, true));

    [Fact]
    public void Three_requests_in_one_frame_share_one_open_and_one_delivery_in_request_order()
    {
        _world.Packaged(("a.ab", ["d.ab"]), ("d.ab", []));
        var order = new List<string>();
        // The three loads start before any frame runs, so the second and third meet a request
        // still under way. The loop variable is new in each round, so each callback adds its own
        // tag.
        foreach (var tag in new[] { "1", "2", "3" })
            Mgr.StartRoutine(Mgr.OnLoadAbAsync("a.ab", "x.txt", ResType.common, null, (_, _) => order.Add(tag), 0, false, true));

        _world.FramesUntil(() => order.Count == 3);

        Assert.Equal(["1", "2", "3"], order);
        // Three requests but one hold: joining a load under way does not raise the count, nor that
        // of the dependency.
        Assert.Equal((1, true), _world.Count("a.ab"));
        Assert.Equal(1, _world.Count("d.ab").Count);
        Assert.Empty(Mgr.mainLoading);
    }

    [Fact]
    public void Two_main_bundles_requested_together_register_their_shared_dependency_once_with_two_holds()
    {
        _world.Packaged(("a.ab", ["d.ab"]), ("b.ab", ["d.ab"]), ("d.ab", []));
        var delivered = new List<string>();
        Request("a.ab", delivered);
        Request("b.ab", delivered);

        _world.FramesUntil(() => delivered.Count == 2);

        // The dependency is opened once but held by both main bundles, so letting go of one must
        // not close it for the other.
        Assert.Equal(2, _world.Count("d.ab").Count);
        Assert.DoesNotContain(_world.Logs.Entries, e => e.Text.Contains("already open"));
    }

    [Fact]
    public void A_bundle_already_held_as_main_is_delivered_without_an_open_or_a_count()
    {
        _world.Packaged(("a.ab", ["d.ab"]), ("d.ab", []));
        // The synchronous load takes the one hold first. The request after it only has to be
        // answered, and the counts below stay at 1.
        Mgr.DoLoadAny("a.ab", "x.txt", typeof(Tovra.Platform.Engine.EngineObject), ResType.common, false);
        var delivered = new List<string>();

        Request("a.ab", delivered);
        _world.FramesUntil(() => delivered.Count == 1);

        Assert.Equal(["a.ab:open"], delivered);
        Assert.Equal((1, true), _world.Count("a.ab"));
        Assert.Equal(1, _world.Count("d.ab").Count);
    }

    /// <summary>
    /// The number in flight is the batch plus one, with a negative batch treated as 0: 2 allows
    /// three, and both 0 and -1 allow one.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(-1, 1)]
    public void Dependencies_open_at_most_batch_plus_one_at_a_time(int batch, int expectedInFlight)
    {
        // Six dependencies, more than the largest limit tested, so the limit is what holds the
        // number down.
        var deps = Enumerable.Range(0, 6).Select(i => "d" + i + ".ab").ToArray();
        _world.Packaged([("a.ab", deps), .. deps.Select(d => (d, Array.Empty<string>()))]);
        var delivered = new List<string>();
        Request("a.ab", delivered, batch);

        var maxInFlight = 0;
        // The condition doubles as a probe that notes the highest number of dependencies loading
        // whenever it is evaluated.
        _world.FramesUntil(() =>
        {
            maxInFlight = Math.Max(maxInFlight, Mgr.dpLoading.Count);
            return delivered.Count == 1;
        });

        // Equality checks both sides: the limit is not passed, and it is actually reached.
        Assert.Equal(expectedInFlight, maxInFlight);
        Assert.Equal(["a.ab:open"], delivered);
        Assert.All(deps, d => Assert.Equal(1, _world.Count(d).Count));
    }

    [Fact]
    public void Release_after_use_closes_the_main_bundle_two_frames_after_delivery()
    {
        _world.Packaged(("a.ab", ["d.ab"]), ("d.ab", []));
        var delivered = new List<string>();
        Request("a.ab", delivered, release: true);
        _world.FramesUntil(() => delivered.Count == 1);

        // The bundle must outlive the delivery by a frame, so that the receiver can still use it.
        // Two frames later both it and the dependency held only through it are gone.
        _world.Frames(1);
        Assert.True(Mgr.LoadedAb("a.ab"));
        _world.Frames(2);
        Assert.False(Mgr.LoadedAb("a.ab"));
        Assert.False(Mgr.LoadedAb("d.ab"));
    }

    [Fact]
    public void A_main_bundle_that_fails_to_open_is_delivered_as_none_and_leaves_no_request_behind()
    {
        _world.Packaged(("a.ab", ["d.ab"]), ("d.ab", []));
        // Replaces the bundle with three bytes that cannot be opened, while its dependency stays
        // intact.
        File.WriteAllBytes(_world.PackagedDir + "a.ab", [1, 2, 3]);
        var delivered = new List<string>();
        Request("a.ab", delivered);

        _world.FramesUntil(() => delivered.Count == 1);

        // A failure still calls back, with no bundle, so a caller waiting for its answer is not
        // left hanging.
        Assert.Equal(["a.ab:none"], delivered);
        Assert.False(Mgr.LoadedAb("a.ab"));
        Assert.Empty(Mgr.mainLoading);
        // The text says "name=a.ab, from=asynchronous load of the main resource" and is logged as
        // information, not as an error.
        Assert.True(_world.Logs.Contains(Tovra.Platform.Engine.LogLevel.Info, "名字=a.ab, from=异步加载主资源"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_lua_callback_gets_the_first_asset_of_the_name_or_none_with_the_load_asset_flag_off(bool loadAsset)
    {
        var abName = BaseUtil.ToAbFileName("UI/icon.png");
        _world.Packaged((abName, ["d.ab"]), ("d.ab", []));
        // Puts a real image into the bundle, so there is an asset to find when the flag is on.
        BundleTree.WriteImage(_world.PackagedDir, abName, "icon.png");

        Mgr.LoadAnyAsync("UI/icon.png", _lua.Callback(), 0, false, loadAsset);
        _world.FramesUntil(() => _lua.Calls.Count == 1);

        // The callback receives the asset first and then the name as it was requested, not the
        // bundle's file name.
        var call = _lua.Calls[0];
        Assert.Equal("UI/icon.png", call[1]);
        if (loadAsset) Assert.IsType<Texture2D>(call[0]);
        else Assert.Null(call[0]);
        // The bundle is held even when no asset was asked for; the flag changes only what is
        // handed over.
        Assert.Equal((1, true), _world.Count(abName));
        Assert.Equal(1, _world.Count("d.ab").Count);
    }

    [Fact]
    public void A_main_bundle_a_synchronous_load_opens_meanwhile_is_released_by_one_release()
    {
        _world.Packaged(("a.ab", ["d.ab"]), ("d.ab", []));
        var delivered = new List<string>();
        Request("a.ab", delivered);
        // Runs before any frame has passed, so it overtakes the request and opens the bundle while
        // that is still pending.
        Mgr.DoLoadAny("a.ab", "x.txt", typeof(EngineObject), ResType.common, false);

        _world.FramesUntil(() => delivered.Count == 1);

        Assert.Equal(["a.ab:open"], delivered);
        Assert.Equal((1, true), _world.Count("a.ab"));
        Assert.Equal(1, _world.Count("d.ab").Count);
        // One release empties the table, the dependency included, which shows that the two loads
        // together took a single hold.
        Mgr.DoUnloadAbEx("a.ab", 1, true);
        Assert.Empty(Mgr.resAbDict);
    }

    [Fact]
    public void A_corrupt_dependency_is_delivered_past_and_its_uses_wait_as_pending()
    {
        _world.Packaged(("a.ab", ["d.ab"]), ("b.ab", ["d.ab"]), ("d.ab", []));
        // Spoils only the shared dependency; both main bundles can still be opened.
        File.WriteAllText(_world.PackagedDir + "d.ab", "corrupt");
        var delivered = new List<string>();
        Request("a.ab", delivered);
        Request("b.ab", delivered);

        _world.FramesUntil(() => delivered.Count == 2);

        // Sorted before comparing, as the order of the two deliveries is not what is tested.
        Assert.Equal(["a.ab:open", "b.ab:open"], delivered.Order());
        Assert.False(Mgr.LoadedAb("d.ab"));
        // One use from each main bundle is kept under the dependency's name although it never
        // opened.
        Assert.Equal(2, Mgr.mutilLoadAbCnt["d.ab"]);
        Assert.Empty(Mgr.dpLoading);
        // The entry names the dependency and the asynchronous dependency load as its source, which
        // tells it apart from a failed main bundle.
        Assert.True(_world.Logs.Contains(LogLevel.Info, "名字=d.ab, from=异步加载依赖"));
    }
}
