/*
 * Does wrapping 64-bit arithmetic and turns amounts into text. The abbreviating methods ask BandOf
 * for a divisor and suffix, scale the value, format the digits and let the band add the suffix.
 * Fractions are cut by FloatCut, and GroupedFormat picks the grouped pattern. Separators follow
 * NumberFormatCulture.Current, shared state read at each call.
 */
using Tovra.Platform.Engine;

namespace Tovra.Host.Util;

/// <summary>
/// Exact 64-bit arithmetic for scripts (Lua numbers cannot hold every 64-bit value) and the
/// abbreviated (K, M, B) and grouped text forms of large amounts.
/// </summary>
public static class LongUtil
{
    private readonly record struct Band(long Divisor, string Suffix)
    {
        public bool IsPlain => Divisor == 1;
        public bool IsBillions => Divisor == Billion;
        public string Decorate(string number) => IsPlain ? number : string.Format(NumberFormatCulture.Current, Suffix, number);
    }

    private const long Billion = 1_000_000_000;

    /// <summary>
    /// Arms are tried top down, so each needs only its upper limit: 99,999 stays plain, 100,000
    /// becomes 100 K and 10,000,000 becomes 10 M. Negative values of any size match the first arm
    /// and stay unabbreviated.
    /// </summary>
    private static Band BandOf(long value) => value switch
    {
        < 100_000 => new Band(1, "{0}"),
        < 10_000_000 => new Band(1_000, "{0} K"),
        < 10_000_000_000 => new Band(1_000_000, "{0} M"),
        _ => new Band(Billion, "{0} B"),
    };

    public static short Compare(long l1, long l2) => (short)(l1 > l2 ? 1 : l1 < l2 ? -1 : 0);

    public static long Add(long l1, long l2) => unchecked(l1 + l2);

    public static long Minus(long l1, long l2) => unchecked(l1 - l2);

    public static string Multiply(long l1, long l2) => NumberFormatCulture.IntegerText(unchecked(l1 * l2));

    public static string Divide(long l1, long l2)
    {
        // A zero divisor yields the text of 0 instead of a DivideByZeroException.
        if (l2 == 0) return NumberFormatCulture.IntegerText(0);
        // long.MinValue / -1 overflows the machine division; the wrapped quotient is long.MinValue.
        if (l2 == -1) return NumberFormatCulture.IntegerText(unchecked(-l1));
        return NumberFormatCulture.IntegerText(l1 / l2);
    }

    public static string DivideFloat(long l1, long l2) => NumberFormatCulture.SingleText((float)l1 / (float)l2);

    public static string ToString(long l) => NumberFormatCulture.IntegerText(l);

    public static string FormatToBKM(long value)
    {
        var band = BandOf(value);
        return band.Decorate(NumberFormatCulture.IntegerText(value / band.Divisor));
    }

    public static string FormatToBKMWithSeparator(long value, int length)
    {
        var band = BandOf(value);
        if (band.IsPlain) return AddThousandSeparator((float)value, length);
        if (band.IsBillions) Log.Info(NumberFormatCulture.SingleText(value));
        return band.Decorate(AddThousandSeparator((double)value / band.Divisor, length));
    }

    /// <summary>
    /// Trailing zeros vanish here: 1,500,000 with length 2 gives "1500 K", where
    /// FormatToBKMWithSeparator gives "1,500.00 K" under the invariant culture.
    /// </summary>
    public static string FormatToBKMFloat(long value, int length)
    {
        var band = BandOf(value);
        return band.Decorate(NumberFormatCulture.DoubleText(FloatCut((double)value / band.Divisor, length)));
    }

    public static string AddThousandSeparator(double value, int length) =>
        FloatCut(value, length).ToString(GroupedFormat(length), NumberFormatCulture.Current);

    public static string LongThousandSeparator(long value, int length) =>
        value.ToString(GroupedFormat(length), NumberFormatCulture.Current);

    /// <summary>Truncates toward zero to <paramref name="length"/> decimals.</summary>
    internal static double FloatCut(double value, int length)
    {
        CheckDecimals(length);
        var scale = (int)MathF.Pow(10f, length);
        // The cast to long drops the fraction, and the cast back to double keeps the division from
        // being integral: 1.239 at length 2 goes 123.9, 123, 1.23.
        return (double)(long)(scale * value) / scale;
    }

    private static string GroupedFormat(int length)
    {
        CheckDecimals(length);
        return DecimalFormats[length];
    }

    private static readonly string[] DecimalFormats = ["N0", "N1", "N2", "N3", "N4", "N5", "N6", "N7", "N8", "N9"];

    private static void CheckDecimals(int length)
    {
        // The unsigned cast turns a negative length into a huge number, so one comparison rejects
        // both ends; 9 is also the last power of ten that fits the int scale in FloatCut.
        if ((uint)length > 9)
            throw new ArgumentOutOfRangeException(nameof(length), length, "decimals must be from 0 to 9");
    }
}
