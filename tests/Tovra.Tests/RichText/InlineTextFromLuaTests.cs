/*
 * Sets an emoji text from a Lua script and reads it back through the same member. The constructor
 * starts a host world, builds a text element with a small emoji table and publishes it to Lua as
 * the global "chat". The table of emoji rectangles is static, so it is cleared before and after
 * each test.
 */
using System.Numerics;
using System.Text;
using Tovra.Host.UI.Text;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Tests.Host;
using Tovra.Tests.Text;

namespace Tovra.Tests.RichText;

/// <summary>What a script sees of an emoji text it fills through the text element's members.</summary>
[Collection(EmojiTableCollection.Name)]
public sealed class InlineTextFromLuaTests : IDisposable
{
    private readonly HostWorld _world = new();

    public InlineTextFromLuaTests()
    {
        InlineText.emojiRects.Clear();
        _world.Start();
        _world.Frames(2);
        var holder = new SceneObject("chat", withRectNode: true);
        holder.RectNode!.SizeDelta = new Vector2(300f, 100f);
        var chat = holder.AddComponent<InlineText>();
        chat.TextFont = TestFonts.NewFont();
        chat.FontSize = 20;
        chat.textAsset = new TextAsset("emoji.txt", Encoding.UTF8.GetBytes(EmojiTableTestBase.Table));
        _world.Lua["chat"] = chat;
    }

    public void Dispose()
    {
        _world.Dispose();
        InlineText.emojiRects.Clear();
    }

    /// <summary>
    /// In the second row Lua turns the two backslashes into one, leaving a typed escape. In the
    /// third, the flag's two code points become one placeholder, and the parrot, absent from the
    /// table, is dropped.
    /// </summary>
    [Theory]
    [InlineData("a😀b", "a<quad size=20 width=1 />b")]
    [InlineData("\\\\U0001F600", "<quad size=20 width=1 />")]
    [InlineData("🇨🇳🦜!", "<quad size=20 width=1 />!")]
    public void A_text_set_from_Lua_reads_back_with_its_placeholders(string set, string shown)
    {
        var result = _world.Lua.DoString("chat.Text = '" + set + "' return chat.Text, chat.PreferredWidth");

        Assert.Equal(shown, result[0]);
        // A positive width shows that the text is also measured, not just stored.
        Assert.True(Convert.ToDouble(result[1]) > 0);
    }
}
