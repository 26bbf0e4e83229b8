using Tovra.Platform.Lua;

namespace Tovra.Host.Net;

/// <summary>
/// Message buffer with little-endian integers: the one every inbound frame and connection event
/// reaches the scripts in.
/// </summary>
public sealed class ByteBuffer : MessageBuffer<ByteBuffer>
{
    public ByteBuffer() : base(bigEndianIntegers: false, null) { }

    public ByteBuffer(byte[]? data) : base(bigEndianIntegers: false, data) { }

    public ByteBuffer(LuaByteBuffer data) : base(bigEndianIntegers: false, data.ToArray()) { }

    private protected override ByteBuffer OverBytes(byte[] data) => new(data);
}
