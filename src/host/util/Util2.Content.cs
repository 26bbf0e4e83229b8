using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;

namespace Tovra.Host.Util;

// Whole-file reads of packaged content and of the compiled protocol schemas.
public static partial class Util2
{
    private const string FileScheme = "file://";
    private static string? _appContentPath;

    /// <summary>The packaged content directory as a URL, ending with "/".</summary>
    public static string AppContentPath() => _appContentPath ??= ContentUrlOf(Engine.Current.Application);

    /// <summary>Forgets the computed URL (tests, and a player that changes its directories).</summary>
    [LuaHidden]
    public static void ResetContentPath() => _appContentPath = null;

    /// <summary>Blocks until the packaged file is read; null (and a log line) on any failure.</summary>
    public static byte[]? ReadBytes(string path)
    {
        try
        {
            var url = AppContentPath() + path;
            if (!url.StartsWith(FileScheme, StringComparison.Ordinal))
                throw new NotSupportedException("cannot read " + url + ": only file URLs are readable here");
            return File.ReadAllBytes(url[FileScheme.Length..]);
        }
        catch (Exception e)
        {
            Log.Error("读取数据异常: " + e);
            return null;
        }
    }

    /// <summary>The packaged picture at <paramref name="path"/>, at the picture's own size; null (and a log line) on any failure.</summary>
    public static Texture2D? LoadTexture(int width, int height, string path)
    {
        try
        {
            var bytes = ReadBytes(path) ?? throw new FileNotFoundException("no picture could be read from " + path);
            return Texture2D.Decode(path, bytes);
        }
        catch (Exception e)
        {
            Log.Error("读取图片异常: " + e);
            return null;
        }
    }

    public static LuaByteBuffer GetPbBuffer(string pbName)
    {
        var path = Engine.Current.Application.ContentDirectory + "/lua/proto/" + pbName + ".pb";
        if (File.Exists(path)) return File.ReadAllBytes(path);
        Log.Error("path not found: " + path);
        return Array.Empty<byte>();
    }

    private static string ContentUrlOf(Application application) => application.Platform switch
    {
        PlatformKind.Android => "jar:file://" + application.ContentDirectory + "!/assets/",
        PlatformKind.iOS => FileScheme + application.ContentDirectory + "/Raw/",
        PlatformKind.WindowsEditor or PlatformKind.MacEditor => FileScheme + application.ContentDirectory + "/",
        _ => FileScheme + application.ContentDirectory + "/StreamingAssets/",
    };
}
