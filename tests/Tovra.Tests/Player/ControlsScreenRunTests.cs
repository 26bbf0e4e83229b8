using System.Globalization;
using StbImageSharp;
using Tovra.Tests.UI;

namespace Tovra.Tests.Player;

/// <summary>
/// The demo's controls screen played through by an input file in a window: a button clicked, a toggle of the group
/// turned on, the list flung and left to coast, the slider dragged. The screen's own log lines say what Lua saw; the
/// screenshots show the button's tints, the check mark, the scroll bar's handle and the slider's fill.
/// </summary>
public sealed class ControlsScreenRunTests
{
    /// <summary>
    /// Shows the screen alone (shown, hidden and shown again, as a screen switcher does: it is built and wired once)
    /// and logs, every frame, the frame number and the list's speed.
    /// </summary>
    const string Entry = """
        local controls = require("ControlsScreen")
        local first = controls.Show()
        controls.Hide()
        local screen = controls.Show()
        Tovra.GameMgr.Log("shown again: " .. tostring(screen == first) .. ", active: " .. tostring(screen.ActiveSelf))
        local list = screen.Node:Find("List").SceneObject:GetComponent(Engine.ScrollView)
        UpdateBeat:Add(function()
          Tovra.GameMgr.Log(string.format("frame %d speed %g", Engine.Engine.Current.Time.FrameCount, list.Velocity.y))
        end)
        """;

    // Pixels of the 540×960 screen (y up), half the template's 1080×1920 units. The bar's top edge is at 640, so its
    // highest pixel is 639.
    const int ButtonLeftEdgeX = 40, ButtonY = 845;
    const int NormalCheckX = 220, HardCheckX = 390, ToggleY = 752;
    const int BarX = 502, BarTop = 640, BarLength = 600;
    const int SliderAt60PercentX = 255, SliderY = 680;

    // Colours of the template: the Play button's tints on a white image, the check mark, the bar's handle, the slider's fill.
    static readonly (int R, int G, int B) PlayNormal = (64, 140, 242);
    static readonly (int R, int G, int B) PlayHighlighted = (115, 178, 255);
    static readonly (int R, int G, int B) PlayPressed = (25, 76, 166);
    static readonly (int R, int G, int B) Check = (51, 204, 89);
    static readonly (int R, int G, int B) Handle = (166, 173, 204);
    static readonly (int R, int G, int B) Fill = (76, 191, 242);

    const int ReleaseOfTheFling = 27;
    const int SliderPress = 148;
    const string Steps = """
        wait 2
        screenshot {0}/start.png
        # over the Play button, then pressed on it and released: a click
        move 100 845
        wait 4
        screenshot {0}/hover.png
        press
        wait 4
        screenshot {0}/pressed.png
        release
        # the toggle Hard, then the Locked button, which is not interactable
        click 440 752
        click 440 845
        # the list flung upwards: pressed in frame 21, moved in 22 to 26, released in 27
        drag 250 200 250 400 over 5 frames
        wait 120
        # the slider's handle, grabbed at 25, dragged half the track to the right
        drag 132 680 308 680 over 4 frames
        wait 5
        screenshot {0}/end.png
        """;

    static string DemoFile(string path) => File.ReadAllText(Path.Combine(ShowcaseSample.FindRepository(), "samples", "demo", path));

    [DisplayFact]
    public void The_controls_screen_hears_the_click_the_toggle_the_fling_and_the_slider_and_shows_them()
    {
        using var game = new GameTree(Entry, new Dictionary<string, string>
        {
            ["Lua/ControlsScreen.lua"] = DemoFile("Lua/ControlsScreen.lua"),
            ["Reses/UI/Controls.template.json"] = DemoFile("Reses/UI/Controls.template.json"),
        });
        var shots = Path.Combine(game.WritableRoot, "shots");
        var steps = game.WriteFile("controls.txt", string.Format(CultureInfo.InvariantCulture, Steps, shots));

        var run = game.Run("--frames 160 --fail-on-error --input " + steps);

        Assert.True(run.ExitCode == 0, run.All);
        Assert.DoesNotContain(run.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal) || l.StartsWith("[Warning]", StringComparison.Ordinal));
        Assert.Contains("[Info] shown again: true, active: true", run.Lines);
        var log = ScreenLog.Read(run.Lines);
        Assert.Equal(["button Play clicked", "toggle Normal off", "toggle Hard on", "slider 38", "slider 50", "slider 63", "slider 75"],
            log.Reports.Where(r => !r.Text.StartsWith("list at ", StringComparison.Ordinal)).Select(r => r.Text));

