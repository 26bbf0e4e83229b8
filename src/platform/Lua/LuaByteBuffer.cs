namespace Tovra.Platform.Lua;

/// <summary>
/// Bytes that cross into Lua as a binary-safe Lua string (and come back from one), unlike a plain
/// <c>byte[]</c>, which reaches Lua as a host array object.
/// </summary>
public readonly struct LuaByteBuffer
{
    public LuaByteBuffer(byte[] buffer) : this(buffer, buffer.Length) { }

    public LuaByteBuffer(byte[] buffer, int length)
    {
        if ((uint)length > (uint)buffer.Length) throw new ArgumentOutOfRangeException(nameof(length));
        buffer_ = buffer;
        Length = length;
    }

    private readonly byte[]? buffer_;

    public byte[] Buffer => buffer_ ?? [];
    public int Length { get; }
    public ReadOnlySpan<byte> Span => new(Buffer, 0, Length);

    public byte[] ToArray() => Span.ToArray();

    public static implicit operator LuaByteBuffer(byte[] bytes) => new(bytes);
}
