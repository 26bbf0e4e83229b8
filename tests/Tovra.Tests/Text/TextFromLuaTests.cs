/*
 * Drives a TextElement from Lua and checks the sizes a script reads back. The constructor starts a
 * HostWorld, builds a label 60 wide and 200 high, and publishes it as the Lua global label. Each
 * test sets the text through Eval and compares the returned number with widths or line heights
 * from TestFonts.
 */
using System.Globalization;
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.Text;
using Tovra.Platform.UI;
using Tovra.Tests.Host;

namespace Tovra.Tests.Text;

/// <summary>What a script sees of a text element it fills: widths with tabs and heights of wrapped CJK lines.</summary>
public sealed class TextFromLuaTests : IDisposable
{
    private const int Size = 20;
    private readonly HostWorld _world = new();
    private readonly TextElement _label;

    public TextFromLuaTests()
    {
        _world.Start();
        _world.Frames(2);
        var holder = new SceneObject("label", withRectNode: true);
        holder.RectNode!.SizeDelta = new Vector2(60f, 200f);
        _label = holder.AddComponent<TextElement>();
        _label.TextFont = TestFonts.NewFont();
        _label.FontSize = Size;
        _world.Lua["label"] = _label;
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ATabWidensTheTextByFourSpaces()
    {
        float expected = TestFonts.Width("a", Size) + 4 * TestFonts.Advance(' ', Size) + TestFonts.Width("b", Size);

        var width = _world.Eval("label.Text = 'a\\tb' return label.PreferredWidth");

        Assert.Equal(expected, Convert.ToSingle(width, CultureInfo.InvariantCulture), 2);
    }

    /// <summary>
    /// With 20-pixel ideographs three fit into 60, so six plain ones take 2 lines. A closing mark
    /// in fourth place may not start a line and pulls 三 down with it: 一二 / 三〕四 / 五. An opening mark
    /// in third place may not end one: 一二 / （三四 / 五.
    /// </summary>
    [Theory]
    [InlineData("一二三四五六", 2)]
    [InlineData("一二三〕四五", 3)]
    [InlineData("一二（三四五", 3)]
    public void WrappedLinesKeepClosingMarksOffTheStartAndOpeningOnesOffTheEnd(string text, int lines)
    {
        var height = _world.Eval("label.Text = '" + text + "' return label.PreferredHeight");

        Assert.Equal(lines * TestFonts.LineHeight(Size), Convert.ToSingle(height, CultureInfo.InvariantCulture), 2);
    }

    [Fact]
    public void AScaledScreenWrapsTheTextAsTheReferenceLayoutDoes()
    {
        var canvas = new SceneObject("Canvas", withRectNode: true);
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        _label.RectNode.SetParent(canvas.RectNode!, false);
        _label.RectNode.SizeDelta = new Vector2(510f, 400f);
        _label.FontSize = 30;
        _world.Eval("label.Text = 'The quick brown fox jumps over the lazy dog while 五个拳击巫师 jump quickly, twice over'");

        var heights = new List<float>();
        foreach (var (width, height) in new[] { (1080, 1920), (518, 921), (546, 971), (360, 640) })
        {
            _world.Engine.Application.SetScreenSize(width, height);
            _world.Frames();
            heights.Add(Convert.ToSingle(_world.Eval("return label.PreferredHeight"), CultureInfo.InvariantCulture));
        }

        // If the text never wrapped, every height would be one line and the comparison below would
        // pass without testing anything.
        Assert.True(heights[0] > 2 * TestFonts.LineHeight(30), "the text should wrap at the reference width");
        Assert.All(heights, h => Assert.Equal(heights[0], h, 2));
    }
}
