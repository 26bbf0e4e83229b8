using Tovra.Host;
using Tovra.Platform.Engine;

namespace Tovra.Tests.Util;

public sealed class ContentFileTests : IDisposable
{
    private readonly Engine _engine = new();
    private readonly string _root = Directory.CreateTempSubdirectory("tovra-content-").FullName;

    public ContentFileTests()
    {
        _engine.Application.ContentDirectory = _root;
        _engine.Application.WritableDirectory = Path.Combine(_root, "writable");
    }

    public void Dispose()
    {
        _engine.Dispose();
        Directory.Delete(_root, true);
    }

    [Fact]
    public void Pb_buffers_come_from_lua_proto_under_the_content_directory()
    {
        Directory.CreateDirectory(Path.Combine(_root, "lua", "proto"));
        File.WriteAllBytes(Path.Combine(_root, "lua", "proto", "login.pb"), [0, 1, 2, 255]);
        using var log = new LogCapture();

        Assert.Equal([0, 1, 2, 255], Util2.GetPbBuffer("login").ToArray());
        Assert.Equal(0, Util2.GetPbBuffer("absent").Length);
        Assert.Contains("path not found: " + _root + "/lua/proto/absent.pb", log.Text);
    }

    [Fact]
    public void Device_id_is_made_once_and_kept_in_the_writable_directory()
    {
        var first = Util2.getDeviceId();
        Assert.Equal(first, Util2.getDeviceId());
        Assert.Equal(first, File.ReadAllText(Path.Combine(_root, "writable", "_device_id")));
        Assert.Matches("^[0-9a-f]{32}$", first);
    }
}
