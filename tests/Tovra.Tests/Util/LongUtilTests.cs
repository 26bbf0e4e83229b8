/*
 * Pins the text and arithmetic helpers of LongUtil: shortened amounts with K, M and B, thousand
 * separators, and division, products, sums and comparison of longs. Expected strings are exact,
 * since the helpers cut digits off where usual formatting would round. Several helpers pass
 * through single precision or wrap on overflow, and the tests fix those results too. The last test
 * changes static culture settings and has to put them back.
 */
using System.Globalization;
using Tovra.Platform.Engine;
using Tovra.Host.Util;

namespace Tovra.Tests.Util;

public class LongUtilTests
{
    /// <summary>
    /// Values below 100,000 stay plain, K runs up to 10 million, M up to 10 billion and B beyond.
    /// Each row sits at or near a limit: 9,999,999 is cut to "9999 K", not rounded up to 10 M.
    /// Negative numbers stay plain whatever their size.
    /// </summary>
    [Theory]
    [InlineData(99_999L, "99999")]
    [InlineData(100_000L, "100 K")]
    [InlineData(1_999_999L, "1999 K")]
    [InlineData(9_999_999L, "9999 K")]
    [InlineData(10_000_000L, "10 M")]
    [InlineData(9_999_999_999L, "9999 M")]
    [InlineData(10_000_000_000L, "10 B")]
    [InlineData(-5_000_000L, "-5000000")]
    [InlineData(long.MaxValue, "9223372036 B")]
    public void FormatToBKM_truncates_within_each_band(long value, string expected) =>
        Assert.Equal(expected, LongUtil.FormatToBKM(value));

    /// <summary>
    /// Unlike the plain form, small values get the decimals too: 12,345 with length 2 is
    /// "12,345.00". 1,234,567 / 1000 = 1,234.567, cut to one decimal as "1,234.5 K". -16,777,217 is
    /// one past 2^24, which a float cannot hold, so it ends in 216.
    /// </summary>
    [Theory]
    [InlineData(12_345L, 2, "12,345.00")]
    [InlineData(1_234_567L, 1, "1,234.5 K")]
    [InlineData(1_999_999L, 0, "1,999 K")]
    [InlineData(12_345_678L, 2, "12.34 M")]
    [InlineData(1_234_567_890_123_456L, 2, "1,234,567.89 B")]
    // the plain band goes through single precision: low digits of large negatives are lost
    [InlineData(-16_777_217L, 0, "-16,777,216")]
    public void FormatToBKMWithSeparator_groups_and_truncates(long value, int length, string expected) =>
        Assert.Equal(expected, LongUtil.FormatToBKMWithSeparator(value, length));

    [Fact]
    public void Only_the_billions_band_logs_the_value_in_single_precision()
    {
        using var log = new LogCapture();
        // 9,999,999,999 is still in the M band, just below the billions, so nothing may be logged.
        LongUtil.FormatToBKMWithSeparator(9_999_999_999, 2);
        Assert.Empty(log.Entries);

        LongUtil.FormatToBKMWithSeparator(1_234_567_890_123_456, 2);
        var entry = Assert.Single(log.Entries);
        // Seven significant digits are what the single precision text shows, so the logged value
        // is only approximate.
        Assert.Equal((LogLevel.Info, "1.234568E+15"), (entry.Level, entry.Text));
    }

    /// <summary>
    /// The length applies to the shortened bands alone: 12,345 with length 2 stays "12345". In the
    /// B band 12.345678901 with length 3 is cut to "12.345 B".
    /// </summary>
    [Theory]
    [InlineData(1_234_567L, 1, "1234.5 K")]
    [InlineData(12_345L, 2, "12345")]
    [InlineData(10_500_000L, 0, "10 M")]
    [InlineData(12_345_678_901L, 3, "12.345 B")]
    [InlineData(-1_234L, 1, "-1234")]
    public void FormatToBKMFloat_truncates_without_grouping(long value, int length, string expected) =>
        Assert.Equal(expected, LongUtil.FormatToBKMFloat(value, length));

