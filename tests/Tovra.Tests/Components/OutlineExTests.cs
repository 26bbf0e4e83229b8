/*
 * Checks the mesh that the outline component makes out of a graphic's own: eight shifted,
 * recoloured copies followed by the original. The tests take the plain mesh of StackedQuads as the
 * reference, add the outline and compare the result run by run. They also cover widths that draw
 * nothing and the rebuild after a setting changes.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Tests.UI;
using Tovra.Host.UI.Components;

namespace Tovra.Tests.Components;

public class OutlineExTests : UiTestBase
{
    /// <summary>
    /// Half the square root of two to three places, matching the rounding applied to the measured
    /// directions.
    /// </summary>
    const float D = 0.707f;

    /// <summary>The directions of the eight copies, as unit steps rounded to three places.</summary>
    static readonly HashSet<(float, float)> Around = [(1, 0), (D, D), (0, 1), (-D, D), (-1, 0), (-D, -D), (0, -1), (D, -D)];

    StackedQuads Graphic(Color32 lower, Color32 upper)
    {
        var graphic = Add<StackedQuads>(Rect("Quads", size: new Vector2(20f, 40f)));
        graphic.LowerColor = lower;
        graphic.UpperColor = upper;
        return graphic;
    }

    /// <summary>
    /// In the second row an outline alpha of 0.5 becomes 128, and 128 × 102 / 255 is cut down to 51
    /// for the upper quad. In the third, a lower alpha of 0 keeps the copies of that quad
    /// invisible.
    /// </summary>
    public static TheoryData<float, Color, byte, byte> Outlines => new()
    {
        // width, outline colour, alpha of the lower and upper quads; the copies' alphas are outline alpha × vertex alpha
        { 2f, new Color(1f, 0f, 0f, 1f), 255, 255 },
        { 3.5f, new Color(0f, 0f, 1f, 0.5f), 255, 102 },
        { 0.25f, new Color(0.2f, 0.4f, 0.6f, 0.8f), 0, 51 },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Eight_shifted_copies_in_the_outline_colour_lie_beneath_the_untouched_mesh(float width, Color color, byte lowerAlpha, byte upperAlpha)
    {
        var graphic = Graphic(new Color32(10, 20, 30, lowerAlpha), new Color32(40, 50, 60, upperAlpha));
        // Taken before the outline is added, as later meshes contain the copies too.
        var original = graphic.GetMesh().AsSpan().ToArray();
        var outline = graphic.SceneObject.AddComponent<OutlineEx>();
        outline.OutlineColor = color;
        outline.OutlineWidth = width;

        var mesh = graphic.GetMesh().AsSpan().ToArray();

        int n = original.Length;
        Assert.Equal(9 * n, mesh.Length);
        // The original comes last so that it is drawn over its copies.
        Assert.Equal(original, mesh[(8 * n)..]);
        Color32 shade = color;
        var directions = new HashSet<(float, float)>();
        for (int copy = 0; copy < 8; copy++)
        {
            var run = mesh.AsSpan(copy * n, n);
            // The first vertex gives the shift of the run, and the loop below then holds the other
            // vertices to it.
            var shift = run[0].Position - original[0].Position;
            // Dividing by the width turns the shift into a unit step, so one set of directions
            // serves every width.
            directions.Add((MathF.Round(shift.X / width, 3), MathF.Round(shift.Y / width, 3)));
            for (int i = 0; i < n; i++)
            {
                Assert.True(Vector3.Distance(original[i].Position + shift, run[i].Position) < 1e-4f, $"copy {copy} is not moved as one");
                Assert.Equal(original[i].Uv0, run[i].Uv0);
                Assert.Equal(new Color32(shade.R, shade.G, shade.B, (byte)(shade.A * original[i].Color.A / 255)), run[i].Color);
            }
        }
        // Eight runs can fill a set of eight directions only if no direction occurs twice.
        Assert.True(Around.SetEquals(directions), "copies moved to " + string.Join(" ", directions));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void A_width_of_nothing_leaves_the_mesh_alone(float width)
    {
        var graphic = Graphic(new Color32(1, 2, 3, 255), new Color32(4, 5, 6, 255));
        var original = graphic.GetMesh().AsSpan().ToArray();
        graphic.SceneObject.AddComponent<OutlineEx>().OutlineWidth = width;

        Assert.Equal(original, graphic.GetMesh().AsSpan().ToArray());
    }

    [Fact]
    public void Changing_a_setting_or_turning_the_outline_off_rebuilds_the_mesh()
    {
        var graphic = Graphic(new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 255));
        var outline = graphic.SceneObject.AddComponent<OutlineEx>();
        // Eight original vertices and eight copies of them make 72.
        Assert.Equal(72, graphic.GetMesh().Count);

        outline.OutlineColor = new Color(0f, 1f, 0f, 1f);
        Assert.Equal(new Color32(0, 255, 0, 255), graphic.GetMesh()[0].Color);

        outline.OutlineWidth = 5f;
        // Vertex 0 belongs to the first copy, which is moved right by the full width from the left
        // edge at -10.
        Assert.Equal(-10f + 5f, graphic.GetMesh()[0].Position.X);

        outline.Enabled = false;
        Assert.Equal(8, graphic.GetMesh().Count);
    }
}
