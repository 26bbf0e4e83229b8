using Google.Protobuf.Reflection;

namespace Tovra.Platform.Lua.Modules;

/// <summary>
/// A field value read from Lua and checked against its field type, ready to be sized or written:
/// integers as two's-complement bits, floating point as a double, strings and bytes as raw bytes.
/// </summary>
internal readonly ref struct PbScalar
{
    public PbScalar(ulong bits) => Bits = bits;
    public PbScalar(double number) => Number = number;
    public PbScalar(ReadOnlySpan<byte> bytes) => Bytes = bytes;

    public ulong Bits { get; }
    public double Number { get; }
    public ReadOnlySpan<byte> Bytes { get; }

    /// <summary>Whether a field without presence would leave this value out (zero, false, empty; not -0.0).</summary>
    public bool IsDefault(FieldType type) => type switch
    {
        FieldType.Double or FieldType.Float => BitConverter.DoubleToInt64Bits(Number) == 0,
        FieldType.String or FieldType.Bytes => Bytes.IsEmpty,
        _ => Bits == 0,
    };
}
