/*
 * Pins the byte layout, read rules and life cycle of ByteBuffer and ByteBuffer2. A buffer made
 * without data is a writer and one made over bytes is a reader; each refuses the other's
 * operations, and both refuse use after Close. The two classes differ in the byte order of
 * integers and string lengths. Tables of delegates feed the theories, so one test body covers many
 * operations, and expected bytes are spelled as hex.
 */
using Tovra.Platform.Lua;
using Tovra.Host.Net;

namespace Tovra.Tests.Net;

public class MessageBufferTests
{
    /// <summary>
    /// Spaces are dropped before parsing, so "61 62" and "6162" give the same two bytes.
    /// </summary>
    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    /// <summary>
    /// Integers go low byte first, but float and double go high byte first: 1.0f has the bits
    /// 3F800000 and is written 3F 80 00 00. A string gets a two-byte length that counts UTF-8
    /// bytes, not characters, so the single character "中" is announced as 3. Byte arrays and Lua
    /// strings get a four-byte length, and WriteBytesDirect writes none.
    /// </summary>
    public static TheoryData<string, Action<ByteBuffer>, string> LittleEndianWrites => new()
    {
        { "int 1", b => b.WriteInt(1), "01 00 00 00" },
        { "short 258", b => b.WriteShort(258), "02 01" },
        { "string abc", b => b.WriteString("abc"), "03 00 61 62 63" },
        { "empty string", b => b.WriteString(""), "00 00" },
        { "long", b => b.WriteLong(0x0102030405060708), "08 07 06 05 04 03 02 01" },
        { "bytes", b => b.WriteBytes(Hex("616263")), "03 00 00 00 61 62 63" },
        { "lua string", b => b.WriteBuffer(new LuaByteBuffer(Hex("616263"))), "03 00 00 00 61 62 63" },
        { "bytes direct", b => b.WriteBytesDirect(Hex("616263")), "61 62 63" },
        { "float 1", b => b.WriteFloat(1.0f), "3F 80 00 00" },
        { "double 1", b => b.WriteDouble(1.0), "3F F0 00 00 00 00 00 00" },
        { "byte", b => b.WriteByte(0xFE), "FE" },
        { "utf8 string", b => b.WriteString("中"), "03 00 E4 B8 AD" },
    };

    /// <summary>
    /// Integers and the two-byte string length turn to high byte first here. The four-byte length
    /// before a block does not: three bytes are still announced as 03 00 00 00. Float and double
    /// have the same layout as in ByteBuffer.
    /// </summary>
    public static TheoryData<string, Action<ByteBuffer2>, string> BigEndianWrites => new()
    {
        { "int 1", b => b.WriteInt(1), "00 00 00 01" },
        { "short 258", b => b.WriteShort(258), "01 02" },
        { "string abc", b => b.WriteString("abc"), "00 03 61 62 63" },
        { "long", b => b.WriteLong(0x0102030405060708), "01 02 03 04 05 06 07 08" },
        { "bytes keep a little-endian length", b => b.WriteBytes(Hex("616263")), "03 00 00 00 61 62 63" },
        { "lua string", b => b.WriteBuffer(new LuaByteBuffer(Hex("616263"))), "03 00 00 00 61 62 63" },
        { "float 1", b => b.WriteFloat(1.0f), "3F 80 00 00" },
        { "double 1", b => b.WriteDouble(1.0), "3F F0 00 00 00 00 00 00" },
    };

    [Theory]
    [MemberData(nameof(LittleEndianWrites))]
    public void ByteBuffer_writes_tabled_layout(string _, Action<ByteBuffer> write, string expected)
    {
        var buffer = new ByteBuffer();
        write(buffer);
        Assert.Equal(Hex(expected), buffer.ToBytes());
    }

    [Theory]
    [MemberData(nameof(BigEndianWrites))]
    public void ByteBuffer2_writes_tabled_layout(string _, Action<ByteBuffer2> write, string expected)
    {
        var buffer = new ByteBuffer2();
        write(buffer);
        Assert.Equal(Hex(expected), buffer.ToBytes());
    }

    [Theory]
    [InlineData("00 00 00 03 61 62 63", "616263")]
    // A little-endian length read big-endian announces 50,331,648 bytes; the rest is answered without error.
    [InlineData("03 00 00 00 61 62 63", "616263")]
    [InlineData("00 00 00 00", "")]
    public void ByteBuffer2_ReadBytes_reads_a_big_endian_length_leniently(string data, string expected)
    {
        Assert.Equal(Hex(expected), new ByteBuffer2(Hex(data)).ReadBytes());
    }

