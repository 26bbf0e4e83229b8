/*
 * Exercises the Lua `struct` functions `pack`, `unpack` and `size` through a Lua state. The
 * byte-level cases pass a format, a list of values as Lua source and the expected hex to one
 * shared script, which does the round trip inside Lua and hands back only the packed bytes for
 * comparison here. Lua strings arrive in C# as `byte[]` and numbers as `double`, so expected
 * results are written as `u8` arrays and values such as `7.0`. xUnit builds a new instance for
 * each case, so no Lua state carries over from one case to the next.
 */
namespace Tovra.Tests.LuaModules;

public sealed class StructModuleTests : IDisposable
{
    private readonly LuaTestState _lua = new();

    public void Dispose() => _lua.Dispose();

    // Packs the values, compares the bytes, unpacks them back and checks values and final position.
    private const string RoundTrip = """
        local fmt, values = ...
        values = assert(loadstring("return {" .. values .. "}"))()
        local packed = struct.pack(fmt, unpack(values))
        local back = { struct.unpack(fmt, packed) }
        assert(#back == #values + 1, "result count " .. #back)
        assert(back[#back] == #packed + 1, "position " .. tostring(back[#back]))
        for i, v in ipairs(values) do
            assert(back[i] == v, "value " .. i .. ": " .. tostring(back[i]))
        end
        return packed
        """;

    /// <summary>
    /// Without `!` nothing is padded. With `!4`, `&lt;b i` puts the byte at offset 0 and three zero
    /// bytes before the integer at offset 4; `!2` caps the alignment at 2, so the same integer
    /// starts at offset 2. A bare `!` lets `d` align to 8, giving 16 bytes. Fixed strings are not
    /// aligned: in `!&lt;b c2 h` the text follows the byte at once, and only `h` moves from offset
    /// 3 to 4.
    /// </summary>
    [Theory]
    [InlineData("<b", "-2", "FE")]
    [InlineData("<B", "255", "FF")]
    [InlineData("<h", "-2", "FEFF")]
    [InlineData(">h", "-2", "FFFE")]
    [InlineData("<H", "513", "0102")]
    [InlineData(">H", "513", "0201")]
    [InlineData("<l", "-1", "FFFFFFFFFFFFFFFF")]
    [InlineData(">L", "2^40", "0000010000000000")]
    [InlineData("<T", "5", "0500000000000000")]
    [InlineData("<i", "-100000", "6079FEFF")]
    [InlineData(">I", "4294967295", "FFFFFFFF")]
    [InlineData("<i3", "-2", "FEFFFF")]
    [InlineData(">i3", "-8388608", "800000")]
    [InlineData(">I2", "65535", "FFFF")]
    [InlineData("<I8", "2^53", "0000000000002000")]
    [InlineData("<i8", "-2^63", "0000000000000080")]
    [InlineData("<f", "1.5", "0000C03F")]
    [InlineData(">d", "-2.5", "C004000000000000")]
    [InlineData("=h", "1", "0100")]
    [InlineData("s", "'hi'", "686900")]
    [InlineData("c3", "'a\\0c'", "610063")]
    [InlineData("c", "'z'", "7A")]
    [InlineData("<bxh", "1, 2", "01000200")]
    [InlineData(" < h  >H ", "1, 1", "01000001")]
    [InlineData("!4 <b i", "1, 2", "0100000002000000")]
    [InlineData("!2 <b i", "1, 2", "010002000000")]
    [InlineData("!<b d", "1, 0", "01000000000000000000000000000000")]
    [InlineData("!4 <b i3", "1, 2", "0100020000")]
    [InlineData("!<b c2 h", "1, 'ab', 3", "016162000300")]
    [InlineData("<s B", "'', 9", "0009")]
    public void Packs_the_expected_bytes_and_unpacks_them_back(string format, string values, string hex)
    {
        var packed = (byte[])_lua.Run(RoundTrip, format, values)[0]!;
        Assert.Equal(hex, Convert.ToHexString(packed));
    }

    [Fact]
    public void C0_packs_the_whole_string_and_unpacks_the_length_read_just_before()
    {
        // Packing `c0` writes no length of its own; the leading `03 00` comes from the explicit
        // `I2` argument.
        var results = _lua.Run("""
            local packed = struct.pack("<I2 c0 b", 3, "a\0c", 7)
            return packed, struct.unpack("<I2 c0 b", packed)
            """);
        Assert.Equal("0300610063" + "07", Convert.ToHexString((byte[])results[0]!));
        // Unpacking uses up the length 3 instead of returning it. The first 7.0 is the `b` value;
        // the second is the next position, one past the 6 packed bytes.
        Assert.Equal(new object?[] { "a\0c"u8.ToArray(), 7.0, 7.0 }, results[1..]);
    }

    [Fact]
    public void Unpack_starts_at_the_given_position()
    {
        // Positions count from 1, so 3 skips the two leading zero bytes. The 7-byte string is then
        // read to its end, which makes the next position 8.
        Assert.Equal(new object?[] { 1.0, "ok"u8.ToArray(), 8.0 },
            _lua.Run("""return struct.unpack("<h s", "\0\0\1\0ok\0", 3)"""));
    }

