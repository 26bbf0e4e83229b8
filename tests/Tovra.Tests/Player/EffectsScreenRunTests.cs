using StbImageSharp;
using Tovra.Pack;
using Tovra.Tests.UI;

using static Tovra.Tests.Player.Screenshots;

namespace Tovra.Tests.Player;

/// <summary>
/// The packed demo in a window, driven by an input script: its tab switches to the effects screen, where the
/// badge pulses, a tap bursts sparks and plays the click, and the popup comes up over a blurred capture.
/// Points are pixels of the 540×960 screenshots from their top-left corner.
/// </summary>
public sealed class EffectsScreenRunTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tovra-effects-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    // The badge: 100 pixels square at rest around (140, 180), pulsing to 1.4 times that a second after it shows.
    private const int BadgeX = 140, BadgeY = 180;
    // The tap area (its mask) and the stripes' first edge, white to blue, along the stripes' middle row.
    private const int AreaLeft = 265, AreaTop = 65, AreaRight = 495, AreaBottom = 295;
    private const int StripeEdgeX = 90, StripeRow = 770;
    // The popup's panel: 320×240 around the screen's centre.
    private const int PanelLeft = 110, PanelTop = 360;

    /// <summary>
    /// Frame by frame: the effects tab is clicked in frames 3 and 4, the badge is shot in frames 6 and 36, the tap
    /// area is clicked in frames 37 and 38 and shot in 43, the popup's button is clicked in 44 and 45, shot in 49.
    /// </summary>
    private static string Steps(string shots) => $"""
        wait 2
        {DemoTabs.Click("Effects")}
        wait 1
        screenshot {shots}/rest.png
        wait 29
        screenshot {shots}/peak.png
        click 380 780
        wait 4
        screenshot {shots}/sparks.png
        click 270 350
        wait 3
        screenshot {shots}/popup.png
        """;

    [DisplayFact]
    public void The_effects_screen_pulses_its_badge_bursts_sparks_with_a_click_and_shows_a_sharp_popup_over_a_blur()
    {
        var game = Path.Combine(_root, "game");
        Packer.Run(Path.Combine(ShowcaseSample.FindRepository(), "samples", "demo"), Path.Combine(game, "StreamingAssets"), new LineProgress(TextWriter.Null));
        var shots = Path.Combine(_root, "shots");
        var steps = Path.Combine(_root, "steps.txt");
        File.WriteAllText(steps, Steps(shots));

        var run = PlayerProcess.Run(["--frames", "50", "--fail-on-error", "--input", steps, "--game", game, "--writable", Path.Combine(_root, "writable")]);

        Assert.True(run.ExitCode == 0, run.All);
        var log = run.Lines.Where(l => l.StartsWith("[Info] demo: ", StringComparison.Ordinal) || l.StartsWith("[Info] effects: ", StringComparison.Ordinal))
            .Select(l => l["[Info] ".Length..]);
        // The 0.12 s click, started in frame 38, has run out in the fourth frame of 1/30 s after it.
        Assert.Equal(
        [
            "demo: showing the Showcase screen",
            "demo: showing the Effects screen",
            "effects: sparks burst, click sound playing true",
            "effects: click sound ended after 4 frames",
            "effects: popup shown over a blurred capture",
        ], log);

        var rest = Shot(shots, "rest.png");
        var peak = Shot(shots, "peak.png");
        var sparks = Shot(shots, "sparks.png");
        var popup = Shot(shots, "popup.png");
        var badge = Pixel(rest, BadgeX, BadgeY - 40);
        var background = Pixel(rest, BadgeX + 100, BadgeY);
        var wrong = new List<string>();
        void Check(bool ok, string what)
        {
            if (!ok) wrong.Add(what);
        }

        Check(Near(Pixel(peak, BadgeX, BadgeY - 40), badge), $"the badge keeps its colour: {badge} and {Pixel(peak, BadgeX, BadgeY - 40)}");
        Check(Near(Pixel(rest, BadgeX + 60, BadgeY), background), $"at rest the badge ends before 60 pixels out: saw {Pixel(rest, BadgeX + 60, BadgeY)}");
        Check(Near(Pixel(peak, BadgeX + 60, BadgeY), badge), $"pulsed, the badge reaches 60 pixels out: saw {Pixel(peak, BadgeX + 60, BadgeY)}");
        Check(Near(Pixel(peak, BadgeX, BadgeY + 60), badge), $"pulsed, the badge reaches 60 pixels down: saw {Pixel(peak, BadgeX, BadgeY + 60)}");
        Check(Near(Pixel(peak, BadgeX + 80, BadgeY), background), $"pulsed, the badge ends before 80 pixels out: saw {Pixel(peak, BadgeX + 80, BadgeY)}");

        int before = SparkPixels(peak), after = SparkPixels(sparks);
        Check(before == 0, $"no spark before the tap: {before} spark pixels");
        Check(after > 1000, $"sparks after the tap: {after} spark pixels");

        int sharpEdge = RampWidth(peak, StripeRow, StripeEdgeX - 40, StripeEdgeX + 40, horizontal: true);
        int blurredEdge = RampWidth(popup, StripeRow, StripeEdgeX - 40, StripeEdgeX + 40, horizontal: true);
        // A Gaussian of 8 pixels' deviation rises from 10 % to 90 % over about 20 pixels.
        Check(sharpEdge <= 1, $"the stripe's edge is sharp on the screen: {sharpEdge} pixels");
        Check(blurredEdge is >= 14 and <= 27, $"the stripe's edge is a ramp under the popup: {blurredEdge} pixels");
        Check(Pixel(popup, StripeEdgeX / 2, StripeRow).R > 150, $"the white stripe shows through the blur: {Pixel(popup, StripeEdgeX / 2, StripeRow)}");
        int panelSide = RampWidth(popup, 480, PanelLeft - 30, PanelLeft + 30, horizontal: true);
        int panelTop = RampWidth(popup, 270, PanelTop - 30, PanelTop + 30, horizontal: false);
        Check(panelSide <= 1 && panelTop <= 1, $"the popup's edges are sharp: {panelSide} and {panelTop} pixels");

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>Pixels of the tap area in the sparks' orange to yellow (the area itself is a dark blue grey).</summary>
    private static int SparkPixels(ImageResult shot)
    {
        int count = 0;
        for (int y = AreaTop; y < AreaBottom; y++)
        {
            for (int x = AreaLeft; x < AreaRight; x++)
            {
                var (r, g, b) = Pixel(shot, x, y);
                if (r > 160 && r > b + 80 && g > 60)
                    count++;
            }
        }
        return count;
    }
}
