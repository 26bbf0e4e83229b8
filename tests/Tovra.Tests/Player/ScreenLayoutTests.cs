/*
 * Runs two demo screens through the same layout steps twice, once on the headless backend and once
 * in the fixture's window, and compares the results as lists of text lines. LayOut instantiates
 * the templates, steps the frames and calls Describe, which walks each node tree and writes down
 * rectangles and line starts. Each run has its own Engine, and the two differ just in the frame
 * action they hand to LayOut.
 */
using System.Globalization;
using System.Numerics;
using Tovra.Platform.Assets;
using Tovra.Platform.Assets.Templates;
using Tovra.Platform.Engine;
using Tovra.Platform.Render;
using Tovra.Platform.Text;
using Tovra.Platform.UI;
using Tovra.Host.UI.Components;
using Tovra.Tests.UI;

namespace Tovra.Tests.Player;

/// <summary>The demo's screens at one size lay out the same headless and in the window.</summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenLayoutTests(WindowFixture fixture)
{
    [DisplayFact]
    public void Node_rectangles_and_text_line_breaks_match_headless_and_in_the_window()
    {
        UiComponentTypes.Register();
        TextComponentTypes.Register();
        HostComponentTypes.Register();
        using var showcase = new ShowcaseSample();
        var file = Path.Combine(ShowcaseSample.FindRepository(), "samples", "demo", "Reses", "UI", "TextDemo.template.json");
        var textDemo = new Template("TextDemo.template", TemplateDocument.ParseTemplate("UI/TextDemo.template", File.ReadAllBytes(file)));
        Template[] screens = [showcase.Template, textDemo];

        string[] headless;
        using (var engine = new Engine())
        {
            HeadlessBackend.Attach(engine, WindowFixture.Width, WindowFixture.Height);
            headless = LayOut(engine, screens, () => engine.Step(1f / 30));
        }
        // Filled inside the callback that gets the window. Were the callback not to run, the array
        // would stay empty and the comparison below would fail.
        string[] window = [];
        using (var engine = new Engine())
            fixture.Show(engine, w => window = LayOut(engine, screens, () => w.RunFrame(engine, 1f / 30)));

        Assert.Contains($"screen {WindowFixture.Width}x{WindowFixture.Height}", headless);
        // Wrapped text is what a different size or font metric would move first.
        Assert.Contains(headless, l => l.Contains("lines at 0,", StringComparison.Ordinal));
        // Compares element by element, so the order of the nodes counts as well as their numbers.
        Assert.Equal(headless, window);
    }

    /// <summary>Shows the screens, lets a few frames lay them out, and describes every rectangle and text's lines.</summary>
    private static string[] LayOut(Engine engine, Template[] screens, Action frame)
    {
        var roots = screens.Select(s => s.Instantiate()!).ToList();
        for (var i = 0; i < 3; i++) frame();
        var app = engine.Application;
        var lines = new List<string> { $"screen {app.ScreenWidth}x{app.ScreenHeight}" };
        foreach (var root in roots) Describe(root.Node, root.Name, lines);
        return [.. lines];
    }

    /// <summary>
    /// Depth first, parent before children, with the path built from object names, so a failed
    /// comparison shows which node moved.
    /// </summary>
    private static void Describe(Node node, string path, List<string> lines)
    {
        if (node is RectNode rect)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            rect.GetWorldCorners(corners);
            // Corners 0 and 2 are diagonal and so give the whole rectangle. The numbers are not
            // rounded, so even a small difference fails the test.
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{path}: ({corners[0].X}, {corners[0].Y}) to ({corners[2].X}, {corners[2].Y})"));
        }
        if (node.SceneObject.GetComponent<TextElement>() is { } text)
        {
            // A text broken before characters 14 and 30 gives "lines at 0,14,30", while a single
            // line gives "lines at 0" without the comma that the test looks for.
            var starts = new List<int>();
            foreach (var line in text.CachedTextGenerator.Lines) starts.Add(line.StartCharIdx);
            lines.Add(path + ": lines at " + string.Join(",", starts));
        }
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            Describe(child, path + "/" + child.SceneObject.Name, lines);
        }
    }
}
