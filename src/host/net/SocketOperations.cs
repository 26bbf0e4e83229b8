using System.Buffers;
using System.Net.Sockets;

namespace Tovra.Host.Net;

/// <summary>The read of one connected socket, always into the connection's own read buffer.</summary>
internal sealed class ReceiveOperation : SocketAsyncEventArgs
{
    private readonly GameSocket owner;

    public ReceiveOperation(GameSocket owner, Socket socket, byte[] readBuffer)
    {
        this.owner = owner;
        Socket = socket;
        SetBuffer(readBuffer, 0, readBuffer.Length);
    }

    public Socket Socket { get; }

    protected override void OnCompleted(SocketAsyncEventArgs e) => owner.OnReceived(this);
}

/// <summary>One outbound frame in flight; kept by its connection for reuse.</summary>
internal sealed class SendOperation(GameSocket owner) : SocketAsyncEventArgs
{
    public Socket? Socket { get; private set; }

    public void Prepare(Socket socket, byte[] pooledFrame, int length)
    {
        Socket = socket;
        SetBuffer(pooledFrame, 0, length);
    }

    /// <summary>Gives the frame back to the pool.</summary>
    public void Release()
    {
        if (Buffer != null) ArrayPool<byte>.Shared.Return(Buffer);
        SetBuffer(null, 0, 0);
        Socket = null;
    }

    protected override void OnCompleted(SocketAsyncEventArgs e) => owner.OnSent(this);
}
