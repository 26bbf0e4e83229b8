/*
 * Sort makes one pass over the files and gives each its place: a picture of a folder atlas, a
 * dependency declaration, part of a written atlas, sprite settings, or a plain resource found by
 * Classify. The special cases come first because their names also end in suffixes that Rules
 * knows, such as .json and .png. Folder atlases become items only after the pass, once their
 * pictures are gathered. Misfits are recorded as faults and sorting goes on, so one run can report
 * many.
 */
namespace Tovra.Pack;

/// <summary>
/// Sorts the files of Reses/ into resources. Typed JSON files lose their ".json" in the resource path
/// (UI/Login.template.json is UI/Login.template); an atlas A, written as A.atlas.json with its picture
/// A.atlas.png or as a folder A.atlas/ of pictures, is &lt;folder&gt;/A.spriteatlas; other files keep their path.
/// A folder's "_deps.json" declares bundles that every resource at or below that folder depends on.
/// </summary>
public sealed class ResourceCatalog
{
    /// <summary>
    /// Compared with exact case, unlike the suffixes below, which ignore case.
    /// </summary>
    public const string FolderDependencyFile = "_deps.json";
    /// <summary>
    /// Sort appends this and ResourceBundleBuilder.AtlasNameOf cuts it off by length, so an atlas's
    /// asset name must end with it.
    /// </summary>
    public const string AtlasExtension = ".spriteatlas";

    /// <summary>
    /// The first matching suffix wins, so longer ones must stand before ".json". Were ".json"
    /// first, UI/Login.template.json would become a text resource and keep its ending.
    /// </summary>
    private static readonly (string Suffix, ResourceType Type, bool DropJson)[] Rules =
    [
        (".template.json", ResourceType.Template, true),
        (".scene.json", ResourceType.Scene, true),
        (".mat.json", ResourceType.Material, true),
        (".mesh.json", ResourceType.Mesh, true),
        (".anim.json", ResourceType.Animation, true),
        (".skel.json", ResourceType.Skeleton, true),
        (".emoji.json", ResourceType.Emoji, true),
        (".skel", ResourceType.Skeleton, false),
        (".png", ResourceType.Image, false),
        (".jpg", ResourceType.Image, false),
        (".ttf", ResourceType.Font, false),
        (".ttc", ResourceType.Font, false),
        (".otf", ResourceType.Font, false),
        (".wav", ResourceType.Audio, false),
        (".ogg", ResourceType.Audio, false),
        (".mp3", ResourceType.Audio, false),
        (".txt", ResourceType.Text, false),
        (".bytes", ResourceType.Text, false),
        (".json", ResourceType.Text, false),
        (".lua", ResourceType.Text, false),
        (".csv", ResourceType.Text, false),
        (".xml", ResourceType.Text, false),
    ];

    private const string AtlasJson = ".atlas.json";
    private const string AtlasPicture = ".atlas.png";
    private const string AtlasFolder = ".atlas/";
    /// <summary>
    /// Added to the picture's full name, extension included: Icon.png has its settings in
    /// Icon.png.sprite.json.
    /// </summary>
    public const string SpriteSettings = ".sprite.json";

    public IReadOnlyList<ResourceItem> Items { get; }

    /// <summary>Folder (relative to Reses/, "" for the top) → its declaration file.</summary>
    public IReadOnlyDictionary<string, SourceFile> FolderDependencies { get; }

    private ResourceCatalog(IReadOnlyList<ResourceItem> items, IReadOnlyDictionary<string, SourceFile> folderDependencies)
    {
        Items = items;
        FolderDependencies = folderDependencies;
    }

