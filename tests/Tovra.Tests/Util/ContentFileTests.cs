/*
 * Tests how Util2 reads protocol buffers, packaged files and textures, and keeps a device id,
 * against a temporary directory tree. The constructor points the engine's application settings at
 * that tree and then resets Util2's content path, and Dispose undoes this. Tests write the files
 * they need, call Util2, and use a LogCapture to check that failures are logged and answered with
 * an empty or null result, not an exception.
 */
using Tovra.Pack;
using Tovra.Platform.Engine;
using Tovra.Host.Util;

namespace Tovra.Tests.Util;

public sealed class ContentFileTests : IDisposable
{
    private readonly Engine _engine = new();
    private readonly string _root = Directory.CreateTempSubdirectory("tovra-content-").FullName;

    public ContentFileTests()
    {
        _engine.Application.ContentDirectory = _root;
        _engine.Application.WritableDirectory = Path.Combine(_root, "writable");
        _engine.Application.Platform = PlatformKind.LinuxPlayer;
        // Must follow the settings above, so that the path is worked out from this root and
        // platform and not from an earlier test's.
        Util2.ResetContentPath();
    }

    public void Dispose()
    {
        // The path is static state, so it is reset before the directory it refers to disappears.
        Util2.ResetContentPath();
        _engine.Dispose();
        Directory.Delete(_root, true);
    }

    [Fact]
    public void Pb_buffers_come_from_lua_proto_under_the_content_directory()
    {
        // The file is laid down by hand because the name "login" must resolve to
        // lua/proto/login.pb, with folder and extension added by GetPbBuffer.
        Directory.CreateDirectory(Path.Combine(_root, "lua", "proto"));
        File.WriteAllBytes(Path.Combine(_root, "lua", "proto", "login.pb"), [0, 1, 2, 255]);
        using var log = new LogCapture();

        Assert.Equal([0, 1, 2, 255], Util2.GetPbBuffer("login").ToArray());
        // A missing file yields a buffer of length 0, so callers have to check the length or the
        // log.
        Assert.Equal(0, Util2.GetPbBuffer("absent").Length);
        Assert.Contains("path not found: " + _root + "/lua/proto/absent.pb", log.Text);
    }

    [Fact]
    public void Device_id_is_made_once_and_kept_in_the_writable_directory()
    {
        var first = Util2.getDeviceId();
        Assert.Equal(first, Util2.getDeviceId());
        // The test never creates the writable directory, so getDeviceId has to cope with its
        // absence. The file holds the bare id, 32 lowercase hex digits with no line break.
        Assert.Equal(first, File.ReadAllText(Path.Combine(_root, "writable", "_device_id")));
        Assert.Matches("^[0-9a-f]{32}$", first);
    }

    /// <summary>
    /// Writes a file below StreamingAssets, creating any folders in its name, and returns the full
    /// path.
    /// </summary>
    private string Packaged(string name, byte[] content)
    {
        var path = Path.Combine(_root, "StreamingAssets", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
        return path;
    }

    [Fact]
    public void ReadBytes_reads_packaged_files_whole_and_answers_null_with_a_log_line_otherwise()
    {
        Packaged("cfg/table.bytes", [7, 0, 255]);
        using var log = new LogCapture();

        Assert.Equal("file://" + _root + "/StreamingAssets/", Util2.AppContentPath());
        Assert.Equal([7, 0, 255], Util2.ReadBytes("cfg/table.bytes"));
        // Checked before the failing read, so a successful read is known to log nothing.
        Assert.Empty(log.Entries);

        Assert.Null(Util2.ReadBytes("cfg/absent.bytes"));
        Assert.Contains("读取数据异常: ", log.Text);
        Assert.Contains("absent.bytes", log.Text);
    }

    [Fact]
    public void ReadBytes_of_a_packaged_tree_that_is_no_file_url_fails_with_a_log_line()
    {
        _engine.Application.Platform = PlatformKind.Android;
        // The platform changed after the constructor's reset, so the path has to be worked out
        // again. On Android it is no file URL, and ReadBytes answers null with a log line.
        Util2.ResetContentPath();
        using var log = new LogCapture();

        Assert.Null(Util2.ReadBytes("cfg/table.bytes"));
        Assert.Contains("only file URLs are readable", log.Text);
    }

    [Fact]
    public void LoadTexture_takes_the_pictures_own_size_and_pixels()
    {
        // Eight bytes make two four-byte pixels in a 2 by 1 picture. The second pixel's last byte
        // is 128, so a partial value has to survive encoding and loading.
        Packaged("ui/flag.png", AtlasPacker.EncodePng([255, 0, 0, 255, 0, 0, 255, 128], 2, 1));

        // The requested 64 by 64 does not stretch or pad the picture: its own 2 by 1 size wins.
        var texture = Util2.LoadTexture(64, 64, "ui/flag.png")!;

        Assert.Equal((2, 1), (texture.Width, texture.Height));
        Assert.Equal([255, 0, 0, 255, 0, 0, 255, 128], texture.Pixels);
    }

    [Theory]
    [InlineData("ui/absent.png", "ui/absent.png")]
    [InlineData("ui/broken.png", "cannot be decoded")]
    public void LoadTexture_logs_the_failure_and_answers_nil(string path, string failure)
    {
        // Written for both rows; the absent row simply asks for another path. One row thus fails
        // on reading and the other on decoding.
        Packaged("ui/broken.png", "not a picture"u8.ToArray());
        using var log = new LogCapture();

        Assert.Null(Util2.LoadTexture(4, 4, path));
        // Level, prefix and reason must all be met by the same entry, not spread over several
        // lines.
        Assert.Contains(log.Entries, entry => entry.Level == LogLevel.Error && entry.Text.StartsWith("读取图片异常: ", StringComparison.Ordinal)
                                              && entry.Text.Contains(failure, StringComparison.Ordinal));
    }
}
