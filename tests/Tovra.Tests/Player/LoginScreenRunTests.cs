using StbImageSharp;
using Tovra.Pack;
using Tovra.Tests.UI;

using static Tovra.Tests.Player.Screenshots;

namespace Tovra.Tests.Player;

/// <summary>
/// The packed demo's login screen played through by an input script in a window: a name typed past its width
/// limit, the login button pressed and released, a window stack opened and closed again, the help buttons, and
/// the list dragged. The screen's log lines say what Lua heard; the screenshots show the press feedback, the
/// window and the scroll bar that fades in while the list moves and out after it.
/// Points in the script are pixels from the bottom-left corner; screenshot pixels count from the top-left.
/// </summary>
public sealed class LoginScreenRunTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tovra-login-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    // The login button (120×55 pixels around (435, 130) at rest) and a point just inside its left edge.
    private const int LoginEdgeX = 378, LoginY = 130;
    // A point of the first window's panel (400×350 around the screen's centre) clear of its texts and buttons.
    private const int PanelX = 90, PanelY = 400;
    // The column of the list's scroll bar and the rows of the list.
    private const int BarX = 502, ListTop = 252, ListBottom = 898;

    private static readonly (int R, int G, int B) LoginGreen = (51, 158, 102);
    private static readonly (int R, int G, int B) Panel = (66, 77, 128);
    private static readonly (int R, int G, int B) Handle = (242, 178, 51);

    /// <summary>The steps; the name gets 12 units of width: Tovra (5), three wide characters (6) and one more letter.</summary>
    private static string Steps(string shots) => $"""
        wait 2
        {DemoTabs.Click("Login")}
        wait 2
        click 215 830
        type Tovra的朋友们abc
        move 435 830
        press
        wait 3
        screenshot {shots}/pressed.png
        release
        wait 3
        screenshot {shots}/window.png
        # the window's help button, then More: a second window over the first
        click 435 620
        wait 2
        click 145 345
        wait 3
        # Close on the second window, then on the first
        click 415 325
        wait 3
        click 395 345
        wait 3
        # the screen's help button
        click 490 895
        wait 2
        drag 250 200 250 350 over 6 frames
        screenshot {shots}/dragged.png
        wait 60
        screenshot {shots}/after.png
        """;

    [DisplayFact]
    public void The_login_screen_limits_the_name_stacks_windows_of_Lua_tables_sends_sounds_and_help_and_fades_its_scroll_bar()
    {
        var game = Path.Combine(_root, "game");
        Packer.Run(Path.Combine(ShowcaseSample.FindRepository(), "samples", "demo"), Path.Combine(game, "StreamingAssets"), new LineProgress(TextWriter.Null));
        var shots = Path.Combine(_root, "shots");
        var steps = Path.Combine(_root, "steps.txt");
        File.WriteAllText(steps, Steps(shots));

        var run = PlayerProcess.Run(["--frames", "130", "--fail-on-error", "--input", steps, "--game", game, "--writable", Path.Combine(_root, "writable")]);

        Assert.True(run.ExitCode == 0, run.All);
        Assert.DoesNotContain(run.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal) || l.StartsWith("[Warning]", StringComparison.Ordinal));
        var heard = run.Lines.Where(l => l.StartsWith("[Info] login: ", StringComparison.Ordinal) || l.StartsWith("[Info] app event OnMisc: ", StringComparison.Ordinal))
            .Select(l => l["[Info] ".Length..]).ToList();
        // A button's sound goes out on release, before the click it ends is handled.
        Assert.Equal(
        [
            "login: logged in as Tovra的朋友a",
            "login: window Welcome Awake",
            "app event OnMisc: ClickAudio, click.wav",
            "login: window Welcome Start",
            "app event OnMisc: ShowBtnHelp, 2, Help",
            "login: help 2: More opens a window over this one.",
            "login: window Details 2 Awake",
            "app event OnMisc: ClickAudio, click.wav",
            "login: window Details 2 Start",
            "app event OnMisc: ClickAudio, click.wav",
            "login: window Details 2 CloseUi",
            "login: window Details 2 OnDestroy",
            "app event OnMisc: ClickAudio, click.wav",
            "login: window Welcome CloseUi",
            "login: window Welcome OnDestroy",
            "app event OnMisc: ShowHelp, 1",
            "login: help 1: Up to 12 letters, or 6 wide characters.",
        ], heard.Where(l => !l.StartsWith("login: list at ", StringComparison.Ordinal)));
        var positions = heard.Where(l => l.StartsWith("login: list at ", StringComparison.Ordinal))
            .Select(l => double.Parse(l["login: list at ".Length..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(1.0, positions[0]);
        Assert.InRange(positions[^1], 0.0, 0.8);

        var pressed = Shot(shots, "pressed.png");
        var window = Shot(shots, "window.png");
        var dragged = Shot(shots, "dragged.png");
        var after = Shot(shots, "after.png");
        var wrong = new List<string>();
        void Check(bool ok, string what)
        {
            if (!ok) wrong.Add(what);
        }

        Check(!Near(Pixel(pressed, LoginEdgeX, LoginY), LoginGreen), $"pressed, the login button shrinks off its edge: {Pixel(pressed, LoginEdgeX, LoginY)}");
        Check(Near(Pixel(after, LoginEdgeX, LoginY), LoginGreen), $"at rest the login button reaches its edge: {Pixel(after, LoginEdgeX, LoginY)}");
        Check(Near(Pixel(window, PanelX, PanelY), Panel), $"the window shows: {Pixel(window, PanelX, PanelY)}");
        Check(!Near(Pixel(after, PanelX, PanelY), Panel), $"the window is gone: {Pixel(after, PanelX, PanelY)}");
        Check(HandleRows(window) == 0, $"the scroll bar is hidden before the list moves: {HandleRows(window)} rows");
        Check(HandleRows(dragged) > 50, $"the scroll bar shows while the list moves: {HandleRows(dragged)} rows");
        Check(HandleRows(after) == 0, $"the scroll bar fades out after the list stops: {HandleRows(after)} rows");

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    private static int HandleRows(ImageResult shot)
    {
        int rows = 0;
        for (int y = ListTop; y < ListBottom; y++)
        {
            if (Near(Pixel(shot, BarX, y), Handle))
                rows++;
        }
        return rows;
    }
}
