namespace Tovra.Pack;

/// <summary>A file of the game source tree: its absolute path and its path relative to its root folder ("/"-separated).</summary>
public sealed record SourceFile(string FullPath, string RelativePath);

/// <summary>
/// The parts of a game source tree: Lua/ (scripts, with the bridge's own scripts added as if they were part
/// of it; a game script of the same path wins), Reses/ (resources), Shaders/, datalist.txt and PlatInfo/cfg.lua.
/// </summary>
public sealed class SourceTree
{
    public const string LuaFolder = "Lua";
    public const string ResourceFolder = "Reses";
    public const string ShaderFolder = "Shaders";
    public const string FileListName = "datalist.txt";
    public const string ConfigPath = "PlatInfo/cfg.lua";

    public string Root { get; }
    public IReadOnlyList<SourceFile> Scripts { get; }
    public IReadOnlyList<SourceFile> Resources { get; }
    public IReadOnlyList<SourceFile> Shaders { get; }
    public SourceFile FileList { get; }
    public SourceFile Config { get; }

    private SourceTree(string root, IReadOnlyList<SourceFile> scripts, IReadOnlyList<SourceFile> resources,
        IReadOnlyList<SourceFile> shaders, SourceFile fileList, SourceFile config)
    {
        Root = root;
        Scripts = scripts;
        Resources = resources;
        Shaders = shaders;
        FileList = fileList;
        Config = config;
    }

    /// <param name="root">The game source tree.</param>
    /// <param name="bridgeScripts">The folder of the bridge's own scripts (their Lua paths below it), or null when there is none.</param>
    public static SourceTree Scan(string root, string? bridgeScripts)
    {
        root = Path.GetFullPath(root);
        if (!Directory.Exists(root))
            throw new PackException(root, "the source folder does not exist");
        var scripts = FilesBelow(Path.Combine(root, LuaFolder)).ToList();
        if (bridgeScripts is not null)
        {
            var ownNames = scripts.Select(s => s.RelativePath).ToHashSet(StringComparer.Ordinal);
            foreach (var script in FilesBelow(bridgeScripts))
                if (!ownNames.Contains(script.RelativePath))
                    scripts.Add(script);
        }
        return new SourceTree(root,
            scripts,
            FilesBelow(Path.Combine(root, ResourceFolder)).ToList(),
            FilesBelow(Path.Combine(root, ShaderFolder)).ToList(),
            Required(root, FileListName),
            Required(root, ConfigPath));
    }

    private static SourceFile Required(string root, string relative)
    {
        var path = Path.Combine(root, relative);
        if (!File.Exists(path))
            throw new PackException(path, "this file is required in every source tree");
        return new SourceFile(path, relative);
    }

    private static IEnumerable<SourceFile> FilesBelow(string folder)
    {
        if (!Directory.Exists(folder))
            return [];
        return Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => !Path.GetFileName(f).StartsWith('.'))
            .Select(f => new SourceFile(f, Path.GetRelativePath(folder, f).Replace('\\', '/')))
            .OrderBy(f => f.RelativePath, StringComparer.Ordinal);
    }
}
