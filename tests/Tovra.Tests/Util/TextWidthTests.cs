/*
 * Checks the text helpers that measure, cut and validate strings by display width, where a code
 * below 127 is one column wide and any other UTF-16 unit two. The first class calls Util2
 * directly, and the second repeats some cuts through Lua to see that whole characters arrive
 * there.
 */
using Tovra.Host.Util;

namespace Tovra.Tests.Util;

public class TextWidthTests
{
    /// <summary>
    /// "a中" is 1 + 2 = 3. U+007F already counts as 2, since the narrow range ends at 126.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("abc", 3)]
    [InlineData("a中", 3)]
    [InlineData("\u007F", 2)]
    [InlineData("~", 1)]
    [InlineData("😀", 4)] // a surrogate pair counts per UTF-16 unit
    public void CharCount_sums_widths(string text, int expected) =>
        Assert.Equal(expected, Util2.CharCount(text));

    [Theory]
    [InlineData(0, true)]
    [InlineData(126, true)]
    [InlineData(127, false)]
    [InlineData(0x4E2D, false)]
    public void IsCharOne_is_true_below_127(int code, bool expected) =>
        Assert.Equal(expected, Util2.IsCharOne(code));

    /// <summary>
    /// Characters are added until the sum reaches the width, and the one that reaches it is kept
    /// whole: "a中b" at 2 goes 1, then 3, and stops. The first character is taken even for a width
    /// of 0 or below.
    /// </summary>
    [Theory]
    [InlineData("a中b", 2, "a中")]
    [InlineData("a中b", 1, "a")]
    [InlineData("a中b", 3, "a中")]
    [InlineData("a中b", 4, "a中b")]
    [InlineData("a中b", 99, "a中b")]
    [InlineData("中a", 1, "中")]
    [InlineData("abc", 0, "a")]
    [InlineData("abc", -3, "a")]
    [InlineData("", 5, "")]
    [InlineData("", 0, "")]
    // A surrogate pair is one character: both halves are taken (and counted) together.
    [InlineData("a😀b", 3, "a😀")]
    [InlineData("a😀b", 2, "a😀")]
    [InlineData("a😀b", 1, "a")]
    [InlineData("a😀b", 5, "a😀")]
    [InlineData("a😀b", 6, "a😀b")]
    [InlineData("😀b", 0, "😀")]
    public void SplitByLen_stops_at_the_character_reaching_the_width(string text, int width, string expected) =>
        Assert.Equal(expected, Util2.SplitByLen(text, width));

    /// <summary>
    /// Null means that every character is usable. The rows pin the edges of the Chinese range:
    /// U+4DFF and U+9FA6 fall just outside, U+9FA5 is the last one inside.
    /// </summary>
    [Theory]
    [InlineData("玩家_01", "_")]
    [InlineData("玩家·01", null)]
    [InlineData("", null)]
    [InlineData("AZaz09", null)]
    [InlineData("名 字", " ")]
    [InlineData("\u9FA5\u9FA6", "\u9FA6")]
    [InlineData("\u4DFF", "\u4DFF")]
    [InlineData("ab😀", "😀")]
    [InlineData("😀a", "😀")]
    public void CheckString_gives_the_first_unusable_character(string text, string? expected) =>
        Assert.Equal(expected, Util2.CheckString(text));
}

/// <summary>The same cuts through the bridge: a split surrogate pair would reach Lua as U+FFFD.</summary>
public sealed class TextWidthScriptTests(ScriptHost host) : IClassFixture<ScriptHost>
{
    [Theory]
    [InlineData("Util2.SplitByLen('a😀b', 3)", "a😀")]
    [InlineData("Util2.SplitByLen('😀😀', 1)", "😀")]
    [InlineData("Util2.CheckString('ab😀')", "😀")]
    public void Cuts_reach_lua_as_whole_characters(string call, string expected)
    {
        // Compared in Lua, byte for byte: U+1F600 is F0 9F 98 80 in UTF-8.
        Assert.Equal([true, (double)System.Text.Encoding.UTF8.GetByteCount(expected)],
            host.World.Lua.DoString($"local s = {call} return s == '{expected}', #s"));
    }
}
