/*
 * Checks the buffers and the network manager through the Lua binding of a running host. Run
 * evaluates a chunk and returns its result as text, Do runs one for its effects, and
 * host.World.Frames lets queued events and HTTP answers reach Lua callbacks. The host is shared by
 * the tests of this class, so globals such as got, codes and answers outlive a test, and each test
 * sets its own before using them.
 */
using Tovra.Tests.Util;

namespace Tovra.Tests.Net;

/// <summary>The message buffers and the network manager as the scripts reach them, through a started host.</summary>
public sealed class NetScriptTests(ScriptHost host) : IClassFixture<ScriptHost>
{
    /// <summary>
    /// Placeholder 0 takes the Lua statement and 1 the expected text. The result is true only if
    /// the statement raised an error containing that text; the last argument of find turns pattern
    /// matching off.
    /// </summary>
    private const string FailsWith = "local ok, e = pcall(function() {0} end) return not ok and e:find('{1}', 1, true) ~= nil";

    /// <summary>
    /// Wrapping the chunk in a function allows local variables and a return inside it. The outer
    /// tostring makes numbers, booleans and nil comparable as text.
    /// </summary>
    private string Run(string chunk) => (string)host.World.Eval("return tostring((function() " + chunk + " end)())")!;

    private void Do(string chunk) => host.World.Lua.DoString(chunk);

    /// <summary>
    /// Expected values are joined results. "userdata41" is the type of a host array, its length 4
    /// and element 3, counted from zero, of 00 00 00 01. "300" is the length 3 of the rest "x\0y",
    /// its second byte 0, and the length 0 of a second call, so a zero byte inside a Lua string
    /// survives. "258false" is the value read back, then the failed write to the inner buffer that
    /// WriteBuffer had closed.
    /// </summary>
    public static TheoryData<string, string> BufferCalls => new()
    {
        { "local b = Tovra.ByteBuffer2.New() b:WriteInt(1) local a = b:ToBytes() return type(a) .. a.Length .. a[3]", "userdata41" },
        { "local r = Tovra.ByteBuffer2.New('\\0\\0\\0\\3abcd') local s = r:ReadBuffer() return type(s) .. s", "stringabc" },
        { "local r = Tovra.ByteBuffer.New('\\1\\0\\0\\0x\\0y') r:ReadInt() local s = r:ToLuaBuffer() return #s .. s:byte(2) .. #r:ToLuaBuffer()", "300" },
        { "local b = Tovra.ByteBuffer.New() b:WriteBytes('abc') return Tovra.ByteBuffer.New(b:ToBytes()):ReadBuffer()", "abc" },
        { "local b = Tovra.ByteBuffer2.New() b:WriteBuffer('ab') return Tovra.ByteBuffer.New(b:ToBytes()):ToLuaBuffer()", "\u0002\0\0\0ab" },
        { "local i = Tovra.ByteBuffer2.New() i:WriteShort(258) local o = Tovra.ByteBuffer2.New() o:WriteBuffer(i) " +
          "return Tovra.ByteBuffer2.New(o:ToBytes()):ReadBuffer2():ReadShort() .. tostring(pcall(i.WriteByte, i, 1))", "258false" },
        { "local b = Tovra.ByteBuffer.New(nil) b:WriteByte(7) return b:ToBytes().Length", "1" },
        { "return Tovra.ByteBuffer.New('\\255\\255'):ReadShort()", "65535" },
        { "local b = Tovra.ByteBuffer2.New() b:WriteString('中') return Tovra.ByteBuffer2.New(b:ToBytes()):ReadString()", "中" },
        { "local b = Tovra.ByteBuffer.New() b:setMsgType(103) return b:getMsgType()", "103" },
    };

    [Theory]
    [MemberData(nameof(BufferCalls))]
    public void Buffers_answer_from_lua_with_host_arrays_and_lua_strings(string chunk, string expected)
    {
        Assert.Equal(expected, Run(chunk));
    }

