/*
 * Sends web requests for scripts and turns each reply into a numeric code and a word or text. The
 * public methods taking a LuaFunction check it with Required, wrap it in a delegate and pass it to
 * an internal twin that takes a plain Action, which host code can call without Lua. The twins hand
 * the request to HttpRequests.Shared, whose DeliverCompletions is called from Update. In a reply,
 * a missing response is ruled out first, then the md5 is compared where one applies, and only then
 * is the body unpacked or stored. GetTextByUrl stands apart: it returns the text itself.
 */
using System.Runtime.CompilerServices;
using Tovra.Platform.Engine;
using Tovra.Platform.Http;
using Tovra.Platform.Lua;
using Tovra.Host.Resources;

namespace Tovra.Host.Net;

/// <summary>The HTTP side: text requests and verified downloads, answered through a Lua function.</summary>
public sealed partial class NetMgr
{
    /// <summary>
    /// Passed to the script as the first argument, so the values are a contract with it: positive
    /// for success, negative for failure.
    /// </summary>
    private const int DownloadGood = 1;
    private const int DownloadNoResponse = -1;
    private const int DownloadMd5Mismatch = -2;
    private const int DownloadWriteFailed = -3;

    /// <summary>
    /// A separate set from the download codes: here a missing response is -11 and an md5 mismatch
    /// -14, against -1 and -2 there.
    /// </summary>
    private const int PackedTextFound = 1;
    private const int PackedTextNoResponse = -11;
    private const int PackedTextNotABundle = -12;
    private const int PackedTextNoSuchAsset = -13;
    private const int PackedTextMd5Mismatch = -14;

    /// <summary>
    /// Applies to BlockingWebRequest through ApplyWebSettings; the callback requests take their
    /// limits from timeOut instead.
    /// </summary>
    private static readonly TimeSpan BlockingRequestLimit = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Exceptions are logged and become null, so a caller must test for null, which differs from an
    /// empty reply.
    /// </summary>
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

    public void GetContentByUrl(string url, LuaFunction? callFun, double timeOut) =>
        GetContent(url, AnswerOnce(Required(callFun)), timeOut);

    public void PostContentByUrl(string url, LuaFunction? callFun, double timeOut) =>
        PostContent(url, AnswerOnce(Required(callFun)), timeOut);

    public void GetAbContentByUrl(string url, string abName, LuaFunction? callFun, string? md5Code, double timeOut) =>
        GetAbContent(url, abName, md5Code, AnswerOnce(Required(callFun)), timeOut);

    public void DownLoadFileToUpdateByUrl(string url, string FileName, string Dir, string? md5Code, LuaFunction? callFun,
        double timeOut)
    {
        var answer = Required(callFun);
        DownloadToUpdate(url, FileName, Dir, md5Code, (code, word, name) =>
        {
            // This answer carries three arguments, so AnswerOnce does not fit. The using releases
            // the function even when the call throws.
            using (answer) answer.Call(code, word, name);
        }, timeOut);
    }

    /// <summary>
    /// The script's function, checked before anything is sent: without one the answer would have nowhere to go,
    /// so the call fails at once as a Lua error naming the operation.
    /// </summary>
    private static LuaFunction Required(LuaFunction? callFun, [CallerMemberName] string member = "") =>
        callFun ?? throw new ArgumentNullException(nameof(callFun), "NetMgr." + member + ": callFun is nil; the request is not sent");

    internal static void GetContent(string url, Action<int, string> answer, double timeOut) =>
        HttpRequests.Shared.Get(url, Limits(timeOut), reply => AnswerText(reply, answer));

    /// <summary>
    /// The form fields are copied from the URL's query string, so "?a=1&amp;b" posts a as "1" and b
    /// as empty, and a URL without "?" posts no fields. The URL itself is passed on whole.
    /// </summary>
    internal static void PostContent(string url, Action<int, string> answer, double timeOut) =>
        HttpRequests.Shared.PostForm(url, QueryFormFields.Of(url), Limits(timeOut), reply => AnswerText(reply, answer));

