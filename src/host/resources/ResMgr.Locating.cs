using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;

using Tovra.Host.App;
using Tovra.Host.Net;

namespace Tovra.Host.Resources;

// Where a bundle's file is, and opening it from that file or from the expansion file.
public partial class ResMgr
{
    private bool _existsObb;

    private static bool UsesLooseEditorAssets => HostPlatform.IsEditor && useEditorRes;

    internal string GetSrcFilePath(string abName, ResType type, out bool fromUpdate)
    {
        fromUpdate = false;
        if (UsesLooseEditorAssets && !type.IsScene && !type.IsShader) return "Assets/Reses/" + abName;
        fromUpdate = IsExistsUpdate(abName);
        return (fromUpdate ? BaseUtil.ResUpdateDataPath : BaseUtil.ResLocalDataPath) + abName;
    }

    /// <summary>
    /// Dependency names come from a downloaded manifest and from scripts: a name that would lead out of the
    /// data directory ("../x.ab", an absolute path) is dropped with a log line, so it is never opened.
    /// </summary>
    private static string[] RefuseNamesOutsideDataDir(string abName, string[] deps)
    {
        if (Array.TrueForAll(deps, UpdatePathGuard.StaysInside)) return deps;
        foreach (var refused in deps.Where(dep => !UpdatePathGuard.StaysInside(dep)))
            Log.Error("ResMgr 依赖包名不在资源目录内，拒绝加载：" + refused + ", 包 = " + abName);
        return Array.FindAll(deps, UpdatePathGuard.StaysInside);
    }

    internal Bundle? _DoCreateAb(string path, string abName, bool fromUpdate) =>
        fromUpdate || !_existsObb ? Bundle.LoadFromFile(path) : Bundle.LoadFromMemory(LoadFromObb(abName));

    internal BundleRequest _DoCreateAbAsync(string path, string abName, bool fromUpdate) =>
        fromUpdate || !_existsObb ? Bundle.LoadFromFileAsync(path) : Bundle.LoadFromMemoryAsync(LoadFromObb(abName));

    /// <summary>The bundle's bytes from the expansion file; empty (an open that fails and is logged) when it has none.</summary>
    internal static byte[] LoadFromObb(string abName) => GameMgr.Instance?.LoadFromObb(abName) ?? [];
}
