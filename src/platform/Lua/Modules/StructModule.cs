/*
 * Converts between Lua values and packed binary strings, driven by a format string that
 * StructFormatReader hands out one item at a time. Pack, Unpack and Size run the same loop: they
 * pass the offset reached so far to Next, step over the item's AlignPadding, then deal with the
 * item itself. StructNumbers does the byte-level number work. Bad arguments leave as
 * LuaModuleException, and the int returned to Lua is the number of results left on its stack.
 * Pack's output buffer is the only state kept between calls, one per thread.
 */
namespace Tovra.Platform.Lua.Modules;

/// <summary>
/// The binary packing module <c>struct</c>: <c>pack(fmt, ...)</c>, <c>unpack(fmt, data [, init])</c>
/// and <c>size(fmt)</c>. See <see cref="StructFormatReader"/> for the format letters.
/// </summary>
public static class StructModule
{
    public const string Name = "struct";

    private static readonly LuaModuleTable.Member[] Members =
    [
        LuaModuleTable.Member.Register("pack", Pack),
        LuaModuleTable.Member.Register("unpack", Unpack),
        LuaModuleTable.Member.Register("size", Size),
    ];

    /// <summary>
    /// Kept so that a thread's later packs reuse the grown array. A field initialiser would run on
    /// one thread only, so Pack creates the array on first use.
    /// </summary>
    [ThreadStatic] private static byte[]? _packBuffer;

    /// <summary>The module's open function, callable from Lua like a C module's.</summary>
    public static readonly LuaCSharpFunction OpenFunction = Open;

    /// <summary>Creates the module table, publishes it as global and loaded module, leaves it on the stack.</summary>
    public static int Open(IntPtr L)
    {
        LuaModuleTable.Open(L, Name, Members);
        return 1;
    }

    private static int Pack(IntPtr L)
    {
        var format = new StructFormatReader(LuaArguments.CheckString(L, 1, "pack"), "pack");
        var buffer = _packBuffer ??= new byte[256];
        var length = 0;
        var argument = 2;
        while (format.Next(length, out var item))
        {
            // The string kinds count as 0 here because their length may depend on the argument,
            // which is not read yet; their helpers reserve the room themselves and return the
            // bytes written.
            var size = item.Kind switch
            {
                StructKind.ZeroTerminated or StructKind.Chars => 0,
                _ => item.Size,
            };
            EnsureCapacity(ref buffer, length + item.AlignPadding + size);
            // The buffer still holds bytes of earlier packs, so padding has to be zeroed
            // explicitly.
            buffer.AsSpan(length, item.AlignPadding).Clear();
            length += item.AlignPadding;
            // Sliced only after EnsureCapacity, which may swap in a new array; a span taken
            // earlier would write to the old one.
            var target = buffer.AsSpan(length, size);
            switch (item.Kind)
            {
                case StructKind.Padding:
                    target.Clear();
                    break;
                case StructKind.Signed:
                case StructKind.Unsigned:
                    PackInteger(L, argument++, item, format.LittleEndian, target);
                    break;
                case StructKind.Float:
                    StructNumbers.WriteFloat(target, (float)LuaArguments.CheckNumber(L, argument++, "pack"), format.LittleEndian);
                    break;
                case StructKind.Double:
                    StructNumbers.WriteDouble(target, LuaArguments.CheckNumber(L, argument++, "pack"), format.LittleEndian);
                    break;
                case StructKind.ZeroTerminated:
                    size = PackZeroTerminated(L, argument++, ref buffer, length);
                    break;
                case StructKind.Chars:
                    size = PackChars(L, argument++, item.Size, ref buffer, length);
                    break;
            }
            length += size;
        }
        // Reached only on success: after an error the field keeps the array it had, and a larger
        // one grown in this call is dropped.
        _packBuffer = buffer;
        LuaStack.PushBytes(L, buffer.AsSpan(0, length));
        return 1;
    }

    private static void PackInteger(IntPtr L, int argument, StructItem item, bool littleEndian, Span<byte> target)
    {
        var value = LuaArguments.CheckNumber(L, argument, "pack");
        var signed = item.Kind == StructKind.Signed;
        // A fraction is dropped, not refused: 255.9 packs into one unsigned byte as 255, while 256
        // raises the error.
        if (!StructNumbers.TryToBits(value, item.Size, signed, out var bits))
            throw LuaModuleException.BadArgument(argument, "pack",
                $"integer overflow: {LuaArguments.Format(value)} does not fit '{item.Letter}' ({item.Size}-byte {(signed ? "signed" : "unsigned")})");
        StructNumbers.Write(target, bits, littleEndian);
    }

    private static int PackZeroTerminated(IntPtr L, int argument, ref byte[] buffer, int offset)
    {
        var text = LuaArguments.CheckString(L, argument, "pack");
        // Unpack ends such a string at its first zero, so an embedded one would cut the value
        // short when read back.
        if (text.Contains((byte)0))
            throw LuaModuleException.BadArgument(argument, "pack", "string contains zeros; use 'c0' for binary data");
        EnsureCapacity(ref buffer, offset + text.Length + 1);
        text.CopyTo(buffer.AsSpan(offset));
        buffer[offset + text.Length] = 0;
        return text.Length + 1;
    }

    /// <summary>
    /// A count of 0 takes the whole string; otherwise exactly count bytes are written, so with 3
    /// "abcde" gives "abc" and "ab" is an error. The length itself is not stored, so for c0 the
    /// format has to pack it as a number just before, where Unpack looks for it.
    /// </summary>
    private static int PackChars(IntPtr L, int argument, int count, ref byte[] buffer, int offset)
    {
        var text = LuaArguments.CheckString(L, argument, "pack");
        if (count == 0) count = text.Length;
        if (text.Length < count)
            throw LuaModuleException.BadArgument(argument, "pack", $"string too short (expected {count} bytes, got {text.Length})");
        EnsureCapacity(ref buffer, offset + count);
        text[..count].CopyTo(buffer.AsSpan(offset));
        return count;
    }

