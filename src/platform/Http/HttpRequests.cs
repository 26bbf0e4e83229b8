using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Net.Sockets;

namespace Tovra.Platform.Http;

/// <summary>
/// Asynchronous HTTP with kept-alive connections and no caching. Requests run in the background;
/// their completions wait until <see cref="DeliverCompletions"/> runs them, on the main thread, in the
/// order the requests finished.
/// </summary>
public sealed class HttpRequests : IDisposable
{
    private static readonly HttpRequestOptionsKey<TimeSpan> ConnectLimitKey = new("tovra.connect-limit");
    private static readonly Lazy<HttpRequests> shared = new(() => new HttpRequests());

    private readonly HttpClient client;
    private readonly ConcurrentQueue<(Action<HttpReply> OnDone, HttpReply Reply)> finished = new();

    public HttpRequests()
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = ConnectWithLimitAsync,
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(90),
        };
        client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>The client of the process, made on first use.</summary>
    public static HttpRequests Shared => shared.Value;

    /// <summary>A URL that cannot be parsed is answered like a failed request, at the next delivery.</summary>
    public void Get(string url, HttpTimeLimits limits, Action<HttpReply> onDone)
    {
        if (Message(HttpMethod.Get, url, onDone) is { } request)
            Start(request, limits, onDone);
    }

    /// <summary>POSTs <paramref name="fields"/> as a URL-encoded form body to <paramref name="url"/>.</summary>
    public void PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, HttpTimeLimits limits,
        Action<HttpReply> onDone)
    {
        if (Message(HttpMethod.Post, url, onDone) is not { } request)
            return;
        request.Content = new FormUrlEncodedContent(fields);
        Start(request, limits, onDone);
    }

    /// <summary>Runs the completions of the requests finished so far; call once per frame on the main thread.</summary>
    public void DeliverCompletions()
    {
        // Only what was finished on entry: completions that start requests are not drained into this frame.
        for (int count = finished.Count; count > 0 && finished.TryDequeue(out var done); count--)
            done.OnDone(done.Reply);
    }

    public void Dispose() => client.Dispose();

    private HttpRequestMessage? Message(HttpMethod method, string url, Action<HttpReply> onDone)
    {
        try
        {
            return new HttpRequestMessage(method, url);
        }
        catch (UriFormatException e)
        {
            finished.Enqueue((onDone, HttpReply.NoResponse(e.Message)));
            return null;
        }
    }

    private void Start(HttpRequestMessage request, HttpTimeLimits limits, Action<HttpReply> onDone)
    {
        request.Headers.ConnectionClose = false;
        request.Headers.Connection.Add("keep-alive");
        request.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true, NoStore = true };
        request.Headers.Pragma.Add(new NameValueHeaderValue("no-cache"));
        request.Options.Set(ConnectLimitKey, limits.Connect);
        _ = RunAsync(request, limits.WholeRequest, onDone);
    }

    private async Task RunAsync(HttpRequestMessage request, TimeSpan wholeRequest, Action<HttpReply> onDone)
    {
        HttpReply reply;
        using (request)
        using (var limit = new CancellationTokenSource(wholeRequest))
        {
            try
            {
                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseContentRead, limit.Token)
                    .ConfigureAwait(false);
                var body = await response.Content.ReadAsByteArrayAsync(limit.Token).ConfigureAwait(false);
                reply = HttpReply.Received((int)response.StatusCode, body);
            }
            catch (OperationCanceledException) when (limit.IsCancellationRequested)
            {
                reply = HttpReply.NoResponse($"no response within {wholeRequest.TotalSeconds} s");
            }
            catch (Exception e)
            {
                reply = HttpReply.NoResponse(e.Message);
            }
        }
        finished.Enqueue((onDone, reply));
    }

    private static async ValueTask<Stream> ConnectWithLimitAsync(SocketsHttpConnectionContext context,
        CancellationToken cancellation)
    {
        context.InitialRequestMessage.Options.TryGetValue(ConnectLimitKey, out var connectLimit);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        if (connectLimit > TimeSpan.Zero) limit.CancelAfter(connectLimit);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, limit.Token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            socket.Dispose();
            throw new TimeoutException($"no connection to {context.DnsEndPoint.Host} within {connectLimit.TotalSeconds} s");
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
