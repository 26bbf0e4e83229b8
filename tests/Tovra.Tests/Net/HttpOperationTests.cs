using System.Security.Cryptography;
using System.Text;
using Tovra.Host.Managers;
using Tovra.Platform.Http;

namespace Tovra.Tests.Net;

public sealed class HttpOperationTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly List<(string FileName, string Dir, byte[] Body)> saved = [];
    private readonly List<string> updateSet = [];
    private bool saveWorks = true;

    public HttpOperationTests()
    {
        NetMgr.SaveToUpdateDir = (name, dir, body) =>
        {
            if (saveWorks) saved.Add((name, dir, body));
            return saveWorks;
        };
        NetMgr.AddToUpdateSet = updateSet.Add;
    }

    public void Dispose()
    {
        NetMgr.SaveToUpdateDir = null;
        NetMgr.AddToUpdateSet = null;
        log.Dispose();
    }

    private static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    private static (int Code, string Text) Answer(Action<Action<int, string>> request)
    {
        (int, string)? answer = null;
        int mainThread = Environment.CurrentManagedThreadId;
        request((code, text) =>
        {
            Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
            answer = (code, text);
        });
        HttpAnswers.PumpUntil(() => answer != null);
        return answer!.Value;
    }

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
        Assert.Equal((1, body), Answer(done => NetMgr.GetContent(server.Url("x"), done, 5)));
    }

    [Fact]
    public void No_response_answers_minus_1_time_out()
    {
        string url = $"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/";
        Assert.Equal((-1, "time out"), Answer(done => NetMgr.GetContent(url, done, 5)));
        Assert.Equal((-1, "time out"), Answer(done => NetMgr.PostContent(url, done, 5)));
    }

    [Fact]
    public void A_server_that_never_answers_runs_into_the_time_limit()
    {
        using var silent = new LoopbackServer();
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

    [Theory]
    [InlineData(0.9)]
    [InlineData(0)]
    [InlineData(-3)]
    public void Under_a_whole_second_sets_no_limit(double seconds)
    {
        Assert.Equal(Timeout.InfiniteTimeSpan, HttpTimeLimits.WholeSeconds(seconds));
    }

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
        Assert.Equal(("POST", "/" + target.Replace(" ", "%20"), form), request);
    }

    [Fact]
    public void Download_with_an_empty_md5_stores_any_body()
    {
        using var server = new LoopbackHttpServer(500, "error page");
        Assert.Equal((1, "good", "a.ab"), Download(server.Url("f"), "a.ab", "data", ""));
        var file = Assert.Single(saved);
        Assert.Equal(("a.ab", "data", "error page"), (file.FileName, file.Dir, Encoding.UTF8.GetString(file.Body)));
        Assert.Equal(["a.ab"], updateSet);
    }

    [Fact]
    public void Download_with_the_right_md5_is_stored_and_nil_md5_counts_as_empty()
    {
        using var server = new LoopbackHttpServer(200, "bundle bytes");
        Assert.Equal((1, "good", "b.ab"), Download(server.Url("f"), "b.ab", "data", Md5("bundle bytes")));
        Assert.Equal((1, "good", "c.ab"), Download(server.Url("f"), "c.ab", "data", null));
        Assert.Equal(2, saved.Count);
    }

    [Fact]
    public void Download_with_an_upper_case_md5_fails_and_writes_nothing()
    {
        using var server = new LoopbackHttpServer(200, "bundle bytes");
        string upper = Md5("bundle bytes").ToUpperInvariant();
        Assert.Equal((-2, "md5_verify_fail", "a.ab"), Download(server.Url("f"), "a.ab", "data", upper));
        Assert.Empty(saved);
        Assert.True(log.Has("更新的文件md5不相同，文件名=a.ab,my=" + upper + ", cur=" + Md5("bundle bytes")));
    }

    [Fact]
    public void Download_without_a_response_answers_minus_1_error()
    {
        string url = $"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/";
        Assert.Equal((-1, "error", "a.ab"), Download(url, "a.ab", "data", ""));
    }

    [Fact]
    public void A_failed_write_answers_minus_3_and_leaves_the_update_set_alone()
    {
        using var server = new LoopbackHttpServer(200, "x");
        saveWorks = false;
        Assert.Equal((-3, "write_error", "a.ab"), Download(server.Url("f"), "a.ab", "data", ""));
        Assert.Empty(updateSet);
    }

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
        using var server = new LoopbackHttpServer(200, "x");
        Assert.Equal((-3, "write_error", fileName), Download(server.Url("f"), fileName, dir, ""));
        Assert.Empty(saved);
        Assert.Contains(log.Lines, l => l.EndsWith(dir + "/" + fileName) && l.Contains("拒绝"));
    }

    [Fact]
    public void GetTextByUrl_answers_the_body_or_nothing_with_a_log_line()
    {
        using var server = new LoopbackHttpServer(r => r.RawUrl == "/ok" ? (200, "print(1)"u8.ToArray()) : (404, []));
        Assert.Equal("print(1)", NetMgr.GetTextByUrl("POST", server.Url("ok")));
        Assert.Equal("POST", server.Requests.First().Method);

        Assert.Null(NetMgr.GetTextByUrl("POST", server.Url("missing")));
        Assert.Contains(log.Lines, l => l.StartsWith("Http请求异常，info = ") && l.EndsWith("，Url = " + server.Url("missing")));
    }
}
