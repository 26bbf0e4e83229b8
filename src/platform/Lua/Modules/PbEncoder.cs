/*
 * Encodes by walking the table twice through the same WriteFields recursion, first into a size
 * sink that records lengths, then into a write sink that consumes them in the same order.
 * WriteFields hands each non-nil field to WriteMap, WriteRepeated or WriteSingular, and nested
 * tables come back to it through WriteMessage. Scalars pass through ReadScalar, which checks the
 * Lua type and yields a PbScalar that either sink accepts. Values are addressed by absolute stack
 * index and the top is restored after each one, so nothing piles up on the Lua stack. A value that
 * does not suit its field throws.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Tovra.Platform.Lua.Modules;

/// <summary>
/// Turns a Lua table into the wire form of a message type. Fields are read by name with raw
/// access, in field-number order; repeated fields are Lua arrays, maps are Lua tables keyed by the
/// map key. Reuses its buffers, so a steady stream of encodes allocates nothing on the host side.
/// </summary>
internal sealed class PbEncoder
{
    public const int MaxDepth = 100;

    private readonly PbTypeRegistry _types;
    private readonly PbSizeSink _sizes;
    private readonly PbWriteSink _writer;

    public PbEncoder(PbTypeRegistry types)
    {
        _types = types;
        // Both sinks must share this one list: the size walk fills it and the write walk reads it
        // back.
        var lengths = new List<int>();
        _sizes = new PbSizeSink(lengths);
        _writer = new PbWriteSink(lengths);
    }

    /// <summary>Encodes the table at <paramref name="table"/>; the span is valid until the next encode.</summary>
    public ReadOnlySpan<byte> Encode(IntPtr L, MessageDescriptor type, int table)
    {
        // A relative index such as -1 would name another value as soon as the walk pushes
        // something.
        table = LuaApi.AbsIndex(L, table);
        _sizes.Reset();
        WriteFields(L, type, table, _sizes, 0);
        // Rewinds the writer to the first recorded length. The size sink must not be reset between
        // the walks, because that would empty the shared list.
        _writer.Reset();
        WriteFields(L, type, table, _writer, 0);
        return _writer.Written;
    }

    /// <summary>
    /// Must issue the same sink calls in both walks, since the writer matches lengths to items
    /// purely by order. The outer table has depth 0, so depth 99 still encodes and depth 100
    /// throws, which also ends a table that contains itself.
    /// </summary>
    private void WriteFields(IntPtr L, MessageDescriptor type, int table, IPbWireSink sink, int depth)
    {
        if (depth >= MaxDepth)
            throw new LuaModuleException($"pb.encode: messages nested deeper than {MaxDepth} levels (a table that contains itself?)");
        // A map field needs the most slots per level: the map, the current key, its value and a
        // copy of the key.
        if (LuaApi.lua_checkstack(L, 6) == 0)
            throw new LuaModuleException("pb.encode: Lua stack exhausted");
        var fields = type.Fields.InFieldNumberOrder();
        for (var i = 0; i < fields.Count; i++)
        {
            var field = fields[i];
            LuaStack.RawGetField(L, table, field.Name);
            var value = LuaApi.lua_gettop(L);
            if (!LuaApi.lua_isnil(L, value))
            {
                // Map fields are also repeated in the descriptor, so this test has to come first.
                if (field.IsMap) WriteMap(L, field, value, sink, depth);
                else if (field.IsRepeated) WriteRepeated(L, field, value, sink, depth);
                else WriteSingular(L, field, value, sink, depth, skipDefault: !field.HasPresence);
            }
            LuaApi.lua_settop(L, value - 1);
        }
    }

    /// <summary>
    /// With skipDefault, a zero, false or empty scalar writes nothing, not even a tag. List
    /// elements and map entries pass false, because dropping a 0 from a list would shift the
    /// elements after it. A message ignores the flag, so an empty table still yields a tag and
    /// length 0.
    /// </summary>
    private void WriteSingular(IntPtr L, FieldDescriptor field, int value, IPbWireSink sink, int depth, bool skipDefault)
    {
        if (field.FieldType == FieldType.Group) throw BadValue(field, "group fields are not supported");
        if (field.FieldType == FieldType.Message)
        {
            sink.Tag(field.FieldNumber, WireFormat.WireType.LengthDelimited);
            WriteMessage(L, field, value, sink, depth);
            return;
        }
        var scalar = ReadScalar(L, field, value);
        if (skipDefault && scalar.IsDefault(field.FieldType)) return;
        sink.Tag(field.FieldNumber, PbFieldTypes.WireTypeOf(field.FieldType));
        sink.Scalar(field.FieldType, scalar);
    }

    private void WriteMessage(IntPtr L, FieldDescriptor field, int value, IPbWireSink sink, int depth)
    {
        CheckTable(L, field, value);
        sink.BeginLengthDelimited();
        WriteFields(L, field.MessageType, value, sink, depth + 1);
        sink.EndLengthDelimited();
    }

    /// <summary>
    /// A nil inside the counted length is not skipped: it fails the element's type check and
    /// throws. A table with only string keys has length 0 and writes nothing.
    /// </summary>
    private void WriteRepeated(IntPtr L, FieldDescriptor field, int array, IPbWireSink sink, int depth)
    {
        CheckTable(L, field, array);
        var count = (int)LuaApi.lua_objlen(L, array);
        if (count == 0) return;
        var packed = field.IsPacked && PbFieldTypes.IsPackable(field.FieldType);
        if (packed)
        {
            // Packed elements share one tag and length: {1, 300} in int32 field 4 becomes 22 03 01
            // AC 02.
            sink.Tag(field.FieldNumber, WireFormat.WireType.LengthDelimited);
            sink.BeginLengthDelimited();
        }
        for (var n = 1; n <= count; n++)
        {
            LuaApi.lua_rawgeti(L, array, n);
            var element = LuaApi.lua_gettop(L);
            if (packed) sink.Scalar(field.FieldType, ReadScalar(L, field, element));
            else WriteSingular(L, field, element, sink, depth, skipDefault: false);
            LuaApi.lua_settop(L, element - 1);
        }
        if (packed) sink.EndLengthDelimited();
    }

    /// <summary>
    /// Writes each pair as a nested entry message with the key as field 1 and the value as field 2.
    /// Lua leaves the traversal order unspecified, so equal maps may encode to different bytes.
    /// </summary>
    private void WriteMap(IntPtr L, FieldDescriptor field, int map, IPbWireSink sink, int depth)
    {
        CheckTable(L, field, map);
        var entry = field.MessageType;
        var keyField = entry.FindFieldByNumber(1);
        var valueField = entry.FindFieldByNumber(2);
        LuaApi.lua_pushnil(L);
        while (LuaApi.lua_next(L, map) != 0)
        {
            // Work on a copy of the key: converting the key itself would disturb the traversal.
            LuaApi.lua_pushvalue(L, -2);
            // With the map at index 5, the original key is at 6, the value at 7 and this copy at
            // 8. Cutting the top back to 6 leaves the key that lua_next needs to continue.
            var key = LuaApi.lua_gettop(L);
            sink.Tag(field.FieldNumber, WireFormat.WireType.LengthDelimited);
            sink.BeginLengthDelimited();
            WriteSingular(L, keyField, key, sink, depth, skipDefault: false);
            WriteSingular(L, valueField, key - 1, sink, depth, skipDefault: false);
            sink.EndLengthDelimited();
            LuaApi.lua_settop(L, key - 2);
        }
    }

    /// <summary>
    /// Numeric fields reject strings, even "12", while string fields also accept numbers. An enum
    /// takes a name or a number, and a number is only checked as a 32-bit integer, not against the
    /// declared values.
    /// </summary>
    private PbScalar ReadScalar(IntPtr L, FieldDescriptor field, int value)
    {
        var type = LuaApi.lua_type(L, value);
        switch (field.FieldType)
        {
            case FieldType.Bool:
                if (type != LuaApi.LUA_TBOOLEAN) throw BadValue(field, "boolean expected, got " + LuaStack.TypeName(type));
                return new PbScalar(LuaApi.lua_toboolean(L, value) != 0 ? 1UL : 0UL);
            case FieldType.String:
            case FieldType.Bytes:
                if (type != LuaApi.LUA_TSTRING && type != LuaApi.LUA_TNUMBER)
                    throw BadValue(field, "string expected, got " + LuaStack.TypeName(type));
                return new PbScalar(LuaArguments.CheckString(L, value, "encode"));
            case FieldType.Enum when type == LuaApi.LUA_TSTRING:
                if (!_types.EnumNames(field.EnumType).TryGetNumber(LuaStack.ToSpan(L, value), out var number))
                    throw BadValue(field, $"'{LuaStack.ToString(L, value)}' is not a value of enum {field.EnumType.FullName}");
                // Widening through long keeps the sign: -1 becomes 64 one bits, which the sinks
                // cast back to the int -1.
                return new PbScalar((ulong)(long)number);
        }
        if (type != LuaApi.LUA_TNUMBER)
            throw BadValue(field, "number expected, got " + LuaStack.TypeName(type));
        var n = LuaApi.lua_tonumber(L, value);
        return field.FieldType switch
        {
            FieldType.Double or FieldType.Float => new PbScalar(n),
            FieldType.Int32 or FieldType.SInt32 or FieldType.SFixed32 or FieldType.Enum => Integer(field, n, 4, signed: true),
            FieldType.UInt32 or FieldType.Fixed32 => Integer(field, n, 4, signed: false),
            FieldType.Int64 or FieldType.SInt64 or FieldType.SFixed64 => Integer(field, n, 8, signed: true),
            FieldType.UInt64 or FieldType.Fixed64 => Integer(field, n, 8, signed: false),
            _ => throw BadValue(field, $"fields of type {field.FieldType} are not supported"),
        };
    }

    private static PbScalar Integer(FieldDescriptor field, double value, int size, bool signed)
    {
        // NaN also fails here, as it is unequal to itself.
        if (value != Math.Floor(value)) throw BadValue(field, $"integer expected, got {LuaArguments.Format(value)}");
        if (!StructNumbers.TryToBits(value, size, signed, out var bits))
            throw BadValue(field, $"{LuaArguments.Format(value)} is out of range for {field.FieldType}");
        return new PbScalar(bits);
    }

    private static void CheckTable(IntPtr L, FieldDescriptor field, int value)
    {
        var type = LuaApi.lua_type(L, value);
        if (type != LuaApi.LUA_TTABLE) throw BadValue(field, "table expected, got " + LuaStack.TypeName(type));
    }

    private static LuaModuleException BadValue(FieldDescriptor field, string detail) =>
        new($"pb.encode: bad value for field '{field.FullName}': {detail}");
}
