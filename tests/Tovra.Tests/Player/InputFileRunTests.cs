/*
 * Runs small Lua games under scripted input and judges them by what they log, the exit code and,
 * in a window, the pictures saved. Each test packs its own GameTree, writes the steps to a file
 * beside the game and starts the player on both through GameTree.Run. Disposing the tree deletes
 * the game, the steps and the screenshots, so a test has to read its files before it returns.
 * Expected values follow from how many frames each step takes, so a changed step shifts those
 * after it.
 */
using StbImageSharp;
using Tovra.Tests.UI;

namespace Tovra.Tests.Player;

/// <summary>The player plays an <c>--input</c> file as the run's input: the game's Lua sees its steps frame by frame.</summary>
public sealed class InputFileRunTests
{
    /// <summary>Logs, every frame, the frame number, its time, the pointer and the left button as Lua reads them.</summary>
    private const string FrameLog = """
        local engine = Engine.Engine.Current
        local input = engine.Input
        UpdateBeat:Add(function()
          local p, wheel = input.PointerPosition, input.ScrollDelta
          Tovra.GameMgr.Log(string.format("frame %d %.4f %g,%g%s%s%s%s", engine.Time.FrameCount, engine.Time.DeltaTime, p.x, p.y,
            input:GetPointerDown(0) and " down" or "", input:GetPointerHeld(0) and " held" or "", input:GetPointerUp(0) and " up" or "",
            wheel.y ~= 0 and " wheel " .. wheel.y or ""))
        end)
        """;

    [Fact]
    public void A_headless_run_shows_each_step_in_its_frame_at_a_fixed_frame_time()
    {
        using var game = new GameTree(FrameLog);
        // The steps fill frames 1 to 12: a wait of 1, a click of 2 (down, then up), a wait of 1, a
        // drag of 5, a move of 2 and a scroll of 1. The drag presses at its start in frame 5,
        // moves 60 / 3 = 20 pixels in each of frames 6 to 8 and releases in frame 9. The move then
        // starts from where the drag ended, so its halfway point is (25, 80).
        var steps = game.WriteFile("steps.txt", """
            # frame 1 waits, the click takes frames 2 and 3
            wait 1
            click 100 200
            wait 1
            drag 10 20 10 80 over 3 frames
            move 40 80 over 2 frames
            scroll 0 1
            """);

        // GameTree.Run splits this string at blanks, so the path of the steps file must not
        // contain one.
        var run = game.Run("--headless --frames 13 --input " + steps);

        Assert.True(run.ExitCode == 0, run.All);
        string[] expected =
        [
            "frame 2 0.0333 100,200 down held",
            "frame 3 0.0333 100,200 up",
            "frame 4 0.0333 100,200",
            "frame 5 0.0333 10,20 down held",
            "frame 6 0.0333 10,40 held",
            "frame 7 0.0333 10,60 held",
            "frame 8 0.0333 10,80 held",
            "frame 9 0.0333 10,80 up",
            "frame 10 0.0333 25,80",
            "frame 11 0.0333 40,80",
            "frame 12 0.0333 40,80 wheel 1",
            "frame 13 0.0333 40,80",
        ];
        // Skip(1) drops the line of frame 1, so the expected list starts at frame 2. The time of
        // 0.0333 is 1/30 s to four digits.
        Assert.Equal(expected, run.Lines.Where(l => l.StartsWith("[Info] frame ", StringComparison.Ordinal)).Select(l => l["[Info] ".Length..]).Skip(1));
    }

