using System.Globalization;

namespace Tovra.Host.Util;

/// <summary>
/// The culture whose group separator and decimal point the number texts use. Invariant unless
/// the player chooses another, so results never depend on the machine's locale.
/// </summary>
public static class NumberFormatCulture
{
    private static CultureInfo _current = CultureInfo.InvariantCulture;

    public static CultureInfo Current
    {
        get => _current;
        set => _current = value ?? CultureInfo.InvariantCulture;
    }

    /// <summary>General format, up to 7 significant digits, as single-precision values print.</summary>
    public static string SingleText(float value) => value.ToString("G7", _current);

    /// <summary>General format, up to 15 significant digits, no grouping, no trailing zeros.</summary>
    public static string DoubleText(double value) => value.ToString("G15", _current);

    public static string IntegerText(long value) => value.ToString(_current);
}
