using Tovra.Platform.Assets;
using Tovra.Platform.Bundles;
using Tovra.Host.Resources;

namespace Tovra.Pack;

/// <summary>
/// Turns a source tree into the outputs of the packaged tree: the script bundles, one bundle per resource,
/// "shaders", the manifest "data" (under data/), "datalist.bytes" and PlatInfo/cfg.lua (at the root).
/// </summary>
public static class PackPlanner
{
    public const string DataFolder = "data/";
    public const string ManifestBundle = "data";
    public const string ShaderBundle = "shaders";
    public const string FileListBundle = "datalist.bytes";

    public static IReadOnlyList<OutputPlan> Plan(SourceTree tree)
    {
        var catalog = ResourceCatalog.Sort(tree.Resources);
        var resources = NameResources(catalog);
        var plans = new List<OutputPlan>();
        var manifest = new List<ManifestBundleData>();

        foreach (var (bundle, scripts) in ScriptBundles.Group(tree.Scripts))
        {
            plans.Add(new OutputPlan(DataFolder + bundle, scripts[0].FullPath, scripts, "lua " + bundle, () => ScriptBundles.Build(bundle, scripts)));
            manifest.Add(new ManifestBundleData(bundle, []));
        }

        var dependencies = new DependencyCollector(catalog, resources);
        foreach (var (bundle, item) in resources)
        {
            plans.Add(new OutputPlan(DataFolder + bundle, item.Main.FullPath, item.Inputs, $"{item.Type} {item.ResourcePath} {bundle}",
                () => ResourceBundleBuilder.Build(item, bundle)));
            manifest.Add(new ManifestBundleData(bundle, dependencies.Of(item, bundle)));
        }
        dependencies.CheckTemplateCycles();

        plans.Add(new OutputPlan(DataFolder + ShaderBundle, Path.Combine(tree.Root, SourceTree.ShaderFolder), tree.Shaders, "shaders",
            () => ShaderBundleBuilder.Build(ShaderBundle, tree.Shaders)));
        manifest.Add(new ManifestBundleData(ShaderBundle, []));

        manifest.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        var manifestBytes = AssetFormats.Write(new ManifestData(manifest));
        plans.Add(new OutputPlan(DataFolder + ManifestBundle, tree.Root, [], "manifest " + Convert.ToBase64String(manifestBytes),
            () => SingleAsset(ManifestBundle, BundleManifest.AssetName, AssetKind.Manifest, manifestBytes)));

        plans.Add(new OutputPlan(FileListBundle, tree.FileList.FullPath, [tree.FileList], "datalist",
            () => SingleAsset(FileListBundle, FileListBundle, AssetKind.Text, File.ReadAllBytes(tree.FileList.FullPath))));
        plans.Add(new OutputPlan(SourceTree.ConfigPath, tree.Config.FullPath, [tree.Config], "copy",
            () => File.ReadAllBytes(tree.Config.FullPath)));
        return plans;
    }

    private static SortedDictionary<string, ResourceItem> NameResources(ResourceCatalog catalog)
    {
        var byBundle = new SortedDictionary<string, ResourceItem>(StringComparer.Ordinal);
        foreach (var item in catalog.Items)
        {
            var bundle = BaseUtil.ToAbFileName(item.ResourcePath);
            if (byBundle.TryGetValue(bundle, out var other))
                throw new PackException(item.Main.FullPath, $"its resource path {item.ResourcePath} names the same bundle as {other.ResourcePath}");
            byBundle[bundle] = item;
        }
        return byBundle;
    }

    private static byte[] SingleAsset(string bundle, string asset, AssetKind kind, byte[] bytes)
    {
        var writer = new BundleWriter(bundle);
        writer.AddAsset(asset, kind, bytes);
        return writer.ToBytes();
    }
}
