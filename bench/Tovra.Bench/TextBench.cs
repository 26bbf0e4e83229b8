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

    // Enough runs for the tiered JIT to reach its optimized code.
    private const int WarmRuns = 200;
    private const int ColdRuns = 20;

    public static void Run()
    {
        var face = FontFace.LoadFile(FontPath);
        string text = MixedText();
        var generator = new TextGenerator();
        TextGenerationSettings Settings(TextFont font) => new()
        {
            Font = font,
            FontSize = 20,
            GenerationExtents = new(800f, 0f),
            VerticalOverflow = VerticalWrapMode.Overflow,
        };

        float sink = 0f;
        double floor = Measure.BestSeconds(() => sink += MetricsLoop(face, text), WarmRuns);
        double cold = Measure.BestSeconds(() => generator.Populate(text, Settings(new TextFont("cold", face, fallbacks: []))), ColdRuns);
        var warmFont = new TextFont("warm", face, fallbacks: []);
        var warmSettings = Settings(warmFont);
        double warm = Measure.BestSeconds(() => generator.Populate(text, warmSettings), WarmRuns);
        long allocated = Measure.AllocatedBytes(() => generator.Populate(text, warmSettings));

        double floorNs = floor * 1e9 / Characters;
        Console.WriteLine($"text: populating {Characters:N0} characters of mixed Chinese and Latin text ({generator.LineCount} lines)");
        Measure.Row("glyph-metrics loop (floor)", floorNs, floorNs);
        Measure.Row("populate, cold cache (rasterizes every glyph)", cold * 1e9 / Characters, floorNs);
        Measure.Row("populate, warm cache", warm * 1e9 / Characters, floorNs, $"{allocated} bytes allocated");
        GC.KeepAlive(sink);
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
        while (builder.Length < Characters)
            builder.Append(random.Next(2) == 0 ? chinese.AsSpan(random.Next(chinese.Length - 8), 8) : latin.AsSpan(random.Next(latin.Length - 12), 12));
        return builder.ToString(0, Characters);
    }
}
