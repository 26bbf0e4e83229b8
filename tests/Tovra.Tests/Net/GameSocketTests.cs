/*
 * Runs a `GameSocket` against loopback peers and checks the events it posts, the lines it logs and
 * the bytes on the wire. As the tests show, 102 reports a connection, 101 a failed attempt, 103 a
 * message and 105 a closed connection, with 104 following when an exception caused the close.
 * Events go into an `EventLog` queue, where `Next` waits for the next one and `StaysQuiet` checks
 * that no more come. The `from=` number in the log tells which path closed the connection.
 */
using System.Net;
using System.Net.Sockets;
using Tovra.Host.Net;

namespace Tovra.Tests.Net;

public sealed class GameSocketTests : IDisposable
{
    private const int Handle = 7;
    private readonly LoopbackServer server = new();
    private readonly EventLog events = new();
    private readonly LogCapture log = new();
    private readonly GameSocket connection;

    public GameSocketTests() => connection = new GameSocket(Handle, events.Post);

    public void Dispose()
    {
        // The connection is closed first, while the log capture and the server it talks to still
        // exist.
        connection.Close(0);
        log.Dispose();
        server.Dispose();
    }

    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    /// <summary>
    /// Leaves the connection open with its connect event already taken off the queue, so the next
    /// event a test reads is one it caused. The caller owns the returned server-side socket.
    /// </summary>
    private Socket Connect()
    {
        Assert.True(connection.ConnectServer("127.0.0.1", server.Port, 5000));
        var peer = server.Accept();
        Assert.Equal((Handle, 102), (events.Next().Handle, 102));
        return peer;
    }

    /// <summary>
    /// The wire starts with the payload length. The first four payload bytes go out unchanged, and
    /// in the first case the later ones are 5 higher, wrapping at 256: 10 becomes 15, and FF + 5 =
    /// 104 hex is sent as 04.
    /// </summary>
    [Theory]
    [InlineData("05 00 00 00 10 FF", "06 00 00 00 05 00 00 00 15 04")]
    [InlineData("01 02 03 04", "04 00 00 00 01 02 03 04")]
    public void Send_frames_and_transforms_the_payload(string payload, string wire)
    {
        using var peer = Connect();
        var bytes = Hex(payload);
        connection.Send(bytes);
        Assert.Equal(Hex(wire), LoopbackServer.ReceiveExactly(peer, Hex(wire).Length));
        // The caller's array must keep its content, so the transform may not work in place.
        Assert.Equal(Hex(payload), bytes);
    }

    [Fact]
    public void A_payload_under_four_bytes_closes_with_105_then_104()
    {
        using var peer = Connect();
        connection.Send(Hex("01 02 03"));
        // An exception while sending closes the connection, hence 104 after 105; `from=-8` marks
        // this path.
        Assert.Equal([105, 104], events.NextCodes(2));
        Assert.Contains(log.Lines, l => l.StartsWith("发送数据异常："));
        Assert.True(log.Has("GameSocket连接异常，客户端主动断开连接, from=-8"));
        Assert.False(connection.bConnected);
    }

    [Fact]
    public void Send_while_idle_closes_with_minus_7_and_posts_nothing()
    {
        connection.Send(Hex("01 02 03 04"));
        Assert.True(log.Has("发送数据时连接已断开"));
        // No connection was ever open, so there is no loss to report and not even 105 is posted.
        Assert.True(events.StaysQuiet());
    }

    /// <summary>
    /// Each row holds a name, the pieces to send as separate reads and the expected payloads, all
    /// in hex. An empty string stands for a message with no payload, which comes out only once
    /// bytes of the next frame arrive.
    /// </summary>
    public static TheoryData<string, string[], string[]> InboundCases => new()
    {
        { "frame split across reads", ["02 00 00 00 41", "42"], ["4142"] },
        { "two frames in one read", ["01 00 00 00 41 02 00 00 00 42 43"], ["41", "4243"] },
        { "zero-length frame waits for more", ["00 00 00 00", "01 00 00 00 5A"], ["", "5A"] },
        { "length split", ["03 00", "00", "00 61 62", "63"], ["616263"] },
    };

    [Theory]
    [MemberData(nameof(InboundCases))]
    public void Inbound_bytes_are_cut_into_messages(string _, string[] reads, string[] messages)
    {
        using var peer = Connect();
        foreach (var read in reads)
        {
            peer.Send(Hex(read));
            Thread.Sleep(50); // let each piece arrive as its own read
        }
        foreach (var message in messages)
        {
            var (handle, code, payload) = events.Next();
            Assert.Equal((Handle, 103), (handle, code));
            Assert.Equal(Hex(message), payload);
        }
        // Rules out extra messages, such as a piece delivered twice.
        Assert.True(events.StaysQuiet());
    }

    [Fact]
    public void A_length_of_two_to_the_31_closes_with_minus_14_then_105_104()
    {
        using var peer = Connect();
        // The length is little-endian 0x80000000. The trailing 01 is needed, because the length is
        // rejected only when a byte follows it.
        peer.Send(Hex("00 00 00 80 01"));
        Assert.Equal([105, 104], events.NextCodes(2));
        Assert.True(log.Has("GameSocket连接异常，客户端主动断开连接, from=-14"));
        Assert.Contains(log.Lines, l => l.StartsWith("读取数据异常："));
    }