    /// <summary>
    /// Each statement is paired with a word its error must contain. The text of 65536 characters is
    /// one byte over the prefix range, and \128\0\0\0 is a negative length when read high byte
    /// first.
    /// </summary>
    public static TheoryData<string, string> BufferMisuse => new()
    {
        { "Tovra.ByteBuffer.New(''):ReadInt()", "end of data" },
        { "Tovra.ByteBuffer2.New('\\0'):ReadDouble()", "end of data" },
        { "Tovra.ByteBuffer.New('x'):WriteInt(1)", "reader" },
        { "Tovra.ByteBuffer.New('x'):ToBytes()", "reader" },
        { "Tovra.ByteBuffer2.New():ReadByte()", "writer" },
        { "local b = Tovra.ByteBuffer2.New() b:Close() b:WriteByte(1)", "closed" },
        { "local b = Tovra.ByteBuffer.New('\\0') b:Close() b:ReadByte()", "closed" },
        { "Tovra.ByteBuffer2.New():WriteString(nil)", "nil" },
        { "Tovra.ByteBuffer2.New():WriteString(string.rep('a', 65536))", "65535" },
        { "Tovra.ByteBuffer2.New('\\128\\0\\0\\0'):ReadBytes()", "negative" },
        { "Tovra.ByteBuffer.New('a', 'b')", "ByteBuffer" },
    };

    [Theory]
    [MemberData(nameof(BufferMisuse))]
    public void Buffer_misuse_is_a_lua_error_with_a_clear_message(string chunk, string message)
    {
        Assert.Equal("true", Run(string.Format(FailsWith, chunk, message)));
    }

    [Fact]
    public void Events_reach_the_lua_callback_with_the_buffer_and_its_type()
    {
        // The names handle and got are globals on purpose, because the later Run calls are
        // separate chunks and would not see locals.
        Do("""
            local net = Tovra.NetMgr.Instance
            handle = net:NewTcpSocket()
            got = {}
            net:SetTcpCall(handle, function(buffer, msgType) got[#got + 1] = msgType .. ':' .. buffer:ToLuaBuffer() end)
            local message = Tovra.ByteBuffer.New('hi')
            message:setMsgType(103)
            net:TcpAddMsg(handle, message)
            """);
        // Posting alone does not call the function; the event waits for the host's next frame.
        Assert.Equal("0", Run("return #got"));
        host.World.Frames();
        Assert.Equal("103:hi", Run("return table.concat(got, '|')"));
        Assert.Equal("true", Run("return Tovra.NetMgr.gInstance == Tovra.NetMgr.Instance"));
    }

    [Fact]
    public void TcpSend_from_lua_consumes_the_buffer_only_for_a_registered_handle()
    {
        // Handle 999 is not registered, so its buffer stays open and the later write succeeds. The
        // second buffer goes to a fresh handle and is closed, so writing to it fails: true, then
        // false.
        Assert.Equal("true|false", Run("""
            local net = Tovra.NetMgr.Instance
            local kept = Tovra.ByteBuffer2.New() kept:WriteInt(1)
            net:TcpSend(999, kept)
            local sent = Tovra.ByteBuffer.New() sent:WriteInt(1)
            net:TcpSend(net:NewTcpSocket(), sent)
            return tostring(pcall(kept.WriteInt, kept, 2)) .. '|' .. tostring(pcall(sent.WriteInt, sent, 2))
            """));
    }

