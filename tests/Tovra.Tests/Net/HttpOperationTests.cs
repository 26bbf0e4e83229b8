/*
 * Checks the HTTP calls of `NetMgr` against local servers: GET, form POST, downloads into the
 * update directory and reading a text asset out of a downloaded bundle. Most calls answer through
 * a callback that runs only when completions are delivered, so `Answer` and `Download` start a
 * request and then pump with `HttpAnswers.PumpUntil` until the callback has stored its result.
 * `GetTextByUrl` returns its result directly and needs no pumping. Code 1 means success, and the
 * negative codes tell which step failed.
 */
using System.Security.Cryptography;
using System.Text;
using Tovra.Platform.Bundles;
using Tovra.Platform.Http;
using Tovra.Host.Net;

namespace Tovra.Tests.Net;

public sealed class HttpOperationTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly UpdateTree tree = new();

    public void Dispose()
    {
        tree.Dispose();
        log.Dispose();
    }

    private static string Md5(string text) => Md5(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Lower case matters: the code under test compares hashes with regard to case, as the
    /// upper-case tests show.
    /// </summary>
    private static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>A bundle named "lua_src" with a text asset, a texture-kind asset named "pic" and a text "config".</summary>
    private static byte[] ScriptBundle()
    {
        var writer = new BundleWriter("lua_src");
        // The text starts with a byte order mark, yet the tests expect plain `print('hi')`, so
        // reading the asset has to strip it.
        writer.AddAsset("Main.lua.bytes", AssetKind.Text, "\uFEFFprint('hi')"u8.ToArray());
        writer.AddAsset("pic", AssetKind.Texture, [1, 2, 3]);
        writer.AddAsset("config", AssetKind.Text, "世界"u8.ToArray());
        return writer.ToBytes();
    }

    /// <summary>
    /// Starts a request and pumps completions until its callback has run. The answer is nullable so
    /// that "not answered yet" differs from any real code and text.
    /// </summary>
    private static (int Code, string Text) Answer(Action<Action<int, string>> request)
    {
        (int, string)? answer = null;
        int mainThread = Environment.CurrentManagedThreadId;
        request((code, text) =>
        {
            // Completions must run on the thread that pumps them, which here is the one that made
            // the request.
            Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
            answer = (code, text);
        });
        HttpAnswers.PumpUntil(() => answer != null);
        return answer!.Value;
    }

    /// <summary>
    /// Does the same for downloads, whose callback also gets the file name back. The request has a
    /// limit of 5 seconds, well inside the 15 that `PumpUntil` allows.
    /// </summary>
    private static (int Code, string Word, string FileName) Download(string url, string fileName, string dir, string? md5)
    {
        (int, string, string)? answer = null;
        NetMgr.DownloadToUpdate(url, fileName, dir, md5, (code, word, name) => answer = (code, word, name), 5);
        HttpAnswers.PumpUntil(() => answer != null);
        return answer!.Value;
    }

    [Theory]
    [InlineData(200, "héllo")]
    [InlineData(404, "not here")]
    public void GetContent_answers_1_and_the_body_whatever_the_status(int status, string body)
    {
        using var server = new LoopbackHttpServer(status, body);
        // The HTTP status is not looked at: a 404 still answers 1 with its body.
        Assert.Equal((1, body), Answer(done => NetMgr.GetContent(server.Url("x"), done, 5)));
    }

    [Fact]
    public void Requests_ask_for_no_caching_and_keep_their_connection_alive()
    {
        var seen = new System.Collections.Concurrent.ConcurrentQueue<(string? CacheControl, bool KeepAlive, string Peer)>();
        using var server = new LoopbackHttpServer(request =>
        {
            // The remote end point includes the client's port, so two requests with equal peers
            // came over the same connection.
            seen.Enqueue((request.Headers["Cache-Control"], request.KeepAlive, request.RemoteEndPoint.ToString()));
            return (200, "ok"u8.ToArray());
        });
        Assert.Equal((1, "ok"), Answer(done => NetMgr.GetContent(server.Url("a"), done, 5)));
        Assert.Equal((1, "ok"), Answer(done => NetMgr.PostContent(server.Url("b?x=1"), done, 5)));

        Assert.Equal(2, seen.Count);
        Assert.All(seen, request => Assert.Contains("no-cache", request.CacheControl));
        Assert.All(seen, request => Assert.True(request.KeepAlive));
        // The second request went over the connection the first one opened.
        Assert.Single(seen.Select(request => request.Peer).Distinct());
    }

    [Fact]
    public void No_response_answers_minus_1_time_out()
    {
        // Nothing listens on this port, so the connect fails at once; the answer still reads "time
        // out", the same as for a real time limit.
        string url = $"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/";
        Assert.Equal((-1, "time out"), Answer(done => NetMgr.GetContent(url, done, 5)));
        Assert.Equal((-1, "time out"), Answer(done => NetMgr.PostContent(url, done, 5)));
    }

    [Fact]
    public void A_server_that_never_answers_runs_into_the_time_limit()
    {
        using var silent = new LoopbackServer();
        // The server never sends a response, so only the limit can end the request. 1.9 is cut to
        // 1 second, which must expire before `PumpUntil` gives up after 15.
        Assert.Equal((-1, "time out"), Answer(done => NetMgr.GetContent($"http://127.0.0.1:{silent.Port}/", done, 1.9)));
    }

    [Theory]
    [InlineData(2.9, 2)]
    [InlineData(2, 2)]
    [InlineData(1.0001, 1)]
    public void Script_seconds_are_truncated_to_whole_seconds(double seconds, int whole)
    {
        Assert.Equal(TimeSpan.FromSeconds(whole), HttpTimeLimits.WholeSeconds(seconds));
    }

    /// <summary>
    /// Truncation turns 0.9 into 0, and zero or less means waiting without end, not failing at
    /// once.
    /// </summary>
    [Theory]
    [InlineData(0.9)]
    [InlineData(0)]
    [InlineData(-3)]
    public void Under_a_whole_second_sets_no_limit(double seconds)
    {
        Assert.Equal(Timeout.InfiniteTimeSpan, HttpTimeLimits.WholeSeconds(seconds));
    }

    /// <summary>
    /// A field without `=` gets an empty value, and whatever follows a second `=` is dropped, so
    /// `x=1=2` gives `x=1`. Names and values are not decoded before encoding: the `%` of `a%20b`
    /// becomes `%25`, and a space becomes `+`.
    /// </summary>
    [Theory]
    [InlineData("p?a=1&b=2", "a=1&b=2")]
    [InlineData("p", "")]
    [InlineData("p?flag&x=1=2", "flag=&x=1")]
    [InlineData("p?a%20b=c d", "a%2520b=c+d")]
    public void PostContent_posts_the_query_fields_as_a_form_to_the_full_url(string target, string form)
    {
        using var server = new LoopbackHttpServer(200, "ok");
        Assert.Equal((1, "ok"), Answer(done => NetMgr.PostContent(server.Url(target), done, 5)));
        var request = Assert.Single(server.Requests);
        // The query is sent twice: as the form body, and still in the URL, where the space is
        // written `%20`.
        Assert.Equal(("POST", "/" + target.Replace(" ", "%20"), form), request);
    }

    [Fact]
    public void Download_with_an_empty_md5_stores_any_body_and_records_it_in_the_update_set()
    {
        var resources = tree.StartResourceManager();
        using var server = new LoopbackHttpServer(500, "error page");
        // An empty hash skips the check and the status is ignored, so even the body of a 500
        // response is stored and recorded.
        Assert.Equal((1, "good", "a.ab"), Download(server.Url("f"), "a.ab", "data", ""));
        Assert.Equal("error page", File.ReadAllText(tree.PathOf("data", "a.ab")));
        Assert.True(resources.IsExistsUpdate("a.ab"));
    }

    [Fact]
    public void Download_with_the_right_md5_overwrites_and_nil_md5_counts_as_empty()
    {
        using var server = new LoopbackHttpServer(200, "bundle bytes");
        Directory.CreateDirectory(Path.GetDirectoryName(tree.PathOf("data", "b.ab"))!);
        // The old file is longer than the new body, so a write that did not truncate would leave
        // its tail behind and fail the comparison.
        File.WriteAllText(tree.PathOf("data", "b.ab"), "an older and longer file");
        Assert.Equal((1, "good", "b.ab"), Download(server.Url("f"), "b.ab", "data", Md5("bundle bytes")));
        // The test creates no `data/deep`, so the download has to make missing directories itself.
        Assert.Equal((1, "good", "c.ab"), Download(server.Url("f"), "c.ab", "data/deep", null));
        Assert.Equal("bundle bytes", File.ReadAllText(tree.PathOf("data", "b.ab")));
        Assert.Equal("bundle bytes", File.ReadAllText(tree.PathOf("data/deep", "c.ab")));
    }

    [Fact]
    public void Download_with_an_upper_case_md5_fails_and_writes_nothing()
    {
        using var server = new LoopbackHttpServer(200, "bundle bytes");
        string upper = Md5("bundle bytes").ToUpperInvariant();
        Assert.Equal((-2, "md5_verify_fail", "a.ab"), Download(server.Url("f"), "a.ab", "data", upper));
        // The hash is checked before anything is written, so a mismatch leaves no partial file.
        Assert.Empty(tree.AllFiles());
        Assert.True(log.Has("更新的文件md5不相同，文件名=a.ab,my=" + upper + ", cur=" + Md5("bundle bytes")));
    }

    [Fact]
    public void Download_without_a_response_answers_minus_1_error()
    {
        string url = $"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/";
        // With no response a download answers "error", where the content calls say "time out".
        Assert.Equal((-1, "error", "a.ab"), Download(url, "a.ab", "data", ""));
    }

    [Fact]
    public void A_failed_write_answers_minus_3_and_leaves_the_update_set_alone()
    {
        var resources = tree.StartResourceManager();
        using var server = new LoopbackHttpServer(200, "x");
        // A directory where the file should go makes the write fail.
        Directory.CreateDirectory(tree.PathOf("data", "a.ab"));
        Assert.Equal((-3, "write_error", "a.ab"), Download(server.Url("f"), "a.ab", "data", ""));
        // A file joins the update set only if its write succeeded.
        Assert.False(resources.IsExistsUpdate("a.ab"));
    }

    [Fact]
    public void Without_a_resource_manager_the_download_is_still_written()
    {
        // No resource manager is started here, so there is no update set to record into, and the
        // file must be written all the same.
        using var server = new LoopbackHttpServer(200, "x");
        Assert.Equal((1, "good", "a.ab"), Download(server.Url("f"), "a.ab", "data", ""));
        Assert.True(File.Exists(tree.PathOf("data", "a.ab")));
    }

    /// <summary>
    /// The cases climb out through the name, the directory or the middle of a path (`data/../../x`
    /// goes down one level and up two), or use a rooted path, a drive letter or a backslash. An
    /// empty file name is refused too.
    /// </summary>
    [Theory]
    [InlineData("../../etc/x", "data")]
    [InlineData("a.ab", "../..")]
    [InlineData("a.ab", "data/../../x")]
    [InlineData("/etc/passwd", "data")]
    [InlineData("a.ab", "/tmp")]
    [InlineData("a.ab", "C:/Windows")]
    [InlineData("..\\x.ab", "data")]
    [InlineData("", "data")]
    public void A_path_leaving_the_update_directory_is_refused(string fileName, string dir)
    {
        var resources = tree.StartResourceManager();
        using var server = new LoopbackHttpServer(200, "x");
        // Taken after the resource manager has started, so that files it may have created do not
        // count as a change.
        var before = tree.AllFiles();
        Assert.Equal((-3, "write_error", fileName), Download(server.Url("f"), fileName, dir, ""));
        Assert.Equal(before, tree.AllFiles());
        Assert.False(resources.IsExistsUpdate(fileName));
        Assert.True(log.Has("更新文件的路径不在更新目录内，拒绝写入：" + dir + "/" + fileName));
    }

    /// <summary>
    /// Names match without regard to case. `pic` is in the bundle but is not a text, so it gets the
    /// same -13 as a missing asset.
    /// </summary>
    [Theory]
    [InlineData("Main.lua.bytes", 1, "print('hi')")]
    [InlineData("main.LUA.bytes", 1, "print('hi')")]
    [InlineData("config", 1, "世界")]
    [InlineData("pic", -13, "not fond file picin")]
    [InlineData("Other.lua.bytes", -13, "not fond file Other.lua.bytesin")]
    public void GetAbContent_answers_the_text_asset_of_a_verified_bundle(string abName, int code, string text)
    {
        var bundle = ScriptBundle();
        using var server = new LoopbackHttpServer(_ => (200, bundle));
        string url = server.Url("v.ab");
        var answer = Answer(done => NetMgr.GetAbContent(url, abName, Md5(bundle), done, 5));
        // The failure text is built from the asset name, "in" and the URL with no spaces, so the
        // URL is appended here.
        Assert.Equal((code, code == 1 ? text : text + url), answer);
    }

    [Fact]
    public void GetAbContent_neither_collides_with_nor_joins_the_open_bundles()
    {
        var bundle = ScriptBundle();
        // A bundle of the same name is already open while the download is read. The download must
        // still succeed, and the open bundle must stay registered and usable.
        var open = Bundle.LoadFromMemory(bundle)!;
        try
        {
            using var server = new LoopbackHttpServer(_ => (200, bundle));
            Assert.Equal((1, "世界"), Answer(done => NetMgr.GetAbContent(server.Url("v"), "config", Md5(bundle), done, 5)));
            Assert.Same(open, Bundle.FindOpen("lua_src"));
            Assert.NotNull(open.LoadAsset<Tovra.Platform.Assets.TextAsset>("config"));
        }
        finally
        {
            // Unloads even after a failed assertion, because open bundles are found through a
            // static lookup and would stay visible to later tests.
            open.Unload(false);
        }
        using var again = new LoopbackHttpServer(_ => (200, bundle));
        Assert.Equal(1, Answer(done => NetMgr.GetAbContent(again.Url("v"), "config", Md5(bundle), done, 5)).Code);
        // With no bundle open beforehand, the call must not leave its own one behind.
        Assert.Null(Bundle.FindOpen("lua_src"));
    }

    [Fact]
    public void GetAbContent_of_a_body_that_is_not_a_bundle_answers_minus_12_and_an_empty_text()
    {
        using var server = new LoopbackHttpServer(200, "<html>not a bundle</html>");
        // The hash is right for this body, so the check passes and the failure comes from opening
        // the bundle: -12, not -14.
        var answer = Answer(done => NetMgr.GetAbContent(server.Url("v"), "x", Md5("<html>not a bundle</html>"), done, 5));
        Assert.Equal((-12, ""), answer);
    }

    [Theory]
    [InlineData("upper")]
    [InlineData("")]
    [InlineData(null)]
    public void GetAbContent_with_another_md5_answers_minus_14_and_logs_both(string? expected)
    {
        var bundle = ScriptBundle();
        string actual = Md5(bundle);
        // "upper" is a marker for the right hash in the wrong case. Unlike in a download, an empty
        // or null hash does not skip the check here; null shows up in the log line as empty text.
        string? md5Code = expected == "upper" ? actual.ToUpperInvariant() : expected;
        using var server = new LoopbackHttpServer(_ => (200, bundle));
        var answer = Answer(done => NetMgr.GetAbContent(server.Url("v"), "config", md5Code, done, 5));
        Assert.Equal((-14, "md5 does not match"), answer);
        Assert.True(log.Has("版本文件md5不对, cur = " + actual + ", need = " + md5Code));
    }

    [Fact]
    public void GetAbContent_without_a_response_answers_minus_11_time_out()
    {
        string url = $"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/";
        // Without a body the hash is never compared, so the empty one does not lead to -14.
        Assert.Equal((-11, "time out"), Answer(done => NetMgr.GetAbContent(url, "x", "", done, 5)));
    }

    [Fact]
    public void GetTextByUrl_answers_the_body_or_nothing_with_a_log_line()
    {
        // Here the status does count: the 404 gives null and a log line, where `GetContent` would
        // answer 1 with the body.
        using var server = new LoopbackHttpServer(r => r.RawUrl == "/ok" ? (200, "print(1)"u8.ToArray()) : (404, []));
        Assert.Equal("print(1)", NetMgr.GetTextByUrl("POST", server.Url("ok")));
        Assert.Equal("POST", server.Requests.First().Method);

        Assert.Null(NetMgr.GetTextByUrl("POST", server.Url("missing")));
        Assert.Contains(log.Lines, l => l.StartsWith("Http请求异常，info = ") && l.EndsWith("，Url = " + server.Url("missing")));
    }
}
