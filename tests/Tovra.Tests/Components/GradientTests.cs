/*
 * Checks that the gradient component tints a mesh from bottom to top and multiplies the result
 * with each vertex's own colour. Most checks run through a graphic's GetMesh, with StackedQuads
 * supplying vertices at three known heights. The flat mesh is instead handed straight to
 * ModifyMesh, as StackedQuads always has height.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;
using Tovra.Tests.UI;
using Tovra.Host.UI.Components;

namespace Tovra.Tests.Components;

public class GradientTests : UiTestBase
{
    static readonly Color32 White = new(255, 255, 255, 255);

    /// <summary>
    /// The middle row is the halfway blend, rounded: 255 × 0.5 gives 128. A vertex value of 128
    /// under that half blend gives 64.
    /// </summary>
    public static TheoryData<string, Color32, Color32, Color32, Color32[]> Shades => new()
    {
        // vertex colour, top, bottom → colour at the bottom (y -20), middle (y 0) and top (y 20) of the mesh
        { "red to blue over white", White, new(255, 0, 0, 255), new(0, 0, 255, 255), [new(0, 0, 255, 255), new(128, 0, 128, 255), new(255, 0, 0, 255)] },
        { "white gradient keeps the graphic's colours", new(128, 255, 64, 100), White, White, [new(128, 255, 64, 100), new(128, 255, 64, 100), new(128, 255, 64, 100)] },
        { "the vertex colour is multiplied in", new(128, 128, 128, 255), new(255, 255, 255, 255), new(0, 0, 0, 255), [new(0, 0, 0, 255), new(64, 64, 64, 255), new(128, 128, 128, 255)] },
        { "alpha fades upwards", White, new(255, 255, 255, 0), White, [White, new(255, 255, 255, 128), new(255, 255, 255, 0)] },
    };

    [Theory]
    [MemberData(nameof(Shades))]
    public void Each_vertex_takes_the_blend_at_its_height_times_its_own_colour(string what, Color32 vertex, Color32 top, Color32 bottom, Color32[] byRow)
    {
        var graphic = Add<StackedQuads>(Rect("Quads", size: new Vector2(20f, 40f)));
        graphic.LowerColor = graphic.UpperColor = vertex;
        var gradient = graphic.SceneObject.AddComponent<Gradient>();
        gradient.topColor = top;
        gradient.bottomColor = bottom;

        var mesh = graphic.GetMesh().AsSpan().ToArray();

        // Two quads of four vertices each, so the four at y 0 are present twice over, once for
        // each quad.
        Assert.Equal(8, mesh.Length);
        foreach (var v in mesh)
            Assert.True(byRow[Array.IndexOf(StackedQuadsRows, v.Position.Y)] == v.Color, $"{what}: at y {v.Position.Y} saw {v.Color}");
    }

    /// <summary>
    /// Turns a vertex height into an index for byRow. The heights compare exactly; one not listed
    /// gives -1 and fails the test with an index error.
    /// </summary>
    static readonly float[] StackedQuadsRows = [-20f, 0f, 20f];

    /// <summary>
    /// With equal heights the position within the mesh would be zero divided by zero, so this case
    /// needs an answer of its own.
    /// </summary>
    [Fact]
    public void A_mesh_without_height_takes_the_top_colour()
    {
        var gradient = Add<StackedQuads>(Rect("Quads")).SceneObject.AddComponent<Gradient>();
        gradient.topColor = new Color32(10, 20, 30, 40);
        var line = new VertexList();
        for (int i = 0; i < 4; i++)
            line.Add(new UiVertex(new Vector3(i, 7f, 0f), White, default));

        gradient.ModifyMesh(line);

        Assert.All(line.AsSpan().ToArray(), v => Assert.Equal(new Color32(10, 20, 30, 40), v.Color));
    }

    [Fact]
    public void Changing_a_colour_rebuilds_the_mesh()
    {
        var graphic = Add<StackedQuads>(Rect("Quads"));
        var gradient = graphic.SceneObject.AddComponent<Gradient>();
        // Building the mesh once before the change matters: the later colours can then appear only
        // if the setters cause a rebuild. Vertex 5 lies on the top edge of the upper quad and
        // vertex 0 on the bottom edge of the lower one.
        Assert.Equal(White, graphic.GetMesh()[5].Color);

        gradient.topColor = new Color32(200, 0, 0, 255);
        gradient.bottomColor = new Color32(0, 0, 0, 0);

        Assert.Equal(new Color32(200, 0, 0, 255), graphic.GetMesh()[5].Color);
        Assert.Equal(new Color32(0, 0, 0, 0), graphic.GetMesh()[0].Color);
    }
}
