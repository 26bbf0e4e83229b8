/*
 * Collects the rows of one bench group, has them timed, and renders them as console text or
 * markdown. The adding methods answer the new row, so a floor or overhead is added first and then
 * handed to the rows that name it. TimeInTurns passes the rows without figures to Measure, which
 * records into them. Both renderers then go through Cells, so they show the same values. Notes are
 * read only when rendering, so a caller can set them after the timing.
 */
using System.Globalization;
using System.Text;

namespace Tovra.Bench;

/// <summary>
/// The table of one bench group: its rows in the order they are shown (each floor before the rows divided by it),
/// lines that say what was run, and the same figures as console text or as markdown for bench/README.md.
/// </summary>
public sealed class BenchTable(string group, string unit)
{
    private readonly List<BenchRow> _rows = [];
    private readonly List<string> _lines = [];
    /// <summary>
    /// Read when the table is constructed, before its rows are timed, so the load that the timing
    /// itself causes is not in it.
    /// </summary>
    private readonly string _loadAtStart = LoadAverage();
    private readonly DateTime _startedAt = DateTime.UtcNow;
    /// <summary>
    /// The largest round count given to TimeInTurns; the markdown quotes it.
    /// </summary>
    private int _rounds;

    public string Group { get; } = group;
    public string Unit { get; } = unit;

    /// <summary>A line that says what the rows run (sizes, counts, settings).</summary>
    public void Say(string line) => _lines.Add(line);

    public BenchRow Floor(string name, Func<double> run, double unitsPerSecond, BenchRow? less = null) =>
        Add(new BenchRow(name, RowKind.Floor, run, unitsPerSecond, null, less, null));

    /// <summary>
    /// Figures are paired with those of the floor by round index, so the row, its floor and its
    /// overhead belong in the same TimeInTurns call.
    /// </summary>
    public BenchRow Row(string name, Func<double> run, double unitsPerSecond, BenchRow against, Target? target = null, BenchRow? less = null) =>
        Add(new BenchRow(name, RowKind.Measured, run, unitsPerSecond, against, less, target));

    public BenchRow Reference(string name, Func<double> run, double unitsPerSecond) =>
        Add(new BenchRow(name, RowKind.Reference, run, unitsPerSecond, null, null, null));

    /// <summary>
    /// The subtraction happens after both rows are converted to units, so an overhead needs a
    /// factor that yields the same unit per call as the rows naming it.
    /// </summary>
    public BenchRow Overhead(string name, Func<double> run, double unitsPerSecond) =>
        Add(new BenchRow(name, RowKind.Overhead, run, unitsPerSecond, null, null, null));

    private BenchRow Add(BenchRow row)
    {
        _rows.Add(row);
        return row;
    }

    /// <summary>Warms up and times, in turns, every row added since the last call.</summary>
    public void TimeInTurns(int rounds)
    {
        // Copied to an array before timing, because a row counts as timed from its first recorded
        // round. Rows of an earlier call keep their figures and are not run again.
        var fresh = _rows.Where(row => !row.Timed).ToArray();
        Measure.InTurns(fresh, rounds);
        _rounds = Math.Max(_rounds, rounds);
    }

