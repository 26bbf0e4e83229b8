/*
 * Runs one TCP connection and reports what happens to it as event buffers. ConnectServer starts an
 * attempt on its own thread; OnConnect finishes it and starts the read loop, in which HandleRead
 * feeds FrameAccumulator and PostMessage posts each payload. Send frames a payload and OnSent
 * checks the outcome. Callers, the connect thread and socket completions all meet under gate,
 * which the same thread may enter again, so these methods can call Close while holding it. A
 * completion proves it is current by comparing its socket or operation with the fields, which
 * Close resets.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;

namespace Tovra.Host.Net;

/// <summary>
/// One client connection to a game server. Every happening becomes an event buffer posted with the
/// connection's handle; completions of a socket that is no longer the current one are ignored.
/// </summary>
internal sealed class GameSocket
{
    public const int MAX_BUFF_READ = 10240;
    private const int FrameLengthSize = sizeof(uint);
    private const int MinimumPayload = 4;

    public readonly int nSokcetIndex;
    /// <summary>
    /// Set by OnConnect and cleared by Close, which posts Closed only if it was set. An attempt
    /// that fails before connecting therefore reports ConnectFailed without Closed.
    /// </summary>
    public bool bConnected;
    public string strServerUrl = "0.0.0.0";
    public int nPort = 10086;
    public int nTimeOut = 5000;

    /// <summary>
    /// Reused by successive reads: the accumulator copies the received bytes out before the next
    /// read is started.
    /// </summary>
    private readonly byte[] byteReadBuffer = new byte[MAX_BUFF_READ];
    private readonly Action<int, ByteBuffer> post;
    private readonly Action<byte[]> postMessage;
    private readonly Stack<SendOperation> idleSends = new();
    // Guards clientSocket, bConnected, memStream and the attempt against the completion threads.
    private readonly object gate = new();

    private Socket? clientSocket;
    private FrameAccumulator? memStream;
    /// <summary>
    /// The read whose completion counts; HandleRead drops any other operation.
    /// </summary>
    private ReceiveOperation? receive;
    private LuaFunction? mCallFun;

    public GameSocket(int handle, Action<int, ByteBuffer> post)
    {
        nSokcetIndex = handle;
        this.post = post;
        postMessage = PostMessage;
    }

    /// <summary>Where the pump hands this connection's events; follows <see cref="setCallFun"/>.</summary>
    public Action<ByteBuffer, int>? Deliver { get; private set; }

    public void setCallFun(LuaFunction? callFun)
    {
        // The connection owns the function it is given and disposes it on replacement. Setting the
        // same one again must not dispose it, hence the reference check.
        if (!ReferenceEquals(mCallFun, callFun)) mCallFun?.Dispose();
        mCallFun = callFun;
        Deliver = callFun == null ? null : callFun.Call<ByteBuffer, int>;
    }

    public LuaFunction? getCallFun() => mCallFun;

    /// <summary>Delivers to a host callback instead of a Lua function.</summary>
    internal void SetDelivery(Action<ByteBuffer, int>? deliver)
    {
        // Must come first: it disposes the held Lua function but also sets Deliver to null, which
        // would wipe a callback assigned earlier.
        setCallFun(null);
        Deliver = deliver;
    }

    /// <summary>
    /// True means only that an attempt has started; its outcome arrives later as a Connected or
    /// ConnectFailed event. A call on a live connection is refused with false and no event.
    /// </summary>
    public bool ConnectServer(string host, int port, int timeout)
    {
        lock (gate)
        {
            if (bConnected)
            {
                Log.Error("请求连接的时候当前已经是成功连接状态了");
                return false;
            }
            try
            {
                // Drops an attempt still under way. Its socket is then no longer clientSocket, so
                // its late completion or timeout changes nothing.
                Close(-2);
                strServerUrl = host;
                nPort = port;
                nTimeOut = timeout;
                var addresses = Dns.GetHostAddresses(host);
                if (addresses.Length == 0) throw new SocketException((int)SocketError.HostNotFound);
                // A socket has one address family, so the first address decides and the others are
                // filtered: with one IPv6 address followed by two IPv4 ones, only the IPv6 address
                // is tried.
                var family = addresses[0].AddressFamily == AddressFamily.InterNetworkV6
                    ? AddressFamily.InterNetworkV6
                    : AddressFamily.InterNetwork;
                var socket = new Socket(family, SocketType.Stream, ProtocolType.Tcp);
                clientSocket = socket;
                socket.ReceiveTimeout = timeout;
                socket.SendTimeout = timeout;
                socket.NoDelay = true;
                memStream = new FrameAccumulator();
                var sameFamily = Array.FindAll(addresses, a => a.AddressFamily == family);
                new Thread(() => WaitForConnect(socket, sameFamily, port, timeout))
                {
                    IsBackground = true,
                    Name = "connect " + nSokcetIndex,
                }.Start();
                return true;
            }
            catch (Exception e)
            {
                Close(-3);
                Post(NetEvent.ConnectFailed);
                Log.Error("ConnectServer 连接发生错误 Exception msg:" + e.Message);
                return false;
            }
        }
    }

    /// <summary>
    /// Call after Connected: a send while the attempt is still pending finds the socket unconnected
    /// and closes it. A payload under 4 bytes also ends the connection, through the catch below.
    /// </summary>
    public void Send(ReadOnlySpan<byte> payload)
    {
        lock (gate)
        {
            var socket = clientSocket;
            if (socket == null || !socket.Connected)
            {
                Close(-7);
                Log.Error("发送数据时连接已断开");
                return;
            }
            SendOperation? operation = null;
            try
            {
                if (payload.Length < MinimumPayload)
                    throw new ArgumentException($"the payload is {payload.Length} bytes, at least {MinimumPayload} are needed");
                operation = idleSends.Count > 0 ? idleSends.Pop() : new SendOperation(this);
                operation.Prepare(socket, FrameOf(payload), FrameLengthSize + payload.Length);
                // False means the send has already finished and raises no completion, so OnSent is
                // called directly.
                if (!socket.SendAsync(operation)) OnSent(operation);
            }
            catch (Exception e)
            {
                if (operation != null) Recycle(operation);
                Log.Error("发送数据异常：" + e.Message);
                Close(-8);
                Post(NetEvent.Error);
            }
        }
    }

    /// <summary>
    /// Can be repeated: a second call finds nothing open and posts nothing. The reason number goes
    /// only to the log. Bytes of an incomplete frame are discarded with the accumulator.
    /// </summary>
    public void Close(int from)
    {
        lock (gate)
        {
            if (clientSocket != null)
            {
                clientSocket.Close();
                clientSocket = null;
                Log.Error("GameSocket连接异常，客户端主动断开连接, from=" + from);
            }
            // The pending read of the closed socket completes later and is dropped as stale.
            receive = null;
            memStream?.Dispose();
            memStream = null;
            if (bConnected)
            {
                Post(NetEvent.Closed);
                bConnected = false;
            }
        }
    }

    public bool DisConnect(int from)
    {
        Close(from);
        return true;
    }

    /// <summary>Length prefix and transformed payload in a pooled array, returned when the send completes.</summary>
    private static byte[] FrameOf(ReadOnlySpan<byte> payload)
    {
        // The rented array may be longer than asked for, so Send passes the exact byte count along
        // with it.
        var frame = ArrayPool<byte>.Shared.Rent(FrameLengthSize + payload.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(frame, (uint)payload.Length);
        var body = frame.AsSpan(FrameLengthSize, payload.Length);
        payload.CopyTo(body);
        byte key = body[0];
        // The first four bytes stay as they are, and the first is added to each later byte, modulo
        // 256. Payload 03 00 00 00 FE has key 3, so its last byte becomes 01, as 254 + 3 = 257.
        for (int i = MinimumPayload; i < body.Length; i++) body[i] = (byte)(body[i] + key);
        return frame;
    }

    private void WaitForConnect(Socket socket, IPAddress[] addresses, int port, int timeout)
    {
        IAsyncResult pending;
        try
        {
            pending = socket.BeginConnect(addresses, port, OnConnect, socket);
        }
        catch (Exception e)
        {
            FailAttempt(socket, -3, "ConnectServer 连接发生错误 Exception msg:" + e.Message);
            return;
        }
        // The wait ends on success and on failure alike, and OnConnect handles both. Only a
        // timeout goes on below.
        if (pending.AsyncWaitHandle.WaitOne(timeout)) return;
        lock (gate)
        {
            // OnConnect may have finished between the timeout and taking the lock, so the attempt
            // is checked again before it is given up.
            if (clientSocket != socket || bConnected) return;
            Close(-4);
            Post(NetEvent.ConnectFailed);
        }
    }

    private void OnConnect(IAsyncResult result)
    {
        var socket = (Socket)result.AsyncState!;
        lock (gate)
        {
            try
            {
                socket.EndConnect(result);
            }
            catch (Exception) when (clientSocket != socket)
            {
                // a replaced or timed-out attempt fails quietly
            }
            catch (Exception e)
            {
                FailAttempt(socket, -6, "连接发生错误ConnCallBack.......:" + e.Message);
                return;
            }
            // Also reached after the quiet catch above, so a replaced attempt never touches the
            // current connection.
            if (clientSocket != socket) return;
            try
            {
                if (!socket.Connected)
                {
                    Log.Error("OnConnect 连接失败");
                    Close(-5);
                    Post(NetEvent.ConnectFailed);
                    return;
                }
                bConnected = true;
                // Posted before the first read starts, so Connected precedes every message.
                Post(NetEvent.Connected);
                receive = new ReceiveOperation(this, socket, byteReadBuffer);
                StartRead(receive);
            }
            catch (Exception e)
            {
                FailAttempt(socket, -6, "连接发生错误ConnCallBack.......:" + e.Message);
            }
        }
    }

    private void FailAttempt(Socket socket, int reason, string line)
    {
        lock (gate)
        {
            if (clientSocket != socket) return;
            Log.Error(line);
            Close(reason);
            Post(NetEvent.ConnectFailed);
        }
    }

    /// <summary>Keeps one read outstanding; reads that finish at once are handled here in a loop.</summary>
    private void StartRead(ReceiveOperation operation)
    {
        try
        {
            while (true)
            {
                var socket = clientSocket;
                if (socket == null || socket != operation.Socket || !socket.Connected)
                {
                    Log.Error("请求读取数据时连接已断开");
                    return;
                }
                // True means OnReceived will continue later. False means the data is already here
                // without a callback; looping instead of recursing keeps the stack flat when many
                // reads finish at once.
                if (socket.ReceiveAsync(operation)) return;
                if (!HandleRead(operation)) return;
            }
        }
        catch (Exception e)
        {
            Log.Error("请求读取数据异常：" + e.Message);
            Close(-11);
            Post(NetEvent.Error);
        }
    }

    internal void OnReceived(ReceiveOperation operation)
    {
        lock (gate)
        {
            if (HandleRead(operation)) StartRead(operation);
        }
    }

    /// <summary>Handles one finished read; answers whether the next read should start.</summary>
    private bool HandleRead(ReceiveOperation operation)
    {
        if (operation != receive)
        {
            // Close only forgets a pending read; its operation is disposed here, once the read has
            // completed.
            operation.Dispose();
            return false;
        }
        try
        {
            // A failed read (a reset among them) marks the socket not connected, so its error and byte
            // count come before the connection check, which would report it as a lost connection.
            if (operation.SocketError != SocketError.Success) throw new SocketException((int)operation.SocketError);
            int received = operation.BytesTransferred;
            // Zero bytes mean the peer ended the stream in order, so only Closed is posted,
            // without Error.
            if (received <= 0)
            {
                Close(-12);
                return false;
            }
            var socket = clientSocket;
            if (socket == null || !socket.Connected)
            {
                Log.Error("读取数据时连接已断开");
                Close(-13);
                return false;
            }
            // Not null here, since Close clears it together with receive. One read can post no
            // message or several: 24 bytes holding payloads of 10 and 6, each with its 4-byte
            // length, post two. An out-of-range length throws and ends the connection.
            memStream!.Append(byteReadBuffer.AsSpan(0, received), postMessage);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("读取数据异常：" + e.Message);
            Close(-14);
            Post(NetEvent.Error);
            return false;
        }
    }

    internal void OnSent(SendOperation operation)
    {
        lock (gate)
        {
            var socket = operation.Socket;
            var error = operation.SocketError;
            // Socket and error are copied first because recycling releases the operation for
            // reuse. It happens even for a stale send, so the operation returns to the pool.
            Recycle(operation);
            if (socket != clientSocket) return;
            try
            {
                if (socket == null || !socket.Connected)
                {
                    Log.Error("发送数据时连接已断开");
                    Close(-9);
                    return;
                }
                if (error != SocketError.Success) throw new SocketException((int)error);
            }
            catch (Exception e)
            {
                Log.Error("发送完数据异常：" + e.Message);
                Close(-10);
                Post(NetEvent.Error);
            }
        }
    }

    private void Recycle(SendOperation operation)
    {
        operation.Release();
        idleSends.Push(operation);
    }

    private void PostMessage(byte[] payload)
    {
        // The inbound payload is passed on as received; the byte shift of FrameOf applies only to
        // sending.
        var buffer = new ByteBuffer(payload);
        buffer.setMsgType(NetEvent.Message);
        post(nSokcetIndex, buffer);
    }

    /// <summary>
    /// Callers hold gate, so events are posted in the order they happened, on whichever thread
    /// noticed them.
    /// </summary>
    private void Post(int code)
    {
        var buffer = new ByteBuffer();
        buffer.setMsgType(code);
        post(nSokcetIndex, buffer);
    }
}
