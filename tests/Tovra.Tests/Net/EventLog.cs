using System.Collections.Concurrent;
using Tovra.Host.Net;

namespace Tovra.Tests.Net;

/// <summary>Connection events as they are posted, with a wait for the next ones.</summary>
internal sealed class EventLog
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly BlockingCollection<(int Handle, int Code, byte[] Payload)> events = new();

    public void Post(int handle, ByteBuffer buffer)
    {
        var payload = buffer.getMsgType() == 103 ? buffer.ToLuaBuffer().ToArray() : buffer.ToBytes();
        events.Add((handle, buffer.getMsgType(), payload));
    }

    public (int Handle, int Code, byte[] Payload) Next()
    {
        if (!events.TryTake(out var next, Patience)) throw new TimeoutException("no event came");
        return next;
    }

    public int NextCode() => Next().Code;

    public int[] NextCodes(int count) => Enumerable.Range(0, count).Select(_ => NextCode()).ToArray();

    /// <summary>True when nothing more arrives during a short quiet period.</summary>
    public bool StaysQuiet() => !events.TryTake(out _, TimeSpan.FromMilliseconds(300));
}