    public string ToText()
    {
        var text = new StringBuilder();
        foreach (var line in _lines) text.Append("  ").AppendLine(line);
        // Max throws on an empty sequence, so the table needs at least one row here.
        var width = _rows.Max(row => row.Name.Length);
        text.AppendLine(CultureInfo.InvariantCulture,
            $"  {"".PadRight(width)} {Unit,12} {"min–max",21} {"× floor",8} {"min–max",13}  target");
        foreach (var row in _rows)
        {
            var cells = Cells(row);
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"  {row.Name.PadRight(width)} {cells.Figure,12} {cells.FigureSpread,21} {cells.Ratio,8} {cells.RatioSpread,13}  {cells.Target}  {cells.Note}").TrimEnd());
        }
        return text.ToString();
    }

    /// <summary>The table as markdown, with the <paramref name="command"/> that measured it.</summary>
    public string ToMarkdown(string command)
    {
        var text = new StringBuilder();
        foreach (var line in _lines) text.Append("- ").AppendLine(line);
        text.AppendLine(CultureInfo.InvariantCulture, $"- {Circumstances(command)}");
        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"| row | {Unit} (median) | min–max | × floor (median) | min–max | target | note |");
        text.AppendLine("|---|---:|---:|---:|---:|---|---|");
        foreach (var row in _rows)
        {
            var cells = Cells(row);
            // Bold marks the floors; escaping keeps a pipe in a name from opening another column.
            var name = row.Kind == RowKind.Floor ? $"**{Escape(row.Name)}**" : Escape(row.Name);
            text.AppendLine(CultureInfo.InvariantCulture,
                $"| {name} | {cells.Figure} | {cells.FigureSpread} | {cells.Ratio} | {cells.RatioSpread} | {Escape(cells.Target)} | {Escape(cells.Note)} |");
        }
        return text.ToString();
    }

    private string Circumstances(string command) =>
        $"Measured by `{command}` at {_startedAt:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores, load average {_loadAtStart} at the start; " +
        $"warm-up ≥ {Measure.WarmUpSeconds:0.#} s per row, then {_rounds} rounds in turn; ratios are taken round by round.";

    private readonly record struct RowCells(string Figure, string FigureSpread, string Ratio, string RatioSpread, string Target, string Note);

    private RowCells Cells(BenchRow row)
    {
        var figure = row.Figure;
        var ratios = row.Ratios;
        // A floor is 1.00 by definition, and a row divided by nothing shows a dash. Otherwise the
        // median is taken over the ratios of each round: 30 and 40 against 10 and 20 give 3 and 2.
        var (ratio, ratioSpread) = row.Kind == RowKind.Floor ? ("1.00", "")
            : ratios.Count == 0 ? ("—", "")
            : RatioCells(Spread.Of(ratios));
        var target = row.Target is { } set ? $"{set.Text}: {set.Verdict(ratios)}" : row.Kind == RowKind.Measured ? "none set" : "";
        var notes = new List<string>();
        if (row.Kind == RowKind.Overhead) notes.Add("taken off the rows that run in the same loop");
        // Readers take a ratio to refer to the closest floor above, so the note names the divisor
        // whenever it is another row.
        if (row.Against is { } against && against != NearestFloorAbove(row)) notes.Add("against: " + against.Name);
        if (row.Note.Length > 0) notes.Add(row.Note);
        if (!row.Settled) notes.Add($"timings not settled after {Measure.WarmUpLimitSeconds:0.#} s of warm-up");
        return new RowCells(Number(figure.Median), $"{Number(figure.Min)}–{Number(figure.Max)}", ratio, ratioSpread, target, string.Join("; ", notes));
    }

    private static (string, string) RatioCells(Spread ratio) =>
        (Ratio(ratio.Median), $"{Ratio(ratio.Min)}–{Ratio(ratio.Max)}");

    private BenchRow? NearestFloorAbove(BenchRow row) =>
        _rows.Take(_rows.IndexOf(row)).LastOrDefault(other => other.Kind == RowKind.Floor);

    private static string Number(double value)
    {
        // Taking off the overhead can make a figure negative; the absolute value gives it the same
        // precision as a positive one. The format is chosen before rounding: 56.78 prints as 56.8,
        // 0.1234 as 0.123, and 9.996 as 10.00.
        var size = Math.Abs(value);
        var format = size >= 1000 ? "N0" : size >= 100 ? "F0" : size >= 10 ? "F1" : size >= 1 ? "F2" : "F3";
        return value.ToString(format, CultureInfo.InvariantCulture);
    }

    private static string Ratio(double value) => value.ToString(value >= 10 ? "F1" : "F2", CultureInfo.InvariantCulture);

    private static string Escape(string text) => text.Replace("|", "\\|", StringComparison.Ordinal);

    private static string LoadAverage()
    {
        try
        {
            // The first three fields are the load averages over 1, 5 and 15 minutes. Where the
            // file does not exist, the exception is an IOException and the answer is "unknown".
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unknown";
        }
    }
}
