/*
 * Puts the manager's TCP path under load with 50 loopback connections at once, each carrying
 * 10,000 length-prefixed frames both ways. For each connection one server thread sends the plain
 * frames and another checks the transformed ones, while the test thread pumps the manager and
 * answers each frame received with one of its own. The frames are built once from their index and
 * shared by both ends, so either end knows what must arrive. At the end the memory growth since an
 * early point of the run is bounded too.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net.Sockets;
using Tovra.Host.Net;

namespace Tovra.Tests.Net;

[Trait("Category", "Soak")]
public sealed class NetSoakTests
{
    private const int Connections = 50;
    private const int FramesEachWay = 10_000;
    private const int MaxFrame = 64 * 1024;
    private static readonly TimeSpan SoakPatience = TimeSpan.FromSeconds(50);

    // Made once: generating frames must not be what the test measures out.
    private static readonly byte[][] Payloads = Enumerable.Range(0, FramesEachWay).Select(MakePayload).ToArray();
    /// <summary>
    /// Both tables are built from Payloads, which must stay declared above them: static
    /// initializers run in textual order.
    /// </summary>
    private static readonly byte[][] PlainFrames = Payloads.Select(p => Wire(p, transformed: false)).ToArray();
    private static readonly byte[][] SentFrames = Payloads.Select(p => Wire(p, transformed: true)).ToArray();

    /// <summary>Size and content of frame <paramref name="index"/>, the same on both ends.</summary>
    private static byte[] MakePayload(int index)
    {
        // Seeding with the index makes the frame the same in each run. An exponent of 16 gives 1
        // to 65,536 bytes; Max raises small sizes to 4, since the index takes the first four
        // bytes.
        var random = new Random(index);
        // Sizes spread evenly over their bit length, 1 byte to 64 KiB, so that small and large frames both occur.
        int size = Math.Max(4, random.Next(1 << random.Next(1, 17)) + 1);
        var payload = new byte[Math.Min(size, MaxFrame)];
        BinaryPrimitives.WriteInt32LittleEndian(payload, index);
        for (int i = 4; i < payload.Length; i++) payload[i] = (byte)(i * 7 + index);
        return payload;
    }

    /// <summary>The frame on the wire; the client transforms what it sends, the server sends payloads as they are.</summary>
    private static byte[] Wire(byte[] payload, bool transformed)
    {
        var wire = new byte[4 + payload.Length];
        BinaryPrimitives.WriteInt32LittleEndian(wire, payload.Length);
        payload.CopyTo(wire, 4);
        if (transformed)
        {
            // Starts at 8 to leave the length and the index bytes as they are. For index 300
            // payload[0] is 44, so the byte at 8, (4 * 7 + 300) mod 256 = 72, goes out as 116.
            for (int i = 8; i < wire.Length; i++) wire[i] = (byte)(wire[i] + payload[0]);
        }
        return wire;
    }

    /// <summary>Sends the connection's frames in random cuts, and checks every frame the client sends.</summary>
    private static void Serve(Socket peer, int connection)
    {
        var random = new Random(connection);
        for (int index = 0; index < FramesEachWay; index++)
        {
            var wire = PlainFrames[index];
            for (int at = 0; at < wire.Length;)
            {
                // A cut ends at the frame's end at the latest and is below 20,000 bytes, so a wire
                // frame of 65,540 bytes takes at least four sends.
                int cut = Math.Min(wire.Length - at, random.Next(1, 20_000));
                peer.Send(wire, at, cut, SocketFlags.None);
                at += cut;
            }
        }
    }

    /// <summary>
    /// Runs beside Serve on the same socket, so that replies are drained while frames still go out.
    /// The first difference ends the thread.
    /// </summary>
    private static void Check(Socket peer, int connection)
    {
        for (int index = 0; index < FramesEachWay; index++)
        {
            var expected = SentFrames[index];
            var got = LoopbackServer.ReceiveExactly(peer, expected.Length, SoakPatience);
            if (!got.AsSpan().SequenceEqual(expected))
                throw new InvalidDataException($"connection {connection}: outbound frame {index} differs");
        }
    }

    /// <summary>A thread of its own (the pool stays free for the socket completions) that records its failure.</summary>
    private static Thread Run(Action work, ConcurrentQueue<string> failures)
    {
        var thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { failures.Enqueue(e.Message); }
        })
        { IsBackground = true };
        thread.Start();
        return thread;
    }

    [Fact]
    public void Fifty_connections_exchange_ten_thousand_frames_each_intact_and_in_order()
    {
        using var server = new LoopbackServer(backlog: Connections);
        var manager = NetMgrLife.Create();
        try
        {
            // Indexed by handle; the code counts on a new manager handing out 1 to 50, hence the
            // extra slot.
            var received = new int[Connections + 1];
            var sent = new int[Connections + 1];
            // A plain list without a lock: the delivery callbacks must run on the pumping thread.
            var failures = new List<string>();
            var serverFailures = new ConcurrentQueue<string>();
            var serving = new List<Thread>();
            for (int c = 1; c <= Connections; c++)
            {
                int handle = manager.NewTcpSocket();
                manager.SetTcpDelivery(handle, (buffer, code) =>
                {
                    // Anything but 103 is recorded as a failure, connect events included; the loop
                    // below takes those with 102 out again and counts them.
                    if (code != 103) { failures.Add($"connection {handle}: event {code}"); return; }
                    var expected = Payloads[received[handle]];
                    if (!buffer.ToLuaBuffer().Span.SequenceEqual(expected))
                        failures.Add($"connection {handle}: inbound frame {received[handle]} differs");
                    received[handle]++;
                });
                Assert.True(manager.TcpConnect(handle, "127.0.0.1", server.Port, 5000));
                var peer = server.Accept();
                int connection = handle;
                serving.Add(Run(() => Serve(peer, connection), serverFailures));
                serving.Add(Run(() => Check(peer, connection), serverFailures));
            }

            var deadline = DateTime.UtcNow + SoakPatience;
            long memoryAtStart = 0;
            int connectEvents = 0;
            while (received.Sum() < Connections * FramesEachWay || sent.Sum() < Connections * FramesEachWay)
            {
                Assert.True(DateTime.UtcNow < deadline, $"{received.Sum()} frames in, {sent.Sum()} out when time ran out");
                manager.PumpMessages();
                connectEvents += failures.RemoveAll(f => f.EndsWith("event 102"));
                Assert.Empty(failures);
                Assert.Empty(serverFailures);
                for (int handle = 1; handle <= Connections; handle++)
                {
                    // Outbound follows inbound, so that the frames in flight stay few.
                    while (sent[handle] < received[handle])
                    {
                        var buffer = new ByteBuffer();
                        buffer.WriteBytesDirect(Payloads[sent[handle]++]);
                        manager.TcpSend(handle, buffer);
                    }
                }
                // Measured once, after more than 25,000 of the 500,000 frames, so that start-up
                // allocations don't count as growth.
                if (memoryAtStart == 0 && received.Sum() > Connections * 500) memoryAtStart = GC.GetTotalMemory(true);
                Thread.Sleep(1);
            }
            // The last frames may still be on their way to the Check threads, so these are joined
            // before the queue is read a final time.
            Assert.All(serving, thread => Assert.True(thread.Join(TimeSpan.FromSeconds(10))));
            Assert.Empty(serverFailures);
            Assert.Equal(Connections, connectEvents);
            long growth = GC.GetTotalMemory(true) - memoryAtStart;
            Assert.True(growth < 32 << 20, $"memory grew by {growth >> 20} MiB");
        }
        finally
        {
            NetMgrLife.Destroy(manager);
        }
    }
}
