/*
 * Exercises scene bundle loading through the resource manager, both the callback form and the
 * synchronous form. Each test writes a scene bundle and its dependencies into the world's packaged
 * directory, starts a load, steps frames until the callback has delivered its two-value final
 * call, then checks use counts. Progress calls carry one number; the final call carries 1 or -1
 * and the scene path, which is how the tests tell them apart.
 */
using Tovra.Host.Resources;

namespace Tovra.Tests.Resources;

public sealed class SceneLoadingTests : IDisposable
{
    private const string Scene = "Scenes/Battle.scene";

    private readonly ResourceWorld _world = new();
    private readonly LuaCalls _lua = new();
    private readonly string _sceneAb = BaseUtil.ToAbFileName(Scene);

    public void Dispose()
    {
        _lua.Dispose();
        _world.Dispose();
    }

    private ResMgr Mgr => _world.Mgr;

    private string[] PackScene(int dependencies)
    {
        // Zero dependencies gives an empty array, so the scene bundle is then packaged alone.
        var deps = Enumerable.Range(0, dependencies).Select(i => "d" + i + ".ab").ToArray();
        _world.Packaged([(_sceneAb, deps), .. deps.Select(d => (d, Array.Empty<string>()))]);
        return deps;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(20, 16)]
    public void Progress_reports_each_dependency_then_the_final_call_with_at_most_sixteen_opens_in_flight(int n, int expectedInFlight)
    {
        var deps = PackScene(n);

        Mgr.LoadSceneResAsync(Scene, _lua.Callback(), true);
        var maxInFlight = 0;
        // The condition doubles as a probe: it samples the number of loads in flight each time it
        // is evaluated, and the largest sample is compared with the limit.
        _world.FramesUntil(() =>
        {
            maxInFlight = Math.Max(maxInFlight, Mgr.dpLoading.Count);
            return _lua.Calls.Any(c => c.Length == 2);
        });

        var calls = _lua.Calls;
        // The divisor is n + 1 because the scene bundle counts as a step too: one dependency
        // reports 0.5, twenty report 1/21 up to 20/21, and none reports nothing before the final
        // call.
        Assert.Equal(Enumerable.Range(1, n).Select(i => (double)i / (n + 1)), calls.SkipLast(1).Select(c => (double)Assert.Single(c)!));
        Assert.Equal([1.0, Scene], calls[^1]);
        Assert.Equal(expectedInFlight, maxInFlight);
        Assert.Equal((1, true), _world.Count(_sceneAb));
        Assert.All(deps, d => Assert.Equal(1, _world.Count(d).Count));
        _world.Frames(3);
        Assert.True(Mgr.LoadedAb(_sceneAb));
    }

    [Fact]
    public void A_registered_scene_bundle_gives_the_final_call_at_once_without_touching_its_dependencies()
    {
        PackScene(2);
        Assert.True(Mgr.LoadSceneRes(Scene, false));

        Mgr.LoadSceneResAsync(Scene, _lua.Callback(), false);

        // No frame is run before this check, so the callback must have come from inside the call
        // itself.
        Assert.Equal([[1.0, Scene]], _lua.Calls);
        Assert.Equal((1, true), _world.Count(_sceneAb));
        Assert.Equal(1, _world.Count("d0.ab").Count);
    }

    [Fact]
    public void A_scene_bundle_that_cannot_be_opened_reports_minus_one_and_keeps_its_dependencies()
    {
        PackScene(1);
        // The dependency file stays in place, so the failure comes from the scene bundle alone.
        File.Delete(_world.PackagedDir + _sceneAb);

        Mgr.LoadSceneResAsync(Scene, _lua.Callback(), false);
        _world.FramesUntil(() => _lua.Calls.Any(c => c.Length == 2));

        Assert.Equal([-1.0, Scene], _lua.Calls[^1]);
        Assert.False(Mgr.LoadedAb(_sceneAb));
        Assert.Equal(1, _world.Count("d0.ab").Count);
    }

    [Fact]
    public void The_built_in_scene_needs_no_bundle()
    {
        Assert.True(Mgr.LoadSceneRes(ResMgr.BuildSceneName, true));
        Mgr.LoadSceneResAsync(ResMgr.BuildSceneName, _lua.Callback(), true);

        Assert.Equal([[1.0, ResMgr.BuildSceneName]], _lua.Calls);
        Assert.Empty(Mgr.resAbDict);
    }

    [Fact]
    public void The_synchronous_load_answers_whether_the_scene_bundle_opened()
    {
        PackScene(1);
        // A missing dependency does not change the answer, which depends on the scene bundle.
        File.Delete(_world.PackagedDir + "d0.ab");
        Assert.True(Mgr.LoadSceneRes(Scene, false));

        File.Delete(_world.PackagedDir + _sceneAb);
        // Drops the bundle opened above, so that the next load has to go to the deleted file.
        Mgr.UnloadAllAbs();
        Assert.False(Mgr.LoadSceneRes(Scene, false));
    }

    [Fact]
    public void A_scene_bundle_a_synchronous_load_opens_meanwhile_is_counted_once()
    {
        PackScene(1);
        Mgr.LoadSceneResAsync(Scene, _lua.Callback(), false);
        Assert.True(Mgr.LoadSceneRes(Scene, false));

        _world.FramesUntil(() => _lua.Calls.Count > 0 && _lua.Calls[^1].Length == 2);

        Assert.Equal([1.0, Scene], _lua.Calls[^1]);
        Assert.Equal((1, true), _world.Count(_sceneAb));
        // Releasing a single use must empty the dictionary, dependency included; a use counted
        // twice would leave an entry behind.
        Mgr.DoUnloadAbEx(_sceneAb, 1, true);
        Assert.Empty(Mgr.resAbDict);
    }
}