    internal static void GetAbContent(string url, string abName, string? md5Code, Action<int, string> answer,
        double timeOut)
    {
        // Only the first limit comes from timeOut; the second is left infinite, unlike in Limits,
        // which sets both to the same value.
        var limits = new HttpTimeLimits(HttpTimeLimits.WholeSeconds(timeOut), Timeout.InfiniteTimeSpan);
        HttpRequests.Shared.Get(url, limits, reply =>
        {
            var (code, text) = ExtractPackedText(reply, url, abName, md5Code ?? "");
            answer(code, text);
        });
    }

    /// <summary>
    /// The answer receives fileName unchanged on success and failure alike, so one callback can
    /// tell several downloads apart.
    /// </summary>
    internal static void DownloadToUpdate(string url, string fileName, string dir, string? md5Code,
        Action<int, string, string> answer, double timeOut)
    {
        HttpRequests.Shared.Get(url, Limits(timeOut), reply =>
        {
            var (code, word) = StoreDownload(reply, fileName, dir, md5Code ?? "");
            answer(code, word, fileName);
        });
    }

    private static (int Code, string Text) ExtractPackedText(HttpReply reply, string url, string abName, string md5Code)
    {
        if (!reply.HasResponse) return (PackedTextNoResponse, "time out");
        string actual = BaseUtil.md5(reply.Body);
        // An exact, case-sensitive comparison made before parsing, so a body that differs is never
        // opened. An absent md5Code does not skip this step, unlike in StoreDownload.
        if (md5Code != actual)
        {
            Log.Error("版本文件md5不对, cur = " + actual + ", need = " + md5Code);
            return (PackedTextMd5Mismatch, "md5 does not match");
        }
        // The last arm takes NoSuchAsset and would also take any outcome added later, so give a
        // new one its own arm. For a matching bundle that lacks the asset, the script gets -13 and
        // a message naming the asset and URL.
        return PackedText.Read(reply.Body, abName, url, out string text) switch
        {
            PackedText.Outcome.Found => (PackedTextFound, text),
            PackedText.Outcome.NotABundle => (PackedTextNotABundle, ""),
            _ => (PackedTextNoSuchAsset, "not fond file " + abName + "in" + url),
        };
    }

    private static (int Code, string Word) StoreDownload(HttpReply reply, string fileName, string dir, string md5Code)
    {
        if (!reply.HasResponse) return (DownloadNoResponse, "error");
        string actual = BaseUtil.md5(reply.Body);
        // The comparison runs only when a code was supplied; null arrives here as an empty string
        // and skips it. A mismatch returns before anything is saved.
        if (md5Code.Length != 0 && md5Code != actual)
        {
            Log.Error("更新的文件md5不相同，文件名=" + fileName + ",my=" + md5Code + ", cur=" + actual);
            return (DownloadMd5Mismatch, "md5_verify_fail");
        }
        // The update-directory guard inside SaveFileToUpdateDir refuses (and logs) names from outside
        // input that would leave the update directory before anything is written.
        if (!BaseUtil.SaveFileToUpdateDir(fileName, dir, reply.Body)) return (DownloadWriteFailed, "write_error");
        // Registered only after the save succeeded, so the resource manager is not told of a file
        // that was refused. With no ResMgr instance this step is skipped and the result is still
        // good.
        ResMgr.Instance?.Add2Update(fileName);
        return (DownloadGood, "good");
    }

    /// <summary>
    /// Shared by GET and POST. The second argument is the reply text with code 1, but a fixed
    /// phrase with -1, so scripts must check the code first.
    /// </summary>
    private static void AnswerText(HttpReply reply, Action<int, string> answer)
    {
        if (reply.HasResponse) answer(1, reply.Text);
        else answer(-1, "time out");
    }

    /// <summary>Calls the script's function once, then lets it go.</summary>
    private static Action<int, string> AnswerOnce(LuaFunction callFun) => (code, text) =>
    {
        // Disposes the function even if the script throws, so the delegate must not be invoked
        // again.
        using (callFun) callFun.Call(code, text);
    };

    /// <summary>
    /// Uses the one converted value for both limits.
    /// </summary>
    private static HttpTimeLimits Limits(double seconds)
    {
        var limit = HttpTimeLimits.WholeSeconds(seconds);
        return new HttpTimeLimits(limit, limit);
    }

    /// <summary>The process-wide web settings, applied when the manager is made.</summary>
    private static void ApplyWebSettings() =>
        BlockingWebRequest.Configure(connectionsPerServer: 1024, defaultProxy: false, BlockingRequestLimit);
}
