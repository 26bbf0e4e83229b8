/*
 * Checks that the outline and gradient components can be set up from template JSON under the names
 * used there. One template puts both beside a text element on a single object, and the test reads
 * their settings back after instantiation.
 */
using System.Text;
using Tovra.Platform.Assets;
using Tovra.Platform.Assets.Templates;
using Tovra.Platform.Engine;
using Tovra.Platform.Text;
using Tovra.Platform.UI;
using Tovra.Tests.UI;
using Tovra.Host.UI.Components;

namespace Tovra.Tests.Components;

public class HostComponentTemplateTests : UiTestBase
{
    /// <summary>
    /// The two colour types differ in scale: the outline colour is written in fractions from 0 to
    /// 1, the gradient colours in whole bytes from 0 to 255.
    /// </summary>
    const string Json = """
        {
          "name": "Title",
          "components": [
            { "type": "TextElement", "Text": "标题" },
            { "type": "OutlineEx", "OutlineColor": [0.1, 0.2, 0.3, 1], "OutlineWidth": 2.5 },
            { "type": "Gradient", "topColor": [255, 200, 0, 255], "bottomColor": [200, 40, 0, 128] }
          ]
        }
        """;

    [Fact]
    public void The_outline_and_gradient_settings_can_be_written_in_a_template()
    {
        // Registration comes before parsing, because a component type that is not registered is
        // reported as unknown.
        UiComponentTypes.Register();
        TextComponentTypes.Register();
        HostComponentTypes.Register();
        var template = new Template("Title.template", TemplateDocument.ParseTemplate("UI/Title.template", Encoding.UTF8.GetBytes(Json)));

        var root = template.Instantiate()!;

        var outline = root.GetComponent<OutlineEx>()!;
        Assert.Equal((new Color(0.1f, 0.2f, 0.3f, 1f), 2.5f), (outline.OutlineColor, outline.OutlineWidth));
        var gradient = root.GetComponent<Gradient>()!;
        Assert.Equal((new Color32(255, 200, 0, 255), new Color32(200, 40, 0, 128)), (gradient.topColor, gradient.bottomColor));
        // Reading the values back would not show a problem that was only logged, for example by
        // the text element.
        Assert.DoesNotContain(LogSink.Entries, e => e.Level == LogLevel.Error);
    }
}