    [Fact]
    public void Unpack_returns_more_values_than_the_minimal_stack_holds()
    {
        // Lua guarantees a called C function only 20 free stack slots, so returning 501 results
        // works only if the stack is grown first. The table holds 500 values plus the final
        // position, which is also 501.
        var results = _lua.Run("""
            local n = 500
            local t = { struct.unpack(string.rep("B", n), string.rep("\7", n)) }
            return #t, t[1], t[n], t[n + 1]
            """);
        Assert.Equal(new object?[] { 501.0, 7.0, 7.0, 501.0 }, results);
    }

    /// <summary>
    /// Sizes include the padding: `!4 b i` is 1 + 3 + 4 = 8, while `l L T f d` has no `!` and is
    /// simply 8 + 8 + 8 + 4 + 8 = 36.
    /// </summary>
    [Theory]
    [InlineData("<i4 h", 6)]
    [InlineData("!4 b i", 8)]
    [InlineData("!b d", 16)]
    [InlineData("c10 x", 11)]
    [InlineData("l L T f d", 36)]
    [InlineData("", 0)]
    public void Size_counts_fixed_formats_with_alignment(string format, double size)
    {
        Assert.Equal(size, _lua.Run("return struct.size(...)", format)[0]);
    }

    /// <summary>
    /// Argument numbers count the format as #1, so the first value is #2. Several cases sit just
    /// past a limit: 2^63 is one above the largest 8-byte signed value, `!&lt;b d` needs 16 bytes
    /// but gets 8, and the `\9` before `c0` claims 9 bytes where 3 remain.
    /// </summary>
    [Theory]
    [InlineData("struct.pack('<B', 256)", "bad argument #2 to 'pack' (integer overflow: 256 does not fit 'B'")]
    [InlineData("struct.pack('<b', -129)", "integer overflow: -129 does not fit 'b'")]
    [InlineData("struct.pack('<I', -1)", "integer overflow: -1 does not fit 'I'")]
    [InlineData("struct.pack('<i8', 2^63)", "does not fit 'i' (8-byte signed)")]
    [InlineData("struct.pack('<h', 0/0)", "integer overflow")]
    [InlineData("struct.pack('<h')", "bad argument #2 to 'pack' (number expected, got no value)")]
    [InlineData("struct.pack('<h', {})", "number expected, got table")]
    [InlineData("struct.pack(nil)", "bad argument #1 to 'pack' (string expected, got nil)")]
    [InlineData("struct.pack('y', 1)", "bad argument #1 to 'pack' (invalid format option 'y')")]
    [InlineData("struct.pack('i9', 1)", "integral size 9 is out of limits [1,8]")]
    [InlineData("struct.pack('i0', 1)", "integral size 0 is out of limits")]
    [InlineData("struct.pack('!3 i', 1)", "alignment 3 is not a power of 2")]
    [InlineData("struct.pack('c99999999999', 'a')", "size in format is too large")]
    [InlineData("struct.pack('c5', 'abc')", "bad argument #2 to 'pack' (string too short")]
    [InlineData("struct.pack('s', 'a\\0b')", "string contains zeros")]
    [InlineData("struct.unpack('<i', 'abc')", "bad argument #2 to 'unpack' (data string too short)")]
    [InlineData("struct.unpack('!<b d', '\\1\\0\\0\\0\\0\\0\\0\\0')", "data string too short")]
    [InlineData("struct.unpack('s', 'abc')", "unfinished string in data")]
    [InlineData("struct.unpack('c0', 'abc')", "format 'c0' needs a previous size")]
    [InlineData("struct.unpack('B c0', '\\9abc')", "data string too short")]
    [InlineData("struct.unpack('<h', 'ab', 0)", "bad argument #3 to 'unpack' (offset must be 1 or greater)")]
    [InlineData("struct.unpack('<h', 'ab', 5)", "initial position out of string")]
    [InlineData("struct.unpack('<h')", "bad argument #2 to 'unpack' (string expected, got no value)")]
    [InlineData("struct.size('i s')", "bad argument #1 to 'size' (variable-length format option 's')")]
    [InlineData("struct.size('c0')", "variable-length format option 'c'")]
    public void Errors_fail_the_pcall_with_a_clear_message_and_leave_the_state_usable(string call, string message)
    {
        // The call is pasted in as Lua source, so `\\0` in a case reaches Lua as the escape `\0`.
        // The last `struct.pack` runs after the caught error in the same state, to show that the
        // state still works.
        var results = _lua.Run($"""
            local ok, err = pcall(function() return {call} end)
            return ok, err, struct.pack("<h", 1)
            """);
        Assert.Equal(false, results[0]);
        Assert.Contains(message, System.Text.Encoding.UTF8.GetString((byte[])results[1]!));
        Assert.Equal([1, 0], (byte[])results[2]!);
    }
}
