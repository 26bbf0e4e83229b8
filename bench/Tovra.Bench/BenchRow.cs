namespace Tovra.Bench;

/// <summary>What a row is to the others of its table.</summary>
public enum RowKind
{
    /// <summary>The least that the work needs, without the system: the rows after it are divided by it.</summary>
    Floor,
    /// <summary>The system's work, divided by its floor round by round.</summary>
    Measured,
    /// <summary>A figure of its own, with nothing to compare it to in the same run.</summary>
    Reference,
    /// <summary>The cost of the timing loop itself, taken off the rows that name it, round by round.</summary>
    Overhead,
}

/// <summary>
/// One row of a table: a run of work whose seconds the harness takes, the factor from seconds per run to the
/// table's unit, and what the row is compared with. The figures of every round are kept for the spread.
/// </summary>
public sealed class BenchRow
{
    private readonly List<double> _rounds = [];

    internal BenchRow(string name, RowKind kind, Func<double> run, double unitsPerSecond, BenchRow? against, BenchRow? less, Target? target)
    {
        Name = name;
        Kind = kind;
        Run = run;
        UnitsPerSecond = unitsPerSecond;
        Against = against;
        Less = less;
        Target = target;
    }

    public string Name { get; }
    public RowKind Kind { get; }

    /// <summary>One run of the work; answers its seconds (work the row must not count is left out of them).</summary>
    public Func<double> Run { get; }

    public double UnitsPerSecond { get; }

    /// <summary>The row this one is divided by; null for floors, references and the overhead.</summary>
    public BenchRow? Against { get; }

    /// <summary>The overhead row whose figure of the same round is taken off this row's.</summary>
    public BenchRow? Less { get; }

    public Target? Target { get; }

    /// <summary>Free text after the figures: allocation, rates, counts.</summary>
    public string Note { get; set; } = "";

    /// <summary>False when successive timings still differed at the end of the warm-up.</summary>
    public bool Settled { get; internal set; } = true;

    public bool Timed => _rounds.Count > 0;

    internal void Record(double secondsPerRun) => _rounds.Add(secondsPerRun * UnitsPerSecond);

    /// <summary>The row's figure of every round, in the table's unit, its overhead taken off.</summary>
    public IReadOnlyList<double> Figures =>
        Less is null ? _rounds : _rounds.Zip(Less._rounds, (own, overhead) => own - overhead).ToArray();

    /// <summary>The row's figure divided by its floor's, round by round; empty for a row divided by nothing.</summary>
    public IReadOnlyList<double> Ratios =>
        Against is null ? [] : Figures.Zip(Against.Figures, (own, floor) => own / floor).ToArray();

    public Spread Figure => Spread.Of(Figures);
}
