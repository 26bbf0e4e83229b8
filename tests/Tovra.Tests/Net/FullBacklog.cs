using System.Net;
using System.Net.Sockets;

namespace Tovra.Tests.Net;

/// <summary>
/// A loopback listener that never accepts and whose accept queue is filled, so that a further
/// connect hangs without any traffic leaving the machine.
/// </summary>
internal sealed class FullBacklog : IDisposable
{
    private readonly Socket listener;
    private readonly List<Socket> fillers = [];

    private FullBacklog(Socket listener) => this.listener = listener;

    public int Port => ((IPEndPoint)listener.LocalEndPoint!).Port;

    /// <summary>The filled listener, or null when its queue never stops taking connections.</summary>
    public static FullBacklog? Open()
    {
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(0);
        var full = new FullBacklog(listener);
        for (int i = 0; i < 16; i++)
        {
            var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            full.fillers.Add(filler);
            if (!filler.ConnectAsync(listener.LocalEndPoint!).Wait(TimeSpan.FromMilliseconds(500))) return full;
        }
        full.Dispose();
        return null;
    }

    /// <summary>Accepts what is queued, letting hanging connects complete.</summary>
    public void Drain()
    {
        listener.Blocking = false;
        for (int i = 0; i < fillers.Count + 4; i++)
        {
            try { listener.Accept().Dispose(); }
            catch (SocketException) { Thread.Sleep(100); }
        }
    }

    public void Dispose()
    {
        foreach (var filler in fillers) filler.Dispose();
        listener.Dispose();
    }
}
