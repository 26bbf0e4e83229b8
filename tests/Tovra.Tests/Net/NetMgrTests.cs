/*
 * Tests the network manager without an engine, so each test decides when PumpMessages runs. Events
 * come from live connections or from TcpAddMsg, wait in the manager, and reach the callback of
 * their handle during a pump. The shared list records handle and code in delivery order, and the
 * log capture shows the error lines. Each test has its own server, log and manager.
 */
using Tovra.Host.Net;

namespace Tovra.Tests.Net;

public sealed class NetMgrTests : IDisposable
{
    private readonly LoopbackServer server = new();
    private readonly LogCapture log = new();
    private readonly NetMgr manager = NewManager();
    private readonly List<(int Handle, int Code)> delivered = [];

    public void Dispose()
    {
        NetMgrLife.Destroy(manager);
        log.Dispose();
        server.Dispose();
    }

    private static NetMgr NewManager() => NetMgrLife.Create();

    /// <summary>
    /// The callback notes its handle beside the code, so events of several sockets can be told
    /// apart in the one list.
    /// </summary>
    private int NewRecordedSocket()
    {
        int handle = manager.NewTcpSocket();
        manager.SetTcpDelivery(handle, (buffer, code) => delivered.Add((handle, code)));
        return handle;
    }

    /// <summary>Pumps frame after frame until <paramref name="count"/> events were delivered in all.</summary>
    private void PumpUntilDelivered(int count)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (delivered.Count < count)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"{delivered.Count} of {count} events delivered");
            Thread.Sleep(5);
            manager.PumpMessages();
        }
    }

    /// <summary>
    /// The code travels as the buffer's message type, and the callback gets it back as its second
    /// argument.
    /// </summary>
    private static ByteBuffer Event(int code)
    {
        var buffer = new ByteBuffer();
        buffer.setMsgType(code);
        return buffer;
    }

    [Fact]
    public void Handles_count_up_and_are_never_reused()
    {
        Assert.Equal([1, 2, 3], new[] { manager.NewTcpSocket(), manager.NewTcpSocket(), manager.NewTcpSocket() });
        // Deleting handle 2 does not free its number: the next socket is 4, and a shutdown of 2
        // finds nothing. A stale handle therefore cannot reach a newer socket.
        manager.TcpDelete(2, 0);
        Assert.Equal(4, manager.NewTcpSocket());
        Assert.False(manager.TcpShutDown(2, 0));
    }

    [Fact]
    public void Unregistered_handles_are_logged_and_change_nothing()
    {
        var buffer = new ByteBuffer2();
        buffer.WriteInt(1);
        manager.TcpSend(7, buffer);
        Assert.True(log.Has("socketSend not found socket 7"));
        // With an unknown handle the buffer stays open and belongs to the caller, so a second int
        // can be added, making 4 + 4 = 8 bytes.
        buffer.WriteInt(2);
        Assert.Equal(8, buffer.ToBytes().Length);

        Assert.False(manager.TcpConnect(8, "127.0.0.1", server.Port, 100));
        Assert.True(log.Has("socketConnect not found socket 8"));
        manager.SetTcpCall(9, null!);
        Assert.True(log.Has("setSocketCall not found socket 9"));

        // Shutdown and delete say nothing about an unknown handle, unlike send, connect and
        // setting a callback. Lines is evaluated anew at each Count, so the comparison would
        // notice an added line.
        int linesBefore = log.Lines.Count();
        Assert.False(manager.TcpShutDown(10, 0));
        manager.TcpDelete(10, 0);
        Assert.Equal(linesBefore, log.Lines.Count());
    }

    [Fact]
    public void TcpSend_closes_its_buffer()
    {
        int handle = manager.NewTcpSocket();
        var buffer = new ByteBuffer2();
        buffer.WriteInt(1);
        // The handle is registered but was never connected, and the buffer is closed all the same.
        // What decides is the registration, not the connection.
        manager.TcpSend(handle, buffer);
        Assert.Throws<ObjectDisposedException>(() => buffer.WriteInt(2));
    }

    [Fact]
    public void A_connected_round_trip_reaches_the_callback_in_order()
    {
        int handle = NewRecordedSocket();
        Assert.True(manager.TcpConnect(handle, "127.0.0.1", server.Port, 5000));
        using var peer = server.Accept();
        PumpUntilDelivered(1);

        var message = new ByteBuffer2();
        message.WriteInt(0x01020304);
        message.WriteByte(0x10);
        manager.TcpSend(handle, message);
        // The frame is a four-byte length of 5, low byte first, and then the content. The last
        // content byte leaves as 11 although 10 was written, so the comparison covers a change
        // made while sending.
        Assert.Equal(Convert.FromHexString("050000000102030411"), LoopbackServer.ReceiveExactly(peer, 9));

        peer.Send(Convert.FromHexString("0100000041"));
        PumpUntilDelivered(2);
        Assert.True(manager.TcpShutDown(handle, 0));
        // A handle stays registered after its shutdown, so a repeated call still answers true. The
        // expected list has a single 105 for both calls.
        Assert.True(manager.TcpShutDown(handle, 0));
        PumpUntilDelivered(3);
        Assert.Equal([(handle, 102), (handle, 103), (handle, 105)], delivered);
        Assert.True(log.Has("GameSocket连接异常，客户端主动断开连接, from=0"));
    }

    [Fact]
    public void TcpDelete_drops_the_105_it_causes()
    {
        int handle = NewRecordedSocket();
        int witness = NewRecordedSocket();
        manager.TcpConnect(handle, "127.0.0.1", server.Port, 5000);
        using var peer = server.Accept();
        PumpUntilDelivered(1);
        manager.TcpDelete(handle, 0);
        // An absence cannot be waited for, so a second socket serves as a marker. Its event is
        // posted after the delete, and events arrive in posting order, so a 105 from the deleted
        // socket would have come first.
        manager.TcpAddMsg(witness, Event(104));
        PumpUntilDelivered(2);
        Assert.Equal([(handle, 102), (witness, 104)], delivered);
        Assert.False(manager.TcpShutDown(handle, 0));
    }

    [Fact]
    public void Events_from_two_threads_arrive_in_posting_order_in_the_next_pump()
    {
        int handle = NewRecordedSocket();
        var first = new Thread(() => manager.TcpAddMsg(handle, Event(104)));
        first.Start();
        // Joining the first thread before the second starts makes the posting order certain. The
        // list is still empty afterwards, which shows that posting never runs the callback itself.
        first.Join();
        var second = new Thread(() => manager.TcpAddMsg(handle, Event(101)));
        second.Start();
        second.Join();
        Assert.Empty(delivered);
        manager.PumpMessages();
        Assert.Equal([(handle, 104), (handle, 101)], delivered);
    }

    [Fact]
    public void Events_posted_during_delivery_wait_for_the_next_pump()
    {
        int handle = manager.NewTcpSocket();
        manager.SetTcpDelivery(handle, (buffer, code) =>
        {
            delivered.Add((handle, code));
            // This post happens while a pump is running. The first pump delivers only 101, and 102
            // waits for the second, so a callback that keeps posting cannot hold one pump forever.
            if (code == 101) manager.TcpAddMsg(handle, Event(102));
        });
        manager.TcpAddMsg(handle, Event(101));
        manager.PumpMessages();
        Assert.Equal([(handle, 101)], delivered);
        manager.PumpMessages();
        Assert.Equal([(handle, 101), (handle, 102)], delivered);
    }

    [Fact]
    public void A_failing_callback_drops_the_rest_of_its_batch_only()
    {
        int handle = manager.NewTcpSocket();
        manager.SetTcpDelivery(handle, (buffer, code) =>
        {
            delivered.Add((handle, code));
            if (code == 104) throw new InvalidOperationException("script error");
        });
        manager.TcpAddMsg(handle, Event(104));
        manager.TcpAddMsg(handle, Event(103));
        // Codes 104 and 103 are in the same batch. The callback throws on 104, the exception
        // reaches the caller of the pump, and 103 is lost. The later 105 still arrives, so the
        // manager stays usable.
        Assert.Throws<InvalidOperationException>(() => manager.PumpMessages());
        manager.TcpAddMsg(handle, Event(105));
        manager.PumpMessages();
        Assert.Equal([(handle, 104), (handle, 105)], delivered);
    }

    [Fact]
    public void Events_without_a_callback_or_a_handle_are_dropped()
    {
        int silent = manager.NewTcpSocket();
        // One handle has no callback and handle 99 was never made. The pump passes over both
        // events without an exception.
        manager.TcpAddMsg(silent, Event(103));
        manager.TcpAddMsg(99, Event(103));
        manager.PumpMessages();
        Assert.Empty(delivered);
    }

    [Fact]
    public void Pumping_allocates_nothing_on_the_host_side()
    {
        int handle = manager.NewTcpSocket();
        int count = 0;
        manager.SetTcpDelivery(handle, (buffer, code) => count++);
        // The buffers are made ahead and queued again in every round, so their own allocation
        // stays out of the measurement.
        var events = Enumerable.Range(0, 500).Select(_ => Event(103)).ToArray();
        int queued = 0;
        void Queue()
        {
            foreach (var e in events) manager.TcpAddMsg(handle, e);
            queued += events.Length;
        }
        // One full round runs before measuring, so that first-time costs are not counted.
        Queue();
        manager.PumpMessages();

        // Queue refills the manager for the measured pump. It adds up what it posts, so the last
        // check holds for any number of rounds and shows that no event was skipped.
        Assert.Equal(0, Allocations.SteadyBytes(manager.PumpMessages, Queue));
        Assert.Equal(queued, count);
    }

    [Fact]
    public void Destruction_shuts_every_connection_with_minus_1_and_clears_the_instance()
    {
        // The fixture has already made a manager, and the newest one takes over as the instance.
        // When it ends, the instance becomes null and does not fall back to the earlier one.
        var own = NetMgrLife.Create();
        Assert.Same(own, NetMgr.Instance);
        int handle = own.NewTcpSocket();
        own.TcpConnect(handle, "127.0.0.1", server.Port, 5000);
        using var peer = server.Accept();
        NetMgrLife.Destroy(own);
        Assert.Null(NetMgr.Instance);
        Assert.True(log.Has("GameSocket连接异常，客户端主动断开连接, from=-1"));
        Assert.True(LoopbackServer.SeesEnd(peer));
    }
}