    [Fact]
    public void Http_completions_call_the_lua_function_in_a_later_frame()
    {
        using var server = new LoopbackHttpServer(200, "body");
        // The first request gets the body as text with code 1. The second asks for a download into
        // '../..' and is answered with -3, write_error and the file name.
        Do($$"""
            answers = {}
            local net = Tovra.NetMgr.Instance
            net:GetContentByUrl('{{server.Url("t")}}', function(code, text) answers[#answers + 1] = code .. ':' .. text end, 5)
            net:DownLoadFileToUpdateByUrl('{{server.Url("f")}}', 'x.ab', '../..', '', function(code, word, name)
                answers[#answers + 1] = code .. ':' .. word .. ':' .. name end, 5)
            """);
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (Run("return #answers") != "2")
        {
            Assert.True(DateTime.UtcNow < deadline, "no HTTP answers reached Lua");
            Thread.Sleep(5);
            host.World.Frames();
        }
        // The two answers may arrive in either order, so they are sorted before they are joined.
        Assert.Equal("-3:write_error:x.ab|1:body", Run("table.sort(answers) return table.concat(answers, '|')"));
    }

    [Fact]
    public void A_server_reset_reaches_the_lua_callback_as_105_then_104()
    {
        using var server = new LoopbackServer();
        Do($$"""
            codes = {}
            local net = Tovra.NetMgr.Instance
            resetHandle = net:NewTcpSocket()
            net:SetTcpCall(resetHandle, function(buffer, msgType) codes[#codes + 1] = msgType end)
            net:TcpConnect(resetHandle, '127.0.0.1', {{server.Port}}, 5000)
            """);
        // The test waits for the effect of each step before taking the next, which fixes the
        // order: 102 for the connection, 103 for the message, then two events for the reset.
        var peer = server.Accept();
        FramesUntil("return #codes == 1");
        peer.Send([1, 0, 0, 0, 0x41]);
        FramesUntil("return #codes == 2");
        LoopbackServer.Reset(peer);
        FramesUntil("return #codes == 4");

        Assert.Equal("102|103|105|104", Run("return table.concat(codes, '|')"));
        // The host outlives this test, so the socket is removed from its manager here.
        Do("Tovra.NetMgr.Instance:TcpDelete(resetHandle, 0)");
    }

    /// <summary>
    /// The condition is a Lua chunk returning a boolean, which Run turns into the text "true". The
    /// failure message reads the global codes, so a caller must have set that table.
    /// </summary>
    private void FramesUntil(string condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (Run(condition) != "true")
        {
            Assert.True(DateTime.UtcNow < deadline, "not reached: " + condition + "; codes " + Run("return table.concat(codes, '|')"));
            Thread.Sleep(5);
            host.World.Frames();
        }
    }

    /// <summary>
    /// The names net and url are locals of the chunk that the test builds around each call.
    /// </summary>
    public static TheoryData<string, string> NilCallbackCalls => new()
    {
        { "GetContentByUrl", "net:GetContentByUrl(url, nil, 5)" },
        { "PostContentByUrl", "net:PostContentByUrl(url .. '?a=1', nil, 5)" },
        { "GetAbContentByUrl", "net:GetAbContentByUrl(url, 'x.txt', nil, '', 5)" },
        { "DownLoadFileToUpdateByUrl", "net:DownLoadFileToUpdateByUrl(url, 'x.ab', 'data', '', nil, 5)" },
    };

    [Theory]
    [MemberData(nameof(NilCallbackCalls))]
    public void A_request_without_a_callback_is_refused_with_a_lua_error_naming_the_member(string member, string call)
    {
        using var server = new LoopbackHttpServer(200, "body");

        // If the call went through, the chunk would answer 'sent', and the check for the member's
        // name would fail.
        var error = Run($$"""
            local net, url = Tovra.NetMgr.Instance, '{{server.Url("nil-callback")}}'
            local ok, e = pcall(function() {{call}} end)
            return ok and 'sent' or e
            """);

        Assert.Contains("NetMgr." + member + ": callFun is nil", error);
        // The pause and the three frames give a request that was sent despite the error time to
        // arrive, so the empty list means something.
        Thread.Sleep(200);
        host.World.Frames(3);
        Assert.Empty(server.Requests);
    }
}