        var list = log.Reports.Where(r => r.Text.StartsWith("list at ", StringComparison.Ordinal))
            .Select(r => (r.Frame, Position: double.Parse(r.Text["list at ".Length..], CultureInfo.InvariantCulture))).ToList();
        Assert.Equal((1, 1.0), list[0]);
        var coasting = list.Where(l => l.Frame > ReleaseOfTheFling).ToList();
        double released = list.Last(l => l.Frame <= ReleaseOfTheFling).Position;
        // After the release the list goes on moving up the content, slower and slower, and stops well before the slider is pressed.
        Assert.True(coasting.Count >= 10, string.Join(", ", list));
        Assert.All(coasting.Zip(coasting.Skip(1)), pair => Assert.True(pair.Second.Position < pair.First.Position));
        double rest = coasting[^1].Position;
        Assert.True(released - rest > 0.05, $"released at {released}, at rest at {rest}");
        Assert.True(coasting[^1].Frame < SliderPress - 5, string.Join(", ", coasting));
        Assert.Equal(0.0, log.Speeds[SliderPress]);

        var start = Screenshots.Shot(shots, "start.png");
        var hover = Screenshots.Shot(shots, "hover.png");
        var pressed = Screenshots.Shot(shots, "pressed.png");
        var end = Screenshots.Shot(shots, "end.png");
        AssertColor(PlayNormal, start, ButtonLeftEdgeX, ButtonY);
        AssertColor(PlayHighlighted, hover, ButtonLeftEdgeX, ButtonY);
        AssertColor(PlayPressed, pressed, ButtonLeftEdgeX, ButtonY);
        AssertColor(Check, start, NormalCheckX, ToggleY);
        AssertColor(Check, end, HardCheckX, ToggleY);
        Assert.False(Near(Check, end, NormalCheckX, ToggleY));
        // The handle (a tenth of the bar) starts at the top and ends where the list came to rest.
        Assert.Equal(BarTop - 1, HandleTop(start));
        double restingTop = BarTop - 1 - (1 - rest) * 0.9 * BarLength;
        Assert.InRange(HandleTop(end), restingTop - 2, restingTop + 2);
        Assert.False(Near(Fill, start, SliderAt60PercentX, SliderY));
        AssertColor(Fill, end, SliderAt60PercentX, SliderY);
    }

    /// <summary>The screen's reports ("controls: ...") with the frame each came in, and the list's speed in each frame.</summary>
    sealed record ScreenLog(List<(int Frame, string Text)> Reports, Dictionary<int, double> Speeds)
    {
        public static ScreenLog Read(IEnumerable<string> lines)
        {
            var log = new ScreenLog([], []);
            int frame = 1;
            foreach (var line in lines)
            {
                if (line.StartsWith("[Info] frame ", StringComparison.Ordinal))
                {
                    var words = line.Split(' ');
                    frame = int.Parse(words[2], CultureInfo.InvariantCulture);
                    log.Speeds[frame] = double.Parse(words[4], CultureInfo.InvariantCulture);
                }
                // The list reports in the frame's late step, after the frame's line; input reaches the screen before it.
                else if (line.StartsWith("[Info] controls: ", StringComparison.Ordinal))
                {
                    var text = line["[Info] controls: ".Length..];
                    log.Reports.Add((text.StartsWith("list at ", StringComparison.Ordinal) ? frame : frame + 1, text));
                }
            }
            return log;
        }
    }

    /// <summary>Whether the pixel (x, y), y up, is <paramref name="color"/> within a small tolerance.</summary>
    static bool Near((int R, int G, int B) color, ImageResult shot, int x, int y)
    {
        int at = ((shot.Height - 1 - y) * shot.Width + x) * 4;
        return Math.Abs(shot.Data[at] - color.R) <= 4 && Math.Abs(shot.Data[at + 1] - color.G) <= 4 && Math.Abs(shot.Data[at + 2] - color.B) <= 4;
    }

    static void AssertColor((int R, int G, int B) color, ImageResult shot, int x, int y)
    {
        int at = ((shot.Height - 1 - y) * shot.Width + x) * 4;
        Assert.True(Near(color, shot, x, y), $"({x}, {y}) is ({shot.Data[at]}, {shot.Data[at + 1]}, {shot.Data[at + 2]}), not {color}");
    }

    /// <summary>The highest pixel of the scroll bar in the handle's colour.</summary>
    static int HandleTop(ImageResult shot)
    {
        for (int y = BarTop - 1; y >= BarTop - BarLength; y--)
        {
            if (Near(Handle, shot, BarX, y))
                return y;
        }
        throw new InvalidOperationException("no scroll bar handle in the picture");
    }
}