    [Fact]
    public void ByteBuffer_ReadBytes_reads_a_little_endian_length()
    {
        var buffer = new ByteBuffer(Hex("03 00 00 00 61 62 63 64"));
        // Only the three announced bytes are taken. The trailing 64 shows that the next read goes
        // on right behind the block.
        Assert.Equal(Hex("616263"), buffer.ReadBytes());
        Assert.Equal(0x64, buffer.ReadByte());
    }

    [Fact]
    public void ReadString_with_a_short_rest_answers_what_is_left()
    {
        // The prefix announces 5 bytes but 2 remain, and those 2 are returned without an error. A
        // missing prefix is a different case and throws, as the fixed-width tests show.
        Assert.Equal("ab", new ByteBuffer2(Hex("00 05 61 62")).ReadString());
        Assert.Equal("ab", new ByteBuffer(Hex("05 00 61 62")).ReadString());
    }

    [Fact]
    public void ReadShort_is_unsigned()
    {
        // As a signed 16-bit value FF FF would be -1. It is the same in either byte order, so one
        // expectation serves both classes.
        Assert.Equal(65535, new ByteBuffer(Hex("FF FF")).ReadShort());
        Assert.Equal(65535, new ByteBuffer2(Hex("FF FF")).ReadShort());
    }

    [Fact]
    public void Values_round_trip_through_each_twin()
    {
        // The data carries no type marks, so the reads must repeat the order of the writes
        // exactly. 40000 lies above the signed 16-bit maximum of 32767 and so also checks the
        // unsigned short.
        var writer = new ByteBuffer2();
        writer.WriteByte(7);
        writer.WriteShort(40000);
        writer.WriteInt(-5);
        writer.WriteLong(long.MinValue);
        writer.WriteFloat(float.NaN);
        writer.WriteDouble(-0.0);
        writer.WriteString("héllo 世界");
        var reader = new ByteBuffer2(writer.ToBytes());
        Assert.Equal(7, reader.ReadByte());
        Assert.Equal(40000, reader.ReadShort());
        Assert.Equal(-5, reader.ReadInt());
        Assert.Equal(long.MinValue, reader.ReadLong());
        // Bit patterns are compared because -0.0 equals 0.0 as a number, which would hide a lost
        // sign; for NaN the exact pattern is checked too.
        Assert.Equal(BitConverter.SingleToInt32Bits(float.NaN), BitConverter.SingleToInt32Bits(reader.ReadFloat()));
        Assert.Equal(BitConverter.DoubleToInt64Bits(-0.0), BitConverter.DoubleToInt64Bits(reader.ReadDouble()));
        Assert.Equal("héllo 世界", reader.ReadString());
    }

    [Fact]
    public void ToLuaBuffer_answers_the_unread_rest_then_nothing()
    {
        // ReadInt uses up the first four bytes and the first ToLuaBuffer takes AA BB. At the end
        // of the data a further call returns an empty buffer instead of throwing.
        var buffer = new ByteBuffer(Hex("01 00 00 00 AA BB"));
        buffer.ReadInt();
        Assert.Equal(Hex("AABB"), buffer.ToLuaBuffer().ToArray());
        Assert.Equal(0, buffer.ToLuaBuffer().Length);
    }

    [Fact]
    public void ReadLeftBytes_wraps_the_rest_in_a_reader_of_the_same_class()
    {
        // After FF is read, 00 01 is left. It reads as 1 only with the high byte first; low byte
        // first would give 256, so the result shows that the byte order is carried over. Taking
        // the rest also moves the first reader to its end.
        var buffer = new ByteBuffer2(Hex("FF 00 01"));
        buffer.ReadByte();
        ByteBuffer2 rest = buffer.ReadLeftBytes();
        Assert.Equal(1, rest.ReadShort());
        Assert.Throws<EndOfStreamException>(() => buffer.ReadByte());
    }

    [Fact]
    public void ReadBuffer_and_ReadBuffer2_take_one_length_prefixed_block()
    {
        // The data holds two blocks: length 2 with 05 00, then length 1 with 09. ReadBuffer2 wraps
        // its block in a reader, where 05 00 is the short 5, while ReadBuffer returns the raw
        // bytes.
        var buffer = new ByteBuffer(Hex("02 00 00 00 05 00 01 00 00 00 09"));
        Assert.Equal(5, buffer.ReadBuffer2().ReadShort());
        Assert.Equal(Hex("09"), buffer.ReadBuffer().ToArray());
    }

