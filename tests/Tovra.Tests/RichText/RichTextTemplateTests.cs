/*
 * Builds a scene object tree from template JSON and checks that the rich text components receive
 * their settings. The JSON is parsed into a Template, instantiated, and the children are looked up
 * by name to read the values back.
 */
using System.Text;
using Tovra.Host.App;
using Tovra.Host.UI.Text;
using Tovra.Platform.Assets;
using Tovra.Platform.Assets.Templates;
using Tovra.Platform.Engine;

namespace Tovra.Tests.RichText;

[Collection(EmojiTableCollection.Name)]
public sealed class RichTextTemplateTests : EmojiTableTestBase
{
    const string Json = """
        {
          "name": "Chat",
          "children": [
            { "name": "Line", "components": [
                { "type": "InlineText", "FontSize": 24, "Text": "hi" },
                { "type": "UiPrinter", "PrintWaitTime": 0.05 },
                { "type": "TextSpacing", "Spacing": 3 },
                { "type": "TextUnderline", "yOffset": -2 } ] },
            { "name": "Fit", "components": [ { "type": "TextFit", "ResizeTextForBestFit": true, "ResizeTextMaxSize": 30 } ] },
            { "name": "Score", "components": [ { "type": "ArtNumText", "Text": "120", "LineSpacing": 4 } ] }
          ]
        }
        """;

    [Fact]
    public void The_rich_text_components_and_their_settings_can_be_written_in_a_template()
    {
        // The template names components by plain strings such as "InlineText", so their types have
        // to be registered before the template is used.
        GameMain.RegisterComponentTypes();
        var template = new Template("Chat.template", TemplateDocument.ParseTemplate("UI/Chat.template", Encoding.UTF8.GetBytes(Json)));

        var root = template.Instantiate()!;

        var line = root.Node.Find("Line")!.SceneObject;
        // RawText is compared because it holds the text as assigned, whereas Text holds the
        // converted form.
        Assert.Equal((24, "hi"), (line.GetComponent<InlineText>()!.FontSize, line.GetComponent<InlineText>()!.RawText));
        Assert.Equal(0.05f, line.GetComponent<UiPrinter>()!.PrintWaitTime);
        Assert.Equal(3f, line.GetComponent<TextSpacing>()!.Spacing);
        Assert.Equal(-2f, line.GetComponent<TextUnderline>()!.yOffset);
        Assert.Equal(30, root.Node.Find("Fit")!.SceneObject.GetComponent<TextFit>()!.ResizeTextMaxSize);
        Assert.Equal(4f, root.Node.Find("Score")!.SceneObject.GetComponent<ArtNumText>()!.LineSpacing);
        // Reading the values back would not reveal a problem that was only logged while the
        // template was built, hence this check.
        Assert.DoesNotContain(LogSink.Entries, e => e.Level == LogLevel.Error);
    }
}
