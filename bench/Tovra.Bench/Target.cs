namespace Tovra.Bench;

/// <summary>What a row's ratio against its floor is meant to reach, judged round by round.</summary>
public sealed class Target
{
    private readonly Func<double, bool> _meets;

    private Target(string text, Func<double, bool> meets)
    {
        Text = text;
        _meets = meets;
    }

    public string Text { get; }

    /// <summary>The ratio is at most <paramref name="ratio"/> (the row costs at most that many times its floor).</summary>
    public static Target AtMost(double ratio, string? text = null) => new(text ?? $"≤ {ratio:0.##}×", r => r <= ratio);

    /// <summary>The ratio is at least <paramref name="ratio"/> (the row costs at least that many times its floor).</summary>
    public static Target AtLeast(double ratio, string? text = null) => new(text ?? $"≥ {ratio:0.##}×", r => r >= ratio);

    /// <summary>"met" when every round reaches the target; otherwise how many did, and whether the median does.</summary>
    public string Verdict(IReadOnlyCollection<double> ratios)
    {
        var met = ratios.Count(_meets);
        if (met == ratios.Count) return "met";
        var some = $"in {met} of {ratios.Count} rounds";
        return _meets(Spread.Of(ratios).Median) ? $"met ({some})" : met == 0 ? "not met" : $"not met (met {some})";
    }
}