    [Fact]
    public void Server_close_gives_105_alone()
    {
        var peer = Connect();
        peer.Shutdown(SocketShutdown.Both);
        peer.Close();
        // An orderly shutdown is not an exception, so 104 is missing here and the close is logged
        // as -12, not -14.
        Assert.Equal(105, events.NextCode());
        Assert.True(log.Has("GameSocket连接异常，客户端主动断开连接, from=-12"));
        Assert.True(events.StaysQuiet());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Server_reset_is_a_read_exception_giving_105_then_104(int framesBefore)
    {
        var peer = Connect();
        for (var i = 0; i < framesBefore; i++) peer.Send(Hex("01 00 00 00 41"));
        // The frames are taken before the reset, since a reset can discard data the receiver has
        // not read yet.
        for (var i = 0; i < framesBefore; i++) Assert.Equal(103, events.NextCode());
        LoopbackServer.Reset(peer);
        Assert.Equal([105, 104], events.NextCodes(2));
        Assert.Contains(log.Lines, l => l.StartsWith("读取数据异常："));
        Assert.True(log.Has("GameSocket连接异常，客户端主动断开连接, from=-14"));
        Assert.False(connection.bConnected);
        Assert.True(events.StaysQuiet());
    }

    [Fact]
    public void ConnectServer_while_connected_is_refused_and_changes_nothing()
    {
        using var peer = Connect();
        // Port 1 differs from the server's port, so the `nPort` check below would notice if the
        // refused call had overwritten it.
        Assert.False(connection.ConnectServer("127.0.0.1", 1, 100));
        Assert.True(log.Has("请求连接的时候当前已经是成功连接状态了"));
        Assert.Equal(server.Port, connection.nPort);
        // A message still reaching the first peer shows that the refused call left the open
        // connection working.
        connection.Send(Hex("00 00 00 01"));
        Assert.Equal(Hex("04 00 00 00 00 00 00 01"), LoopbackServer.ReceiveExactly(peer, 8));
    }

    [Fact]
    public void Close_is_idempotent_and_posts_105_once()
    {
        using var peer = Connect();
        connection.Close(-1);
        connection.Close(-1);
        Assert.Equal(105, events.NextCode());
        Assert.True(events.StaysQuiet());
        // The second `Close` must not log either, not just post no second 105.
        Assert.Single(log.Lines, l => l == "GameSocket连接异常，客户端主动断开连接, from=-1");
    }

    [Fact]
    public void A_refused_connect_gives_101_alone()
    {
        // The port has to be read before the server goes away. With nothing listening there any
        // more, the connect is refused. `Dispose` later disposes the server a second time.
        int closedPort = server.Port;
        server.Dispose();
        // True means only that the attempt was started; the refusal arrives later as event 101.
        Assert.True(connection.ConnectServer("127.0.0.1", closedPort, 5000));
        Assert.Equal(101, events.NextCode());
        Assert.Contains(log.Lines, l => l.StartsWith("连接发生错误ConnCallBack.......:"));
        Assert.True(events.StaysQuiet());
    }

    [Fact]
    public void A_name_that_does_not_resolve_fails_at_once_with_101()
    {
        // The `.invalid` domain is reserved and never resolves. Unlike a refused connect, this
        // failure is known before the attempt starts, so the call returns false and still posts
        // 101.
        Assert.False(connection.ConnectServer("no-such-host.invalid", 80, 1000));
        Assert.Equal(101, events.NextCode());
        Assert.Contains(log.Lines, l => l.StartsWith("ConnectServer 连接发生错误 Exception msg:"));
    }

    [LoopbackFact(LoopbackNeed.Ipv6)]
    public void An_IPv6_first_address_connects_over_IPv6()
    {
        using var listener6 = new TcpListener(IPAddress.IPv6Loopback, 0);
        listener6.Start();
        Assert.True(connection.ConnectServer("::1", ((IPEndPoint)listener6.LocalEndpoint).Port, 5000));
        using var peer = listener6.AcceptSocket();
        Assert.Equal(102, events.NextCode());
        // The address family seen by the peer shows that IPv6 was really used.
        Assert.Equal(AddressFamily.InterNetworkV6, peer.RemoteEndPoint!.AddressFamily);
    }

    [LoopbackFact(LoopbackNeed.FullBacklog)]
    public void Close_while_connecting_posts_no_105()
    {
        // The full queue keeps the connect hanging, so `Close` is sure to come while the attempt
        // is still pending.
        using var full = FullBacklog.Open()!;
        Assert.True(connection.ConnectServer("127.0.0.1", full.Port, 5000));
        connection.Close(0);
        Assert.True(events.StaysQuiet());
    }

    [LoopbackFact(LoopbackNeed.FullBacklog)]
    public void A_connect_time_out_gives_101_and_the_late_completion_is_ignored()
    {
        using var full = FullBacklog.Open()!;
        // The 200 ms limit runs out while the connect hangs, which is logged as -4.
        Assert.True(connection.ConnectServer("127.0.0.1", full.Port, 200));
        Assert.Equal(101, events.NextCode());
        Assert.True(log.Has("GameSocket连接异常，客户端主动断开连接, from=-4"));

        // A new attempt on the same connection must not be disturbed by the old one finishing.
        Assert.True(connection.ConnectServer("127.0.0.1", server.Port, 5000));
        using var peer = server.Accept();
        Assert.Equal(102, events.NextCode());
        // Accepting the queued connects lets the abandoned attempt finish late. It must not post
        // another 102 or take over the new connection, which the send below checks.
        full.Drain();
        Assert.True(events.StaysQuiet());
        connection.Send(Hex("00 00 00 00"));
        Assert.Equal(Hex("04 00 00 00 00 00 00 00"), LoopbackServer.ReceiveExactly(peer, 8));
    }
}
