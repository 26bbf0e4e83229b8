/*
 * Loads the bundle manifest and answers which bundles another one needs. Init prepares the
 * directories and runs DoReInitMgr, which ReInitMgr repeats after an update: it drops the old
 * manifest and open bundles, loads the manifest again and rescans the update directory. GetDeps
 * then builds and caches each list on demand.
 */
using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;

using Tovra.Host.App;
using Tovra.Host.LuaHost;

namespace Tovra.Host.Resources;

// The manifest, the dependency lists built from it, and re-initialisation after updates.
public partial class ResMgr
{
    private static readonly string[] emptyArr = [];

    internal BundleManifest? manifest;
    internal readonly Dictionary<string, string[]> dpResDict = new();
    internal readonly Dictionary<string, string[]> atlasResDict = new();

    internal void Init()
    {
        BaseUtil.EnsureDirs();
        DoReInitMgr(false);
    }

    public void ReInitMgr() => DoReInitMgr(true);

    public void GameLevelWasLoaded() { }

    internal void DoReInitMgr(bool reload)
    {
        AbLuaMgr.Instance.Unload(reload);
        if (manifest != null)
        {
            EngineObject.Destroy(manifest);
            // GetDeps caches only while a manifest is held, so without one there is nothing to
            // clear.
            dpResDict.Clear();
            manifest = null;
        }
        UnloadAllAbs();
        LoadManifest();
        RescanUpdateDir();
    }

    private void LoadManifest()
    {
        Bundle? bundle = null;
        var updateCopy = BaseUtil.ResUpdateDataPath + mainAbFileName;
        // The update copy wins unless the editor has updates switched off. If it is absent or does
        // not open, the packaged manifest is used.
        if (!(HostPlatform.IsEditor && !useUpdateRes) && File.Exists(updateCopy)) bundle = Bundle.LoadFromFile(updateCopy);
        bundle ??= _DoCreateAb(BaseUtil.ResLocalDataPath + mainAbFileName, mainAbFileName, false);
        if (bundle == null)
        {
            Log.Warning("ResMgr 资源清单文件没有找到");
            return;
        }
        manifest = bundle.LoadAsset<BundleManifest>(BundleManifest.AssetName);
        if (manifest == null) Log.Warning("ResMgr 资源清单包里没有清单，包 = " + bundle.Name);
        // Closes the bundle but keeps the loaded manifest usable.
        bundle.Unload(false);
    }

    private void RescanUpdateDir()
    {
        updateResSet.Clear();
        if (!Directory.Exists(BaseUtil.ResUpdateDataPath)) return;
        foreach (var file in Directory.EnumerateFiles(BaseUtil.ResUpdateDataPath)) updateResSet.Add(Path.GetFileName(file));
    }

    /// <summary>All dependencies from the manifest plus the atlas bundles declared for the bundle; cached.</summary>
    internal string[] GetDeps(string abName)
    {
        if (dpResDict.TryGetValue(abName, out var cached)) return cached;
        // Not cached, so a manifest loaded later still takes effect.
        if (manifest == null) return emptyArr;
        var deps = manifest.GetAllDependencies(abName);
        if (atlasResDict.TryGetValue(abName, out var atlases)) deps = [.. deps, .. atlases];
        // Filtered after merging, so manifest and atlas names are both checked. The array is
        // cached and shared, so callers must not change it.
        deps = RefuseNamesOutsideDataDir(abName, deps);
        dpResDict[abName] = deps;
        return deps;
    }

    public string[] GetDeps2(string path) => GetDeps(BaseUtil.ToAbFileName(path));

    public string[] GetAllDeps(LuaTable abNames) => LuaArrays.Texts(abNames).SelectMany(GetDeps).ToArray();

    public void AddAtlasResDict(LuaTable map)
    {
        // Add throws if a bundle was already declared. Declare atlases before the first GetDeps
        // for their bundle, since a cached list does not pick them up.
        foreach (var (abName, atlases) in LuaArrays.TextArrayMap(map)) atlasResDict.Add(abName, atlases);
    }
}
