/*
 * Packs values into a growing memory stream, or unpacks them from a byte array, one after another
 * with no field tags, so a reader must call the read methods in the order the data was written.
 * Each write passes through Writer and each read through Reader; both use Open, so a closed buffer
 * or the wrong mode throws before the stream is touched. Fixed-size reads go through ReadExactly
 * and throw when data is short, while strings and byte runs go through Take and come back
 * shortened. Nested buffers are made by the subclass through OverBytes, which keeps the integer
 * order of the twin. Nothing here locks, so one buffer must not be used from two threads at once.
 */
using System.Buffers.Binary;
using System.Text;
using Tovra.Platform.Lua;

namespace Tovra.Host.Net;

/// <summary>
/// The shared body of the twin message buffers. A buffer is a writer (made without data) or a reader
/// (made over bytes) for its whole life. Integers and the string length follow the class's own order;
/// floats and doubles are big-endian, and the length written by <c>WriteBytes</c> is little-endian in
/// both twins, while the length read by <c>ReadBytes</c> follows the integer order.
/// </summary>
public abstract class MessageBuffer<TSelf> where TSelf : MessageBuffer<TSelf>
{
    /// <summary>
    /// The string prefix is an unsigned 16-bit count, so 65535 is the largest length it can carry.
    /// </summary>
    private const int MaxStringBytes = ushort.MaxValue;

    /// <summary>
    /// Chosen once by the subclass and consulted by the short, int and long methods, and so by the
    /// string length and by the length that ReadLengthPrefixed reads. Float and double methods
    /// ignore it.
    /// </summary>
    private readonly bool bigEndianIntegers;
    /// <summary>
    /// Kept apart from the stream so that the mode outlives Close and a closed buffer can never
    /// change sides.
    /// </summary>
    private readonly bool readerMode;
    /// <summary>
    /// Null means closed; Open turns that into an ObjectDisposedException.
    /// </summary>
    private MemoryStream? stream;

    /// <summary>
    /// Travels beside the bytes and is not part of them: ToBytes and WrittenSpan leave it out. The
    /// event pump hands it to the callback as the second argument, and it stays readable after
    /// Close.
    /// </summary>
    public int nMsgType;

    /// <summary>
    /// Only null selects writer mode; an empty array makes a reader with nothing left to read. The
    /// reader wraps the given array without copying it, so later changes to that array show up in
    /// reads. publiclyVisible is required because Take calls GetBuffer, which throws on a stream
    /// made without it.
    /// </summary>
    private protected MessageBuffer(bool bigEndianIntegers, byte[]? data)
    {
        this.bigEndianIntegers = bigEndianIntegers;
        readerMode = data != null;
        stream = data == null
            ? new MemoryStream()
            : new MemoryStream(data, 0, data.Length, writable: false, publiclyVisible: true);
    }

    /// <summary>Makes a reader-mode buffer of the same class over <paramref name="data"/>.</summary>
    private protected abstract TSelf OverBytes(byte[] data);

    public void setMsgType(int type) => nMsgType = type;

    public int getMsgType() => nMsgType;

    /// <summary>
    /// Can be called repeatedly, since the second call finds null and does nothing.
    /// </summary>
    public void Close()
    {
        stream?.Dispose();
        stream = null;
    }

    /// <summary>
    /// Moves no data, as writes already land in memory; it only checks that the buffer is an open
    /// writer.
    /// </summary>
    public void Flush() => Writer("Flush");

    /// <summary>
    /// Returns a fresh copy trimmed to the written length, so it stays valid after Close.
    /// </summary>
    public byte[] ToBytes() => Writer("ToBytes").ToArray();

    public void WriteByte(byte value) => Writer("WriteByte").WriteByte(value);

    public void WriteShort(ushort value)
    {
        Span<byte> bytes = stackalloc byte[sizeof(ushort)];
        if (bigEndianIntegers) BinaryPrimitives.WriteUInt16BigEndian(bytes, value);
        else BinaryPrimitives.WriteUInt16LittleEndian(bytes, value);
        Writer("WriteShort").Write(bytes);
    }

    public void WriteInt(int value)
    {
        Span<byte> bytes = stackalloc byte[sizeof(int)];
        if (bigEndianIntegers) BinaryPrimitives.WriteInt32BigEndian(bytes, value);
        else BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        Writer("WriteInt").Write(bytes);
    }

    public void WriteLong(long value)
    {
        Span<byte> bytes = stackalloc byte[sizeof(long)];
        if (bigEndianIntegers) BinaryPrimitives.WriteInt64BigEndian(bytes, value);
        else BinaryPrimitives.WriteInt64LittleEndian(bytes, value);
        Writer("WriteLong").Write(bytes);
    }

