/*
 * Covers how ApplyDevelopmentFile treats its lines: comments and blanks are skipped, resPath sets
 * the packaged root, and other lines become Lua search directories. Lines are passed in directly
 * to a started world, and the effects are read from BaseUtil, the search directories and the log.
 */
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Host.LuaHost;
using Tovra.Host.Resources;

namespace Tovra.Tests.Host;

public sealed class DevelopmentFileTests : IDisposable
{
    private readonly HostWorld _world = new();

    public DevelopmentFileTests() => _world.Start();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The value is the trimmed text between the first and second "=", with a slash added if
    /// missing, so "/a = b" yields "/a/". Without "=" nothing is set.
    /// </summary>
    [Theory]
    [InlineData("resPath=/games/demo", "/games/demo/")]
    [InlineData("  resPath  =   /games/demo/  ", "/games/demo/")]
    [InlineData("resPath = /a = b", "/a/")]
    [InlineData("resPath", null)]
    public void A_resPath_line_sets_the_packaged_root(string line, string? expected)
    {
        // Static state, cleared so that the null case proves the line left it untouched.
        BaseUtil.winPkgLocalResPath = null;
        LuaMgr.Instance!.ApplyDevelopmentFile([line]);
        Assert.Equal(expected, BaseUtil.winPkgLocalResPath);
    }

    [Fact]
    public void Comments_and_blank_lines_are_skipped_and_directories_are_added_with_a_log_line()
    {
        var dir = Path.Combine(_world.Root, "extra");
        LuaMgr.Instance!.ApplyDevelopmentFile(["# a comment", "   # indented comment", "", "   ", "  " + dir + "  "]);
        Assert.Contains(dir, _world.Lua.SearchDirectories);
        Assert.DoesNotContain(_world.Lua.SearchDirectories, d => d.Contains('#'));
        Assert.Contains(_world.Log.Entries, e => e.Text == "加入本地路径 = " + dir);
    }

    [Fact]
    public void A_relative_directory_is_logged_and_the_other_lines_still_apply()
    {
        var dir = Path.Combine(_world.Root, "after");
        // The bad line comes first, so the later two take effect only if its error is logged and
        // the loop goes on.
        LuaMgr.Instance!.ApplyDevelopmentFile(["scripts/lua", dir, "resPath = /games/after"]);
        Assert.Contains(_world.Log.Entries, e => e.Level == LogLevel.Error && e.Text == "scripts/lua is not a full path");
        Assert.Contains(dir, _world.Lua.SearchDirectories);
        Assert.DoesNotContain("scripts/lua", _world.Lua.SearchDirectories);
        Assert.Equal("/games/after/", BaseUtil.winPkgLocalResPath);
    }

    [Fact]
    public void The_bridge_rejects_a_relative_search_directory()
    {
        // The bridge itself throws; ApplyDevelopmentFile is what turns this into a log entry.
        var e = Assert.Throws<LuaException>(() => _world.Lua.AddSearchPath("scripts/lua"));
        Assert.EndsWith(" is not a full path", e.Message);
    }
}
