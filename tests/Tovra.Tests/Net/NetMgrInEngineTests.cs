/*
 * Runs the network manager as a component of an engine object, so that callbacks fire from
 * engine.Step and not from a direct pump call. ConnectedSocket registers a recording callback,
 * connects to the loopback server and steps frames until the connection's first event arrives. The
 * tests build on it to check socket and HTTP delivery and the effect of destroying the object.
 */
using Tovra.Platform.Engine;
using Tovra.Host.Net;

namespace Tovra.Tests.Net;

/// <summary>The network manager as a component of the start-up object, driven by engine frames.</summary>
public sealed class NetMgrInEngineTests : IDisposable
{
    private readonly Engine engine = new();
    private readonly LogCapture log = new();
    private readonly LoopbackServer server = new();
    private readonly SceneObject startObject = new("GameMain");
    private readonly NetMgr manager;
    private readonly List<int> delivered = [];

    public NetMgrInEngineTests() => manager = startObject.AddComponent<NetMgr>();

    public void Dispose()
    {
        // A test may have destroyed the object already, so it is destroyed here only if it is
        // still alive.
        if (startObject) EngineObject.DestroyImmediate(startObject);
        server.Dispose();
        log.Dispose();
        engine.Dispose();
    }

    private void FramesUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("not done within 10 s of frames");
            Thread.Sleep(5);
            engine.Step(1f / 30);
        }
    }

    private int ConnectedSocket(out System.Net.Sockets.Socket peer)
    {
        int handle = manager.NewTcpSocket();
        var before = delivered.Count;
        manager.SetTcpDelivery(handle, (_, code) => delivered.Add(code));
        Assert.True(manager.TcpConnect(handle, "127.0.0.1", server.Port, 5000));
        peer = server.Accept();
        // Waiting for one event more than before lets a test call this repeatedly while all
        // sockets share the one list.
        FramesUntil(() => delivered.Count == before + 1);
        return handle;
    }

    [Fact]
    public void Frames_deliver_socket_events_and_http_completions()
    {
        Assert.Same(manager, NetMgr.Instance);
        ConnectedSocket(out var peer);
        using (peer)
        {
            // An incoming message is a four-byte length, low byte first, and its content: here
            // length 1 and the byte 41. It arrives as event 103.
            peer.Send(Convert.FromHexString("0100000041"));
            FramesUntil(() => delivered.Count == 2);
            Assert.Equal([102, 103], delivered);
        }

        using var http = new LoopbackHttpServer(200, "body");
        (int, string)? answer = null;
        NetMgr.GetContent(http.Url("x"), (code, text) => answer = (code, text), 5);
        FramesUntil(() => answer != null);
        Assert.Equal((1, "body"), answer);
    }

    [Fact]
    public void Destroying_the_start_object_closes_every_connection_with_minus_1_and_delivers_nothing_more()
    {
        ConnectedSocket(out var first);
        ConnectedSocket(out var second);
        using (first)
        using (second)
        {
            EngineObject.Destroy(startObject);
            // Destroy takes effect during the next frame, so the instance is still set until the
            // step below.
            Assert.Same(manager, NetMgr.Instance);
            engine.Step(1f / 30);

            Assert.Null(NetMgr.Instance);
            Assert.Equal(2, log.Lines.Count(l => l == "GameSocket连接异常，客户端主动断开连接, from=-1"));
            Assert.True(LoopbackServer.SeesEnd(first));
            Assert.True(LoopbackServer.SeesEnd(second));
            // One more frame gives late events a chance to show. The list must still hold only the
            // two 102 events from connecting.
            engine.Step(1f / 30);
            Assert.Equal([102, 102], delivered);
        }
    }
}
