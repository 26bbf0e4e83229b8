using Tovra.Platform.Engine;
using Tovra.Platform.Lua;

namespace Tovra.Host.Net;

/// <summary>The TCP side: connections under handles, and the queue of their events.</summary>
public sealed partial class NetMgr
{
    private static readonly object m_lockObject = new();

    private int nHandelIdx;
    private readonly Dictionary<int, GameSocket> socketsDict = new();
    private Queue<(int Handle, ByteBuffer Buffer)> mNetMsg = new();
    // The queue of the batch being delivered; swapped with mNetMsg so that pumping allocates nothing.
    private Queue<(int Handle, ByteBuffer Buffer)> batch = new();

    public int NewTcpSocket()
    {
        int handle = ++nHandelIdx;
        socketsDict[handle] = new GameSocket(handle, TcpAddMsg);
        return handle;
    }

    public void SetTcpCall(int handle, LuaFunction callFun)
    {
        if (socketsDict.TryGetValue(handle, out var socket)) socket.setCallFun(callFun);
        else Log.Error("setSocketCall not found socket " + handle);
    }

    /// <summary>Delivers a connection's events to a host callback instead of a Lua function.</summary>
    internal void SetTcpDelivery(int handle, Action<ByteBuffer, int> deliver)
    {
        if (socketsDict.TryGetValue(handle, out var socket)) socket.SetDelivery(deliver);
        else Log.Error("setSocketCall not found socket " + handle);
    }

    public bool TcpConnect(int handle, string host, int port, int timeout)
    {
        if (socketsDict.TryGetValue(handle, out var socket)) return socket.ConnectServer(host, port, timeout);
        Log.Error("socketConnect not found socket " + handle);
        return false;
    }

    public void TcpSend(int handle, ByteBuffer buffer) => Send(handle, buffer);

    public void TcpSend(int handle, ByteBuffer2 buffer) => Send(handle, buffer);

    public bool TcpShutDown(int handle, int from)
    {
        if (!socketsDict.TryGetValue(handle, out var socket)) return false;
        socket.Close(from);
        return true;
    }

    public void TcpDelete(int handle, int from)
    {
        if (!socketsDict.Remove(handle, out var socket)) return;
        socket.Close(from);
        socket.setCallFun(null);
    }

    public void TcpAddMsg(int handle, ByteBuffer buffer)
    {
        lock (m_lockObject) mNetMsg.Enqueue((handle, buffer));
    }

    /// <summary>Delivers the events posted since the last pump, in posting order; once per frame.</summary>
    internal void PumpMessages()
    {
        lock (m_lockObject)
        {
            if (mNetMsg.Count == 0) return;
            (mNetMsg, batch) = (batch, mNetMsg);
        }
        try
        {
            while (batch.TryDequeue(out var message))
            {
                if (socketsDict.TryGetValue(message.Handle, out var socket) && socket.Deliver is { } deliver)
                    deliver(message.Buffer, message.Buffer.nMsgType);
            }
        }
        finally
        {
            // A failing callback ends this frame's delivery; the rest of the batch is dropped.
            batch.Clear();
        }
    }

    /// <summary>Closes every connection with reason -1; what those closes post is never delivered.</summary>
    private void ShutDownAll()
    {
        foreach (int handle in socketsDict.Keys) TcpShutDown(handle, -1);
    }

    private void Send<TBuffer>(int handle, MessageBuffer<TBuffer> buffer) where TBuffer : MessageBuffer<TBuffer>
    {
        if (!socketsDict.TryGetValue(handle, out var socket))
        {
            Log.Error("socketSend not found socket " + handle);
            return;
        }
        var payload = buffer.WrittenSpan;
        socket.Send(payload);
        buffer.Close();
    }
}
