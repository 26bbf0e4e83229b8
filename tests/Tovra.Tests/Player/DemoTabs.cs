using System.Globalization;
using System.Text.RegularExpressions;
using Tovra.Tests.UI;

namespace Tovra.Tests.Player;

/// <summary>
/// Where the demo's screen tabs sit on its 540×960 screen: LuaMain.lua lists the screens (one tab each, in that
/// order) and ScreenTabs.template lays the tabs out evenly along the top bar, so a tab's place follows from the
/// number of screens and is read, not written down, by the tests that click them.
/// </summary>
internal static partial class DemoTabs
{
    // The bar in template units (half a pixel each on the 540×960 screen): 1080 wide, 60 high, padding and spacing 6.
    const float BarWidth = 1080f, BarHeight = 60f, Padding = 6f, Spacing = 6f, PixelsPerUnit = 0.5f;
    const int ScreenHeight = 960;

    [GeneratedRegex(@"\{\s*title\s*=\s*""([^""]+)""")]
    private static partial Regex ScreenTitle();

    /// <summary>The screen titles of LuaMain.lua's list, in tab order.</summary>
    public static IReadOnlyList<string> Titles()
    {
        var entry = File.ReadAllText(Path.Combine(ShowcaseSample.FindRepository(), "samples", "demo", "Lua", "LuaMain.lua"));
        return [.. ScreenTitle().Matches(entry).Select(m => m.Groups[1].Value)];
    }

    /// <summary>The centre of the tab of <paramref name="title"/> as an input script's point (pixels, y up), "X Y".</summary>
    public static string Centre(string title)
    {
        var titles = Titles();
        int index = titles.ToList().IndexOf(title);
        Assert.True(index >= 0, "LuaMain.lua lists no screen " + title + ": " + string.Join(", ", titles));
        float width = (BarWidth - 2 * Padding - Spacing * (titles.Count - 1)) / titles.Count;
        float x = (Padding + index * (width + Spacing) + width / 2) * PixelsPerUnit;
        float y = ScreenHeight - BarHeight / 2 * PixelsPerUnit;
        return string.Create(CultureInfo.InvariantCulture, $"{x:0.#} {y:0.#}");
    }
}