    /// <summary>Sorts the files; a file that fits no rule is recorded in <paramref name="faults"/> and left out.</summary>
    public static ResourceCatalog Sort(IReadOnlyList<SourceFile> files, PackFaults faults)
    {
        // Relative paths must be unique, or ToDictionary throws. Companion files are looked up
        // here by exact case.
        var byPath = files.ToDictionary(f => f.RelativePath, StringComparer.Ordinal);
        var items = new List<ResourceItem>();
        var declarations = new Dictionary<string, SourceFile>(StringComparer.Ordinal);
        // Sorted, so folder atlases are added in ordinal order of their paths, whatever the order
        // of the files.
        var folderAtlases = new SortedDictionary<string, List<SourceFile>>(StringComparer.Ordinal);

        foreach (var file in files)
        {
            var path = file.RelativePath;
            // Tested before everything else, so a file in an atlas folder is never a resource of
            // its own, and even a _deps.json there is a fault. The first match counts, so the
            // outermost atlas folder takes all files below it.
            var atlasFolder = path.IndexOf(AtlasFolder, StringComparison.OrdinalIgnoreCase);
            if (atlasFolder >= 0)
            {
                if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                {
                    faults.Add(file.FullPath, "an atlas folder holds only .png pictures");
                    continue;
                }
                // Keeps ".atlas" but not the slash: in UI/Icons.atlas/a.png the match is at 8, and
                // 8 + 7 - 1 = 14 characters give UI/Icons.atlas.
                var folder = path[..(atlasFolder + AtlasFolder.Length - 1)];
                if (!folderAtlases.TryGetValue(folder, out var pictures))
                    folderAtlases[folder] = pictures = [];
                pictures.Add(file);
                continue;
            }
            if (Path.GetFileName(path) == FolderDependencyFile)
            {
                declarations[FolderOf(path)] = file;
                continue;
            }
            if (EndsWith(path, AtlasJson))
            {
                var stem = path[..^AtlasJson.Length];
                // AddAtlas reads the picture as the second input, so this order matters.
                if (byPath.TryGetValue(stem + AtlasPicture, out var picture))
                    items.Add(new ResourceItem(stem + AtlasExtension, ResourceType.Atlas, file, [file, picture]));
                else
                    faults.Add(file.FullPath, "the atlas has no picture " + Path.GetFileName(stem) + AtlasPicture + " beside it");
                continue;
            }
            if (EndsWith(path, AtlasPicture))
            {
                // The picture is already an input of its atlas item, so here only a missing
                // partner is reported.
                if (!byPath.ContainsKey(path[..^AtlasPicture.Length] + AtlasJson))
                    faults.Add(file.FullPath, "an atlas picture needs its " + AtlasJson + " beside it");
                continue;
            }
            if (EndsWith(path, SpriteSettings))
            {
                // Classify attaches the settings to their picture; this only catches settings left
                // without one.
                if (!byPath.ContainsKey(path[..^SpriteSettings.Length]))
                    faults.Add(file.FullPath, "sprite settings need their picture beside them");
                continue;
            }
            if (Classify(file, byPath) is { } item)
                items.Add(item);
            else
                faults.Add(file.FullPath, "no bundle type is known for this kind of file");
        }
        // UI/Icons.atlas becomes UI/Icons.spriteatlas, the same form a written atlas gets. The
        // first picture gathered stands as the main file.
        foreach (var (folder, pictures) in folderAtlases)
            items.Add(new ResourceItem(folder[..^".atlas".Length] + AtlasExtension, ResourceType.FolderAtlas, pictures[0], pictures));
        return new ResourceCatalog(items, declarations);
    }

    private static ResourceItem? Classify(SourceFile file, Dictionary<string, SourceFile> byPath)
    {
        foreach (var (suffix, type, dropJson) in Rules)
        {
            if (!EndsWith(file.RelativePath, suffix))
                continue;
            // Drops only the last ".json", so the type stays in the path: UI/Login.template.
            var path = dropJson ? file.RelativePath[..^".json".Length] : file.RelativePath;
            var inputs = new List<SourceFile> { file };
            // The settings become the second input, where AddImage looks for them.
            if (type == ResourceType.Image && byPath.TryGetValue(file.RelativePath + SpriteSettings, out var settings))
                inputs.Add(settings);
            return new ResourceItem(path, type, file, inputs);
        }
        return null;
    }

    /// <summary>
    /// UI/Login/_deps.json gives UI/Login; a path without a slash gives "", the key for the top
    /// folder.
    /// </summary>
    public static string FolderOf(string relativePath)
    {
        var slash = relativePath.LastIndexOf('/');
        return slash < 0 ? "" : relativePath[..slash];
    }

    private static bool EndsWith(string path, string suffix) => path.EndsWith(suffix, StringComparison.OrdinalIgnoreCase);
}
