/*
 * Measures two text costs in one headless engine: typing coloured text a character per frame, and
 * rebuilding the mesh of an emoji-rich text. Run builds the scene, registers a floor and a row for
 * each cost, lets the table time them in turns, and then measures allocations for the notes.
 * Typing is built before DirectTexts, because DirectTexts replays the strings that Typing worked
 * out in Shown, so that floor and row display the same text. All the texts stay in the scene
 * throughout, so every timed engine step is taken with all of them present.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Tovra.Host.UI.Text;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.Render;
using Tovra.Platform.Text;
using Tovra.Platform.UI;

namespace Tovra.Bench;

/// <summary>
/// Typewriters: 50 texts of 200 characters with colour spans, each typing one character per frame, against the
/// floor of setting the same 50 strings on plain texts each frame (both frames lay the texts out again). Emoji
/// text: the mesh of a warm 2,000-character emoji-rich text, against the same text without its emoji.
/// </summary>
public static class RichTextBench
{
    private const string FontPath = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
    private const int Printers = 50;
    private const int Characters = 200;
    private const float DeltaSeconds = 1f / 30;
    private const int EmojiCharacters = 2_000;
    private const int Rounds = 9;

    /// <summary>
    /// Each line starts with the hexadecimal code point of the entry at the same index in Emoji,
    /// 1F600 for 😀, so a change to one list needs the same change to the other.
    /// </summary>
    private const string EmojiTable = "1F600 0 0 0.25 0.25\n1F602 0.25 0 0.25 0.25\n1F60D 0.5 0 0.25 0.25\n1F44D 0.75 0 0.25 0.25\n" +
                                      "2764 0 0.25 0.25 0.25\n1F389 0.25 0.25 0.25 0.25\n";
    private static readonly string[] Emoji = ["😀", "😂", "😍", "👍", "❤", "🎉"];

    public static BenchTable Run()
    {
        using var engine = new Engine();
        engine.Application.SetScreenSize(1280, 720);
        HeadlessBackend.Attach(engine);
        var font = new TextFont("bench", FontFace.LoadFile(FontPath), fallbacks: []);
        var root = new SceneObject("Screen", withRectNode: true);
        root.AddComponent<Canvas>();

        var table = new BenchTable("richtext", "µs/op");
        table.Say($"Typewriter: {Printers} texts of {Characters} characters with colour spans, one character each per frame, " +
                  $"the whole texts in {Characters} frames of 1/30 s per run (op = one frame); the floor sets the same {Printers} strings on plain texts " +
                  "each frame; both frames lay the changed texts out");
        table.Say($"Emoji text: the mesh of a {EmojiCharacters:N0}-character text with an emoji every 10 characters, warm (text set, glyphs cached; op = one population), " +
                  "against the same text without its emoji on a plain text");

        var typing = new Typing(root.Node, font);
        var direct = new DirectTexts(root.Node, font, typing.Shown);
        Step(engine, 2);
        // A run's seconds cover 200 frames, so this factor of 5,000 turns them into microseconds
        // per frame: a run of 0.1 s gives 500.
        const double UsPerFrame = 1e6 / Characters;
        var floor = table.Floor($"{Printers} texts set directly, per frame (the floor)", () => direct.SetAll(engine), UsPerFrame);
        var printers = table.Row($"{Printers} typewriters stepping, per frame", () => typing.TypeAll(engine), UsPerFrame, floor, Target.AtMost(2));

        var (withEmoji, plain) = EmojiTexts(root.Node, font);
        Step(engine, 2);
        var plainRow = table.Floor("text without emoji, one population (the floor)", Measure.Seconds(() => Populate(plain)), 1e6);
        var emojiRow = table.Row("emoji-rich text, one population", Measure.Seconds(() => Populate(withEmoji)), 1e6, plainRow);
        table.TimeInTurns(Rounds);

        // BytesPerStep has to run before the note is composed, since it also sets
        // CharactersPerFrame, which stays 0 until then.
        long stepBytes = typing.BytesPerStep(engine);
        printers.Note = $"host alloc {stepBytes} B per typewriter step after warm-up (each step's text is a new string, up to " +
                        $"{typing.LongestShown} units; target 0 B: " + (stepBytes == 0 ? "met)" : "NOT MET)") +
                        $"; {typing.CharactersPerFrame:0.##} character(s) per printer per frame";
        floor.Note = Measure.NoAllocation(direct.BytesPerFrame(engine), "per frame");
        emojiRow.Note = $"{withEmoji.SpriteInfo.Count} emoji; " + Measure.NoAllocation(Measure.AllocatedBytes(() => Populate(withEmoji)), "per population");
        plainRow.Note = Measure.NoAllocation(Measure.AllocatedBytes(() => Populate(plain)), "per population");
        return table;
    }

    private static void Step(Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++)
            engine.Step(DeltaSeconds);
    }

    /// <summary>
    /// The vertices are marked dirty first, so that GetMesh rebuilds the mesh although the text has
    /// not changed.
    /// </summary>
    private static void Populate(TextElement element)
    {
        element.SetVerticesDirty();
        element.GetMesh();
    }

    private static TextElement NewText(Node parent, TextFont font, string name)
    {
        var obj = new SceneObject(name, withRectNode: true);
        obj.RectNode!.SetParent(parent, false);
        obj.RectNode.SizeDelta = new Vector2(400f, 300f);
        return AddText<TextElement>(obj, font);
    }

    private static T AddText<T>(SceneObject obj, TextFont font) where T : TextElement
    {
        var element = obj.AddComponent<T>();
        element.TextFont = font;
        element.FontSize = 18;
        return element;
    }

    /// <summary>A line of 200 characters: plain words with colour spans every few words.</summary>
    private static string ColouredText(int seed)
    {
        string[] words = ["the", "chat", "panel", "types", "每一个", "人", "slowly", "and", "kindly", "文字"];
        string[] colours = ["#FF4040", "#40C0FF", "#FFD000"];
        var text = new StringBuilder();
        int plain = 0;
        // The loop counts only visible characters, not the colour tags, and starts at the seed so
        // that neighbouring printers get different texts.
        for (int i = seed; plain < Characters; i++)
        {
            var word = words[i % words.Length] + " ";
            // A word that would pass the limit is replaced by just enough x's to land on exactly
            // 200: with 197 characters placed, "the " would make 201, so "xxx" is used. SetAll
            // relies on that length, as it indexes 200 steps per text.
            if (plain + word.Length > Characters)
                word = new string('x', Characters - plain);
            // Every fourth word is coloured, and since 4 and 3 share no factor the spans go
            // through all three colours: words 0, 4 and 8 take colours 0, 1 and 2.
            if (i % 4 == 0)
                text.Append("<color=").Append(colours[i % colours.Length]).Append('>').Append(word).Append("</color>");
            else
                text.Append(word);
            plain += word.Length;
        }
        return text.ToString();
    }

    /// <summary>The typewriters, restarted outside the timed part when their text is done.</summary>
    private sealed class Typing
    {
        private readonly UiPrinter[] _printers = new UiPrinter[Printers];
        private readonly string[] _texts = new string[Printers];

        public Typing(Node parent, TextFont font)
        {
            for (int i = 0; i < Printers; i++)
            {
                var element = NewText(parent, font, "Printer" + i);
                _printers[i] = element.SceneObject.AddComponent<UiPrinter>();
                // Half a frame: each frame the wait is over and one character more is typed.
                _printers[i].PrintWaitTime = DeltaSeconds / 2;
                _texts[i] = ColouredText(i);
            }
            // What a printer shows at each step, for the floor to set directly.
            Shown = new string[Printers][];
            for (int i = 0; i < Printers; i++)
            {
                // DealColorIndex is called first on the same printer, and GetShowStr is then given
                // ever longer prefixes of its result. Entry 0 therefore shows one character and
                // the last entry the whole text. The strings are built here once, so the timed
                // floor only reads them.
                var plain = _printers[i].DealColorIndex(_texts[i]);
                Shown[i] = [.. Enumerable.Range(1, plain.Length).Select(n => _printers[i].GetShowStr(plain.AsSpan(0, n)))];
            }
            LongestShown = Shown.Max(steps => steps[^1].Length);
        }

        public string[][] Shown { get; }

        public int LongestShown { get; }

        public double CharactersPerFrame { get; private set; }

        /// <summary>Types every text whole from a fresh start (the start itself not timed).</summary>
        public double TypeAll(Engine engine)
        {
            Restart(engine);
            var watch = Stopwatch.StartNew();
            Step(engine, Characters);
            return watch.Elapsed.TotalSeconds;
        }

        /// <summary>Bytes per printer step in the middle of a text, and checks that each step types one character.</summary>
        public long BytesPerStep(Engine engine)
        {
            const int frames = 100;
            Restart(engine);
            // Fifty steps of warm-up plus 100 measured ones end near character 150 of 200, so no
            // text finishes inside the measurement.
            Step(engine, 50);
            var element = _printers[0].SceneObject.GetComponent<TextElement>()!;
            string before = element.Text;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            Step(engine, frames);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // The position of a displayed string in Shown[0] tells how far printer 0 has typed.
            // Going from entry 50 to entry 150 gives 100 / 100 = 1 per frame; a string that is not
            // in the list gives an index of -1.
            int from = Array.IndexOf(Shown[0], before), to = Array.IndexOf(Shown[0], element.Text);
            CharactersPerFrame = (to - from) / (double)frames;
            // Integer division by 5,000 printer steps: a total below 5,000 bytes is reported as 0.
            return bytes / (frames * Printers);
        }

        /// <summary>
        /// Stops each printer before giving it its text again. The step at the end runs before the
        /// callers start their watch or counter, which keeps the cost of starting out of their
        /// figures.
        /// </summary>
        private void Restart(Engine engine)
        {
            for (int i = 0; i < Printers; i++)
            {
                _printers[i].StopTextPrinter();
                _printers[i].DoTextPrinter(_texts[i], 0f, null);
            }
            Step(engine, 1);
        }
    }

    /// <summary>The floor: the same strings set on plain texts, one step each per frame.</summary>
    private sealed class DirectTexts
    {
        private readonly TextElement[] _texts = new TextElement[Printers];
        private readonly string[][] _shown;

        public DirectTexts(Node parent, TextFont font, string[][] shown)
        {
            _shown = shown;
            for (int i = 0; i < Printers; i++)
                _texts[i] = NewText(parent, font, "Direct" + i);
        }

        /// <summary>Sets every step's string of every text in turn, one step per frame.</summary>
        public double SetAll(Engine engine)
        {
            var watch = Stopwatch.StartNew();
            for (int step = 0; step < Characters; step++)
            {
                // All texts change before the single engine step, so one frame carries all 50
                // changes. A repeated run changes every string too, because it goes from the whole
                // text back to one character.
                for (int i = 0; i < Printers; i++)
                    _texts[i].Text = _shown[i][step];
                engine.Step(DeltaSeconds);
            }
            return watch.Elapsed.TotalSeconds;
        }

        public long BytesPerFrame(Engine engine) => Measure.AllocatedBytes(() => SetAll(engine)) / Characters;
    }

    private static (InlineText WithEmoji, TextElement Plain) EmojiTexts(Node parent, TextFont font)
    {
        var rich = new StringBuilder();
        var plain = new StringBuilder();
        const string filler = "聊天 chat 9";
        // The filler is 9 UTF-16 units and a surrogate-pair emoji adds 2, so a pass adds up to 11
        // and the rich text can end slightly above 2,000. The plain text gets the same number of
        // fillers and is shorter by the emoji units.
        for (int i = 0; rich.Length < EmojiCharacters; i++)
        {
            rich.Append(filler).Append(Emoji[i % Emoji.Length]);
            plain.Append(filler);
        }
        var obj = new SceneObject("EmojiText", withRectNode: true);
        obj.RectNode!.SetParent(parent, false);
        obj.RectNode.SizeDelta = new Vector2(800f, 0f);
        var inline = obj.AddComponent<InlineText>();
        inline.textAsset = new TextAsset("emoji.txt", Encoding.UTF8.GetBytes(EmojiTable));
        inline.TextFont = font;
        inline.FontSize = 18;
        // The rectangle has zero height, so overflow is what keeps the lines that run below it;
        // the plain text gets the same width and mode to stay comparable.
        inline.VerticalOverflow = VerticalWrapMode.Overflow;
        inline.Text = rich.ToString();
        var other = NewText(parent, font, "PlainText");
        other.RectNode.SizeDelta = new Vector2(800f, 0f);
        other.VerticalOverflow = VerticalWrapMode.Overflow;
        other.Text = plain.ToString();
        return (inline, other);
    }
}