    public void WriteFloat(float value)
    {
        Span<byte> bytes = stackalloc byte[sizeof(float)];
        BinaryPrimitives.WriteSingleBigEndian(bytes, value);
        Writer("WriteFloat").Write(bytes);
    }

    public void WriteDouble(double value)
    {
        Span<byte> bytes = stackalloc byte[sizeof(double)];
        BinaryPrimitives.WriteDoubleBigEndian(bytes, value);
        Writer("WriteDouble").Write(bytes);
    }

    public void WriteString(string? text)
    {
        // Checked first, so a nil text is reported even on a closed buffer or a reader.
        if (text == null) throw new ArgumentNullException(nameof(text), "WriteString: the text is nil");
        var writer = Writer("WriteString");
        int byteCount = Encoding.UTF8.GetByteCount(text);
        // Tested before the prefix is written, so a refused text leaves the buffer unchanged.
        // Without it the ushort cast would wrap, and 65536 bytes would be announced as 0.
        if (byteCount > MaxStringBytes)
            throw new ArgumentException(
                $"WriteString: the text is {byteCount} UTF-8 bytes, more than the {MaxStringBytes} its length prefix can hold",
                nameof(text));
        WriteShort((ushort)byteCount);
        long start = writer.Length;
        // Grows the stream first so the text can be encoded straight into its array. GetBuffer
        // must come after this call, because growing may replace the array. A 3-byte text in an
        // empty buffer has start 2 after the prefix and a final length of 5.
        writer.SetLength(start + byteCount);
        Encoding.UTF8.GetBytes(text, writer.GetBuffer().AsSpan((int)start, byteCount));
        // SetLength leaves the position at start, so without this step the next write would
        // overwrite the text.
        writer.Position = writer.Length;
    }

    public void WriteBytes(byte[] bytes) => WriteLengthPrefixed("WriteBytes", bytes);

    public void WriteBuffer(LuaByteBuffer bytes) => WriteLengthPrefixed("WriteBuffer", bytes.Span);

    public void WriteBuffer(TSelf other)
    {
        // A buffer that cannot be written to must not consume the other one.
        Writer("WriteBuffer");
        // TakeAndClose closes the other buffer, so its owner must not use it again.
        WriteLengthPrefixed("WriteBuffer", TakeAndClose(other));
    }

    /// <summary>
    /// Writes the bytes bare, with no length in front; the receiving side must know from elsewhere
    /// where they end.
    /// </summary>
    public void WriteBytesDirect(byte[] bytes) => Writer("WriteBytesDirect").Write(NotNil(bytes, "WriteBytesDirect"));

    public void WriteBufferDirect(TSelf other)
    {
        // Fetched before TakeAndClose runs, so a closed buffer or a reader fails here while the
        // other one is still open.
        var writer = Writer("WriteBufferDirect");
        writer.Write(TakeAndClose(other));
    }

    public byte ReadByte()
    {
        Span<byte> bytes = stackalloc byte[1];
        ReadExactly("ReadByte", bytes);
        return bytes[0];
    }

    public ushort ReadShort() => ReadUInt16("ReadShort");

    public int ReadInt() => ReadInt32("ReadInt");

    private ushort ReadUInt16(string operation)
    {
        Span<byte> bytes = stackalloc byte[sizeof(ushort)];
        ReadExactly(operation, bytes);
        return bigEndianIntegers ? BinaryPrimitives.ReadUInt16BigEndian(bytes) : BinaryPrimitives.ReadUInt16LittleEndian(bytes);
    }

    private int ReadInt32(string operation)
    {
        Span<byte> bytes = stackalloc byte[sizeof(int)];
        ReadExactly(operation, bytes);
        return bigEndianIntegers ? BinaryPrimitives.ReadInt32BigEndian(bytes) : BinaryPrimitives.ReadInt32LittleEndian(bytes);
    }

    public long ReadLong()
    {
        Span<byte> bytes = stackalloc byte[sizeof(long)];
        ReadExactly("ReadLong", bytes);
        return bigEndianIntegers ? BinaryPrimitives.ReadInt64BigEndian(bytes) : BinaryPrimitives.ReadInt64LittleEndian(bytes);
    }

    public float ReadFloat()
    {
        Span<byte> bytes = stackalloc byte[sizeof(float)];
        ReadExactly("ReadFloat", bytes);
        return BinaryPrimitives.ReadSingleBigEndian(bytes);
    }

    public double ReadDouble()
    {
        Span<byte> bytes = stackalloc byte[sizeof(double)];
        ReadExactly("ReadDouble", bytes);
        return BinaryPrimitives.ReadDoubleBigEndian(bytes);
    }

    /// <summary>
    /// The prefix counts UTF-8 bytes, not characters. If it announces 10 and only 4 remain, those 4
    /// are decoded and no exception is thrown; a missing prefix does throw.
    /// </summary>
    public string ReadString()
    {
        int announced = ReadUInt16("ReadString");
        return Encoding.UTF8.GetString(Take("ReadString", announced));
    }

