using Tovra.Platform.Assets;
using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;

namespace Tovra.Host.Resources;

// Synchronous loads: the bundle and its dependencies are opened on the spot.
public partial class ResMgr
{
    public EngineObject? LoadPrefab(string path, bool release) =>
        DoLoadAny(BaseUtil.ToAbFileName(path), path, typeof(EngineObject), ResType.common, release);

    internal EngineObject? DoLoadAny(string abName, string path, Type type, ResType resType, bool release)
    {
        if (!TryGetAb(abName, true, out var bundle)) OpenDepsNow(abName, path);
        if (bundle == null && !TryGetAb(abName, true, out bundle))
        {
            var src = GetSrcFilePath(abName, resType, out var fromUpdate);
            bundle = _DoCreateAb(src, abName, fromUpdate);
            AddAb(abName, bundle, true, 1, "同步加载主资源", path);
        }
        EngineObject? asset = null;
        if (!resType.IsScene)
        {
            if (bundle != null) asset = IsTexture(path) ? FirstSprite(bundle) : bundle.LoadAsset(AssetNameOf(path, resType), type);
            if (asset == null) Log.Warning("ResMgr 同步加载资源失败，资源名 = " + path);
        }
        if (release && !IsLevel2(abName)) StartRoutine(DoUnloadAbEx2(abName, 1, true));
        return asset;
    }

    private void OpenDepsNow(string abName, string path)
    {
        foreach (var dependency in GetDeps(abName))
        {
            if (TryGetAb(dependency, false, out _)) continue;
            var src = GetSrcFilePath(dependency, ResType.none, out var fromUpdate);
            AddAb(dependency, _DoCreateAb(src, dependency, fromUpdate), false, 1, "同步加载依赖", path);
        }
    }

    private static Sprite? FirstSprite(Bundle bundle) => bundle.LoadAllAssets().OfType<Sprite>().FirstOrDefault();

    internal static bool IsTexture(string fileName) =>
        fileName.EndsWith(".jpg", StringComparison.Ordinal) || fileName.EndsWith(".png", StringComparison.Ordinal);

    /// <summary>The asset of a resource path inside its bundle: the file-name part.</summary>
    internal static string AssetFileName(string path) => path[(path.LastIndexOfAny(['/', '\\']) + 1)..];

    /// <summary>Shaders are named by their whole name ("Custom/ImageBlur"), which is not a path.</summary>
    private static string AssetNameOf(string path, ResType resType) => resType.IsShader ? path : AssetFileName(path);

    /// <summary>All assets of the bundle, a texture first; a bundle that is not registered is closed again at once.</summary>
    public EngineObject[]? LoadAssets(string path)
    {
        var abName = BaseUtil.ToAbFileName(path);
        EngineObject[]? assets = null;
        if (TryGetAb(abName, false, out var held))
        {
            assets = held?.LoadAllAssets();
        }
        else
        {
            var src = GetSrcFilePath(abName, ResType.none, out var fromUpdate);
            var bundle = _DoCreateAb(src, abName, fromUpdate);
            if (bundle != null)
            {
                assets = bundle.LoadAllAssets();
                bundle.Unload(false);
            }
        }
        if (assets is null) return null;
        var texture = Array.FindIndex(assets, a => a.GetType() == typeof(Texture2D));
        if (texture > 0) (assets[0], assets[texture]) = (assets[texture], assets[0]);
        return assets;
    }

    /// <summary>Releases the main hold at once, exempt bundles included.</summary>
    public void UnloadResFalse(string path) => DoUnloadAbEx(BaseUtil.ToAbFileName(path), 1, true);
}
