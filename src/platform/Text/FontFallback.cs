using Tovra.Platform.Engine;

namespace Tovra.Platform.Text;

/// <summary>
/// The faces asked, in order, for characters a font lacks, so that Latin, CJK and symbols all render.
/// By default the installed ones among <see cref="Candidates"/>: the setting TOVRA_FONTS (font files
/// separated by ":", each optionally followed by "#" and a face index), else the system fonts below;
/// set <see cref="Chain"/> to replace it.
/// </summary>
public static class FontFallback
{
    public const string Setting = "TOVRA_FONTS";

    private static IReadOnlyList<FontFace>? _chain;

    public static IReadOnlyList<(string Path, int FaceIndex)> SystemFonts { get; } =
    [
        ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 0),
        ("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 0),
        ("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", 0),
    ];

    public static IReadOnlyList<(string Path, int FaceIndex)> Candidates { get; set; } =
        Environment.GetEnvironmentVariable(Setting) is { Length: > 0 } setting ? ParseSetting(setting) : SystemFonts;

    /// <summary>Font files separated by ":", each optionally followed by "#" and its face index.</summary>
    public static IReadOnlyList<(string Path, int FaceIndex)> ParseSetting(string setting) =>
        setting.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(entry =>
            {
                var hash = entry.LastIndexOf('#');
                return hash > 0 && int.TryParse(entry[(hash + 1)..], out var index) ? (entry[..hash], index) : (entry, 0);
            })
            .ToList();

    public static IReadOnlyList<FontFace> Chain
    {
        get => _chain ??= LoadInstalled(Candidates);
        set => _chain = value;
    }

    /// <summary>Forgets the chain so the next use loads <see cref="Candidates"/> again.</summary>
    public static void Reset() => _chain = null;

    public static IReadOnlyList<FontFace> LoadInstalled(IEnumerable<(string Path, int FaceIndex)> candidates)
    {
        var faces = new List<FontFace>();
        foreach (var (path, faceIndex) in candidates)
        {
            if (!File.Exists(path))
                continue;
            try
            {
                faces.Add(FontFace.LoadFile(path, faceIndex));
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Warning("the fallback font " + path + " cannot be read: " + e.Message);
            }
        }
        if (faces.Count == 0)
            Log.Error("no fallback font is installed; text without a font of its own draws nothing");
        return faces;
    }
}
