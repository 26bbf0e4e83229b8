/*
 * Gives a test the server end of a real TCP connection. A test connects its client to Port, takes
 * the peer socket from Accept, and uses the static helpers to read from it, watch it end or reset
 * it. Dispose stops only the listener; accepted sockets belong to the caller.
 */
using System.Net;
using System.Net.Sockets;

namespace Tovra.Tests.Net;

/// <summary>A TCP server on 127.0.0.1 whose accepted peers send and receive raw bytes.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly TcpListener listener;

    public LoopbackServer(int backlog = 100)
    {
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start(backlog);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public Socket Accept()
    {
        var accepting = listener.AcceptSocketAsync();
        if (!accepting.Wait(Patience)) throw new TimeoutException("no client connected");
        accepting.Result.NoDelay = true;
        return accepting.Result;
    }

    public static byte[] ReceiveExactly(Socket peer, int count, TimeSpan? patience = null)
    {
        var bytes = new byte[count];
        peer.ReceiveTimeout = (int)(patience ?? Patience).TotalMilliseconds;
        // TCP may hand over the bytes in pieces, so reading resumes at offset got until count is
        // reached. The timeout applies to each Receive, not to the whole loop.
        for (int got = 0; got < count;)
        {
            int n = peer.Receive(bytes, got, count - got, SocketFlags.None);
            if (n == 0) throw new EndOfStreamException($"peer closed after {got} of {count} bytes");
            got += n;
        }
        return bytes;
    }

    /// <summary>True when the client has ended the connection, in order or with a reset.</summary>
    public static bool SeesEnd(Socket peer)
    {
        peer.ReceiveTimeout = (int)Patience.TotalMilliseconds;
        // Zero bytes received means an orderly close. A byte of data or a timeout answers false.
        try { return peer.Receive(new byte[1]) == 0; }
        catch (SocketException e) { return e.SocketErrorCode == SocketError.ConnectionReset; }
    }

    /// <summary>Closes with a reset instead of an orderly shutdown.</summary>
    public static void Reset(Socket peer)
    {
        // Lingering for zero seconds makes Close drop the connection with a reset.
        peer.LingerState = new LingerOption(true, 0);
        peer.Close();
    }

    public void Dispose() => listener.Stop();
}
