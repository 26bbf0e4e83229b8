/*
 * Checks that a clip declared in template JSON reaches the alpha of a CanvasGroup on a child. The
 * constructor registers the component types, then the test parses the Panel text, instantiates it,
 * plays the clip in either direction and compares the alpha after a known time.
 */
using System.Text;
using Tovra.Platform.Animation;
using Tovra.Platform.Assets;
using Tovra.Platform.Assets.Templates;
using Tovra.Platform.UI;
using Tovra.Platform.UI.Controls;

namespace Tovra.Tests.Animation;

public class CanvasGroupClipTests : AnimationTestBase
{
    // A one-second fade-out of a child's group, played once.
    const string Panel = """
        {
          "name": "Panel",
          "components": [
            { "type": "ClipAnimation", "DefaultClip": "fadeOut", "Clips": [
              { "Name": "fadeOut", "Curves": [ { "Path": "Body", "Component": "CanvasGroup", "Property": "alpha", "Keys": [[0, 1], [1, 0]] } ] }
            ] }
          ],
          "children": [ { "name": "Body", "components": [ { "type": "CanvasGroup" }, { "type": "Image" } ] } ]
        }
        """;

    /// <summary>
    /// Must run before the template is instantiated, since the JSON refers to components by type
    /// name.
    /// </summary>
    public CanvasGroupClipTests()
    {
        UiComponentTypes.Register();
        AnimationComponentTypes.Register();
    }

    /// <summary>
    /// Forwards the alpha is 1 minus the seconds played. Backwards the clip starts at its end, so
    /// 0.25 s brings it to time 0.75 and alpha 0.25.
    /// </summary>
    public static TheoryData<bool, float, float> Samples => new()
    {
        // played backwards, seconds played, group alpha shown
        { false, 0f, 1f },
        { false, 0.5f, 0.5f },
        { false, 1f, 0f },
        { true, 0.25f, 0.25f },
        { true, 1f, 1f },
    };

    [Theory, MemberData(nameof(Samples))]
    public void A_clip_in_a_template_keys_a_canvas_groups_alpha(bool backwards, float seconds, float alpha)
    {
        var root = new Template("Panel.template", TemplateDocument.ParseTemplate("UI/Panel.template", Encoding.UTF8.GetBytes(Panel)))
            .Instantiate()!;
        var animation = root.GetComponent<ClipAnimation>()!;
        var group = root.Node.Find("Body")!.SceneObject.GetComponent<CanvasGroup>()!;
        Assert.True(animation.Play("fadeOut", backwards));
        Frames(1, 0f);
        // Quarter seconds add up exactly in binary floating point, so 0.5 runs exactly two frames
        // and 0 runs none.
        for (float played = 0f; played < seconds; played += 0.25f)
            Frames(1, 0.25f);

        Assert.Equal(alpha, group.Alpha, 4);
        // A curve whose target is not found logs a warning, so this also shows that path,
        // component and property were resolved.
        Assert.DoesNotContain(LogSink.Entries, e => e.Text.Contains("Animation clip", StringComparison.Ordinal));
    }
}
