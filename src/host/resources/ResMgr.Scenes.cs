using System.Collections;
using Tovra.Platform.Bundles;
using Tovra.Platform.Lua;

namespace Tovra.Host.Resources;

// Scene bundles: opened with their dependencies before the scene can be loaded by name.
public partial class ResMgr
{
    private const int SceneDepsInFlight = 16;

    /// <summary>The scene built into the player itself, which needs no bundle.</summary>
    internal const string BuildSceneName = "Empty.scene";

    /// <summary>Opens the scene's bundles; answers whether the scene bundle is open.</summary>
    public bool LoadSceneRes(string scene, bool release)
    {
        if (IsBuildScene(scene)) return true;
        var abName = BaseUtil.ToAbFileName(scene);
        DoLoadAny(abName, scene, typeof(Tovra.Platform.Engine.EngineObject), ResType.scene, release);
        return LoadedAb(abName);
    }

    public void LoadSceneResAsync(string scene, LuaFunction? callback, bool release)
    {
        if (!IsBuildScene(scene))
        {
            StartRoutine(OnLoadScene(scene, BaseUtil.ToAbFileName(scene), callback, false));
            return;
        }
        if (callback is not { IsAlive: true }) return;
        using (callback) callback.Call(1, scene);
    }

    internal static bool IsBuildScene(string scene) => scene == BuildSceneName;

    /// <summary>Scene bundles are never released by this path, whatever <paramref name="unload"/> says.</summary>
    internal IEnumerator OnLoadScene(string fileName, string abName, LuaFunction? callFun, bool unload)
    {
        try
        {
            var depsHeld = !LoadedAb(abName);
            if (depsHeld)
            {
                var loads = new DependencyLoads(this, GetDeps(abName), SceneDepsInFlight,
                    (dependency, done) => OnLoadSceneDp(dependency, fileName, done),
                    (loaded, n) => callFun?.Call((double)loaded / (n + 1)));
                loads.Start();
                while (!loads.AllDone) yield return null;
            }
            if (!TryGetSceneAb(abName, depsHeld, out var bundle))
            {
                var src = GetSrcFilePath(abName, ResType.scene, out var fromUpdate);
                var open = _DoCreateAbAsync(src, abName, fromUpdate);
                yield return open;
                bundle = open.Bundle;
                AddAb(abName, bundle, true, 1, "场景异步", fileName);
                bundle ??= RegisteredBundle(abName);
            }
            callFun?.Call(bundle == null ? -1 : 1, fileName);
        }
        finally
        {
            callFun?.Dispose();
        }
    }

    /// <summary>
    /// The main use of a scene bundle found registered. When this load has just taken the dependency
    /// holds itself, a bundle another path registered meanwhile must not count them a second time.
    /// </summary>
    private bool TryGetSceneAb(string abName, bool depsHeld, out Bundle? bundle)
    {
        if (!depsHeld) return TryGetAb(abName, true, out bundle);
        bundle = null;
        if (!resAbDict.TryGetValue(abName, out var record)) return false;
        AdoptMainUse(record);
        bundle = record.abFile;
        return true;
    }

    internal IEnumerator OnLoadSceneDp(string abName, string scene, LoadCallback callback)
    {
        yield return OnLoadDp(abName, scene, ResType.scene, callback);
    }
}
