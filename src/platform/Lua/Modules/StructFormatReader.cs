/*
 * Parses a format string one item at a time. Each Next call resumes at the saved position, applies
 * any marks it meets and returns at the first letter that describes an item, or false at the end.
 * Byte order and alignment persist from one call to the next, so a mark governs all items after it
 * until another replaces it. The caller supplies the running offset, from which the padding before
 * an aligned item is computed. Malformed formats throw when the walk reaches the bad part, not up
 * front.
 */
namespace Tovra.Platform.Lua.Modules;

internal enum StructKind
{
    Padding,
    Signed,
    Unsigned,
    Float,
    Double,
    ZeroTerminated,
    Chars,
}

/// <summary>One value-bearing item of a format: what it is, its byte size and the padding before it.</summary>
/// <remarks>For <see cref="StructKind.Chars"/> the size is the count, 0 meaning "variable".</remarks>
internal readonly record struct StructItem(StructKind Kind, int Size, int AlignPadding, char Letter);

/// <summary>
/// Walks a binary format ("&lt;i4 h c10 s"), applying the endianness and alignment marks as they
/// come. Works directly on the format's bytes and allocates nothing.
/// </summary>
internal ref struct StructFormatReader
{
    public const int MaxIntegerSize = 8;
    /// <summary>
    /// Used for a '!' without a number. These native sizes are fixed here, not taken from the host.
    /// </summary>
    private const int NativeAlignment = 8;
    private const int NativeIntSize = 4;
    private const int NativeLongSize = 8;

    private readonly ReadOnlySpan<byte> _format;
    private readonly string _function;
    private int _position;
    /// <summary>
    /// At 1 no item gets padding, so alignment stays off until a '!' mark.
    /// </summary>
    private int _maxAlignment = 1;

    public StructFormatReader(ReadOnlySpan<byte> format, string function)
    {
        _format = format;
        _function = function;
    }

    /// <summary>
    /// Read this after Next returns, since that call may have just passed a mark that changes it.
    /// </summary>
    public bool LittleEndian { get; private set; } = BitConverter.IsLittleEndian;

    /// <summary>Reads the next item; <paramref name="offset"/> is where it would start, for alignment.</summary>
    public bool Next(long offset, out StructItem item)
    {
        while (_position < _format.Length)
        {
            var letter = (char)_format[_position++];
            switch (letter)
            {
                case ' ': continue;
                case '<': LittleEndian = true; continue;
                case '>': LittleEndian = false; continue;
                case '=': LittleEndian = BitConverter.IsLittleEndian; continue;
                case '!': _maxAlignment = ReadAlignment(); continue;
                case 'x': item = new(StructKind.Padding, 1, 0, letter); return true;
                case 'b': item = Aligned(StructKind.Signed, 1, offset, letter); return true;
                case 'B': item = Aligned(StructKind.Unsigned, 1, offset, letter); return true;
                case 'h': item = Aligned(StructKind.Signed, 2, offset, letter); return true;
                case 'H': item = Aligned(StructKind.Unsigned, 2, offset, letter); return true;
                case 'l': item = Aligned(StructKind.Signed, NativeLongSize, offset, letter); return true;
                case 'L':
                case 'T': item = Aligned(StructKind.Unsigned, NativeLongSize, offset, letter); return true;
                case 'i': item = Aligned(StructKind.Signed, ReadIntegerSize(), offset, letter); return true;
                case 'I': item = Aligned(StructKind.Unsigned, ReadIntegerSize(), offset, letter); return true;
                case 'f': item = Aligned(StructKind.Float, 4, offset, letter); return true;
                case 'd': item = Aligned(StructKind.Double, 8, offset, letter); return true;
                case 's': item = new(StructKind.ZeroTerminated, 0, 0, letter); return true;
                // A bare 'c' means one character, whereas an explicit 'c0' gives size 0, the
                // variable form.
                case 'c': item = new(StructKind.Chars, ReadNumber(1), 0, letter); return true;
                default:
                    throw LuaModuleException.BadArgument(1, _function, $"invalid format option '{letter}'");
            }
        }
        item = default;
        return false;
    }

    private readonly StructItem Aligned(StructKind kind, int size, long offset, char letter)
    {
        // The '!' value only caps the alignment: under '!4' a double aligns to 4 and a short still
        // to 2.
        var alignment = Math.Min(size, _maxAlignment);
        // Sizes such as 3 or 6 align to the largest power of two they contain.
        alignment = 1 << (31 - int.LeadingZeroCount(alignment));
        // For alignment 4, offset 6 gives (4 - 2) & 3 = 2. Offset 8 gives 4 & 3 = 0, the outer
        // mask turning a full step into none.
        var padding = (int)((alignment - (offset & (alignment - 1))) & (alignment - 1));
        return new(kind, size, padding, letter);
    }

    private int ReadAlignment()
    {
        var alignment = ReadNumber(NativeAlignment);
        // Zero needs its own test because 0 & -1 is 0 and would pass as a power of two.
        if (alignment <= 0 || (alignment & (alignment - 1)) != 0)
            throw LuaModuleException.BadArgument(1, _function, $"alignment {alignment} is not a power of 2");
        return alignment;
    }

    private int ReadIntegerSize()
    {
        var size = ReadNumber(NativeIntSize);
        if (size < 1 || size > MaxIntegerSize)
            throw LuaModuleException.BadArgument(1, _function,
                $"integral size {size} is out of limits [1,{MaxIntegerSize}]");
        return size;
    }

    /// <summary>
    /// The digits must follow the letter directly: in "i 4" the size falls back to the default and
    /// the '4' is then rejected as an option.
    /// </summary>
    private int ReadNumber(int whenAbsent)
    {
        if (_position >= _format.Length || !char.IsAsciiDigit((char)_format[_position])) return whenAbsent;
        var value = 0;
        while (_position < _format.Length && char.IsAsciiDigit((char)_format[_position]))
        {
            var digit = _format[_position++] - '0';
            // Tests before multiplying, so value cannot overflow: after 214748364 a 7 is accepted,
            // giving int.MaxValue, and an 8 throws.
            if (value > (int.MaxValue - digit) / 10)
                throw LuaModuleException.BadArgument(1, _function, "size in format is too large");
            value = value * 10 + digit;
        }
        return value;
    }
}
