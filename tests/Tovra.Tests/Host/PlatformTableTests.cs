/*
 * Checks, platform by platform, the numeric code, the local version and the storage paths that
 * GameMgr, BaseUtil and Util2 derive from the engine's application settings. The paths are worked
 * out once and then kept in statics, so the order matters: set the platform, reset, then read. The
 * constructor and Dispose both reset, so no path passes from one test to the next.
 */
using Tovra.Platform.Engine;

using Tovra.Host.App;
using Tovra.Host.Resources;
using Tovra.Host.Util;

namespace Tovra.Tests.Host;

/// <summary>Platform codes, versions and the storage roots of every platform the host knows.</summary>
public sealed class PlatformTableTests : IDisposable
{
    private readonly Engine _engine = new();

    public PlatformTableTests()
    {
        // Three different directories, so that an expected path shows which of them a platform
        // builds on.
        var app = _engine.Application;
        app.ContentDirectory = "/game/Assets/Data";
        app.WritableDirectory = "/home/player/.local/share";
        app.PackagedDirectory = "/game/Assets/Data/StreamingAssets";
        Reset();
    }

    public void Dispose()
    {
        Reset();
        _engine.Dispose();
    }

    /// <summary>
    /// BaseUtil and Util2 keep their paths separately, so both are reset. The development override
    /// is a plain static that neither reset is relied on to clear.
    /// </summary>
    private static void Reset()
    {
        BaseUtil.ResetDirectories();
        Util2.ResetContentPath();
        BaseUtil.winPkgLocalResPath = null;
    }

    /// <summary>
    /// The editor's writable root lies two levels above the content directory: /game/Assets/Data
    /// gives /game/tovra/. Android addresses its package in two forms, "!assets/" for the local
    /// path and "!/assets/" for the url. The Windows and Linux players share code 0, and platforms
    /// without a player have negative codes.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Android, false, 1, "/home/player/.local/share/tovra/", "/game/Assets/Data!assets/", "jar:file:///game/Assets/Data!/assets/")]
    [InlineData(PlatformKind.iOS, false, 2, "/home/player/.local/share/tovra/", "/game/Assets/Data/StreamingAssets/", "file:///game/Assets/Data/Raw/")]
    [InlineData(PlatformKind.WindowsPlayer, false, 0, "/home/player/.local/share/tovra/", "/game/Assets/Data/StreamingAssets/", "file:///game/Assets/Data/StreamingAssets/")]
    [InlineData(PlatformKind.LinuxPlayer, false, 0, "/home/player/.local/share/tovra/", "/game/Assets/Data/StreamingAssets/", "file:///game/Assets/Data/StreamingAssets/")]
    [InlineData(PlatformKind.WindowsEditor, true, -1, "/game/tovra/", "_resRoot/", "file:///game/Assets/Data/")]
    [InlineData(PlatformKind.MacEditor, true, -2, "/game/tovra/", "_resRoot/", "file:///game/Assets/Data/")]
    [InlineData(PlatformKind.Other, false, -3, "/game/Assets/Data/tovra/", "_resRoot/", "file:///game/Assets/Data/StreamingAssets/")]
    public void Each_platform_has_its_code_and_storage_roots(PlatformKind platform, bool editor, int code,
        string writeable, string packaged, string contentUrl)
    {
        _engine.Application.Platform = platform;
        _engine.Application.IsEditor = editor;
        // Drops anything worked out before this row's platform was set.
        Reset();
        Assert.Equal(code, GameMgr.GetCurPlatform());
        Assert.Equal(writeable, BaseUtil.WriteableDir);
        Assert.Equal(packaged, BaseUtil.ResLocalPath);
        Assert.Equal(packaged + "data/", BaseUtil.ResLocalDataPath);
        Assert.Equal(contentUrl, Util2.AppContentPath());
        // In the editor the version is a fixed 99.99.99, whatever BasicVersion says.
        Assert.Equal(editor ? "99.99.99" : GameMgr.BasicVersion, GameMgr.GetLocalVersion());
    }

    [Fact]
    public void The_desktop_player_takes_its_packaged_root_from_the_development_file()
    {
        _engine.Application.Platform = PlatformKind.LinuxPlayer;
        // Set before the first read of ResLocalPath; the data path follows the override as well.
        BaseUtil.winPkgLocalResPath = "/dev/packaged/";
        Assert.Equal("/dev/packaged/", BaseUtil.ResLocalPath);
        Assert.Equal("/dev/packaged/data/", BaseUtil.ResLocalDataPath);
    }

    [Fact]
    public void Directories_are_fixed_on_first_use()
    {
        _engine.Application.Platform = PlatformKind.LinuxPlayer;
        // This read fixes the path, so the override set after it is ignored until the directories
        // are reset.
        var first = BaseUtil.ResLocalPath;
        BaseUtil.winPkgLocalResPath = "/too/late/";
        Assert.Equal(first, BaseUtil.ResLocalPath);
    }
}