    [Fact]
    public void A_click_focuses_an_input_field_and_the_typed_text_reaches_it()
    {
        const string form = """
            { "name": "Form", "components": [ { "type": "Canvas" } ],
              "children": [ { "name": "Input",
                "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [100, 100], "sizeDelta": [300, 60] },
                "components": [ { "type": "TextElement", "FontSize": 30 }, { "type": "InputField", "TextComponent": "#Input" } ] } ] }
            """;
        const string entry = """
            local form = Tovra.ResMgr.Instance:LoadPrefab("UI/Form.template", false):Instantiate()
            local field = form.Node:Find("Input").SceneObject:GetComponentAt(2)
            LateUpdateBeat:Add(function()
              Tovra.GameMgr.Log("field '" .. field.Text .. "'" .. (field.IsFocused and " focused" or ""))
            end)
            """;
        using var game = new GameTree(entry, new Dictionary<string, string> { ["Reses/UI/Form.template.json"] = form });
        // The field spans 100 to 400 across and 100 to 160 up, so a click at (200, 130) lands
        // inside it. The Chinese character checks that text outside ASCII arrives whole.
        var steps = game.WriteFile("form.txt", "wait 2\nclick 200 130\ntype hallo\nkey Backspace\ntype 你\nkey Enter\n");

        var run = game.Run("--headless --frames 10 --fail-on-error --input " + steps);

        Assert.True(run.ExitCode == 0, run.All);
        var field = run.Lines.Where(l => l.StartsWith("[Info] field ", StringComparison.Ordinal)).ToList();
        // Distinct folds frames that log the same state, so only the order of the states counts,
        // not how long each lasts. The last entry differs from the one before it only by the lost
        // focus, which is what Enter brings about.
        Assert.Equal(["field ''", "field '' focused", "field 'hallo' focused", "field 'hall' focused", "field 'hall你' focused", "field 'hall你'"],
            field.Select(l => l["[Info] ".Length..]).Distinct());
    }

    [Fact]
    public void A_run_that_ends_before_the_script_does_says_so()
    {
        using var game = new GameTree("Tovra.GameMgr.Log('the game ran')");
        var steps = game.WriteFile("long.txt", "wait 2\nwait 5\n");

        var run = game.Run("--headless --frames 4 --input " + steps);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains($"[Warning] The run ended 3 frames before the end of the input script {steps} (at line 2)", run.Lines);
    }

    [Theory]
    [InlineData("missing", "", "{0}: cannot be read: ")]
    [InlineData("bad.txt", "move 1 2\nprss\n", "{0}:2: unknown step 'prss' (steps: ")]
    [InlineData("shot.txt", "wait 1\nscreenshot a.png\n", "{0}:2: screenshot needs a window (drop --headless)")]
    public void A_bad_input_file_stops_the_run_before_it_starts(string name, string text, string error)
    {
        using var game = new GameTree("Tovra.GameMgr.Log('the game ran')");
        // The missing file is only named, not written, so that its reading fails; the other cases
        // get a real file.
        var path = name == "missing" ? Path.Combine(game.GameDirectory, name) : game.WriteFile(name, text);

        var run = game.Run("--headless --frames 2 --input " + path);

        Assert.Equal(2, run.ExitCode);
        // The path takes the place of {0} in the expected text. Only the start is compared,
        // because a reason or the list of known steps may follow it.
        Assert.StartsWith("tovra-player: " + string.Format(System.Globalization.CultureInfo.InvariantCulture, error, path), run.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("[Info] the game ran", run.Lines);
    }

    /// <summary>
    /// In a window the script alone moves the pointer: the window's own pointer (wherever the virtual screen's
    /// mouse is) never shows. The screenshot step saves the picture of its frame at the window's size, also
    /// when <c>--screenshot</c> asks for the same last frame.
    /// </summary>
    [DisplayFact]
    public void A_window_run_takes_the_screenshots_and_ignores_the_windows_own_pointer()
    {
        using var game = new GameTree(FrameLog);
        var shots = Path.Combine(game.WritableRoot, "shots");
        // The move takes frame 1 and the wait frames 2 to 7, so the screenshot falls in frame 8,
        // the run's last, the same one that --screenshot saves.
        var steps = game.WriteFile("shot.txt", $"move 7 9\nwait 6\nscreenshot {shots}/step.png\n");

        var run = game.Run($"--frames 8 --size 320x480 --screenshot {shots}/last.png --input " + steps);

        Assert.True(run.ExitCode == 0, run.All);
        var frames = run.Lines.Where(l => l.StartsWith("[Info] frame ", StringComparison.Ordinal)).ToList();
        Assert.Equal(8, frames.Count);
        // FrameLog writes button and wheel marks after the position, so a line ending in the
        // position also shows that no button or wheel input came through, from the first frame on.
        Assert.All(frames, l => Assert.EndsWith(" 7,9", l));
        foreach (var name in new[] { "step.png", "last.png" })
        {
            var picture = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(shots, name)), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((320, 480), (picture.Width, picture.Height));
        }
    }
}
