namespace Tovra.Tests.UI;

/// <summary>A test that opens a real window: skipped when no display is available.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute() => Skip = NoDisplayReason;

    /// <summary>Why window tests are skipped, or null when a display is available.</summary>
    internal static string? NoDisplayReason =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "needs a display: run the tests under xvfb-run (./tovra test does)"
            : null;
}
