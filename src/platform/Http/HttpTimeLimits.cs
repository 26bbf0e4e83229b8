namespace Tovra.Platform.Http;

/// <summary>
/// Time limits of one request. <see cref="Timeout.InfiniteTimeSpan"/> sets no limit; a connect limit
/// applies to opening a new connection (a kept-alive one is reused without it).
/// </summary>
public readonly record struct HttpTimeLimits(TimeSpan WholeRequest, TimeSpan Connect)
{
    public static readonly HttpTimeLimits None = new(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);

    /// <summary>Limits in whole seconds, the fraction dropped; zero or less means no limit.</summary>
    public static TimeSpan WholeSeconds(double seconds)
    {
        double whole = Math.Truncate(seconds);
        return whole >= 1 ? TimeSpan.FromSeconds(whole) : Timeout.InfiniteTimeSpan;
    }
}
