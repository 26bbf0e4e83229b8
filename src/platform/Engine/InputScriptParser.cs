/*
 * Turns script text into an ordered list of InputStep records, or throws InputScriptException at
 * the first line it cannot read. Parse splits a line into words and looks the first one up in the
 * Steps table; the entry's delegate receives a Line, checks the word count and builds the step
 * through Line's converters. Failures carry the script name and line number in the form Problem
 * gives them, which InputScript reuses for messages during playback. Nothing is kept between
 * calls.
 */
using System.Globalization;
using System.Numerics;

namespace Tovra.Platform.Engine;

/// <summary>The line syntax of input scripts: one step per line, blank lines and lines starting with "#" skipped.</summary>
static class InputScriptParser
{
    /// <summary>The most frames one step may last: more than nine hours at 30 frames a second.</summary>
    public const int MaxFrames = 1_000_000;

    const string ButtonWords = "left|right|middle";
    static readonly string[] ButtonNames = ["left", "right", "middle"];
    static readonly char[] Blanks = [' ', '\t'];

    sealed record Syntax(string Usage, Func<Line, InputStep> Read);

    /// <summary>
    /// Keys match case-sensitively, so "Move" is unknown. A delegate must check Count before
    /// reading words by index, except where OptionalButton does the checking itself. "drag 0 0 100
    /// 50 over 10 frames right" has 9 words: points at 1 and 3, "over" at 5, button at 8.
    /// </summary>
    static readonly Dictionary<string, Syntax> Steps = new(StringComparer.Ordinal)
    {
        ["move"] = new("move X Y [over N frames]", l => l.Count switch
        {
            3 => new MoveStep(l.Number, l.Point(1)),
            6 => new MoveStep(l.Number, l.Point(1), l.Over(3)),
            _ => throw l.Malformed(),
        }),
        ["press"] = new($"press [{ButtonWords}]", l => new PressStep(l.Number, l.OptionalButton(1))),
        ["release"] = new($"release [{ButtonWords}]", l => new ReleaseStep(l.Number, l.OptionalButton(1))),
        ["click"] = new($"click X Y [{ButtonWords}]", l => l.Count is 3 or 4 ? new ClickStep(l.Number, l.Point(1), l.OptionalButton(3)) : throw l.Malformed()),
        ["drag"] = new($"drag X1 Y1 X2 Y2 over N frames [{ButtonWords}]", l =>
            l.Count is 8 or 9 ? new DragStep(l.Number, l.Point(1), l.Point(3), l.Over(5), l.OptionalButton(8)) : throw l.Malformed()),
        ["scroll"] = new("scroll DX DY", l => l.Count == 3 ? new ScrollStep(l.Number, l.Point(1)) : throw l.Malformed()),
        ["type"] = new("type TEXT", l => l.Rest is { Length: > 0 } text ? new TypeStep(l.Number, text) : throw l.Malformed()),
        ["key"] = new("key NAME", l => l.Count == 2 ? new KeyStep(l.Number, l.KeyName(1)) : throw l.Malformed()),
        ["keydown"] = new("keydown NAME", l => l.Count == 2 ? new KeyDownStep(l.Number, l.KeyName(1)) : throw l.Malformed()),
        ["keyup"] = new("keyup NAME", l => l.Count == 2 ? new KeyUpStep(l.Number, l.KeyName(1)) : throw l.Malformed()),
        ["wait"] = new("wait N [frames]", l => l.Count == 2 || (l.Count == 3 && l.IsFramesWord(2)) ? new WaitStep(l.Number, l.Frames(1)) : throw l.Malformed()),
        ["screenshot"] = new("screenshot FILE", l => l.Rest.Trim() is { Length: > 0 } path ? new ScreenshotStep(l.Number, path) : throw l.Malformed()),
    };

    /// <summary>
    /// Must stay below Steps: static initialisers run in textual order, and Steps would still be
    /// null above it.
    /// </summary>
    static readonly string StepList = string.Join(", ", Steps.Keys);

