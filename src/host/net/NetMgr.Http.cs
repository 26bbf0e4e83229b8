using System.Security.Cryptography;
using Tovra.Host.Net;
using Tovra.Platform.Engine;
using Tovra.Platform.Http;
using Tovra.Platform.Lua;

namespace Tovra.Host.Managers;

/// <summary>The HTTP side: text requests and verified downloads, answered through a Lua function.</summary>
public sealed partial class NetMgr
{
    public const int DownloadGood = 1;
    public const int DownloadNoResponse = -1;
    public const int DownloadMd5Mismatch = -2;
    public const int DownloadWriteFailed = -3;

    private static readonly TimeSpan BlockingRequestLimit = TimeSpan.FromSeconds(10);

    /// <summary>Where verified downloads are written: file name, directory, bytes; answers whether it worked.</summary>
    internal static Func<string, string, byte[], bool>? SaveToUpdateDir { get; set; }

    /// <summary>Records a downloaded file in the resource manager's update set, when there is one.</summary>
    internal static Action<string>? AddToUpdateSet { get; set; }

    public static string? GetTextByUrl(string method, string url)
    {
        try
        {
            return BlockingWebRequest.Text(method, url);
        }
        catch (Exception e)
        {
            Log.Error("Http请求异常，info = " + e.Message + "，Url = " + url);
            return null;
        }
    }

    public void GetContentByUrl(string url, LuaFunction callFun, double timeOut) =>
        GetContent(url, AnswerOnce(callFun), timeOut);

    public void PostContentByUrl(string url, LuaFunction callFun, double timeOut) =>
        PostContent(url, AnswerOnce(callFun), timeOut);

    public void DownLoadFileToUpdateByUrl(string url, string FileName, string Dir, string? md5Code, LuaFunction callFun,
        double timeOut)
    {
        DownloadToUpdate(url, FileName, Dir, md5Code, (code, word, name) =>
        {
            using (callFun) callFun.Call(code, word, name);
        }, timeOut);
    }

    internal static void GetContent(string url, Action<int, string> answer, double timeOut) =>
        HttpRequests.Shared.Get(url, Limits(timeOut), reply => AnswerText(reply, answer));

    internal static void PostContent(string url, Action<int, string> answer, double timeOut) =>
        HttpRequests.Shared.PostForm(url, QueryFormFields.Of(url), Limits(timeOut), reply => AnswerText(reply, answer));

    internal static void DownloadToUpdate(string url, string fileName, string dir, string? md5Code,
        Action<int, string, string> answer, double timeOut)
    {
        HttpRequests.Shared.Get(url, Limits(timeOut), reply =>
        {
            var (code, word) = StoreDownload(reply, fileName, dir, md5Code ?? "");
            answer(code, word, fileName);
        });
    }

    private static (int Code, string Word) StoreDownload(HttpReply reply, string fileName, string dir, string md5Code)
    {
        if (!reply.HasResponse) return (DownloadNoResponse, "error");
        string actual = Md5Text(reply.Body);
        if (md5Code.Length != 0 && md5Code != actual)
        {
            Log.Error("更新的文件md5不相同，文件名=" + fileName + ",my=" + md5Code + ", cur=" + actual);
            return (DownloadMd5Mismatch, "md5_verify_fail");
        }
        if (!UpdatePathGuard.IsInside(dir, fileName, out string refused))
        {
            Log.Error("更新文件的路径不在更新目录内，拒绝写入：" + refused);
            return (DownloadWriteFailed, "write_error");
        }
        if (SaveToUpdateDir is not { } save || !save(fileName, dir, reply.Body)) return (DownloadWriteFailed, "write_error");
        AddToUpdateSet?.Invoke(fileName);
        return (DownloadGood, "good");
    }

    private static void AnswerText(HttpReply reply, Action<int, string> answer)
    {
        if (reply.HasResponse) answer(1, reply.Text);
        else answer(-1, "time out");
    }

    /// <summary>Calls the script's function once, then lets it go.</summary>
    private static Action<int, string> AnswerOnce(LuaFunction callFun) => (code, text) =>
    {
        using (callFun) callFun.Call(code, text);
    };

    private static HttpTimeLimits Limits(double seconds)
    {
        var limit = HttpTimeLimits.WholeSeconds(seconds);
        return new HttpTimeLimits(limit, limit);
    }

    private static string Md5Text(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>The process-wide web settings, applied when the manager is made.</summary>
    private static void ApplyWebSettings() =>
        BlockingWebRequest.Configure(connectionsPerServer: 1024, defaultProxy: false, BlockingRequestLimit);
}
