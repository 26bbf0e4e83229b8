using Tovra.Platform.Assets;
using Tovra.Platform.Assets.Templates;
using Tovra.Host.Resources;

namespace Tovra.Pack;

/// <summary>
/// The direct dependencies of a resource's bundle: the templates, assets and atlases its template or scene
/// refers to, the textures of a material, and what the "_deps.json" of its folder and the folders above declare.
/// Every referred resource must exist; a fault names the referring file. The file behind each dependency is
/// kept (<see cref="FileOf"/>), so a circle of dependencies can be traced to the files that make it.
/// </summary>
public sealed class DependencyCollector(ResourceCatalog catalog, IReadOnlyDictionary<string, ResourceItem> resources)
{
    /// <summary>The folder in which the engine's atlas requests look for an atlas by name.</summary>
    public const string AtlasFolder = "UI/Atlas/";

    private sealed record FolderDependencies(List<string> Dependencies);

    private readonly Dictionary<string, List<string>> _declared = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (ResourceItem Item, List<string> Templates)> _nesting = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Bundle, string Dependency), string> _files = [];

    /// <summary>The file that made <paramref name="bundle"/> depend on <paramref name="dependency"/>.</summary>
    public string? FileOf(string bundle, string dependency) => _files.GetValueOrDefault((bundle, dependency));

    /// <exception cref="PackException">The item cannot be read, or refers to resources that do not exist (all of them named).</exception>
    public List<string> Of(ResourceItem item, string bundle)
    {
        var paths = new List<(string Path, string File)>();
        foreach (var path in ReferencedPaths(item))
            paths.Add((path, item.Main.FullPath));
        for (var folder = ResourceCatalog.FolderOf(item.ResourcePath); ; folder = ResourceCatalog.FolderOf(folder))
        {
            if (catalog.FolderDependencies.TryGetValue(folder, out var declaration))
                foreach (var path in Declared(declaration))
                    paths.Add((path, declaration.FullPath));
            if (folder.Length == 0)
                break;
        }

        var bundles = new SortedSet<string>(StringComparer.Ordinal);
        var missing = new List<PackFault>();
        foreach (var (path, file) in paths)
        {
            var dependency = BaseUtil.ToAbFileName(path);
            if (!resources.ContainsKey(dependency))
                missing.Add(new PackFault(file, "it refers to the missing resource " + path));
            else if (dependency != bundle && bundles.Add(dependency))
                _files[(bundle, dependency)] = file;
        }
        return missing.Count == 0 ? bundles.ToList() : throw new PackException(missing);
    }

    /// <summary>Records every template that contains itself through the templates it nests.</summary>
    public void CheckTemplateCycles(PackFaults faults)
    {
        var done = new HashSet<string>(StringComparer.Ordinal);
        foreach (var start in _nesting.Keys.Order(StringComparer.Ordinal))
            Visit(start, [], done, faults);
    }

    private void Visit(string template, List<string> chain, HashSet<string> done, PackFaults faults)
    {
        if (chain.Contains(template))
        {
            var cycle = chain.Skip(chain.IndexOf(template)).Append(template);
            faults.Add(_nesting[template].Item.Main.FullPath, TemplateDocument.DescribeCycle(cycle));
            return;
        }
        if (!done.Add(template) || !_nesting.TryGetValue(template, out var entry))
            return;
        chain.Add(template);
        foreach (var nested in entry.Templates)
            Visit(nested, chain, done, faults);
        chain.RemoveAt(chain.Count - 1);
    }

    private IEnumerable<string> ReferencedPaths(ResourceItem item)
    {
        try
        {
            return ReadReferencedPaths(item);
        }
        catch (TemplateException e)
        {
            throw new PackException(e.File, e.Detail);
        }
    }

    private IEnumerable<string> ReadReferencedPaths(ResourceItem item)
    {
        var bytes = item.Type is ResourceType.Template or ResourceType.Scene or ResourceType.Material ? File.ReadAllBytes(item.Main.FullPath) : null;
        switch (item.Type)
        {
            case ResourceType.Template:
                var template = TemplateDocument.ParseTemplate(item.Main.FullPath, bytes!);
                _nesting[item.ResourcePath] = (item, template.NestedTemplates().Select(t => t.Path).ToList());
                return PathsOf(template.ExternalReferences());
            case ResourceType.Scene:
                return PathsOf(TemplateDocument.ParseScene(item.Main.FullPath, bytes!).ExternalReferences());
            case ResourceType.Material:
                MaterialData material;
                try
                {
                    material = AssetFormats.Read<MaterialData>(bytes!);
                }
                catch (InvalidDataException e)
                {
                    throw new PackException(item.Main.FullPath, e.Message);
                }
                return PathsOf((material.Textures ?? []).Values.Select(v => TemplateReference.From(v)).OfType<TemplateReference>());
            default:
                return [];
        }
    }

    private static IEnumerable<string> PathsOf(IEnumerable<TemplateReference> references) =>
        references.Select(r => r switch
        {
            AssetReference a => a.Path,
            TemplateAssetReference t => t.Path,
            SpriteReference s => AtlasFolder + s.Atlas + ResourceCatalog.AtlasExtension,
            _ => null,
        }).OfType<string>();

    private List<string> Declared(SourceFile declaration)
    {
        if (_declared.TryGetValue(declaration.FullPath, out var known))
            return known;
        try
        {
            return _declared[declaration.FullPath] = AssetFormats.Read<FolderDependencies>(File.ReadAllBytes(declaration.FullPath)).Dependencies;
        }
        catch (InvalidDataException e)
        {
            throw new PackException(declaration.FullPath, e.Message);
        }
    }
}
