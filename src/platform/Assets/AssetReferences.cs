using Tovra.Platform.Assets.Templates;
using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Assets;

/// <summary>
/// Finds the asset a template or material refers to by resource path, in the open bundle that path names.
/// The naming rule belongs to the host, which sets <see cref="BundleNameOf"/> at start-up.
/// </summary>
public static class AssetReferences
{
    public static Func<string, string>? BundleNameOf { get; set; }

    /// <summary>The asset, or null (with a warning) when its bundle is not open or holds no such asset.</summary>
    public static EngineObject? Find(AssetReference reference, Type type)
    {
        if (BundleNameOf is null)
        {
            Log.Warning("no bundle naming is set, so the asset " + reference.Path + " cannot be found");
            return null;
        }
        var bundleName = BundleNameOf(reference.Path);
        var bundle = Bundle.FindOpen(bundleName);
        if (bundle is null)
        {
            Log.Warning($"the bundle {bundleName} of {reference.Path} is not open");
            return null;
        }
        var asset = bundle.LoadAsset(reference.AssetName, type);
        if (asset is null)
            Log.Warning($"the bundle {bundleName} of {reference.Path} has no {type.Name} named {reference.AssetName}");
        return asset;
    }
}
