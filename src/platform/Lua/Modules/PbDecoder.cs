/*
 * Walks protobuf wire data by its message descriptor and builds nested Lua tables directly on the
 * Lua stack. Decode copies the input into an array the instance reuses; ReadMessage then loops
 * over the tags and hands fields to the readers for map entries, packed runs, repeated elements or
 * single values. Nested messages and map entries recurse into ReadMessage. The levels share one
 * stream, so limits travel down as absolute end positions that are compared with the stream's
 * position. Malformed data ends in a LuaModuleException.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Tovra.Platform.Lua.Modules;

/// <summary>
/// Turns the wire form of a message type into a Lua table. Only fields present in the data are
/// set (no defaults are filled in); unknown fields are skipped; enums become their value names
/// (numbers the enum does not name stay numbers); 64-bit integers become Lua numbers,
/// exact up to 2^53 in magnitude.
/// </summary>
internal sealed class PbDecoder
{
    /// <summary>
    /// The outermost message has depth 0, so depths 0 to 99 are accepted. A map entry takes a level
    /// of its own, and a message held as its value takes another.
    /// </summary>
    public const int MaxDepth = 100;

    /// <summary>
    /// Reused between calls, so one instance must not decode on two threads at once.
    /// </summary>
    private byte[] _buffer = new byte[1024];

    /// <summary>
    /// On success exactly one new value, the message's table, is left on top of the stack.
    /// </summary>
    public void Decode(IntPtr L, MessageDescriptor type, ReadOnlySpan<byte> data)
    {
        // Growth at least doubles the array: from 1024, an input of 1500 bytes gives 2048 and one
        // of 5000 gives 5000. Bytes of an earlier, longer input can remain past data.Length, which
        // is why the stream is bounded by it.
        if (data.Length > _buffer.Length) _buffer = new byte[Math.Max(data.Length, 2 * _buffer.Length)];
        data.CopyTo(_buffer);
        var input = new CodedInputStream(_buffer, 0, data.Length);
        try
        {
            ReadMessage(L, input, type, data.Length, 0);
        }
        catch (InvalidProtocolBufferException e)
        {
            // Translated because the wrapper around module functions catches only
            // LuaModuleException.
            throw Invalid(e.Message);
        }
    }

    private static void ReadMessage(IntPtr L, CodedInputStream input, MessageDescriptor type, long end, int depth)
    {
        if (depth >= MaxDepth)
            throw Invalid($"messages nested deeper than {MaxDepth} levels");
        // Each level reserves its own slots, since the tables of the enclosing messages stay on
        // the stack during the recursion.
        if (LuaApi.lua_checkstack(L, 8) == 0)
            throw new LuaModuleException("pb.decode: Lua stack exhausted");
        LuaApi.lua_createtable(L, 0, 4);
        var table = LuaApi.lua_gettop(L);
        while (input.Position < end)
        {
            var tag = input.ReadTag();
            var field = type.FindFieldByNumber(WireFormat.GetTagFieldNumber(tag));
            var wireType = WireFormat.GetTagWireType(tag);
            // The order matters. Map and packed data arrive length-delimited, which for a packed
            // number differs from the element's own wire type, so both are tested before the
            // mismatch branch that would skip them.
            if (field == null) input.SkipLastField();
            else if (field.FieldType == FieldType.Group)
                throw new LuaModuleException($"pb.decode: group field '{field.FullName}' is not supported");
            else if (field.IsMap && wireType == WireFormat.WireType.LengthDelimited) ReadMapEntry(L, input, field, table, end, depth);
            else if (field.IsRepeated && wireType == WireFormat.WireType.LengthDelimited && PbFieldTypes.IsPackable(field.FieldType))
                ReadPacked(L, input, field, table, end, depth);
            else if (wireType != PbFieldTypes.WireTypeOf(field.FieldType)) input.SkipLastField();
            else if (field.IsRepeated) ReadElement(L, input, field, table, end, depth);
            else
            {
                ClearOtherOneofMembers(L, field, table);
                ReadValue(L, input, field, end, depth);
                LuaStack.RawSetField(L, table, field.Name);
            }
            // Single reads and skips know only the length of the whole stream. If a nested message
            // ends at 10 and a fixed64 starts at 6, the read stops at 14, and this test catches
            // it.
            if (input.Position > end) throw Truncated();
        }
    }

    private static void ReadElement(IntPtr L, CodedInputStream input, FieldDescriptor field, int table, long end, int depth)
    {
        var array = PushChildTable(L, table, field);
        ReadValue(L, input, field, end, depth);
        // Appends after the current border, so elements spread over several tags continue one
        // array; the third lands at index 3.
        LuaApi.lua_rawseti(L, array, (int)LuaApi.lua_objlen(L, array) + 1);
        LuaApi.lua_pop(L, 1);
    }

    private static void ReadPacked(IntPtr L, CodedInputStream input, FieldDescriptor field, int table, long end, int depth)
    {
        var packedEnd = ReadLengthEnd(input, end);
        var array = PushChildTable(L, table, field);
        // Counting starts from what is already stored, because a field may come in several packed
        // runs or mixed with single elements. A run with the bytes 01 AC 02 adds two varints, 1
        // and 300.
        var count = (int)LuaApi.lua_objlen(L, array);
        while (input.Position < packedEnd)
        {
            ReadValue(L, input, field, packedEnd, depth);
            LuaApi.lua_rawseti(L, array, ++count);
        }
        if (input.Position != packedEnd) throw Truncated();
        LuaApi.lua_pop(L, 1);
    }

    private static void ReadMapEntry(IntPtr L, CodedInputStream input, FieldDescriptor field, int table, long end, int depth)
    {
        var map = PushChildTable(L, table, field);
        var entryEnd = ReadLengthEnd(input, end);
        // On the wire a map entry is a message with the key as field 1 and the value as field 2,
        // so the ordinary reader decodes it into a temporary table.
        ReadMessage(L, input, field.MessageType, entryEnd, depth + 1);
        if (input.Position != entryEnd) throw Truncated();
        var entry = LuaApi.lua_gettop(L);
        PushEntryPart(L, entry, field.MessageType.FindFieldByNumber(1));
        PushEntryPart(L, entry, field.MessageType.FindFieldByNumber(2));
        // Takes the key and value off the stack; a repeated key overwrites the earlier value. The
        // settop then drops both the entry and the map.
        LuaApi.lua_rawset(L, map);
        LuaApi.lua_settop(L, map - 1);
    }

    /// <summary>Pushes the key or value of a decoded map entry, or its type's zero value when the entry left it out.</summary>
    private static void PushEntryPart(IntPtr L, int entry, FieldDescriptor part)
    {
        LuaStack.RawGetField(L, entry, part.Name);
        // Without a substitute, a missing key would be a nil index, which Lua rejects, and a
        // missing value would store nothing. An int32 entry holding only key 5 is stored as 5 = 0.
        if (!LuaApi.lua_isnil(L, -1)) return;
        LuaApi.lua_pop(L, 1);
        switch (part.FieldType)
        {
            case FieldType.Message: LuaApi.lua_createtable(L, 0, 0); break;
            case FieldType.String:
            case FieldType.Bytes: LuaStack.PushBytes(L, default); break;
            case FieldType.Bool: LuaApi.lua_pushboolean(L, 0); break;
            case FieldType.Enum: PushEnum(L, part, 0); break;
            default: LuaApi.lua_pushnumber(L, 0); break;
        }
    }

    /// <summary>
    /// Pushes one value, which the caller stores.
    /// </summary>
    private static void ReadValue(IntPtr L, CodedInputStream input, FieldDescriptor field, long end, int depth)
    {
        switch (field.FieldType)
        {
            case FieldType.Double: LuaApi.lua_pushnumber(L, input.ReadDouble()); break;
            case FieldType.Float: LuaApi.lua_pushnumber(L, input.ReadFloat()); break;
            // The conversion to double rounds beyond 2^53: 9007199254740993 arrives as
            // 9007199254740992.
            case FieldType.Int64: LuaApi.lua_pushnumber(L, input.ReadInt64()); break;
            case FieldType.UInt64: LuaApi.lua_pushnumber(L, input.ReadUInt64()); break;
            case FieldType.Int32: LuaApi.lua_pushnumber(L, input.ReadInt32()); break;
            case FieldType.Fixed64: LuaApi.lua_pushnumber(L, input.ReadFixed64()); break;
            case FieldType.Fixed32: LuaApi.lua_pushnumber(L, input.ReadFixed32()); break;
            case FieldType.Bool: LuaApi.lua_pushboolean(L, input.ReadBool()); break;
            case FieldType.UInt32: LuaApi.lua_pushnumber(L, input.ReadUInt32()); break;
            case FieldType.SFixed32: LuaApi.lua_pushnumber(L, input.ReadSFixed32()); break;
            case FieldType.SFixed64: LuaApi.lua_pushnumber(L, input.ReadSFixed64()); break;
            case FieldType.SInt32: LuaApi.lua_pushnumber(L, input.ReadSInt32()); break;
            case FieldType.SInt64: LuaApi.lua_pushnumber(L, input.ReadSInt64()); break;
            case FieldType.Enum: PushEnum(L, field, input.ReadEnum()); break;
            case FieldType.String:
            // Text goes to Lua as its raw bytes, without a detour through a .NET string.
            case FieldType.Bytes: LuaStack.PushBytes(L, input.ReadBytes().Span); break;
            case FieldType.Message:
                {
                    var messageEnd = ReadLengthEnd(input, end);
                    ReadMessage(L, input, field.MessageType, messageEnd, depth + 1);
                    if (input.Position != messageEnd) throw Truncated();
                    break;
                }
        }
    }

    private static void PushEnum(IntPtr L, FieldDescriptor field, int number)
    {
        var value = field.EnumType.FindValueByNumber(number);
        if (value != null) LuaStack.PushString(L, value.Name);
        else LuaApi.lua_pushnumber(L, number);
    }

    /// <summary>A later member of a oneof replaces an earlier one.</summary>
    private static void ClearOtherOneofMembers(IntPtr L, FieldDescriptor field, int table)
    {
        // Null also for a proto3 optional field, whose synthetic oneof has no other member to
        // clear.
        var oneof = field.RealContainingOneof;
        if (oneof == null) return;
        var members = oneof.Fields;
        for (var i = 0; i < members.Count; i++)
        {
            if (members[i] == field) continue;
            LuaApi.lua_pushnil(L);
            LuaStack.RawSetField(L, table, members[i].Name);
        }
    }

    /// <summary>Pushes the table stored under the field's name, creating it first; answers its index.</summary>
    private static int PushChildTable(IntPtr L, int table, FieldDescriptor field)
    {
        LuaStack.RawGetField(L, table, field.Name);
        if (LuaApi.lua_type(L, -1) != LuaApi.LUA_TTABLE)
        {
            LuaApi.lua_pop(L, 1);
            LuaApi.lua_createtable(L, 0, 0);
            // Storing consumes one reference, so the copy keeps the table on the stack for the
            // caller, who must remove it.
            LuaApi.lua_pushvalue(L, -1);
            LuaStack.RawSetField(L, table, field.Name);
        }
        return LuaApi.lua_gettop(L);
    }

    /// <summary>
    /// Reads a length prefix and turns it into an absolute end, refusing one beyond the enclosing
    /// limit: at position 12, length 5 fits an end of 17 but not 16. A negative length would give
    /// an end behind the position; the callers' loops then do not run and their equality test
    /// throws.
    /// </summary>
    private static long ReadLengthEnd(CodedInputStream input, long end)
    {
        var length = input.ReadLength();
        var contentEnd = input.Position + length;
        if (contentEnd > end) throw Truncated();
        return contentEnd;
    }

    private static LuaModuleException Truncated() => Invalid("the data is truncated or a length is wrong");

    private static LuaModuleException Invalid(string detail) => new("pb.decode: invalid data: " + detail);
}
