using System.Globalization;
using System.Text.RegularExpressions;
using Tovra.Tests.UI;

namespace Tovra.Tests.Player;

/// <summary>
/// Where the demo's screen tabs are on the 540×960 window (input points, y up): one tab per entry of the
/// <c>Screens</c> list in LuaMain.lua, sharing the bar's width, so a new screen moves every tab.
/// </summary>
internal static partial class DemoTabs
{
    // The bar of ScreenTabs.template: 60 units high at the top of the 1080×1920 reference, padding and spacing 6.
    private const float ReferenceWidth = 1080f, Padding = 6f, Spacing = 6f, BarHeight = 60f;
    private const float UnitsToPixels = 0.5f;
    private const int ScreenHeight = 960;

    /// <summary>The screens' titles in tab order.</summary>
    public static IReadOnlyList<string> Titles { get; } = ReadTitles();

    /// <summary>The input file's step that clicks the tab of <paramref name="title"/>.</summary>
    public static string Click(string title)
    {
        int index = Titles.ToList().IndexOf(title);
        Assert.True(index >= 0, "no demo screen titled " + title + ": " + string.Join(", ", Titles));
        float width = (ReferenceWidth - 2 * Padding - Spacing * (Titles.Count - 1)) / Titles.Count;
        float x = (Padding + index * (width + Spacing) + width / 2) * UnitsToPixels;
        float y = ScreenHeight - BarHeight / 2 * UnitsToPixels;
        return string.Create(CultureInfo.InvariantCulture, $"click {MathF.Round(x)} {MathF.Round(y)}");
    }

    private static List<string> ReadTitles()
    {
        var main = File.ReadAllText(Path.Combine(ShowcaseSample.FindRepository(), "samples", "demo", "Lua", "LuaMain.lua"));
        return [.. ScreenEntry().Matches(main).Select(m => m.Groups[1].Value)];
    }

    [GeneratedRegex("""^\s*\{ title = "([^"]+)",""", RegexOptions.Multiline)]
    private static partial Regex ScreenEntry();
}
