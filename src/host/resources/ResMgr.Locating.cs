using Tovra.Platform.Bundles;

using Tovra.Host.App;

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

    internal Bundle? _DoCreateAb(string path, string abName, bool fromUpdate) =>
        fromUpdate || !_existsObb ? Bundle.LoadFromFile(path) : Bundle.LoadFromMemory(LoadFromObb(abName));

    internal BundleRequest _DoCreateAbAsync(string path, string abName, bool fromUpdate) =>
        fromUpdate || !_existsObb ? Bundle.LoadFromFileAsync(path) : Bundle.LoadFromMemoryAsync(LoadFromObb(abName));

    /// <summary>The bundle's bytes from the expansion file; empty (an open that fails and is logged) when it has none.</summary>
    internal static byte[] LoadFromObb(string abName) => GameMgr.Instance?.LoadFromObb(abName) ?? [];
}