    /// <summary>
    /// Rounding would give "1,234.57" in the first row and "1" in the second. Cutting goes toward
    /// zero for negative values too: -1,234.5678 becomes "-1,234.5".
    /// </summary>
    [Theory]
    [InlineData(1234.5678, 2, "1,234.56")]
    [InlineData(0.999, 0, "0")]
    [InlineData(-1234.5678, 1, "-1,234.5")]
    [InlineData(1234567.0, 3, "1,234,567.000")]
    public void AddThousandSeparator_truncates_never_rounds(double value, int length, string expected) =>
        Assert.Equal(expected, LongUtil.AddThousandSeparator(value, length));

    [Theory]
    [InlineData(1_234_567L, 0, "1,234,567")]
    [InlineData(1_234_567L, 2, "1,234,567.00")]
    [InlineData(-999L, 1, "-999.0")]
    public void LongThousandSeparator_adds_zero_decimals(long value, int length, string expected) =>
        Assert.Equal(expected, LongUtil.LongThousandSeparator(value, length));

    /// <summary>
    /// A zero divisor answers "0". The lowest long divided by -1 would be 2^63, one more than a
    /// long can hold, so the answer wraps to the lowest long where plain C# division would throw.
    /// </summary>
    [Theory]
    [InlineData(7L, -2L, "-3")]
    [InlineData(-7L, 2L, "-3")]
    [InlineData(5L, 0L, "0")]
    [InlineData(long.MinValue, -1L, "-9223372036854775808")]
    [InlineData(long.MaxValue, -1L, "-9223372036854775807")]
    public void Divide_truncates_toward_zero_and_never_throws(long l1, long l2, string expected) =>
        Assert.Equal(expected, LongUtil.Divide(l1, l2));

    /// <summary>
    /// 123,456,789 has more digits than a float keeps, so even a division by 1 loses the end and
    /// switches to exponent form.
    /// </summary>
    [Theory]
    [InlineData(1L, 3L, "0.3333333")]
    [InlineData(10L, 4L, "2.5")]
    [InlineData(123_456_789L, 1L, "1.234568E+08")]
    public void DivideFloat_divides_in_single_precision(long l1, long l2, string expected) =>
        Assert.Equal(expected, LongUtil.DivideFloat(l1, l2));

    [Fact]
    public void Products_sums_and_differences_wrap_around()
    {
        // Twice the highest long is 2^64 - 2, which wraps to -2. The next product, 3 * 10^18,
        // still fits and is exact.
        Assert.Equal("-2", LongUtil.Multiply(long.MaxValue, 2));
        Assert.Equal("3000000000000000000", LongUtil.Multiply(3_000_000_000, 1_000_000_000));
        Assert.Equal(long.MinValue, LongUtil.Add(long.MaxValue, 1));
        Assert.Equal(long.MaxValue, LongUtil.Minus(long.MinValue, 1));
    }

    /// <summary>
    /// The answer is the sign, not the difference: 2 against 10 gives -1, not -8.
    /// </summary>
    [Theory]
    [InlineData(2L, 10L, -1)]
    [InlineData(10L, 2L, 1)]
    [InlineData(long.MinValue, long.MinValue, 0)]
    public void Compare_gives_the_sign(long l1, long l2, short expected) =>
        Assert.Equal(expected, LongUtil.Compare(l1, l2));

    /// <summary>
    /// The two values lie just outside the accepted range of 0 to 9.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    public void Decimals_outside_zero_to_nine_are_rejected(int length) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => LongUtil.AddThousandSeparator(1.5, length));

    [Fact]
    public void Texts_follow_the_chosen_culture_not_the_machine()
    {
        var machine = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            // The machine culture alone changes nothing: the decimal point and comma grouping
            // stay.
            Assert.Equal("1,234.5 K", LongUtil.FormatToBKMWithSeparator(1_234_567, 1));

            // This setting is the one the helpers read, so point and comma swap places from here
            // on.
            NumberFormatCulture.Current = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("1.234,5 K", LongUtil.FormatToBKMWithSeparator(1_234_567, 1));
            Assert.Equal("2,5", LongUtil.DivideFloat(5, 2));
        }
        finally
        {
            // Restored even when an assertion fails, as a German setting left behind would alter
            // the exact strings other tests expect.
            NumberFormatCulture.Current = CultureInfo.InvariantCulture;
            CultureInfo.CurrentCulture = machine;
        }
    }
}