    private static void EnsureCapacity(ref byte[] buffer, long needed)
    {
        if (needed <= buffer.Length) return;
        if (needed > Array.MaxLength) throw new LuaModuleException("struct.pack: result too large");
        // At least doubles, up to the array limit, so many small items cost few copies: from 256,
        // a need of 300 gives 512 and a need of 1000 gives 1000. The 2L keeps the doubling from
        // overflowing int. The caller receives the new array, with the old contents, through ref.
        Array.Resize(ref buffer, (int)Math.Min(Array.MaxLength, Math.Max(needed, 2L * buffer.Length)));
    }

    private static int Unpack(IntPtr L)
    {
        var format = new StructFormatReader(LuaArguments.CheckString(L, 1, "unpack"), "unpack");
        var data = LuaArguments.CheckString(L, 2, "unpack");
        var start = LuaApi.lua_isnoneornil(L, 3) ? 1 : LuaArguments.CheckNumber(L, 3, "unpack");
        if (start < 1)
            throw LuaModuleException.BadArgument(3, "unpack", "offset must be 1 or greater");
        // Equality passes: with 4 bytes of data, start 5 means the empty rest, so a caller can
        // continue from the position a previous unpack returned.
        if (start - 1 > data.Length)
            throw LuaModuleException.BadArgument(3, "unpack", "initial position out of string");

        long position = (long)start - 1;
        var results = 0;
        while (format.Next(position, out var item))
        {
            position += item.AlignPadding;
            // One slot for this value, one for the final position or an error message.
            if (LuaApi.lua_checkstack(L, 2) == 0)
                throw new LuaModuleException("struct.unpack: too many results");
            switch (item.Kind)
            {
                case StructKind.Padding:
                    // Called for its bounds check alone; the byte's value is ignored.
                    Take(data, position, 1);
                    position += 1;
                    break;
                case StructKind.Signed:
                case StructKind.Unsigned:
                    LuaApi.lua_pushnumber(L, StructNumbers.Read(Take(data, position, item.Size), item.Kind == StructKind.Signed, format.LittleEndian));
                    position += item.Size;
                    results++;
                    break;
                case StructKind.Float:
                    LuaApi.lua_pushnumber(L, StructNumbers.ReadFloat(Take(data, position, 4), format.LittleEndian));
                    position += 4;
                    results++;
                    break;
                case StructKind.Double:
                    LuaApi.lua_pushnumber(L, StructNumbers.ReadDouble(Take(data, position, 8), format.LittleEndian));
                    position += 8;
                    results++;
                    break;
                case StructKind.ZeroTerminated:
                    {
                        // Alignment padding may have moved position past the end. The count is
                        // then held at 0 instead of going negative, and Take reports the data as
                        // too short.
                        var rest = Take(data, position, Math.Max(0, data.Length - position));
                        var end = rest.IndexOf((byte)0);
                        if (end < 0) throw LuaModuleException.BadArgument(2, "unpack", "unfinished string in data");
                        LuaStack.PushBytes(L, rest[..end]);
                        position += end + 1;
                        results++;
                        break;
                    }
                case StructKind.Chars:
                    {
                        long count = item.Size;
                        if (count == 0)
                        {
                            // "c0" takes its length from the integer just read, which it replaces.
                            if (results == 0 || LuaApi.lua_type(L, -1) != LuaApi.LUA_TNUMBER)
                                throw LuaModuleException.BadArgument(1, "unpack", "format 'c0' needs a previous size");
                            var previous = LuaApi.lua_tonumber(L, -1);
                            // NaN is caught here too, as it never equals its own floor.
                            if (previous < 0 || previous != Math.Floor(previous) || previous > int.MaxValue)
                                throw LuaModuleException.BadArgument(2, "unpack", $"invalid size {LuaArguments.Format(previous)} for 'c0'");
                            count = (long)previous;
                            // The size leaves the stack before the string goes on, so the number
                            // of results stays level: an unpacked 5 followed by the bytes of hello
                            // yields just "hello".
                            LuaApi.lua_pop(L, 1);
                            results--;
                        }
                        LuaStack.PushBytes(L, Take(data, position, count));
                        position += count;
                        results++;
                        break;
                    }
            }
        }
        // The extra last result is the 1-based place of the next unread byte, ready to be passed
        // as init: four bytes read from the start give 5.
        LuaApi.lua_pushnumber(L, position + 1);
        return results + 1;
    }

    private static ReadOnlySpan<byte> Take(ReadOnlySpan<byte> data, long position, long count)
    {
        // Added as long, so a large count from c0 cannot wrap round and slip past the check.
        if (position + count > data.Length)
            throw LuaModuleException.BadArgument(2, "unpack", "data string too short");
        return data.Slice((int)position, (int)count);
    }

    private static int Size(IntPtr L)
    {
        var format = new StructFormatReader(LuaArguments.CheckString(L, 1, "size"), "size");
        long total = 0;
        while (format.Next(total, out var item))
        {
            // Strings whose length depends on the value have no fixed size and are refused.
            // Alignment counts as in Pack: 1 byte, then 3 of padding and a 4-byte item make 8.
            if (item.Kind == StructKind.ZeroTerminated || (item.Kind == StructKind.Chars && item.Size == 0))
                throw LuaModuleException.BadArgument(1, "size", $"variable-length format option '{item.Letter}'");
            total += item.AlignPadding + item.Size;
        }
        LuaApi.lua_pushnumber(L, total);
        return 1;
    }
}