    [Fact]
    public void ToBytes_does_not_consume()
    {
        // ToBytes leaves the writer open and its content in place, so the byte added later follows
        // the four of the int and makes 5.
        var buffer = new ByteBuffer();
        buffer.WriteInt(9);
        Assert.Equal(buffer.ToBytes(), buffer.ToBytes());
        buffer.WriteByte(1);
        Assert.Equal(5, buffer.ToBytes().Length);
    }

    [Fact]
    public void WriteBuffer_of_another_buffer_prefixes_its_bytes_and_closes_it()
    {
        // Writing one buffer into another ends the source: its bytes are copied behind a four-byte
        // length, low byte first, and it is then closed. WriteBufferDirect closes the source as
        // well but writes no length.
        var inner = new ByteBuffer2();
        inner.WriteShort(1);
        var outer = new ByteBuffer2();
        outer.WriteBuffer(inner);
        Assert.Equal(Hex("02 00 00 00 00 01"), outer.ToBytes());
        Assert.Throws<ObjectDisposedException>(() => inner.WriteByte(0));

        var direct = new ByteBuffer2();
        direct.WriteShort(2);
        var target = new ByteBuffer2();
        target.WriteBufferDirect(direct);
        Assert.Equal(Hex("00 02"), target.ToBytes());
        Assert.Throws<ObjectDisposedException>(() => direct.ToBytes());
    }

    public static TheoryData<string, Action<ByteBuffer, ByteBuffer>> BufferWritesIntoAnUnwritableBuffer => new()
    {
        { "WriteBuffer", (target, other) => target.WriteBuffer(other) },
        { "WriteBufferDirect", (target, other) => target.WriteBufferDirect(other) },
    };

    [Theory]
    [MemberData(nameof(BufferWritesIntoAnUnwritableBuffer))]
    public void A_failed_buffer_write_leaves_the_other_buffer_open(string name, Action<ByteBuffer, ByteBuffer> write)
    {
        // Both kinds of unwritable target are tried, a reader and a closed writer.
        // ObjectDisposedException derives from InvalidOperationException, so ThrowsAny accepts
        // either failure. The source must still answer ToBytes, which means it may be closed only
        // once the write has succeeded.
        var closed = new ByteBuffer();
        closed.Close();
        foreach (var target in new[] { new ByteBuffer(Hex("00")), closed })
        {
            var other = new ByteBuffer();
            other.WriteByte(5);
            var error = Assert.ThrowsAny<InvalidOperationException>(() => write(target, other));
            Assert.Contains(name, error.Message);
            Assert.Equal(Hex("05"), other.ToBytes());
        }
    }

    [Fact]
    public void A_buffer_written_into_itself_is_refused_and_stays_open()
    {
        var buffer = new ByteBuffer();
        buffer.WriteByte(1);
        // Writing a buffer into itself would end with the target closed, so it is refused before
        // anything changes. Assert.Throws wants the exact type, so an ObjectDisposedException
        // would not pass.
        Assert.Throws<InvalidOperationException>(() => buffer.WriteBuffer(buffer));
        Assert.Equal(Hex("01"), buffer.ToBytes());
    }

    [Fact]
    public void Message_type_is_kept()
    {
        var buffer = new ByteBuffer();
        Assert.Equal(0, buffer.getMsgType());
        buffer.setMsgType(103);
        Assert.Equal(103, buffer.getMsgType());
    }

    /// <summary>
    /// The string and bytes entries fail because the length prefix itself is missing. Only the
    /// content behind a complete prefix may fall short.
    /// </summary>
    public static TheoryData<string, Action<ByteBuffer>> FixedReadsOnEmptyData => new()
    {
        { "byte", b => b.ReadByte() },
        { "short", b => b.ReadShort() },
        { "int", b => b.ReadInt() },
        { "long", b => b.ReadLong() },
        { "float", b => b.ReadFloat() },
        { "double", b => b.ReadDouble() },
        { "string prefix", b => b.ReadString() },
        { "bytes prefix", b => b.ReadBytes() },
    };

    [Theory]
    [MemberData(nameof(FixedReadsOnEmptyData))]
    public void Fixed_width_reads_fail_at_the_end_of_data(string _, Action<ByteBuffer> read)
    {
        // Empty data still makes a reader, whereas null data makes a writer.
        var error = Assert.Throws<EndOfStreamException>(() => read(new ByteBuffer(new LuaByteBuffer([]))));
        Assert.Contains("end of data", error.Message);
    }

