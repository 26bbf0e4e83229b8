/*
 * Builds the demo screen and checks that each text box, the input field's included, draws at least
 * one glyph and keeps its drawn quads inside its own rectangle.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Tests.EngineCore;

namespace Tovra.Tests.Text;

public class TextDemoScreenTests : EngineTestBase
{
    [Fact]
    public void EveryBoxDrawsGlyphsAndAllOfThemInsideItsRectangle()
    {
        var root = new SceneObject("screen", withRectNode: true);
        root.RectNode!.SizeDelta = new Vector2(1000f, 1000f);
        var boxes = TextDemoScreen.Build(root.RectNode, TestFonts.NewFont(), out var field);

        Assert.Equal("输入 input", field.Text);
        foreach (var box in boxes)
        {
            var rect = box.RectNode.Rect;
            var mesh = box.GetMesh().AsSpan();
            int drawn = 0;
            for (int quad = 0; quad + 3 < mesh.Length; quad += 4)
            {
                // Opposite corners that coincide mean an empty quad, as tag characters have; it is
                // neither counted nor checked.
                if (mesh[quad].Position == mesh[quad + 2].Position)
                    continue;
                drawn++;
                for (int k = 0; k < 4; k++)
                {
                    // The mesh is in the box's own space, like Rect, and one unit of overhang is
                    // allowed.
                    Assert.InRange(mesh[quad + k].Position.X, rect.XMin - 1f, rect.XMax + 1f);
                    Assert.InRange(mesh[quad + k].Position.Y, rect.YMin - 1f, rect.YMax + 1f);
                }
            }
            Assert.True(drawn > 0, box.Name + " draws no glyph");
        }
    }
}
