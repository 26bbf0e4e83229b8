/*
 * Times text layout per character with a cold and a warm glyph cache, against a loop that only
 * looks up and sums advances. Run uses the same seeded text and one shared FontFace for all three;
 * what makes a row cold or warm is whether its TextFont is new for each call or kept. Line counts
 * and allocations are read after the timing.
 */
using System.Text;
using Tovra.Platform.Text;

namespace Tovra.Bench;

/// <summary>
/// Populating 10,000 characters of mixed Chinese and Latin text with a cold glyph cache (a new font, so every
/// glyph is rasterized) and a warm one, against the floor: the bare glyph-metrics loop over the same characters.
/// </summary>
public static class TextBench
{
    private const string FontPath = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
    private const int Characters = 10_000;

    private const int Rounds = 9;

    public static BenchTable Run()
    {
        var face = FontFace.LoadFile(FontPath);
        string text = MixedText();
        TextGenerationSettings Settings(TextFont font) => new()
        {
            Font = font,
            FontSize = 20,
            GenerationExtents = new(800f, 0f),
            VerticalOverflow = VerticalWrapMode.Overflow,
        };
        var coldGenerator = new TextGenerator();
        var warmGenerator = new TextGenerator();
        var warmSettings = Settings(new TextFont("warm", face, fallbacks: []));
        const double NsPerCharacter = 1e9 / Characters;

        // Summing into a variable that is kept alive at the end gives the loop's result a use, so
        // the work cannot be optimized away as dead.
        float sink = 0f;
        var table = new BenchTable("text", "ns/character");
        var floor = table.Floor("glyph-metrics loop (the floor)", Measure.Seconds(() => sink += MetricsLoop(face, text)), NsPerCharacter);
        // The font is constructed inside the timed action, so its creation counts towards the cold
        // figure.
        var cold = table.Row("populate, cold cache (a new font: every glyph rasterized into the atlas)",
            Measure.Seconds(() => coldGenerator.Populate(text, Settings(new TextFont("cold", face, fallbacks: [])))), NsPerCharacter, floor);
        var warm = table.Row("populate, warm cache", Measure.Seconds(() => warmGenerator.Populate(text, warmSettings)), NsPerCharacter, floor);
        table.TimeInTurns(Rounds);

        warm.Note = Measure.NoAllocation(Measure.AllocatedBytes(() => warmGenerator.Populate(text, warmSettings)), "per population");
        cold.Note = $"{coldGenerator.LineCount} lines";
        table.Say($"{Characters:N0} UTF-16 characters of mixed Chinese and Latin text, font size 20, wrapped at 800 pixels ({warmGenerator.LineCount} lines)");
        GC.KeepAlive(sink);
        return table;
    }

    /// <summary>Glyph lookup and advance of every character, the least any layout has to do.</summary>
    private static float MetricsLoop(FontFace face, string text)
    {
        float scale = face.EmScale(20), x = 0f;
        foreach (char c in text)
            x += face.GlyphAdvance(face.FindGlyph(c)) * scale;
        return x;
    }

    private static string MixedText()
    {
        const string chinese = "在这个世界上每一个人都有自己的梦想我们一起努力实现它吧今天天气很好";
        const string latin = "The quick brown fox jumps over the lazy dog ";
        var builder = new StringBuilder(Characters);
        var random = new Random(7);
        // A coin flip picks 8 Chinese or 12 Latin characters, from a start that leaves room for
        // the slice. The last slice can pass 10,000, so the return cuts the text to length. The
        // seed is fixed, so repeated runs get the same text.
        while (builder.Length < Characters)
            builder.Append(random.Next(2) == 0 ? chinese.AsSpan(random.Next(chinese.Length - 8), 8) : latin.AsSpan(random.Next(latin.Length - 12), 12));
        return builder.ToString(0, Characters);
    }
}
