/*
 * Loads bundles in coroutines and hands the results to Lua or C# callbacks. OnLoadAbAsync opens
 * the dependencies through DependencyLoads, waits for them, opens the main bundle, and then
 * LoadAssetCall delivers to everyone waiting. Two dictionaries, one for main bundles and one for
 * dependencies, merge requests for a bundle whose load is still running, so that it is opened
 * once. An entry lasts from the first request until just before its callbacks run.
 */
using System.Collections;
using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;

namespace Tovra.Host.Resources;

// Asynchronous loads: merged per main bundle, dependencies opened a batch at a time, delivered to callbacks.
public partial class ResMgr
{
    /// <summary>
    /// A key means that a main load of that bundle is running; its list holds the requests to
    /// answer when it ends.
    /// </summary>
    internal readonly Dictionary<string, List<LoadAbRequest>> mainLoading = new();
    internal readonly Dictionary<string, List<LoadCallback>> dpLoading = new();

    public void LoadAnyAsync(string path, LuaFunction? callback, int batch, bool release, bool loadAsset) =>
        DoLoadAnyAsync(path, ResType.common, callback, batch, release, loadAsset);

    internal void DoLoadAnyAsync(string path, ResType resType, LuaFunction? callback, int batch, bool release, bool loadAsset)
    {
        if (UsesLooseEditorAssets) StartRoutine(OnLoadEditorAsync(path, callback));
        else StartRoutine(OnLoadAbAsync(BaseUtil.ToAbFileName(path), path, resType, callback, null, batch, release, loadAsset));
    }

    internal IEnumerator OnLoadAbAsync(string abName, string path, ResType resType, LuaFunction? luaFunc,
        LoadCallback? csFunc, int batch, bool release, bool loadAsset)
    {
        var request = new LoadAbRequest(abName, path, typeof(EngineObject), luaFunc, csFunc, loadAsset);
        // A request that finds a running load only joins its list and ends here. The batch,
        // resource type and release flag of the first request then govern the shared load.
        if (mainLoading.TryGetValue(abName, out var waiting))
        {
            waiting.Add(request);
            yield break;
        }
        mainLoading[abName] = [request];

        if (!TryGetAb(abName, true, out var bundle))
        {
            var deps = GetDeps(abName);
            // The batch counts opens beyond the first: 0 or a negative number opens dependencies
            // one at a time, 3 allows four in flight.
            var loads = new DependencyLoads(this, deps, Math.Max(batch, 0) + 1,
                (dependency, done) => OnLoadDp(dependency, path, resType, done));
            loads.Start();
            while (!loads.AllDone) yield return null;

            var src = GetSrcFilePath(abName, resType, out var fromUpdate);
            var open = _DoCreateAbAsync(src, abName, fromUpdate);
            yield return open;
            bundle = open.Bundle;
            AddAb(abName, bundle, true, 1, "异步加载主资源", path);
            bundle ??= RegisteredBundle(abName);
        }

        // The entry is removed before delivery, so a callback that asks for the same bundle again
        // starts a new load instead of adding to the list being walked.
        if (mainLoading.Remove(abName, out var requests)) yield return LoadAssetCall(abName, requests, bundle, true, release);
    }

    /// <summary>A bundle another path opened meanwhile (the engine refuses a second opening).</summary>
    private Bundle? RegisteredBundle(string abName) => resAbDict.TryGetValue(abName, out var record) ? record.abFile : null;

    internal IEnumerator OnLoadDp(string abName, string path, ResType resType, LoadCallback callback)
    {
        if (TryGetAb(abName, false, out var held))
        {
            callback(abName, held);
            yield break;
        }
        if (dpLoading.TryGetValue(abName, out var waiting))
        {
            waiting.Add(callback);
            yield break;
        }
        dpLoading[abName] = [callback];
        var src = GetSrcFilePath(abName, resType, out var fromUpdate);
        var open = _DoCreateAbAsync(src, abName, fromUpdate);
        yield return open;

        // Read after the open has finished, so loads that joined meanwhile are counted: three
        // waiting callbacks register the bundle with a count of 3, one hold for each.
        var callbacks = dpLoading[abName];
        AddAb(abName, open.Bundle, false, callbacks.Count, "异步加载依赖", path);
        // Removed before the callbacks run, because a callback may start the next dependency at
        // once and must not add to the list walked below.
        dpLoading.Remove(abName);
        foreach (var done in callbacks) done(abName, open.Bundle);
    }

    internal IEnumerator LoadAssetCall(string abName, List<LoadAbRequest> requests, Bundle? bundle, bool isMain, bool release)
    {
        foreach (var request in requests) Deliver(request, bundle);
        if (release && !IsLevel2(abName)) StartRoutine(DoUnloadAbEx2(abName, 1, isMain));
        yield return null;
    }

    private static void Deliver(LoadAbRequest request, Bundle? bundle)
    {
        // The C# callback is told even when the bundle is null, so its caller can finish. The Lua
        // function is called only if it is still alive and the asset name is not empty.
        request.csFunc?.Invoke(request.abName, bundle);
        if (string.IsNullOrEmpty(request.assetName) || request.luaFunc is not { IsAlive: true } luaFunc) return;
        // The function is disposed after this one call, so a Lua callback serves a single request.
        using (luaFunc)
        {
            var asset = request.loadAsset && bundle != null
                ? bundle.LoadAsset(AssetFileName(request.assetName), request.assetType)
                : null;
            luaFunc.Call(asset, request.assetName);
        }
    }

    /// <summary>Loose development assets exist only inside the development editor; this player has none.</summary>
    internal IEnumerator OnLoadEditorAsync(string path, LuaFunction? callback)
    {
        var projectPath = (path.EndsWith(".shader", StringComparison.Ordinal) ? "Assets/Shaders/" : "Assets/Reses/") + path;
        yield return null;
        Log.Warning("ResMgr 加载Editor文件没有找到，路径 = " + projectPath);
        yield return null;
        // Checked after the waits, since the function may have been disposed during them.
        if (callback is not { IsAlive: true }) yield break;
        using (callback) callback.Call<EngineObject?, string>(null, path);
    }
}
