/*
 * Answers HTTP requests over a real loopback socket, so that a client can be tested end to end.
 * The constructor picks a port, starts the listener and launches ServeAsync, which takes one
 * request at a time, records it in Requests, and then sends what the handler returns. Dispose
 * closes the listener, and that ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tovra.Tests.Net;

/// <summary>An HTTP server on 127.0.0.1 that answers every request with the handler's status and body.</summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Func<HttpListenerRequest, (int Status, byte[] Body)> handler;

    public LoopbackHttpServer(Func<HttpListenerRequest, (int Status, byte[] Body)> handler)
    {
        this.handler = handler;
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        _ = ServeAsync();
    }

    public LoopbackHttpServer(int status, string body) : this(_ => (status, Encoding.UTF8.GetBytes(body))) { }

    public int Port { get; }

    public string Url(string pathAndQuery) => $"http://127.0.0.1:{Port}/{pathAndQuery}";

    /// <summary>Method, raw target and body of every request, in arrival order.</summary>
    public ConcurrentQueue<(string Method, string Target, string Body)> Requests { get; } = new();

    /// <summary>
    /// Binding to port 0 makes the system pick an unused port. The probe lets go of it on return,
    /// so the number is free but not reserved.
    /// </summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            // Closing the listener makes the pending wait throw, and the filter turns that into a
            // quiet exit.
            try { context = await listener.GetContextAsync(); }
            catch (Exception) when (!listener.IsListening) { return; }
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            // The body is read here, so the handler finds the request's input stream already
            // consumed.
            Requests.Enqueue((context.Request.HttpMethod, context.Request.RawUrl ?? "", await reader.ReadToEndAsync()));
            var (status, body) = handler(context.Request);
            context.Response.StatusCode = status;
            context.Response.ContentLength64 = body.Length;
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        }
    }

    public void Dispose() => listener.Close();
}
