/*
 * Decides what must be built without building it: Plan returns output descriptions whose delegates
 * do the work when they are called later. Scripts, resources and shaders each add both a plan and
 * a manifest entry, and the manifest is planned only after these, once the entries are complete.
 * Faults are gathered in the shared PackFaults, so planning continues past a fault that is
 * recorded there. Resources are read during planning to find their dependencies, which the
 * manifest needs.
 */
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

    /// <summary>The outputs; faults found on the way are recorded and the outputs they concern left out.</summary>
    public static IReadOnlyList<OutputPlan> Plan(SourceTree tree, PackFaults faults)
    {
        var catalog = ResourceCatalog.Sort(tree.Resources, faults);
        // From here on a resource is known by its bundle name; the dependency collector uses the
        // same map to tell whether a referred resource exists.
        var resources = NameResources(catalog, faults);
        var plans = new List<OutputPlan>();
        var manifest = new List<ManifestBundleData>();

        foreach (var (bundle, scripts) in ScriptBundles.Group(tree.Scripts, faults))
        {
            // The first script of the group is the source named for the plan, while the whole
            // group counts as its inputs.
            plans.Add(new OutputPlan(DataFolder + bundle, scripts[0].FullPath, scripts, "lua " + bundle,
                (target, context) => ScriptBundles.Build(bundle, scripts, target, context)));
            manifest.Add(new ManifestBundleData(bundle, []));
        }

        var dependencies = new DependencyCollector(catalog, resources);
        foreach (var (bundle, item) in resources)
        {
            // The salt holds the type, path and bundle name, so a change in one of them counts
            // even when the input files stay the same.
            plans.Add(new OutputPlan(DataFolder + bundle, item.Main.FullPath, item.Inputs, $"{item.Type} {item.ResourcePath} {bundle}",
                (target, context) => ResourceBundleBuilder.Build(item, bundle, target, context.Faults)));
            List<string> direct = [];
            // When this fails, the list stays empty and the bundle still gets its manifest entry,
            // so the cycle search below can run over the other bundles.
            faults.Try(() => direct = dependencies.Of(item, bundle));
            manifest.Add(new ManifestBundleData(bundle, direct));
        }
        // Must follow the loop: the collector learns which templates nest which only while Of
        // reads them.
        dependencies.CheckTemplateCycles(faults);

        var shaderFolder = Path.Combine(tree.Root, SourceTree.ShaderFolder);
        plans.Add(new OutputPlan(DataFolder + ShaderBundle, shaderFolder, tree.Shaders, "shaders",
            (target, context) => ShaderBundleBuilder.Build(ShaderBundle, tree.Shaders, shaderFolder, target, context.Faults)));
        manifest.Add(new ManifestBundleData(ShaderBundle, []));

        // A fixed order keeps the manifest bytes, and with them the salt below, the same for the
        // same set of bundles.
        manifest.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        var manifestData = new ManifestData(manifest);
        var manifestBytes = AssetFormats.Write(manifestData);
        // The manifest has no input files, so its whole content goes into the salt, and any
        // changed dependency changes the plan. With a cycle the fault is recorded and no manifest
        // is planned.
        if (!HasDependencyCycle(manifestData, resources, dependencies, faults))
            plans.Add(new OutputPlan(DataFolder + ManifestBundle, tree.Root, [], "manifest " + Convert.ToBase64String(manifestBytes),
            (target, context) => SingleAsset(ManifestBundle, tree.Root, target, context, b => b.Add(BundleManifest.AssetName, AssetKind.Manifest, manifestBytes))));

        plans.Add(new OutputPlan(FileListBundle, tree.FileList.FullPath, [tree.FileList], "datalist",
            (target, context) => SingleAsset(FileListBundle, tree.FileList.FullPath, target, context,
                b => b.AddFrom(FileListBundle, AssetKind.Text, tree.FileList.FullPath))));
        // The script goes through the compile step, but the output is the source text copied
        // unchanged. File.Copy throws when the target exists, so the path given must be free.
        plans.Add(new OutputPlan(SourceTree.ConfigPath, tree.Config.FullPath, [tree.Config], "copy", (target, context) =>
        {
            ScriptBundles.Compile(tree.Config.FullPath, context);
            File.Copy(tree.Config.FullPath, target);
        }));
        return plans;
    }

    /// <summary>A circle of dependencies, named by resource paths and traced to a file that makes it; answers whether there is one.</summary>
    private static bool HasDependencyCycle(ManifestData manifest, IReadOnlyDictionary<string, ResourceItem> resources, DependencyCollector dependencies, PackFaults faults)
    {
        // Neighbours in the cycle are paired to find the file behind each step: a list a, b, a
        // gives the pairs (a, b) and (b, a). Pairs with no known file drop out.
        if (BundleManifest.FindCycle(manifest) is not { } cycle)
            return false;
        // A declared dependency is likelier the slip than a reference a template needs, so its file is named first.
        var files = cycle.Zip(cycle.Skip(1), dependencies.FileOf).OfType<string>().ToList();
        // Without a folder declaration the last traced file is named, and if none was traced, the
        // main file of the cycle's first resource.
        var file = files.FirstOrDefault(f => Path.GetFileName(f) == ResourceCatalog.FolderDependencyFile) ?? files.LastOrDefault() ?? resources[cycle[0]].Main.FullPath;
        faults.Add(file, "dependency cycle: " + string.Join(" -> ", cycle.Select(b => resources.TryGetValue(b, out var item) ? item.ResourcePath : b)));
        return true;
    }

    private static SortedDictionary<string, ResourceItem> NameResources(ResourceCatalog catalog, PackFaults faults)
    {
        var byBundle = new SortedDictionary<string, ResourceItem>(StringComparer.Ordinal);
        foreach (var item in catalog.Items)
        {
            // Different resource paths can give one bundle name. The first item keeps it; a later
            // one is recorded as a fault and gets neither a plan nor a manifest entry.
            var bundle = BaseUtil.ToAbFileName(item.ResourcePath);
            if (byBundle.TryGetValue(bundle, out var other))
                faults.Add(item.Main.FullPath, $"its resource path {item.ResourcePath} names the same bundle as {other.ResourcePath}");
            else
                byBundle[bundle] = item;
        }
        return byBundle;
    }

    /// <summary>
    /// The callback adds the asset before Finish checks the bundle; if the check finds problems,
    /// they are recorded and the target is not created.
    /// </summary>
    private static void SingleAsset(string bundleName, string source, string target, BuildContext context, Action<BundleBuild> add)
    {
        var bundle = new BundleBuild(bundleName, source);
        add(bundle);
        bundle.Finish(target, context.Faults);
    }
}
