using Tovra.Platform.Engine;

namespace Tovra.Platform.Text;

/// <summary>
/// The faces asked, in order, for characters a font lacks, so that Latin, CJK and symbols all render.
/// By default the first of <see cref="Candidates"/> that are installed; set <see cref="Chain"/> to replace it.
/// </summary>
public static class FontFallback
{
    private static IReadOnlyList<FontFace>? _chain;

    public static IReadOnlyList<(string Path, int FaceIndex)> Candidates { get; set; } =
    [
        ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 0),
        ("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 0),
        ("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", 0),
    ];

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