    public static List<InputStep> Parse(string text, string name)
    {
        var steps = new List<InputStep>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Trailing blanks survive because "type" sends them as text. Leading ones must go,
            // since Rest counts from the start of the step's word.
            var line = lines[i].TrimEnd('\r').TrimStart(Blanks);
            if (line.Length == 0 || line[0] == '#')
                continue;
            var words = line.Split(Blanks, StringSplitOptions.RemoveEmptyEntries);
            // Skipped lines count too, so the number matches what an editor shows.
            var number = i + 1;
            if (!Steps.TryGetValue(words[0], out var syntax))
                throw new InputScriptException(Problem(name, number, $"unknown step '{words[0]}' (steps: {StepList})"));
            steps.Add(syntax.Read(new Line(name, number, line, words, syntax.Usage)));
        }
        return steps;
    }

    public static string Problem(string name, int line, string problem) => $"{name}:{line}: {problem}";

    /// <summary>One line being read, with the checks that turn its words into values or throw.</summary>
    sealed class Line(string name, int number, string text, string[] words, string usage)
    {
        public int Number => number;

        public int Count => words.Length;

        /// <summary>Everything after the step's word and the one blank that follows it, as written.</summary>
        public string Rest => text.Length > words[0].Length ? text[(words[0].Length + 1)..] : "";

        public InputScriptException Malformed() => Fail($"expected '{usage}'");

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw" inside
        /// conditional expressions.
        /// </summary>
        InputScriptException Fail(string problem) => new(Problem(name, number, problem));

        public Vector2 Point(int at) => new(Coordinate(at), Coordinate(at + 1));

        /// <summary>
        /// The invariant culture makes "1.5" read alike on every machine. The finiteness check is
        /// needed because parsing also accepts "NaN" and "Infinity".
        /// </summary>
        float Coordinate(int at) =>
            float.TryParse(words[at], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)
                ? value
                : throw Fail($"'{words[at]}' is not a number");

        /// <summary>"over N frames" starting at word <paramref name="at"/>.</summary>
        public int Over(int at) => words[at] == "over" && IsFramesWord(at + 2) ? Frames(at + 1) : throw Malformed();

        public bool IsFramesWord(int at) => words[at] is "frames" or "frame";

        /// <summary>
        /// NumberStyles.None refuses signs, blanks and separators; a number too large for int fails
        /// to parse and gets the same message as 0.
        /// </summary>
        public int Frames(int at) =>
            int.TryParse(words[at], NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames is > 0 and <= MaxFrames
                ? frames
                : throw Fail($"'{words[at]}' is not a number of frames (a whole number from 1 to {MaxFrames})");

        /// <summary>
        /// The button may only be the last word: a missing one means 0 (left), and "press left
        /// right" is malformed. The index in ButtonNames is the button code, so "middle" gives 2.
        /// </summary>
        public int OptionalButton(int at)
        {
            if (at >= words.Length)
                return 0;
            if (at + 1 < words.Length)
                throw Malformed();
            int button = Array.IndexOf(ButtonNames, words[at]);
            return button >= 0 ? button : throw Fail($"'{words[at]}' is not a button (left, right or middle)");
        }

        /// <summary>
        /// IsName runs first so that "5" or "A,B" never reaches the enum parser. None is refused
        /// because Input drops it without a message.
        /// </summary>
        public Key KeyName(int at) =>
            IsName(words[at]) && Enum.TryParse<Key>(words[at], ignoreCase: true, out var key) && key != Key.None
                ? key
                : throw Fail($"'{words[at]}' is not a key (names as in Key: A, Digit1, Enter, Space, Left, F1…)");

        /// <summary>A plain name: enum parsing would also take numbers and comma-joined lists.</summary>
        static bool IsName(string word) => char.IsAsciiLetter(word[0]) && word.All(char.IsAsciiLetterOrDigit);
    }
}
