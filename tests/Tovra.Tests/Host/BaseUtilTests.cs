/*
 * Pins down the naming, path and file helpers of BaseUtil: hashed bundle names, script asset
 * names, the directory layout and the file operations. Each test gets its own HostWorld, which is
 * not started here; its constructor points the engine's directories at a temporary tree and resets
 * the ones BaseUtil holds statically. The world must therefore exist before a directory property
 * is read, and disposing it resets them again.
 */
using System.Security.Cryptography;
using System.Text;
using Tovra.Host.LuaHost;
using Tovra.Host.Resources;

namespace Tovra.Tests.Host;

public sealed class BaseUtilTests : IDisposable
{
    private readonly HostWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Computes the expected hash independently of BaseUtil: 32 lower-case hex digits over the
    /// UTF-8 bytes.
    /// </summary>
    private static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    [Theory]
    [InlineData("UI\\Login Panel.png", "ui/login_panel.png")]
    [InlineData("UI/Atlas/Main Icons.spriteatlas", "ui_atlas_main_icons.spriteatlas")]
    [InlineData("A/B", "a_b")]
    public void Bundle_names_ignore_case_separators_and_spaces(string path, string same)
    {
        // Equal hashes mean that both paths were normalised to the same text: "UI\Login Panel.png"
        // and "ui/login_panel.png" both become "ui_login_panel.png".
        Assert.Equal(BaseUtil.ToAbFileName(same), BaseUtil.ToAbFileName(path));
        Assert.Matches("^[0-9a-f]{32}\\.ab$", BaseUtil.ToAbFileName(path));
    }

    [Fact]
    public void The_atlas_example_hashes_the_replaced_lower_case_path()
    {
        Assert.Equal(Md5("ui_atlas_main_icons.spriteatlas") + ".ab", BaseUtil.ToAbFileName("UI/Atlas/Main Icons.spriteatlas"));
        Assert.Equal(Md5("abc"), BaseUtil.md5("abc"));
        Assert.Equal(Md5("abc"), BaseUtil.md5(Encoding.UTF8.GetBytes("abc")));
    }

    /// <summary>
    /// The file name is dropped and only the directory is hashed: "app/net/login.lua" gives
    /// "lua_src" + "_app_net" + ".bytes". A script at the root adds nothing, with or without a
    /// leading slash.
    /// </summary>
    [Theory]
    [InlineData("app/net/login.lua", "lua_src_app_net.bytes")]
    [InlineData("App/Net/login.lua", "lua_src_app_net.bytes")]
    [InlineData("LuaMain.lua", "lua_src.bytes")]
    [InlineData("/LuaMain.lua", "lua_src.bytes")]
    [InlineData("app\\x/y.lua", "lua_src_app_x.bytes")]
    public void Scripts_of_one_directory_share_one_bundle(string script, string hashed) =>
        Assert.Equal(Md5(hashed) + ".ab", BaseUtil.LuaAbName(AbLuaMgr.luaAbName, script));

    /// <summary>
    /// The directory is dropped and case is kept. ".bytes" is appended unless already there, and a
    /// name without an extension gets ".lua" first: "Config" becomes "Config.lua.bytes".
    /// </summary>
    [Theory]
    [InlineData("app/net/login.lua", "login.lua.bytes")]
    [InlineData("app/net/proto/game.pb", "game.pb.bytes")]
    [InlineData("data.bytes", "data.bytes")]
    [InlineData("app\\Config", "Config.lua.bytes")]
    public void Script_asset_names(string fileName, string asset) => Assert.Equal(asset, BaseUtil.ToAbResName(fileName));

    [Theory]
    [InlineData("main", ".lua", "main.lua")]
    [InlineData("main.lua", ".lua", "main.lua")]
    [InlineData("main", "", "main")]
    [InlineData("main", null, "main")]
    public void MyEndsWith_appends_a_missing_suffix(string name, string? suffix, string expected) =>
        Assert.Equal(expected, BaseUtil.MyEndsWith(name, suffix));

    [Fact]
    public void Directories_end_with_a_slash_and_follow_the_writable_root()
    {
        // Path.Combine leaves no final slash, so it is added by hand. Callers append file names
        // directly to these properties and rely on that slash.
        var writable = Path.Combine(_world.WritableRoot, "tovra") + "/";
        Assert.Equal(writable, BaseUtil.WriteableDir);
        Assert.Equal(writable + "update/", BaseUtil.ResUpdatePath);
        Assert.Equal(writable + "update/data/", BaseUtil.ResUpdateDataPath);
        Assert.Equal(writable + "update/tmp/", BaseUtil.ResUpdateTmpPath);
        Assert.Equal(_world.PackagedDirectory + "/", BaseUtil.ResLocalPath);
        Assert.Equal(_world.PackagedDirectory + "/data/", BaseUtil.ResLocalDataPath);
    }

