using Tovra.Platform.Engine;
using Tovra.Host.Resources;

namespace Tovra.Host.App;

/// <summary>
/// The host's view of the platform: its platform codes and the per-platform roots of the storage
/// layout. The desktop player plays the Windows player's role on every desktop system.
/// </summary>
public static class HostPlatform
{
    public const int Android = 1;
    public const int IOS = 2;
    public const int DesktopPlayer = 0;
    public const int WindowsEditor = -1;
    public const int MacEditor = -2;
    public const int Other = -3;

    private static Application App => Engine.Current.Application;

    public static bool IsEditor => App.IsEditor;

    public static int PlatformCode => App.Platform switch
    {
        PlatformKind.Android => Android,
        PlatformKind.iOS => IOS,
        PlatformKind.WindowsPlayer or PlatformKind.LinuxPlayer or PlatformKind.MacPlayer => DesktopPlayer,
        PlatformKind.WindowsEditor => WindowsEditor,
        PlatformKind.MacEditor => MacEditor,
        _ => Other,
    };

    /// <summary>The engine's data (content) directory, without a final "/".</summary>
    public static string DataDirectory => App.ContentDirectory.TrimEnd('/');

    /// <summary>
    /// The directory the writable tree's app directory is created in, ending with "/". On the
    /// desktop player this is the per-user writable directory rather than the content directory,
    /// which an installed program cannot write to.
    /// </summary>
    public static string WriteableRoot() => PlatformCode switch
    {
        Android or IOS or DesktopPlayer => App.WritableDirectory.TrimEnd('/') + "/",
        WindowsEditor or MacEditor => ProjectDirectory(),
        _ => DataDirectory + "/",
    };

    /// <summary>The packaged tree's root, ending with "/".</summary>
    public static string PackagedRoot(string? desktopOverride) => PlatformCode switch
    {
        Android => DataDirectory + "!assets/",
        IOS => App.PackagedDirectory.TrimEnd('/') + "/",
        DesktopPlayer => desktopOverride ?? App.PackagedDirectory.TrimEnd('/') + "/",
        _ => ResMgr.editResRootPath,
    };

    /// <summary>The development project's directory: the data directory cut before its first "Assets".</summary>
    private static string ProjectDirectory()
    {
        var data = DataDirectory;
        var cut = data.IndexOf("Assets", StringComparison.Ordinal);
        return cut >= 0 ? data[..cut] : data + "/";
    }
}
