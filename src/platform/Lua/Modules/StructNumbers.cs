/*
 * Turns Lua's doubles into bytes and back for the struct module. An integer is packed in two
 * steps, TryToBits for the range check and bit pattern, then Write for the byte order; Read undoes
 * both in one. The span's length sets an integer's width.
 */
using System.Buffers.Binary;

namespace Tovra.Platform.Lua.Modules;

/// <summary>Integers of 1 to 8 bytes and floating-point values in either byte order, exchanged with Lua as numbers.</summary>
internal static class StructNumbers
{
    /// <summary>
    /// The two's-complement bits of <paramref name="value"/> (truncated toward zero) when it fits
    /// an integer of <paramref name="size"/> bytes; false for values out of range and NaN.
    /// </summary>
    public static bool TryToBits(double value, int size, bool signed, out ulong bits)
    {
        var whole = Math.Truncate(value);
        var bitCount = size * 8;
        // The upper bounds are exclusive because 2^63 and 2^64 are exact doubles while the
        // integers just below them are not. One signed byte takes -128 to 127; NaN fails every
        // comparison.
        var fits = signed
            ? whole >= -Math.Pow(2, bitCount - 1) && whole < Math.Pow(2, bitCount - 1)
            : whole >= 0 && whole < Math.Pow(2, bitCount);
        bits = !fits ? 0 : signed ? (ulong)(long)whole : (ulong)whole;
        return fits;
    }

    public static void Write(Span<byte> target, ulong bits, bool littleEndian)
    {
        for (var i = 0; i < target.Length; i++)
        {
            // Takes the lowest byte first: 0x0102 in two bytes becomes 02 01, or 01 02 in
            // big-endian order.
            var b = (byte)(bits >> (8 * i));
            target[littleEndian ? i : target.Length - 1 - i] = b;
        }
    }

    public static double Read(ReadOnlySpan<byte> source, bool signed, bool littleEndian)
    {
        ulong bits = 0;
        for (var i = 0; i < source.Length; i++)
            bits |= (ulong)source[littleEndian ? i : source.Length - 1 - i] << (8 * i);
        if (!signed) return bits;
        var unused = 64 - 8 * source.Length;
        // Moves the sign bit to bit 63 and shifts back arithmetically, which copies it down: one
        // byte FF, with 56 unused bits, gives -1.
        return (long)(bits << unused) >> unused;
    }

    public static void WriteFloat(Span<byte> target, float value, bool littleEndian)
    {
        if (littleEndian) BinaryPrimitives.WriteSingleLittleEndian(target, value);
        else BinaryPrimitives.WriteSingleBigEndian(target, value);
    }

    public static void WriteDouble(Span<byte> target, double value, bool littleEndian)
    {
        if (littleEndian) BinaryPrimitives.WriteDoubleLittleEndian(target, value);
        else BinaryPrimitives.WriteDoubleBigEndian(target, value);
    }

    public static float ReadFloat(ReadOnlySpan<byte> source, bool littleEndian) =>
        littleEndian ? BinaryPrimitives.ReadSingleLittleEndian(source) : BinaryPrimitives.ReadSingleBigEndian(source);

    public static double ReadDouble(ReadOnlySpan<byte> source, bool littleEndian) =>
        littleEndian ? BinaryPrimitives.ReadDoubleLittleEndian(source) : BinaryPrimitives.ReadDoubleBigEndian(source);
}
