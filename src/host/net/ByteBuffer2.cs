using Tovra.Platform.Lua;

namespace Tovra.Host.Net;

/// <summary>
/// Message buffer with big-endian integers, which scripts build outbound messages with. The length
/// written by <c>WriteBytes</c> stays little-endian; the one read by <c>ReadBytes</c> is big-endian.
/// </summary>
public sealed class ByteBuffer2 : MessageBuffer<ByteBuffer2>
{
    public ByteBuffer2() : base(bigEndianIntegers: true, null) { }

    public ByteBuffer2(byte[]? data) : base(bigEndianIntegers: true, data) { }

    public ByteBuffer2(LuaByteBuffer data) : base(bigEndianIntegers: true, data.ToArray()) { }

    private protected override ByteBuffer2 OverBytes(byte[] data) => new(data);
}
