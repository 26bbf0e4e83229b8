using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tovra.Platform.Text;

/// <summary>
/// The line-breaking class of every code point, read once from the Unicode data file LineBreak.txt that the
/// build embeds. Code points the file does not list are XX (so AL). The Basic Multilingual Plane is one byte
/// per code point; the planes above are sorted ranges.
/// </summary>
internal static class LineBreakTable
{
    private const string ResourceName = "Tovra.Platform.Text.LineBreak.txt";

    private static readonly LineBreakClass[] Basic = new LineBreakClass[0x10000];
    private static readonly Ranges Above = Load();

    /// <summary>The classes above the Basic Multilingual Plane: sorted, disjoint ranges.</summary>
    private sealed record Ranges(int[] Starts, int[] Ends, LineBreakClass[] Classes);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static LineBreakClass Of(int codePoint) => (uint)codePoint <= 0xFFFF ? Basic[codePoint] : OfAbove(codePoint);

    private static LineBreakClass OfAbove(int codePoint)
    {
        var ranges = Above;
        int low = 0, high = ranges.Starts.Length - 1;
        while (low <= high)
        {
            int middle = low + (high - low) / 2;
            if (codePoint < ranges.Starts[middle])
                high = middle - 1;
            else if (codePoint > ranges.Ends[middle])
                low = middle + 1;
            else
                return ranges.Classes[middle];
        }
        return LineBreakClass.AL;
    }

    /// <summary>Fills <see cref="Basic"/> and answers the ranges above it.</summary>
    private static Ranges Load()
    {
        Array.Fill(Basic, LineBreakClass.AL);
        var starts = new List<int>();
        var ends = new List<int>();
        var classes = new List<LineBreakClass>();
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("the line-breaking data " + ResourceName + " is not embedded");
        using var reader = new StreamReader(stream);
        for (string? line = reader.ReadLine(); line is not null; line = reader.ReadLine())
        {
            if (!TryParse(line, out int first, out int last, out var named))
                continue;
            for (int c = first; c <= Math.Min(last, 0xFFFF); c++)
                Basic[c] = Resolve(c, named);
            if (last <= 0xFFFF)
                continue;
            // Above the first plane no class depends on more than the range, so each range keeps one.
            starts.Add(Math.Max(first, 0x10000));
            ends.Add(last);
            classes.Add(Resolve(first, named));
        }
        return new Ranges([.. starts], [.. ends], [.. classes]);
    }

    /// <summary>Reads a data line "0000..0008;CM # comment" or "0009;BA # comment"; false for comments and blank lines.</summary>
    private static bool TryParse(ReadOnlySpan<char> line, out int first, out int last, out LineBreakClass named)
    {
        first = last = 0;
        named = LineBreakClass.XX;
        int hash = line.IndexOf('#');
        if (hash >= 0)
            line = line[..hash];
        int semicolon = line.IndexOf(';');
        if (semicolon < 0)
            return false;
        var points = line[..semicolon].Trim();
        int dots = points.IndexOf("..", StringComparison.Ordinal);
        var firstText = dots < 0 ? points : points[..dots];
        var lastText = dots < 0 ? points : points[(dots + 2)..];
        return int.TryParse(firstText, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out first)
            && int.TryParse(lastText, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out last)
            && Enum.TryParse(line[(semicolon + 1)..].Trim(), out named);
    }

    private static LineBreakClass Resolve(int codePoint, LineBreakClass named) => named switch
    {
        LineBreakClass.AI or LineBreakClass.SA or LineBreakClass.SG or LineBreakClass.XX => LineBreakClass.AL,
        LineBreakClass.CJ => LineBreakClass.NS,
        LineBreakClass.CB => LineBreakClass.ID,
        LineBreakClass.QU => CharUnicodeInfo.GetUnicodeCategory(codePoint) switch
        {
            UnicodeCategory.InitialQuotePunctuation => LineBreakClass.OP,
            UnicodeCategory.FinalQuotePunctuation => LineBreakClass.CL,
            _ => LineBreakClass.QU,
        },
        _ => named,
    };
}
