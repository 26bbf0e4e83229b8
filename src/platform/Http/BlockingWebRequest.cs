using System.Text;

namespace Tovra.Platform.Http;

/// <summary>
/// The platform's own synchronous web request, separate from <see cref="HttpRequests"/>. Its
/// process-wide settings take effect for the requests made after <see cref="Configure"/>.
/// </summary>
public static class BlockingWebRequest
{
    private static readonly object settingsLock = new();
    private static int maxConnectionsPerServer = int.MaxValue;
    private static bool useDefaultProxy = true;
    private static TimeSpan timeLimit = TimeSpan.FromSeconds(10);
    private static HttpClient? client;

    public static void Configure(int connectionsPerServer, bool defaultProxy, TimeSpan limit)
    {
        lock (settingsLock)
        {
            maxConnectionsPerServer = connectionsPerServer;
            useDefaultProxy = defaultProxy;
            timeLimit = limit;
            client?.Dispose();
            client = null;
        }
    }

    /// <summary>
    /// Requests <paramref name="url"/> with <paramref name="method"/> and no body and answers the body
    /// as UTF-8 text. A status outside 2xx is a failure, as is every transport error; both throw.
    /// </summary>
    public static string Text(string method, string url)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), url);
        using var response = Client().Send(request, HttpCompletionOption.ResponseContentRead);
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException($"the server answered {(int)response.StatusCode} {response.ReasonPhrase}",
                null, response.StatusCode);
        using var reader = new StreamReader(response.Content.ReadAsStream(), Encoding.UTF8);
        return reader.ReadToEnd();
    }

    private static HttpClient Client()
    {
        lock (settingsLock)
        {
            return client ??= new HttpClient(new SocketsHttpHandler
            {
                MaxConnectionsPerServer = maxConnectionsPerServer,
                UseProxy = useDefaultProxy,
            })
            { Timeout = timeLimit };
        }
    }
}
