/*
 * Tests when CheckBaseVersionAndCover discards downloaded updates after the game was installed
 * over an older copy. Check builds a world with a given cover_v, writes the stored state files and
 * a fake bundle, runs the check and reports what survived. The theory maps each combination to the
 * logged reason code. The last two tests break the configuration and expect an exception with the
 * bundle still in place.
 */
using Tovra.Platform.Lua;

using Tovra.Host.App;
using Tovra.Host.LuaHost;
using Tovra.Host.Resources;

namespace Tovra.Tests.Host;

public sealed class CoverCheckTests
{
    /// <summary>Runs the check in a fresh world whose writable tree holds the given state files and a downloaded bundle.</summary>
    private static (bool UpdatesKept, bool VersionFileKept, HostWorld World) Check(string coverConfig, string? baseFile, string? coverFile)
    {
        var world = new HostWorld(coverConfig);
        // Must come first: it provides LuaMgr.Instance and the directories written to below. Files
        // added afterwards are seen by the explicit check, not by the start-up.
        world.Start();
        void Put(string name, string? text)
        {
            // Null leaves the file absent, while "" creates an empty one; the cases use both.
            if (text != null) File.WriteAllText(BaseUtil.WriteableDir + name, text);
        }
        Put("_v_base", baseFile);
        Put("_cover_v", coverFile);
        Put("_v", "12");
        File.WriteAllText(BaseUtil.ResUpdateDataPath + "downloaded.ab", "x");
        // Drops start-up messages, so the log holds only what the check writes.
        world.Log.Clear();
        LuaMgr.Instance!.CheckBaseVersionAndCover();
        // The world is returned alive because the caller still reads its log and directories; the
        // caller must dispose it.
        return (File.Exists(BaseUtil.ResUpdateDataPath + "downloaded.ab"), File.Exists(BaseUtil.WriteableDir + "_v"), world);
    }

    /// <summary>
    /// Reason 1 is a missing or different base version and is decided first: "01.01.48" gives 1
    /// although the cover values match. Reason 2 is a matching base with a cover value that is
    /// missing, empty or different; two empty values still give 2. Reason 0 keeps everything, and a
    /// numeric 3 matches the stored text "3".
    /// </summary>
    [Theory]
    [InlineData("\"1\"", null, null, 1)]
    [InlineData("\"1\"", "01.01.48", "1", 1)]
    [InlineData("\"1\"", GameMgr.BasicVersion, null, 2)]
    [InlineData("\"1\"", GameMgr.BasicVersion, "", 2)]
    [InlineData("\"\"", GameMgr.BasicVersion, "", 2)]
    [InlineData("\"2\"", GameMgr.BasicVersion, "1", 2)]
    [InlineData("\"1\"", GameMgr.BasicVersion, "1", 0)]
    [InlineData("3", GameMgr.BasicVersion, "3", 0)]
    public void Updates_are_discarded_with_the_reason_code(string coverConfig, string? baseFile, string? coverFile, int reason)
    {
        var (updatesKept, versionFileKept, world) = Check(coverConfig, baseFile, coverFile);
        using (world)
        {
            var discardLine = world.Log.Entries.Select(e => e.Text).FirstOrDefault(t => t.StartsWith("覆盖安装，删除缓存资源 type = "));
            if (reason == 0)
            {
                Assert.True(updatesKept);
                Assert.True(versionFileKept);
                Assert.Null(discardLine);
                return;
            }
            Assert.Equal("覆盖安装，删除缓存资源 type = " + reason, discardLine);
            Assert.False(updatesKept);
            Assert.False(versionFileKept);
            // The update directory must exist after the discard, ready for new downloads.
            Assert.True(Directory.Exists(BaseUtil.ResUpdatePath));
            // Absent files are logged as empty text. Trim removes the Lua quotes, so the literal
            // "2" in quotes is expected as plain 2.
            var expected = reason == 1
                ? "_oldBaseVersion = " + (baseFile ?? "") + ", GameMgr.BasicVersion = " + GameMgr.BasicVersion
                : "cfgCoverV = " + coverConfig.Trim('"') + ", _oldCoverV = " + (coverFile ?? "");
            Assert.Contains(world.Log.Entries, e => e.Text == expected);
        }
    }

    [Theory]
    [InlineData("nil")]
    [InlineData("{}")]
    public void A_configuration_without_cover_v_fails_and_discards_nothing(string cfg)
    {
        using var world = new HostWorld();
        world.Start();
        File.WriteAllText(Path.Combine(world.PackagedDirectory, "PlatInfo", "cfg.lua"), cfg == "nil" ? "return { }" : "return {}");
        // A matching base version rules out reason 1, so the check gets as far as cover_v, which
        // is nil in an empty table.
        File.WriteAllText(BaseUtil.WriteableDir + "_v_base", GameMgr.BasicVersion);
        File.WriteAllText(BaseUtil.ResUpdateDataPath + "downloaded.ab", "x");
        Assert.Throws<LuaException>(() => LuaMgr.Instance!.CheckBaseVersionAndCover());
        Assert.True(File.Exists(BaseUtil.ResUpdateDataPath + "downloaded.ab"));
    }

    [Fact]
    public void A_missing_configuration_fails_and_discards_nothing()
    {
        using var world = new HostWorld();
        world.Start();
        File.Delete(Path.Combine(world.PackagedDirectory, "PlatInfo", "cfg.lua"));
        File.WriteAllText(BaseUtil.WriteableDir + "_v_base", GameMgr.BasicVersion);
        File.WriteAllText(BaseUtil.ResUpdateDataPath + "downloaded.ab", "x");
        // ThrowsAny also accepts derived types, so the test fixes the failure but not its
        // exception type.
        Assert.ThrowsAny<Exception>(() => LuaMgr.Instance!.CheckBaseVersionAndCover());
        Assert.True(File.Exists(BaseUtil.ResUpdateDataPath + "downloaded.ab"));
    }
}
