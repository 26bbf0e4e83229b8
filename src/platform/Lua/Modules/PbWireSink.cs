using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Tovra.Platform.Lua.Modules;

/// <summary>
/// Receives the wire items of a message in order. Encoding runs the same walk twice: first into a
/// <see cref="PbSizeSink"/>, which learns the length of every length-delimited item, then into a
/// <see cref="PbWriteSink"/>, which writes them with those lengths.
/// </summary>
internal interface IPbWireSink
{
    void Tag(int fieldNumber, WireFormat.WireType wireType);
    void Scalar(FieldType type, scoped in PbScalar value);
    void BeginLengthDelimited();
    void EndLengthDelimited();
}

/// <summary>Collects the lengths of the length-delimited items in the order they begin.</summary>
internal sealed class PbSizeSink(List<int> lengths) : IPbWireSink
{
    private readonly Stack<(int Slot, long Start)> _open = new();
    private long _total;

    public void Reset()
    {
        lengths.Clear();
        _open.Clear();
        _total = 0;
    }

    public void Tag(int fieldNumber, WireFormat.WireType wireType) =>
        _total += CodedOutputStream.ComputeTagSize(fieldNumber);

    public void Scalar(FieldType type, scoped in PbScalar value) => _total += type switch
    {
        FieldType.Double or FieldType.Fixed64 or FieldType.SFixed64 => 8,
        FieldType.Float or FieldType.Fixed32 or FieldType.SFixed32 => 4,
        FieldType.Bool => 1,
        FieldType.Int32 or FieldType.Enum => CodedOutputStream.ComputeInt32Size((int)value.Bits),
        FieldType.SInt32 => CodedOutputStream.ComputeSInt32Size((int)value.Bits),
        FieldType.SInt64 => CodedOutputStream.ComputeSInt64Size((long)value.Bits),
        FieldType.String or FieldType.Bytes => CodedOutputStream.ComputeLengthSize(value.Bytes.Length) + value.Bytes.Length,
        _ => CodedOutputStream.ComputeRawVarint64Size(value.Bits),
    };

    public void BeginLengthDelimited()
    {
        _open.Push((lengths.Count, _total));
        lengths.Add(0);
    }

    public void EndLengthDelimited()
    {
        var (slot, start) = _open.Pop();
        var length = _total - start;
        if (length > int.MaxValue) throw new LuaModuleException("pb.encode: message too large");
        lengths[slot] = (int)length;
        _total += CodedOutputStream.ComputeLengthSize((int)length);
    }
}

/// <summary>Writes the wire items into a reusable stream, taking lengths from a size pass.</summary>
internal sealed class PbWriteSink : IPbWireSink
{
    private readonly List<int> _lengths;
    private readonly MemoryStream _stream = new();
    private readonly CodedOutputStream _output;
    private int _nextLength;

    public PbWriteSink(List<int> lengths)
    {
        _lengths = lengths;
        _output = new CodedOutputStream(_stream, leaveOpen: true);
    }

    public void Reset()
    {
        _stream.SetLength(0);
        _nextLength = 0;
    }

    /// <summary>The bytes written since <see cref="Reset"/>, valid until the next reset.</summary>
    public ReadOnlySpan<byte> Written
    {
        get
        {
            _output.Flush();
            return _stream.GetBuffer().AsSpan(0, (int)_stream.Length);
        }
    }

    public void Tag(int fieldNumber, WireFormat.WireType wireType) => _output.WriteTag(fieldNumber, wireType);

    public void Scalar(FieldType type, scoped in PbScalar value)
    {
        switch (type)
        {
            case FieldType.Double: _output.WriteDouble(value.Number); break;
            case FieldType.Float: _output.WriteFloat((float)value.Number); break;
            case FieldType.Fixed64: _output.WriteFixed64(value.Bits); break;
            case FieldType.SFixed64: _output.WriteSFixed64((long)value.Bits); break;
            case FieldType.Fixed32: _output.WriteFixed32((uint)value.Bits); break;
            case FieldType.SFixed32: _output.WriteSFixed32((int)value.Bits); break;
            case FieldType.Bool: _output.WriteBool(value.Bits != 0); break;
            case FieldType.Int32:
            case FieldType.Enum: _output.WriteInt32((int)value.Bits); break;
            case FieldType.SInt32: _output.WriteSInt32((int)value.Bits); break;
            case FieldType.SInt64: _output.WriteSInt64((long)value.Bits); break;
            case FieldType.String:
            case FieldType.Bytes:
                // The coded stream writes only its own string types; raw bytes go straight to the stream.
                _output.WriteLength(value.Bytes.Length);
                _output.Flush();
                _stream.Write(value.Bytes);
                break;
            default: _output.WriteUInt64(value.Bits); break;
        }
    }

    public void BeginLengthDelimited() => _output.WriteLength(_lengths[_nextLength++]);

    public void EndLengthDelimited() { }
}