    public byte[] ReadBytes() => ReadLengthPrefixed("ReadBytes");

    public TSelf ReadBuffer2() => OverBytes(ReadLengthPrefixed("ReadBuffer2"));

    public LuaByteBuffer ReadBuffer() => new(ReadLengthPrefixed("ReadBuffer"));

    private byte[] ReadLengthPrefixed(string operation)
    {
        int announced = ReadInt32(operation);
        // The four length bytes are already consumed when this throws. A negative count must stop
        // here, since Take would move the position backwards with it.
        if (announced < 0) throw new InvalidOperationException($"{GetType().Name}.{operation}: negative length {announced}");
        // Copied because Take returns a view into the reader's own array.
        return Take(operation, announced).ToArray();
    }

    /// <summary>
    /// Consumes everything unread, so a second call yields an empty buffer. This reader stays open,
    /// at its end.
    /// </summary>
    public TSelf ReadLeftBytes() => OverBytes(TakeRest("ReadLeftBytes").ToArray());

    public LuaByteBuffer ToLuaBuffer() => new(TakeRest("ToLuaBuffer").ToArray());

    /// <summary>The bytes written so far, without copying (writer mode only).</summary>
    internal ReadOnlySpan<byte> WrittenSpan
    {
        get
        {
            var writer = Writer("ToBytes");
            // Cut to Length because the backing array is usually larger than what was written. A
            // later write may move the stream to a new array, so use the span before writing
            // again.
            return writer.GetBuffer().AsSpan(0, (int)writer.Length);
        }
    }

    private void WriteLengthPrefixed(string operation, ReadOnlySpan<byte> bytes)
    {
        var writer = Writer(operation);
        Span<byte> length = stackalloc byte[sizeof(int)];
        BinaryPrimitives.WriteInt32LittleEndian(length, bytes.Length);
        writer.Write(length);
        writer.Write(bytes);
    }

    /// <summary>
    /// Catches null here, because a null array converts silently to an empty span and would go out
    /// as a zero length. AsSpan also selects the span overload instead of calling this one again.
    /// </summary>
    private void WriteLengthPrefixed(string operation, byte[] bytes) =>
        WriteLengthPrefixed(operation, NotNil(bytes, operation).AsSpan());

    private ReadOnlySpan<byte> TakeAndClose(TSelf other)
    {
        NotNil(other, "the other buffer");
        if (ReferenceEquals(other, this)) throw new InvalidOperationException("a buffer cannot be written into itself");
        // ToBytes throws when the other buffer is a reader or closed, and then it is left as it
        // was. The copy is taken before Close, which makes the stream unavailable.
        var bytes = other.ToBytes();
        other.Close();
        return bytes;
    }

    private static T NotNil<T>(T? value, string what) where T : class =>
        value ?? throw new ArgumentNullException(what, what + ": the argument is nil");

    private MemoryStream Open(string operation) =>
        stream ?? throw new ObjectDisposedException(GetType().Name, $"{GetType().Name}.{operation}: the buffer is closed");

    private MemoryStream Writer(string operation)
    {
        var open = Open(operation);
        if (readerMode) throw new InvalidOperationException($"{GetType().Name}.{operation}: the buffer is a reader (made over bytes)");
        return open;
    }

    private MemoryStream Reader(string operation)
    {
        var open = Open(operation);
        if (!readerMode) throw new InvalidOperationException($"{GetType().Name}.{operation}: the buffer is a writer (made without bytes)");
        return open;
    }

    private void ReadExactly(string operation, Span<byte> target)
    {
        var reader = Reader(operation);
        // Compared before reading, so a failed read leaves the position where it was and the
        // message can state how many bytes remain.
        if (reader.Length - reader.Position < target.Length)
            throw new EndOfStreamException(
                $"{GetType().Name}.{operation}: end of data, {target.Length} bytes needed, {reader.Length - reader.Position} left");
        reader.ReadExactly(target);
    }

    /// <summary>Consumes up to <paramref name="announced"/> bytes: fewer when the data ends first.</summary>
    private ReadOnlySpan<byte> Take(string operation, int announced)
    {
        var reader = Reader(operation);
        int start = (int)reader.Position;
        // With length 9, position 4 and 10 announced, count is min(10, 5) = 5 and the position
        // ends at 9. At the end of the data count is 0 and the span is empty.
        int count = (int)Math.Min(announced, reader.Length - start);
        reader.Position = start + count;
        return reader.GetBuffer().AsSpan(start, count);
    }

    /// <summary>
    /// The largest int exceeds any remainder, so Take cuts it down to exactly what is left.
    /// </summary>
    private ReadOnlySpan<byte> TakeRest(string operation) => Take(operation, int.MaxValue);
}
