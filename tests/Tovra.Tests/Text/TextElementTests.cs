/*
 * Checks the text component on top of the generator: its mesh, preferred sizes, alignment,
 * behaviour when the font atlas grows, and canvas scaling. NewText makes a separate scene object
 * for each text, but all of them share the test's font, which the atlas test depends on. Expected
 * sizes come from TestFonts, so they are worked out apart from the component.
 */
using System.Numerics;
using Tovra.Platform.Assets.Templates;
using Tovra.Platform.Engine;
using Tovra.Platform.Text;
using Tovra.Tests.EngineCore;

namespace Tovra.Tests.Text;

public class TextElementTests : EngineTestBase
{
    private readonly TextFont _font = TestFonts.NewFont();

    private TextElement NewText(string text, float width = 200f, float height = 60f)
    {
        var holder = new SceneObject("text", withRectNode: true);
        holder.RectNode!.SizeDelta = new Vector2(width, height);
        var element = holder.AddComponent<TextElement>();
        element.TextFont = _font;
        element.FontSize = 20;
        element.Text = text;
        return element;
    }

    [Fact]
    public void TheMeshHoldsOneQuadPerCharacterWithoutTheFinalOne()
    {
        var element = NewText("ab\nc");

        var mesh = element.GetMesh();

        // The line break counts as a character, so "ab\nc" gives four quads; the generator keeps a
        // fifth for the end of the text, which the mesh leaves out.
        Assert.Equal(4 * 4, mesh.Count);
        Assert.Equal(4 * 5, element.CachedTextGenerator.VertexCount);
    }

    [Fact]
    public void PreferredSizesComeFromTheGeneratorAndWrapAtTheRectangleWidth()
    {
        float oneWord = TestFonts.Width("aaa ", 20);
        // The box holds "aaa " with one unit to spare, so "bbb" wraps. The preferred width still
        // measures the text on one line, while the preferred height counts both lines.
        var element = NewText("aaa bbb", oneWord + 1f);

        Assert.Equal(TestFonts.Width("aaa bbb", 20), element.PreferredWidth, 2);
        Assert.Equal(2 * TestFonts.LineHeight(20), element.PreferredHeight, 2);
    }

    [Fact]
    public void VerticesLieInsideTheRectangleForEveryAlignment()
    {
        foreach (var anchor in Enum.GetValues<TextAnchor>())
        {
            var element = NewText("Wide 中文 text", 240f, 80f);
            element.Alignment = anchor;
            var rect = element.RectNode.Rect;

            foreach (var vertex in element.GetMesh().AsSpan())
            {
                Assert.InRange(vertex.Position.X, rect.XMin - 0.5f, rect.XMax + 0.5f);
                Assert.InRange(vertex.Position.Y, rect.YMin - 0.5f, rect.YMax + 0.5f);
            }
        }
    }

    [Fact]
    public void AtlasGrowthRebuildsOtherTextsOfTheFontButNotTheOneThatCausedIt()
    {
        var other = NewText("a");
        other.GetMesh();
        int otherRevision = other.Revision;
        // 120 different ideographs at size 72 are meant to outgrow the atlas that was enough for
        // the single a.
        var busy = NewText(new string(Enumerable.Range(0x4E00, 120).Select(c => (char)c).ToArray()), 2000f, 2000f);
        busy.FontSize = 72;
        busy.HorizontalOverflow = HorizontalWrapMode.Overflow;
        busy.VerticalOverflow = VerticalWrapMode.Overflow;
        // Read after the last property is set, so that only a change made by GetMesh itself could
        // alter it.
        int busyRevision = busy.Revision;

        busy.GetMesh();

        // Growing the atlas makes the other text's mesh out of date, so its revision must rise.
        // The text being built must not mark itself as changed, or each build could call for
        // another.
        Assert.True(other.Revision > otherRevision);
        Assert.Equal(busyRevision, busy.Revision);
    }

    [Fact]
    public void UnderAScaledCanvasGlyphsAreLaidOutInDevicePixelsAndScaledBack()
    {
        var root = new SceneObject("canvas", withRectNode: true);
        var canvas = root.AddComponent<Tovra.Platform.UI.Canvas>();
        canvas.ScaleFactor = 2f;
        var element = NewText("Hello", 400f, 60f);
        element.Node.SetParent(root.Node, false);

        Assert.Equal(2f, element.PixelsPerUnit);
        // At scale 2 the size 20 text is laid out at 40 pixels, and the width is halved to return
        // to canvas units.
        Assert.Equal(TestFonts.Width("Hello", 40) / 2f, element.PreferredWidth, 2);
        var mesh = element.GetMesh();
        var generated = element.CachedTextGenerator.Vertices;
        float pixelHeight = generated[0].Position.Y - generated[3].Position.Y;
        Assert.Equal(pixelHeight / 2f, mesh[0].Position.Y - mesh[3].Position.Y, 3);
        // A separate font gives the height of an H at 40 pixels independently, to compare with the
        // unscaled generator quad.
        var single = TestFonts.NewFont();
        Assert.True(single.TryGetGlyph('H', 40, FontStyle.Normal, out var large));
        Assert.Equal(large.Height, pixelHeight, 3);
    }

    [Fact]
    public void TemplatesCanNameTheTextComponents()
    {
        TextComponentTypes.Register();
        try
        {
            Assert.Equal(typeof(TextElement), ComponentTypes.Find(nameof(TextElement)));
            Assert.Equal(typeof(InputField), ComponentTypes.Find(nameof(InputField)));
        }
        finally
        {
            // The registry is static, so the names are removed even when an assertion fails;
            // otherwise they would remain for later tests.
            ComponentTypes.Unregister(nameof(TextElement));
            ComponentTypes.Unregister(nameof(InputField));
        }
    }
}
