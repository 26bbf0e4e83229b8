using System.Numerics;
using System.Text;
using Tovra.Host.UI.Text;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Tests.Text;
using Tovra.Tests.UI;

namespace Tovra.Tests.RichText;

/// <summary>
/// The emoji table and the record pool are shared by every element of the process, so the tests that use them
/// take turns; the window test of emoji text is among them, so they share the window's collection.
/// </summary>
public static class EmojiTableCollection
{
    public const string Name = WindowCollection.Name;
}

/// <summary>A small emoji table: a smiley (one surrogate pair), a flag (two pairs) and a symbol of the basic plane.</summary>
public abstract class EmojiTableTestBase : IDisposable
{
    public const string Smile = "\U0001F600";
    public const string Flag = "\U0001F1E8\U0001F1F3";
    public const string Symbol = "\u263A";
    public const string Parrot = "\U0001F99C";

    public const string Table = "1F600 0.5 0.5 0.25 0.25\n1F1E8-1F1F3 0 0 0.5 0.5 extra fields\n263A 0.5 0 0.5 0.5\n";

    protected EmojiTableTestBase()
    {
        InlineText.emojiRects.Clear();
        Log.AddSink(LogSink);
    }

    protected Engine Engine { get; } = new();

    protected MemoryLogSink LogSink { get; } = new();

    protected static TextAsset TableAsset(string table = Table) => new("emoji.txt", Encoding.UTF8.GetBytes(table));

    protected static InlineText NewInlineText(int fontSize = 30, string table = Table, float width = 400f)
    {
        var holder = new SceneObject("chat", withRectNode: true);
        holder.RectNode!.SizeDelta = new Vector2(width, 200f);
        var element = holder.AddComponent<InlineText>();
        element.TextFont = TestFonts.NewFont();
        element.FontSize = fontSize;
        element.textAsset = TableAsset(table);
        return element;
    }

    /// <summary>Releases what a test class holds beyond the engine, before the engine goes.</summary>
    protected virtual void Release()
    {
    }

    public void Dispose()
    {
        Release();
        InlineText.emojiRects.Clear();
        Log.RemoveSink(LogSink);
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