    [Fact]
    public void A_partial_fixed_read_fails_without_consuming()
    {
        // ReadInt needs four bytes and finds three. The short that follows still starts at 01,
        // giving 0x0201, so the failed read did not move the position.
        var buffer = new ByteBuffer(Hex("01 02 03"));
        Assert.Throws<EndOfStreamException>(() => buffer.ReadInt());
        Assert.Equal(0x0201, buffer.ReadShort());
    }

    /// <summary>
    /// Used against a reader, which must refuse these as the wrong mode, and against a closed
    /// writer, which must report that it is closed. The name has to appear in the error message in
    /// both cases.
    /// </summary>
    public static TheoryData<string, Action<ByteBuffer>> WriterOnlyOperations => new()
    {
        { "WriteByte", b => b.WriteByte(1) },
        { "WriteInt", b => b.WriteInt(1) },
        { "WriteString", b => b.WriteString("x") },
        { "WriteBytes", b => b.WriteBytes([1]) },
        { "Flush", b => b.Flush() },
        { "ToBytes", b => b.ToBytes() },
    };

    public static TheoryData<string, Action<ByteBuffer>> ReaderOnlyOperations => new()
    {
        { "ReadByte", b => b.ReadByte() },
        { "ReadString", b => b.ReadString() },
        { "ReadBytes", b => b.ReadBytes() },
        { "ReadLeftBytes", b => b.ReadLeftBytes() },
        { "ToLuaBuffer", b => b.ToLuaBuffer() },
    };

    [Theory]
    [MemberData(nameof(WriterOnlyOperations))]
    public void Writer_operations_fail_on_a_reader(string name, Action<ByteBuffer> operation)
    {
        var error = Assert.Throws<InvalidOperationException>(() => operation(new ByteBuffer(Hex("00 00 00 00"))));
        Assert.Contains(name, error.Message);
        Assert.Contains("reader", error.Message);
    }

    [Theory]
    [MemberData(nameof(ReaderOnlyOperations))]
    public void Reader_operations_fail_on_a_writer(string name, Action<ByteBuffer> operation)
    {
        var error = Assert.Throws<InvalidOperationException>(() => operation(new ByteBuffer()));
        Assert.Contains(name, error.Message);
        Assert.Contains("writer", error.Message);
    }

    [Theory]
    [MemberData(nameof(WriterOnlyOperations))]
    public void Every_use_after_Close_fails(string name, Action<ByteBuffer> operation)
    {
        var buffer = new ByteBuffer();
        buffer.Close();
        // A second Close must do nothing, so it is called twice before the operation is tried.
        buffer.Close();
        var error = Assert.Throws<ObjectDisposedException>(() => operation(buffer));
        Assert.Contains(name, error.Message);
        var reader = new ByteBuffer(Hex("00"));
        reader.Close();
        Assert.Throws<ObjectDisposedException>(() => reader.ReadByte());
    }

    [Fact]
    public void Null_data_makes_a_writer()
    {
        // The cast picks the byte array constructor, because a bare null does not say which
        // overload is meant.
        var buffer = new ByteBuffer2((byte[]?)null);
        buffer.WriteByte(1);
        Assert.Equal(Hex("01"), buffer.ToBytes());
    }

    [Fact]
    public void WriteString_refuses_nil_and_texts_over_the_prefix_range()
    {
        var buffer = new ByteBuffer2();
        Assert.Throws<ArgumentNullException>(() => buffer.WriteString(null));
        // The two-byte prefix can announce at most 65535 bytes. "中" takes 3, so 21845 of them
        // would just fit and 21846 make 65538. The refusal comes before anything is written, which
        // the empty ToBytes confirms.
        var error = Assert.Throws<ArgumentException>(() => buffer.WriteString(new string('中', 21846)));
        Assert.Contains("65535", error.Message);
        Assert.Empty(buffer.ToBytes());

        buffer.WriteString(new string('a', 65535));
        // 65535 bytes of text plus the two-byte prefix.
        Assert.Equal(65537, buffer.ToBytes().Length);
    }

    [Fact]
    public void ReadBytes_refuses_a_negative_length()
    {
        // Read high byte first, 80 00 00 00 has its sign bit set and is -2147483648. A length that
        // is too large is answered with the rest, but a negative one is an error.
        var error = Assert.Throws<InvalidOperationException>(() => new ByteBuffer2(Hex("80 00 00 00 01")).ReadBytes());
        Assert.Contains("negative", error.Message);
    }
}
