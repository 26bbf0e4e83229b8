/*
 * Times loopback TCP traffic through NetMgr and compares it with bare sockets carrying the same
 * bytes. Run first registers rows whose delegates do the work, then TimeInTurns times them, and
 * only then are the notes worked out from the medians. Each delegate opens its own Listener and
 * connection, and an engine for the NetMgr rows, and returns just the seconds of the transfer. The
 * opposite end of the connection runs on a task, so both ends move at once. The Lua rows share one
 * state and count deliveries in its global n.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Platform.Lua.Binding;
using Tovra.Host.Net;

namespace Tovra.Bench;

/// <summary>
/// Frames per second through the network manager on loopback, each against a plain socket moving the
/// same bytes: inbound frames delivered to a Lua callback by the per-frame pump, outbound frames
/// sent with <c>TcpSend</c> from the main thread.
/// </summary>
public static class NetBench
{
    private const int Rounds = 7;
    /// <summary>
    /// Running this chunk sets the global n back to 0 and returns the callback, so each run that
    /// loads it starts counting afresh. Only code 103 counts as a delivered frame; other codes
    /// reach the callback and are ignored.
    /// </summary>
    private const string CountingCallback = "n = 0 return function(buf, code) if code == 103 then n = n + 1 end end";
    /// <summary>
    /// Limit for one inbound run, checked once per engine step, so a lost frame ends in a
    /// TimeoutException and not in an endless loop.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public static BenchTable Run()
    {
        using var lua = new LuaState();
        lua.Classes.Bind(new LuaBindingSet().Add<ByteBuffer>("Tovra").Add<ByteBuffer2>("Tovra").Add<NetMgr>("Tovra"));

        var table = new BenchTable("net", "ns/frame");
        table.Say("Loopback; frames are stepped as fast as they come, so each pump delivers what the read threads queued meanwhile; " +
                  "the floor is a plain socket moving the same stream with the connection's read size");
        // Each row is kept with its floor because the notes need both medians, which exist only
        // after timing.
        var rows = new List<(BenchRow Row, BenchRow Floor)>();
        // Fewer frames for the larger payload keep the stream manageable: 68 bytes × 200,000 is
        // 13.6 MB, while 4,100 × 50,000 is already 205 MB.
        foreach (var (payload, frames) in new[] { (64, 200_000), (4096, 50_000) })
        {
            var stream = FrameStream(payload, frames);
            // The delegate returns seconds for the whole stream, and 1e9 / frames turns that into
            // nanoseconds per frame: 0.02 s over 200,000 frames gives 100.
            var floor = table.Floor($"plain socket reads {payload} B frames", () => RawReceive(stream), 1e9 / frames);
            // Figures are times, so at most twice the floor's time is the same demand as at least
            // half of its rate.
            var target = payload == 4096 ? Target.AtMost(2, "≥ 50 % of the plain socket's rate") : null;
            rows.Add((table.Row($"inbound {payload} B → Lua callback", () => HostReceive(stream, frames, lua), 1e9 / frames, floor, target), floor));
            rows.Add((table.Row($"inbound {payload} B → host callback", () => HostReceive(stream, frames, null), 1e9 / frames, floor), floor));
        }
        foreach (var (payload, frames) in new[] { (64, 100_000), (4096, 30_000) })
        {
            var frame = FrameStream(payload, 1);
            // TcpSend is given the payload alone, without the four length bytes, whereas the plain
            // socket writes the complete frame. Both put the same number of bytes on the wire, as
            // the totals passed to Drain show.
            var body = frame.AsSpan(sizeof(uint)).ToArray();
            var floor = table.Floor($"plain socket writes {payload} B frames", () => RawSend(frame, frames), 1e9 / frames);
            rows.Add((table.Row($"outbound {payload} B `TcpSend`", () => HostSend(body, frames), 1e9 / frames, floor), floor));
        }
        table.TimeInTurns(Rounds);

        // Has to follow TimeInTurns, since the medians come from it. With a row at 500 ns and its
        // floor at 250 ns, the note reads 2,000,000 frames/s and 50 % of the plain socket's
        // 4,000,000.
        foreach (var (row, floor) in rows)
        {
            var nanoseconds = row.Figure.Median;
            row.Note = $"{1e9 / nanoseconds:N0} frames/s, {floor.Figure.Median / nanoseconds:P0} of the plain socket's {1e9 / floor.Figure.Median:N0}";
        }
        return table;
    }

    /// <summary><paramref name="frames"/> frames of <paramref name="payload"/> bytes each, back to back.</summary>
    private static byte[] FrameStream(int payload, int frames)
    {
        var frameLength = sizeof(uint) + payload;
        var stream = new byte[frameLength * frames];
        for (var i = 0; i < frames; i++)
        {
            var frame = stream.AsSpan(i * frameLength, frameLength);
            // The length prefix is little-endian and counts the payload only, so a 64-byte payload
            // is announced as 64 although the frame takes 68 bytes.
            BinaryPrimitives.WriteUInt32LittleEndian(frame, (uint)payload);
            // The fill byte is the frame's index cut to eight bits, so it repeats every 256
            // frames.
            frame[sizeof(uint)..].Fill((byte)i);
        }
        return stream;
    }

    /// <summary>Seconds a plain socket takes to read <paramref name="stream"/>, in reads of the connection's size.</summary>
    private static double RawReceive(byte[] stream)
    {
        using var server = new Listener();
        using var client = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        client.Connect(IPAddress.Loopback, server.Port);
        using var peer = server.Accept();
        var buffer = new byte[GameSocket.MAX_BUFF_READ];
        var clock = Stopwatch.StartNew();
        // Sent from a task because a blocking Send of a stream larger than the socket buffers
        // returns only while someone reads; on this thread it would stall before the first
        // Receive.
        var writer = Task.Run(() => peer.Send(stream));
        // TCP keeps no frame boundaries, so the loop counts bytes. A single Receive may return
        // part of a frame or many of them.
        for (long got = 0; got < stream.Length;)
        {
            var n = client.Receive(buffer);
            if (n == 0) throw new EndOfStreamException("the writer stopped early");
            got += n;
        }
        // Taken when the last byte has arrived. Waiting for the writer afterwards stays out of the
        // figure but still rethrows an exception from the send.
        var seconds = clock.Elapsed.TotalSeconds;
        writer.Wait();
        return seconds;
    }

    /// <summary>
    /// Seconds until the Lua callback (or, without a state, a host callback) has seen every frame of
    /// <paramref name="stream"/>, pumping engine frames.
    /// </summary>
    private static double HostReceive(byte[] stream, int frames, LuaState? lua)
    {
        var hostCount = 0;
        // One way to ask for the count in both modes: a captured local for the host callback, the
        // global n for Lua, converted because it arrives as an untyped value.
        Func<int> delivered = lua == null ? () => hostCount : () => Convert.ToInt32(lua["n"]);
        using var engine = new Engine();
        using var server = new Listener();
        var start = new SceneObject("GameMain");
        var manager = start.AddComponent<NetMgr>();
        var handle = manager.NewTcpSocket();
        // The callback is set before TcpConnect, so it is in place for the first event of the
        // connection.
        if (lua == null) manager.SetTcpDelivery(handle, (_, code) => hostCount += code == 103 ? 1 : 0);
        else
        {
            manager.SetTcpCall(handle, (LuaFunction)lua.DoString(CountingCallback)[0]!);
            // As in the game: the bridge's driver gives the buffers Lua has collected back each frame.
            start.AddComponent<LuaFrameDriver>().Bind(lua);
        }
        manager.TcpConnect(handle, "127.0.0.1", server.Port, 5000);
        // Returns once the manager's connection has arrived, which puts connecting outside the
        // measured time.
        using var peer = server.Accept();
        var clock = Stopwatch.StartNew();
        var writer = Task.Run(() => peer.Send(stream));
        // The count can only grow inside engine.Step, where the callbacks run, so it is read again
        // after each step.
        while (delivered() < frames)
        {
            if (clock.Elapsed > Patience) throw new TimeoutException($"{delivered()} of {frames} frames delivered");
            // Frames as fast as they come: the pump delivers whatever the read threads queued meanwhile.
            Thread.Yield();
            engine.Step(0.001f);
        }
        var seconds = clock.Elapsed.TotalSeconds;
        writer.Wait();
        manager.TcpDelete(handle, 0);
        EngineObject.DestroyImmediate(start);
        return seconds;
    }

    /// <summary>Seconds a plain socket takes to write <paramref name="frame"/> <paramref name="frames"/> times, one write each.</summary>
    private static double RawSend(byte[] frame, int frames)
    {
        using var server = new Listener();
        using var client = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        client.Connect(IPAddress.Loopback, server.Port);
        using var peer = server.Accept();
        var clock = Stopwatch.StartNew();
        // Reading on a task keeps the receive window open; without it the sends would block as
        // soon as the buffers were full.
        var reader = Task.Run(() => Drain(peer, (long)frame.Length * frames));
        for (var i = 0; i < frames; i++) client.Send(frame);
        // The clock runs until the peer has read the last byte, because Send returns when the
        // system has taken the data, not when it has arrived.
        reader.Wait();
        return clock.Elapsed.TotalSeconds;
    }

    /// <summary>Seconds until the peer has received <paramref name="frames"/> frames sent with TcpSend from this thread.</summary>
    private static double HostSend(byte[] payload, int frames)
    {
        using var engine = new Engine();
        using var server = new Listener();
        var start = new SceneObject("GameMain");
        var manager = start.AddComponent<NetMgr>();
        var handle = manager.NewTcpSocket();
        var connected = false;
        // Code 102 marks the connection as up. The |= keeps the flag set when other codes follow.
        manager.SetTcpDelivery(handle, (_, code) => connected |= code == 102);
        manager.TcpConnect(handle, "127.0.0.1", server.Port, 5000);
        using var peer = server.Accept();
        while (!connected) engine.Step(0);
        // Started after the connected event, so neither the handshake nor the steps spent waiting
        // for it are counted. The engine is not stepped again while the frames are sent.
        var clock = Stopwatch.StartNew();
        var reader = Task.Run(() => Drain(peer, (long)(sizeof(uint) + payload.Length) * frames));
        for (var i = 0; i < frames; i++)
        {
            // Every frame gets a new message, so creating and filling it is part of the cost per
            // frame.
            var message = new ByteBuffer2();
            message.WriteBytesDirect(payload);
            manager.TcpSend(handle, message);
        }
        reader.Wait();
        var seconds = clock.Elapsed.TotalSeconds;
        EngineObject.DestroyImmediate(start);
        return seconds;
    }

    /// <summary>
    /// Reads until total bytes have arrived and discards them. A Receive of 0 means the other end
    /// has closed, which before the total is reached is an error and not an end.
    /// </summary>
    private static void Drain(Socket peer, long total)
    {
        var buffer = new byte[1 << 16];
        for (long got = 0; got < total;)
        {
            var n = peer.Receive(buffer);
            if (n == 0) throw new EndOfStreamException($"the sender stopped after {got} of {total} bytes");
            got += n;
        }
    }

    private sealed class Listener : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port, so runs never compete for a fixed one. The
        /// number is known only after Start, which the constructor calls before Port can be read.
        /// </summary>
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);

        public Listener() => listener.Start();

        public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

        public Socket Accept()
        {
            var peer = listener.AcceptSocket();
            // An accepted socket has its own options, so NoDelay is set here as well as on the
            // connecting side, to keep small writes from being held back.
            peer.NoDelay = true;
            return peer;
        }

        public void Dispose() => listener.Stop();
    }
}
