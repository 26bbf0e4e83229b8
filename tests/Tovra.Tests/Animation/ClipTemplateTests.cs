/*
 * Checks that animation clips written as JSON in a template become working components and curves.
 * Two tests start from the Badge text: Parse turns it into a Template, which one test instantiates
 * and steps through frames, while the other spoils a curve and expects Parse itself to throw. The
 * third builds a ClipCurve directly. The constructor registers the component types first, because
 * the JSON refers to them by name.
 */
using System.Numerics;
using System.Text;
using Tovra.Platform.Animation;
using Tovra.Platform.Assets;
using Tovra.Platform.Assets.Templates;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;
using Image = Tovra.Platform.UI.Image;

namespace Tovra.Tests.Animation;

public class ClipTemplateTests : AnimationTestBase
{
    /// <summary>
    /// The alpha keys list time 1 before time 0, so loading also has to cope with keys out of
    /// order. "hide" gives no WrapMode, and its last key at 2 s sets its length.
    /// </summary>
    const string Badge = """
        {
          "name": "Badge",
          "components": [
            { "type": "ClipAnimation", "DefaultClip": "pulse", "Clips": [
              { "Name": "pulse", "WrapMode": "Loop", "Curves": [
                { "Component": "Node", "Property": "localScale.x", "Keys": [[0, 1], [0.5, 2], [1, 1]] },
                { "Path": "Icon", "Component": "Graphic", "Property": "color.a", "Keys": [[1, 0, 0, 0], [0, 1, 0, 0]] }
              ] },
              { "Name": "hide", "Curves": [ { "Path": "Icon", "Component": "RectNode", "Property": "anchoredPosition.y", "Keys": [[0, 0], [2, -40]] } ] }
            ] },
            { "type": "Animator", "Speed": 0.5, "Clips": [ { "Name": "idle", "WrapMode": "PingPong" } ] }
          ],
          "children": [ { "name": "Icon", "components": [ { "type": "Image" } ] } ]
        }
        """;

    static Template Parse(string json) =>
        new("Badge.template", TemplateDocument.ParseTemplate("UI/Badge.template", Encoding.UTF8.GetBytes(json)));

    public ClipTemplateTests()
    {
        UiComponentTypes.Register();
        AnimationComponentTypes.Register();
    }

    [Fact]
    public void A_template_with_clips_loads_and_its_default_clip_plays()
    {
        var root = Parse(Badge).Instantiate()!;
        var animation = root.GetComponent<ClipAnimation>()!;
        Assert.Equal(["pulse", "hide"], animation.Clips.Select(c => c.Name));
        Assert.Equal((ClipWrap.Loop, 1f), (animation.GetState("pulse")!.WrapMode, animation.GetState("pulse")!.Length));
        Assert.Equal(2f, animation.GetState("hide")!.Length);
        Assert.True(animation.IsPlaying("pulse"));
        Assert.Equal((0.5f, ClipWrap.PingPong), (root.GetComponent<Animator>()!.Speed, root.GetComponent<Animator>()!.Clips[0].WrapMode));

        // A zero-length frame adds no clip time, so the next one puts "pulse" at 0.25 s, halfway
        // between the keys (0, 1) and (0.5, 2): the x scale is 1.5.
        Frames(1, 0f);
        Frames(1, 0.25f);
        var icon = root.Node.Find("Icon")!.SceneObject.GetComponent<Image>()!;
        Assert.Equal(new Vector3(1.5f, 1f, 1f), root.Node.LocalScale);
        Assert.Equal(0.84375f, icon.Color.A); // flat tangents as written: 2s³ - 3s² + 1 at s = 0.25
        Frames(4, 0.25f);
        Assert.Equal(new Vector3(1.5f, 1f, 1f), root.Node.LocalScale); // looped round to a quarter again

        animation.Play("hide");
        Frames(2, 0.5f);
        Assert.Equal(-20f, ((RectNode)icon.Node).AnchoredPosition.Y);
    }

    [Theory]
    [InlineData("[[0, 1, 2]]", "a key is [time, value] or [time, value, in-tangent, out-tangent], not 3 numbers")]
    [InlineData("[[0, 1], [0, 2]]", "two keys at the time 0")]
    public void A_badly_keyed_curve_fails_the_load_naming_the_field(string keys, string problem)
    {
        // Replace needs the scale keys character for character; if Badge changes and this string
        // does not, the JSON stays valid and Assert.Throws fails.
        var json = Badge.Replace("[[0, 1], [0.5, 2], [1, 1]]", keys);
        var fault = Assert.Throws<TemplateException>(() => Parse(json));
        Assert.Contains("field \"Clips\": setting it failed: " + problem, fault.Message);
    }

    [Fact]
    public void Keys_written_without_tangents_run_straight_and_read_back_with_them()
    {
        var curve = new ClipCurve { Keys = [[0f, 0f], [1f, 10f], [3f, 0f]] };
        // The slopes are 10 / 1 = 10 up to the middle key and -10 / 2 = -5 after it, so 1.5 s
        // gives 10 - 5 * 0.5 = 7.5. Those slopes come back as the key's in and out tangents.
        Assert.Equal(5f, curve.Curve.Evaluate(0.5f), 4);
        Assert.Equal(7.5f, curve.Curve.Evaluate(1.5f), 4);
        Assert.Equal([0f, 0f, 0f, 10f], curve.Keys[0]);
        Assert.Equal([1f, 10f, 10f, -5f], curve.Keys[1]);
    }
}
