using System.Numerics;
using System.Text;
using Tovra.Host.UI.Text;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Tests.RichText;
using Tovra.Tests.Text;

namespace Tovra.Tests.UiApi;

/// <summary>With an emoji text started, the display-width helpers count and cut by its emoji table.</summary>
[Collection(EmojiTableCollection.Name)]
public sealed class TextProcessingEmojiTests : IDisposable
{
    private readonly UiApiWorld _world = new();

    public TextProcessingEmojiTests()
    {
        InlineText.emojiRects.Clear();
        var holder = new SceneObject("chat", withRectNode: true);
        holder.RectNode!.SizeDelta = new Vector2(300f, 100f);
        var chat = holder.AddComponent<InlineText>();
        chat.TextFont = TestFonts.NewFont();
        chat.textAsset = new TextAsset("emoji.txt", Encoding.UTF8.GetBytes(EmojiTableTestBase.Table));
        _world.Frames(2);
    }

    public void Dispose()
    {
        _world.Dispose();
        InlineText.emojiRects.Clear();
    }

    // The smiley and the two-pair flag are in the table and count 2; the parrot is not and counts nothing.
    [Theory]
    [InlineData("CSharpTool.TMPStringLength('a😀')", "3")]
    [InlineData("CSharpTool.TMPStringLength('🇨🇳中')", "4")]
    [InlineData("CSharpTool.TMPStringLength('🦜')", "0")]
    [InlineData("CSharpTool.TMPSplitByLen('a🇨🇳b', 2)", "a")]
    [InlineData("CSharpTool.TMPSplitByLen('a🇨🇳b', 3)", "a🇨🇳")]
    [InlineData("CSharpTool.TMPSplitByLen('😀😀😀', 5)", "😀😀")]
    public void The_emoji_text_supplies_the_length_and_the_cut(string call, string expected)
    {
        Assert.Equal("ok:" + expected, _world.Try(call));
    }
}
