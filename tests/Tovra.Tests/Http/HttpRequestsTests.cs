/*
 * Checks that HttpRequests reports a malformed url through the reply callback, as a reply without
 * a response, and not by an exception from Get or PostForm.
 */
using Tovra.Platform.Http;

namespace Tovra.Tests.Http;

public sealed class HttpRequestsTests : IDisposable
{
    private readonly HttpRequests _requests = new();

    public void Dispose() => _requests.Dispose();

    /// <summary>
    /// The first has an unclosed IPv6 bracket, the second a blank in the host and a port above
    /// 65535.
    /// </summary>
    public static TheoryData<string> MalformedUrls => ["http://[::1", "http://exa mple.com:99999/"];

    [Theory]
    [MemberData(nameof(MalformedUrls))]
    public void A_malformed_url_answers_no_response_on_the_next_delivery(string url)
    {
        var replies = new List<HttpReply>();
        _requests.Get(url, HttpTimeLimits.None, replies.Add);
        _requests.PostForm(url, [new("a", "1")], HttpTimeLimits.None, replies.Add);
        // Callbacks run only inside DeliverCompletions, even when the request could never be sent.
        Assert.Empty(replies);

        _requests.DeliverCompletions();

        Assert.Equal(2, replies.Count);
        Assert.All(replies, reply => Assert.False(reply.HasResponse));
        Assert.All(replies, reply => Assert.False(string.IsNullOrEmpty(reply.Failure)));
    }
}
