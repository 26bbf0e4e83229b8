using System.Text.RegularExpressions;
using StbImageSharp;
using Tovra.Pack;
using Tovra.Tests.UI;

namespace Tovra.Tests.Player;

/// <summary>
/// The packed demo in a window, driven by an input script: its tab switches to the chat screen, whose lines show
/// their emoji in colour inside the line, and whose typewriter lines type one character a frame until a tap
/// finishes the second line mid-way. Screenshot points are pixels of the 540×960 window from its top-left corner.
/// </summary>
public sealed partial class ChatScreenRunTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tovra-chat-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    // Rows of the lines (70 units of the 1080×1920 reference, 35 pixels), their left edge, and the emoji's size:
    // the font size, 48 units.
    private const int Said1Top = 100, Said2Top = 150, Typed1Top = 210, LineHeight = 35, LineLeft = 45;
    private const int EmojiSize = 24;

    private const string Line1 = "Bring the <color=#FFB040>map</color>, please";
    private const string Line2 = "And a <color=#60C0FF>torch</color>, it gets dark early";

    /// <summary>The chat tab in frames 3 and 4; the panel is tapped in frames 40 and 41, while the second line is typed.</summary>
    private static string Steps(string shots) => $"""
        wait 2
        {DemoTabs.Click("Chat")}
        wait 35
        click 270 630
        wait 3
        screenshot {shots}/chat.png
        """;

    [DisplayFact]
    public void The_chat_screen_shows_emoji_inside_their_lines_and_types_its_lines_until_a_tap_finishes_one()
    {
        var game = Path.Combine(_root, "game");
        Packer.Run(Path.Combine(ShowcaseSample.FindRepository(), "samples", "demo"), Path.Combine(game, "StreamingAssets"), new LineProgress(TextWriter.Null));
        var shots = Path.Combine(_root, "shots");
        var steps = Path.Combine(_root, "steps.txt");
        File.WriteAllText(steps, Steps(shots));

        var run = PlayerProcess.Run(["--frames", "46", "--fail-on-error", "--input", steps, "--game", game, "--writable", Path.Combine(_root, "writable")]);

        Assert.True(run.ExitCode == 0, run.All);
        Assert.True(!run.Lines.Any(l => l.StartsWith("[Warning]", StringComparison.Ordinal)), string.Join("\n", run.Lines.Where(l => l.StartsWith("[Warning]", StringComparison.Ordinal))));
        var log = run.Lines.Where(l => l.StartsWith("[Info] chat: ", StringComparison.Ordinal) || l.StartsWith("[Info] demo: ", StringComparison.Ordinal))
            .Select(l => l["[Info] ".Length..]).ToList();
        var line1 = Typed(log, 1);
        var line2 = Typed(log, 2);
        var events = log.Where(l => !l.StartsWith("chat: step ", StringComparison.Ordinal));

        Assert.Equal(["demo: showing the Showcase screen", "demo: showing the Chat screen", "chat: line 1 typed", "chat: line 2 finished by a tap"], events);
        // One character a frame, a colour span in its colour from its first character on, its tags never half-written.
        Assert.Equal(PlainOf(Line1).Length, line1.Count);
        Assert.All(line1.Select((text, i) => (text, i)), step => Assert.Equal(PlainOf(Line1)[..(step.i + 1)], PlainOf(step.text)));
        Assert.Contains("Bring the <color=#FFB040>m</color>", line1);
        Assert.Equal(Line1, line1[^1]);
        // The tap comes mid-line: the steps before it are prefixes, then the whole line at once.
        Assert.InRange(line2.Count, 6, PlainOf(Line2).Length - 5);
        Assert.All(line2.SkipLast(1).Select((text, i) => (text, i)), step => Assert.Equal(PlainOf(Line2)[..(step.i + 1)], PlainOf(step.text)));
        Assert.Equal(Line2, line2[^1]);

        var shot = Screenshots.Shot(shots, "chat.png");
        var wrong = new List<string>();
        CheckEmoji(shot, Said1Top, "the smiley", (r, g, b) => r > 200 && g > 120 && b < 90, wrong);
        CheckEmoji(shot, Said2Top, "the heart", (r, g, b) => r > 180 && g < 70 && b < 90, wrong);
        int span = Where(shot, Typed1Top, (r, g, b) => r > 220 && g is > 140 and < 200 && b < 100).Count;
        if (span < 20)
            wrong.Add($"the typed line's colour span shows in its orange: {span} pixels");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>The logged steps of typed line <paramref name="line"/>, in order.</summary>
    private static List<string> Typed(List<string> log, int line)
    {
        var prefix = "chat: step " + line + " '";
        return [.. log.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l[prefix.Length..^1])];
    }

    private static string PlainOf(string text) => ColourTag().Replace(text, "");

    [GeneratedRegex("</?color[^>]*>")]
    private static partial Regex ColourTag();

    /// <summary>
    /// The emoji's colour shows in its line's rows, about the font size high, to the right of the line's first
    /// letters and on their baseline.
    /// </summary>
    private static void CheckEmoji(ImageResult shot, int top, string what, Func<int, int, int, bool> colour, List<string> wrong)
    {
        var emoji = Where(shot, top, colour);
        var white = Where(shot, top, (r, g, b) => r > 200 && g > 200 && b > 200);
        if (emoji.Count < 100 || white.Count < 50)
        {
            wrong.Add($"{what}: {emoji.Count} pixels of its colour and {white.Count} white ones in its line");
            return;
        }
        int height = emoji.Max(p => p.Y) - emoji.Min(p => p.Y) + 1;
        if (height is < EmojiSize * 3 / 4 or > EmojiSize + 1)
            wrong.Add($"{what} is {height} pixels high, not about {EmojiSize}");
        if (emoji.Min(p => p.X) <= white.Min(p => p.X))
            wrong.Add($"{what} is not after the line's first letters");
        // Both lines begin with letters that have no descender ("Lu", "Su"): their bottom is the baseline.
        int baseline = white.Where(p => p.X < LineLeft + 40).Max(p => p.Y);
        int drop = emoji.Max(p => p.Y) - baseline;
        if (drop is < -5 or > 5)
            wrong.Add($"{what} does not sit on the line: its bottom is {drop} pixels from the baseline");
    }

    /// <summary>The points of a line's rows whose colour <paramref name="colour"/> accepts.</summary>
    private static List<(int X, int Y)> Where(ImageResult shot, int top, Func<int, int, int, bool> colour)
    {
        var points = new List<(int X, int Y)>();
        for (int y = top; y < top + LineHeight; y++)
        {
            for (int x = LineLeft - 5; x < shot.Width; x++)
            {
                int at = (y * shot.Width + x) * 4;
                if (colour(shot.Data[at], shot.Data[at + 1], shot.Data[at + 2]))
                    points.Add((x, y));
            }
        }
        return points;
    }
}
