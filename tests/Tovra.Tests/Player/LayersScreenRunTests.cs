using System.Globalization;
using StbImageSharp;
using Tovra.Pack;
using Tovra.Tests.UI;

using static Tovra.Tests.Player.Screenshots;

namespace Tovra.Tests.Player;

/// <summary>
/// The packed demo in a window, driven by an input script: its tab switches to the layers screen, where five
/// spinning badges are fanned out on an arc, a button switches the texts and the flag to Chinese, and the popup
/// comes up sharp over a blurred still of the screen. Points are pixels of the 540×960 screenshots from their
/// top-left corner.
/// </summary>
public sealed class LayersScreenRunTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tovra-layers-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    // The badge row of Layers.template: 700 units of radius, neighbours 14 degrees apart, its origin 640 units
    // below the top centre of the 1080×1920 reference; a badge is 110 units square.
    private const float Radius = 700f, Step = 14f, RowTop = 640f;
    private const int BadgeCount = 5;
    private const float UnitsToPixels = 0.5f;
    // The flag and the title, and the stripes' first edge, white to blue, along the stripes' middle row.
    private const int FlagX = 270, FlagY = 150, TitleTop = 130, TitleBottom = 180;
    private const int StripeEdgeX = 90, StripeRow = 770;
    // The popup's panel: 320×240 around the screen's centre.
    private const int PanelLeft = 110, PanelBottom = 600;

    /// <summary>
    /// Frame by frame: the layers tab is clicked in frames 3 and 4, shot in 6 and 12; the language button is
    /// clicked in 13 and 14 and the screen shot in 17; the popup's button is clicked in 18 and 19, shot in 24.
    /// </summary>
    private static string Steps(string shots) => $"""
        wait 2
        {DemoTabs.Click("Layers")}
        wait 1
        screenshot {shots}/first.png
        wait 5
        screenshot {shots}/turned.png
        click 140 350
        wait 2
        screenshot {shots}/chinese.png
        click 400 350
        wait 4
        screenshot {shots}/popup.png
        """;

    /// <summary>Where the arc puts badge <paramref name="index"/>, in units from the row's origin (y up).</summary>
    private static (float X, float Y) Slot(int index)
    {
        float a = (Step * index - Step * (BadgeCount - 1) / 2f) * MathF.PI / 180f;
        return (Radius * MathF.Sin(a), -(Radius - Radius * MathF.Cos(a)));
    }

    [DisplayFact]
    public void The_layers_screen_spins_its_arc_of_badges_switches_language_and_shows_a_sharp_popup_over_a_blur()
    {
        var game = Path.Combine(_root, "game");
        Packer.Run(Path.Combine(ShowcaseSample.FindRepository(), "samples", "demo"), Path.Combine(game, "StreamingAssets"), new LineProgress(TextWriter.Null));
        var shots = Path.Combine(_root, "shots");
        var steps = Path.Combine(_root, "steps.txt");
        File.WriteAllText(steps, Steps(shots));

        var run = PlayerProcess.Run(["--frames", "26", "--fail-on-error", "--input", steps, "--game", game, "--writable", Path.Combine(_root, "writable")]);

        Assert.True(run.ExitCode == 0, run.All);
        var log = run.Lines.Where(l => l.StartsWith("[Info] demo: showing the Layers", StringComparison.Ordinal) || l.StartsWith("[Info] layers: ", StringComparison.Ordinal))
            .Select(l => l["[Info] ".Length..]);
        var expected = new List<string> { "demo: showing the Layers screen" };
        for (int i = 0; i < BadgeCount; i++)
        {
            var (x, y) = Slot(i);
            expected.Add(string.Create(CultureInfo.InvariantCulture, $"layers: Badge{i} at {x:F1}, {y:F1}"));
        }
        expected.Add("layers: language zh");
        expected.Add("layers: popup shown over a blurred still");
        Assert.Equal(expected, log);

        var first = Shot(shots, "first.png");
        var turned = Shot(shots, "turned.png");
        var chinese = Shot(shots, "chinese.png");
        var popup = Shot(shots, "popup.png");
        var badgeColour = (R: (byte)255, G: (byte)199, B: (byte)26);
        var wrong = new List<string>();
        void Check(bool ok, string what)
        {
            if (!ok) wrong.Add(what);
        }

        for (int i = 0; i < BadgeCount; i++)
        {
            var (x, y) = Slot(i);
            int px = (int)MathF.Round(270 + x * UnitsToPixels), py = (int)MathF.Round((RowTop - y) * UnitsToPixels);
            Check(Near(Pixel(first, px, py), badgeColour), $"badge {i} shows at ({px}, {py}): saw {Pixel(first, px, py)}");
            int moved = Differing(first, turned, px - 40, py - 40, px + 40, py + 40);
            Check(moved > 100, $"badge {i} turns between the shots: {moved} pixels changed");
        }

        Check(Differing(turned, chinese, 40, TitleTop, 500, TitleBottom) > 200, "the title changes its words");
        Check(Pixel(turned, FlagX, FlagY) is { R: > 200, G: < 80 }, $"the English flag is red: {Pixel(turned, FlagX, FlagY)}");
        Check(Pixel(chinese, FlagX, FlagY) is { R: > 200, G: > 160 }, $"the Chinese flag is yellow: {Pixel(chinese, FlagX, FlagY)}");

        int sharpEdge = RampWidth(chinese, StripeRow, StripeEdgeX - 40, StripeEdgeX + 40, horizontal: true);
        int blurredEdge = RampWidth(popup, StripeRow, StripeEdgeX - 40, StripeEdgeX + 40, horizontal: true);
        Check(sharpEdge <= 1, $"the stripe's edge is sharp on the screen: {sharpEdge} pixels");
        Check(blurredEdge is >= 12 and <= 30, $"the stripe's edge is a ramp under the popup: {blurredEdge} pixels");
        int panelSide = RampWidth(popup, 480, PanelLeft - 30, PanelLeft + 30, horizontal: true);
        int panelBottom = RampWidth(popup, 270, PanelBottom - 30, PanelBottom + 30, horizontal: false);
        Check(panelSide <= 1 && panelBottom <= 1, $"the popup's edges are sharp: {panelSide} and {panelBottom} pixels");

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>Pixels of the box whose colour differs by more than a rounding between the two shots.</summary>
    private static int Differing(ImageResult one, ImageResult other, int left, int top, int right, int bottom)
    {
        int count = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                if (!Near(Pixel(one, x, y), Pixel(other, x, y)))
                    count++;
            }
        }
        return count;
    }
}