    [Fact]
    public void Written_text_carries_a_byte_order_mark_that_reading_drops()
    {
        Assert.True(BaseUtil.WriteFile("state.txt", "版本 1"));
        // Reads raw bytes, because File.ReadAllText would swallow the mark. EF BB BF is the UTF-8
        // byte order mark.
        var bytes = File.ReadAllBytes(BaseUtil.WriteableDir + "state.txt");
        Assert.Equal([0xEF, 0xBB, 0xBF], bytes[..3]);
        Assert.Equal("版本 1", BaseUtil.ReadFile("state.txt"));
        // A missing file reads as empty text instead of throwing.
        Assert.Equal("", BaseUtil.ReadFile("missing.txt"));
    }

    [Fact]
    public void Ensure_dirs_creates_the_tree_and_empties_the_temporary_directory()
    {
        // The first call creates the directories that the two writes need; the second must empty
        // the temporary one and leave the data alone.
        BaseUtil.EnsureDirs();
        File.WriteAllText(BaseUtil.ResUpdateTmpPath + "partial", "x");
        File.WriteAllText(BaseUtil.ResUpdateDataPath + "kept.ab", "x");
        BaseUtil.EnsureDirs();
        Assert.False(File.Exists(BaseUtil.ResUpdateTmpPath + "partial"));
        Assert.True(File.Exists(BaseUtil.ResUpdateDataPath + "kept.ab"));
    }

    [Fact]
    public void Deleting_a_directory_also_removes_its_side_file()
    {
        // The path ends with a slash but its side file is "a/b.meta", so DeleteDir has to drop the
        // slash before it adds the extension.
        var dir = Path.Combine(_world.Root, "a", "b") + "/";
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(_world.Root, "a", "b.meta"), "meta");
        BaseUtil.DeleteDir(dir);
        Assert.False(Directory.Exists(dir));
        Assert.False(File.Exists(Path.Combine(_world.Root, "a", "b.meta")));
        // Deleting a directory that is already gone must not throw.
        BaseUtil.DeleteDir(dir);
    }

    /// <summary>
    /// The combined path decides, not either part alone: "data/../.." climbs above the update
    /// directory, and so does "data" with "../../escape.ab". Rooted and drive-like directories are
    /// refused as well.
    /// </summary>
    [Theory]
    [InlineData("data", "a.ab", true)]
    [InlineData("", "datalist.bytes", true)]
    [InlineData("data/sub", "a.ab", true)]
    [InlineData("..", "a.ab", false)]
    [InlineData("data/../..", "a.ab", false)]
    [InlineData("data", "../../escape.ab", false)]
    [InlineData("/tmp", "a.ab", false)]
    [InlineData("C:", "a.ab", false)]
    public void Saving_into_the_update_directory_refuses_paths_that_leave_it(string dir, string fileName, bool saved)
    {
        Assert.Equal(saved, BaseUtil.SaveFileToUpdateDir(fileName, dir, [1, 2, 3]));
        // A successful save leaves exactly the three bytes passed in; a refusal returns false and
        // logs a line with this prefix instead of throwing.
        if (saved) Assert.Equal(3, BaseUtil.FileSize(BaseUtil.ResUpdatePath + dir + "/" + fileName));
        else Assert.Contains(_world.Log.Entries, e => e.Text.StartsWith("更新文件的路径不在更新目录内，拒绝写入：", StringComparison.Ordinal));
    }

    [Fact]
    public void Random_strings_are_prefix_letters_or_digits_and_suffix()
    {
        // Length 0 leaves just prefix and suffix.
        Assert.Equal("ab.tmp", BaseUtil.RandomString("ab", ".tmp", 0));
        var first = BaseUtil.RandomString("p_", "_s", 12);
        var second = BaseUtil.RandomString("p_", "_s", 12);
        Assert.Matches("^p_[A-Z0-9]{12}_s$", first);
        // Twelve characters from 36 allow about 4.7e18 values, so an accidental match is not a
        // practical concern.
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void File_helpers_that_do_not_catch_let_failures_through()
    {
        // Unlike ReadFile, these two let the exception for a missing file reach the caller.
        Assert.Throws<FileNotFoundException>(() => BaseUtil.FileSize(Path.Combine(_world.Root, "none")));
        Assert.Throws<FileNotFoundException>(() => BaseUtil.md5file(Path.Combine(_world.Root, "none")));
    }
}
