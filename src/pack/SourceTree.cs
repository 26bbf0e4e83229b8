namespace Tovra.Pack;

/// <summary>A file of the game source tree: its absolute path and its path relative to its root folder ("/"-separated).</summary>
public sealed record SourceFile(string FullPath, string RelativePath);

/// <summary>
/// The parts of a game source tree: Lua/ (scripts, with the bridge's own scripts added as if they were part
/// of it; a game script of the same path wins), Reses/ (resources), Shaders/, datalist.txt and PlatInfo/cfg.lua.
/// Folder links are followed, except one that leads back to a folder containing it; such a loop, a file name
/// that is not valid UTF-8 and a link to nothing are faults.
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
    /// <param name="faults">Where faults of the tree are recorded; the files they concern are left out.</param>
    /// <exception cref="PackException">The source folder does not exist.</exception>
    public static SourceTree Scan(string root, string? bridgeScripts, PackFaults faults)
    {
        root = Path.GetFullPath(root);
        if (!Directory.Exists(root))
            throw new PackException(root, "the source folder does not exist");
        var scripts = FilesBelow(Path.Combine(root, LuaFolder), faults);
        if (bridgeScripts is not null)
        {
            var ownNames = scripts.Select(s => s.RelativePath).ToHashSet(StringComparer.Ordinal);
            foreach (var script in FilesBelow(bridgeScripts, faults))
                if (!ownNames.Contains(script.RelativePath))
                    scripts.Add(script);
        }
        return new SourceTree(root,
            scripts,
            FilesBelow(Path.Combine(root, ResourceFolder), faults),
            FilesBelow(Path.Combine(root, ShaderFolder), faults),
            Required(root, FileListName, faults),
            Required(root, ConfigPath, faults));
    }

    private static SourceFile Required(string root, string relative, PackFaults faults)
    {
        var path = Path.Combine(root, relative);
        if (!File.Exists(path))
            faults.Add(path, "this file is required in every source tree");
        return new SourceFile(path, relative);
    }

    private static List<SourceFile> FilesBelow(string folder, PackFaults faults)
    {
        var files = new List<SourceFile>();
        if (Directory.Exists(folder))
            Walk(folder, "", [RealPath.Of(folder)], files, faults);
        files.Sort((a, b) => string.CompareOrdinal(a.RelativePath, b.RelativePath));
        return files;
    }

    /// <summary>Adds the files below <paramref name="folder"/>; <paramref name="chain"/> holds the real paths of the folders from the top down to it.</summary>
    private static void Walk(string folder, string relative, List<string> chain, List<SourceFile> files, PackFaults faults)
    {
        foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos())
        {
            var path = entry.FullName;
            // Names are decoded as UTF-8; bytes that are not become the replacement character.
            if (entry.Name.Contains('\uFFFD'))
            {
                faults.Add(path, "the file name is not valid UTF-8; rename it");
                continue;
            }
            if (entry is DirectoryInfo)
            {
                var real = entry.LinkTarget is null ? Path.Combine(chain[^1], entry.Name) : RealPath.Of(path);
                if (chain.Contains(real))
                {
                    faults.Add(path, "the folder link leads back to " + real + ", which contains it (a loop)");
                    continue;
                }
                chain.Add(real);
                Walk(path, relative + entry.Name + "/", chain, files, faults);
                chain.RemoveAt(chain.Count - 1);
            }
            else if (entry.LinkTarget is not null && !File.Exists(path))
                faults.Add(path, "the link leads to nothing (" + entry.LinkTarget + ")");
            else if (!entry.Name.StartsWith('.'))
                files.Add(new SourceFile(path, relative + entry.Name));
        }
    }
}
