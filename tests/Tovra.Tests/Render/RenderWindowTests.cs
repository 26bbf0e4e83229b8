/*
 * Draws small scenes in a real window and compares pixels of the screenshot with the colours
 * expected there. A test builds its scene inside fixture.Show, calls Shoot or ShootWithParticles
 * to run frames and take the picture, and samples it with PixelAt or, for blurs, measures an edge
 * with EdgeWidth. Positions are given in canvas pixels from the window's centre with y upwards,
 * and the sample points are chosen by hand from the sizes and positions of the shapes, so moving a
 * shape means moving its points too.
 */
using System.Numerics;
using StbImageSharp;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.Particles;
using Tovra.Platform.Render;
using Tovra.Platform.UI;
using Tovra.Tests.UI;

namespace Tovra.Tests.Render;

/// <summary>What materials, meshes and the drawing order look like in the window, read back from screenshots.</summary>
[Collection(WindowCollection.Name)]
public class RenderWindowTests(WindowFixture fixture) : UiTestBase
{
    const int CenterX = WindowFixture.Width / 2;
    const int CenterY = WindowFixture.Height / 2;

    /// <summary>
    /// Turns a canvas point into an offset in the picture, whose rows run downwards and whose
    /// pixels take four bytes. The point (-170, 70) is read from column CenterX - 170 of row
    /// CenterY - 70. Fractions are cut off, and the point has to lie inside the window, since
    /// nothing checks the range.
    /// </summary>
    internal static (byte R, byte G, byte B) PixelAt(ImageResult shot, float canvasX, float canvasY)
    {
        int x = CenterX + (int)canvasX, y = CenterY - (int)canvasY;
        int at = (y * shot.Width + x) * 4;
        return (shot.Data[at], shot.Data[at + 1], shot.Data[at + 2]);
    }

    /// <summary>
    /// Allows a difference of 3 in each channel, enough for rounding in blending but far less than
    /// the distance between the colours the tests tell apart.
    /// </summary>
    static bool Near((byte R, byte G, byte B) seen, (int R, int G, int B) expected) =>
        Math.Abs(seen.R - expected.R) <= 3 && Math.Abs(seen.G - expected.G) <= 3 && Math.Abs(seen.B - expected.B) <= 3;

    /// <summary>
    /// Lets two frames pass first, so that changes made since the last picture have been taken up
    /// when the screenshot is made.
    /// </summary>
    ImageResult Shoot(RaylibBackend window)
    {
        for (int i = 0; i < 2; i++)
            window.RunFrame(Engine, 1f / 30);
        return WindowFixture.Screenshot(window, Engine);
    }

    /// <summary>
    /// The square is centred on x, so one of size 120 at -100 covers -160 to -40.
    /// </summary>
    static RawImage Square(RectNode parent, string name, float size, float x, Color color)
    {
        var image = DrawingOrderTests.Picture(name, parent, size, new Vector2(x, 0f));
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Alpha fades towards the black background, so white at alpha 0.5 gives 127.5, seen as 128. In
    /// the last row alpha is 1 and the channels are scaled on their own: 0.5 gives 128, 1 gives 255
    /// and 0 gives 0.
    /// </summary>
    public static TheoryData<float, float, float, float, int, int, int> Fades => new()
    {
        // material colour → the white image's pixel over black
        { 1f, 1f, 1f, 1f, 255, 255, 255 },
        { 1f, 1f, 1f, 0.5f, 128, 128, 128 },
        { 1f, 1f, 1f, 0f, 0, 0, 0 },
        { 0.5f, 1f, 0f, 1f, 128, 255, 0 },
    };

    [DisplayTheory]
    [MemberData(nameof(Fades))]
    public void A_material_colour_tints_and_fades_what_it_draws(float r, float g, float b, float a, int expectedR, int expectedG, int expectedB)
    {
        fixture.Show(Engine, window =>
        {
            var canvas = RootCanvas();
            var image = Square(canvas.SceneObject.RectNode!, "Image", 100f, 0f, Color.White);
            image.Material = new Material("Faded", UiMaterials.DefaultShaderName, UiMaterials.TransparentQueue);
            // The image is drawn once with the material untouched, so the colour set next has to
            // reach something already on screen and not only a fresh image.
            Shoot(window);
            image.Material.Color = new Color(r, g, b, a);

            var seen = PixelAt(Shoot(window), 0f, 0f);

            Assert.True(Near(seen, (expectedR, expectedG, expectedB)), $"saw {seen}");
        });
    }

    [DisplayFact]
    public void Images_meshes_and_particles_of_interleaved_sorting_orders_overlap_in_the_one_order()
    {
        fixture.Show(Engine, window =>
        {
            // Canvas A (order 0): a white particle of order -1, a red image, a green mesh at the canvas's order, a cyan
            // particle at the canvas's order, a blue image, in hierarchy order; a magenta mesh outside canvases at
            // order 1; canvas B (order 2): a yellow image; an orange particle outside canvases at order 3.
            var a = RootCanvas("A", 0).SceneObject.RectNode!;
            // The particle covers x -175 to -145 and the red image starts at -160. That leaves
            // -170 to show the particle alone and -150 to show which of the two is on top.
            var under = StillParticle(a, "White", new Vector2(-160f, 0f), 30f, Color.White, sortingOrder: -1);
            Square(a, "Red", 120f, -100f, Color.Red);
            var green = DrawingOrderTests.MeshUnder(a, "Green", 0, DrawingOrderTests.Square(60f, new Color32(0, 255, 0, 255)));
            green.Node.LocalPosition = new Vector3(-40f, 0f, 0f);
            // Covers x -25 to 5, while the blue image starts at -20. The narrow strip between them
            // is why cyan is sampled at -22, and at 0 blue must win.
            var between = StillParticle(a, "Cyan", new Vector2(-10f, 0f), 30f, new Color(0f, 1f, 1f, 1f));
            Square(a, "Blue", 120f, 40f, Color.Blue);
            var magenta = DrawingOrderTests.MeshUnder(null, "Magenta", 1, DrawingOrderTests.Square(60f, new Color32(255, 0, 255, 255)));
            // Outside a canvas positions count from the window's lower left corner, so the centre
            // is added to land 120 to the right of the middle.
            magenta.Node.Position = new Vector3(CenterX + 120f, CenterY, 0f);
            var b = RootCanvas("B", 2).SceneObject.RectNode!;
            Square(b, "Yellow", 60f, 170f, Color.Yellow);
            // Covers x 157 to 173 and y 12 to 28, inside the yellow square, which reaches from 140
            // to 200. It is placed off the middle row, away from the point where yellow itself is
            // sampled.
            var over = StillParticle(null, "Orange", new Vector2(CenterX + 165f, CenterY + 20f), 16f, new Color(1f, 0.5f, 0f, 1f), sortingOrder: 3);

            var shot = ShootWithParticles(window, under, between, over);

            (string What, float X, float Y, (int, int, int) Colour)[] expected =
            [
                ("white particle of order -1 where nothing covers it", -170f, 0f, (255, 255, 255)),
                ("red image over the particle of order -1", -150f, 0f, (255, 0, 0)),
                ("green mesh over the red image before it", -70f, 0f, (0, 255, 0)),
                ("cyan particle over the green mesh before it", -22f, 0f, (0, 255, 255)),
                ("blue image over the cyan particle before it", 0f, 0f, (0, 0, 255)),
                ("magenta mesh of order 1 over canvas A", 80f, 0f, (255, 0, 255)),
                ("yellow image of order 2 over the magenta mesh", 160f, 0f, (255, 235, 4)),
                ("orange particle of order 3 over the yellow image", 165f, 20f, (255, 128, 0)),
            ];
            // Gathers the points that differ into one message, so a single run shows the whole
            // pattern of a wrong order and not just its first symptom.
            var wrong = expected.Where(e => !Near(PixelAt(shot, e.X, e.Y), e.Colour))
                .Select(e => $"{e.What}: saw {PixelAt(shot, e.X, e.Y)}").ToList();
            Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        });
    }

    /// <summary>
    /// A system that shows one still particle of <paramref name="size"/> pixels, once <see cref="ParticleSystem.Emit"/>
    /// is called, at <paramref name="position"/> of its parent (of the world, outside canvases).
    /// </summary>
    static ParticleSystem StillParticle(Node? parent, string name, Vector2 position, float size, Color color, int sortingOrder = 0, Material? material = null)
    {
        // Under a canvas the object needs a rect node; outside one a plain node does.
        var obj = parent is null ? new SceneObject(name) : new SceneObject(name, withRectNode: true);
        if (parent is not null)
            obj.Node.SetParent(parent, false);
        // Set after the parent, so the position counts from the parent and not from the world.
        obj.Node.LocalPosition = new Vector3(position, 0f);
        var system = obj.AddComponent<ParticleSystem>();
        // With playing on wake turned off, the particle from Emit is the only one in the picture.
        system.PlayOnAwake = false;
        // A fixed seed keeps the picture the same from run to run.
        system.UseAutoRandomSeed = false;
        system.StartSpeed = RandomRange.Constant(0f);
        system.StartSize = RandomRange.Constant(size);
        // Far longer than the three frames of a thirtieth of a second that pass before the
        // picture, so the particle cannot die first.
        system.StartLifetime = RandomRange.Constant(100f);
        system.StartColor = ColorRange.Constant(color);
        system.Renderer!.SortingOrder = sortingOrder;
        if (material is not null)
            system.Renderer.Material = material;
        return system;
    }

    /// <summary>Lets the systems wake, emits their particle and takes the picture.</summary>
    ImageResult ShootWithParticles(RaylibBackend window, params ParticleSystem[] systems)
    {
        window.RunFrame(Engine, 1f / 30);
        foreach (var system in systems)
            system.Emit(1);
        return Shoot(window);
    }

    [DisplayFact]
    public void A_mask_area_clips_images_meshes_and_particles_to_a_rectangle_of_the_canvas()
    {
        fixture.Show(Engine, window =>
        {
            var canvas = RootCanvas().SceneObject.RectNode!;
            var masked = new Material("Masked", UiMaterials.DefaultShaderName, UiMaterials.TransparentQueue);
            // The area runs from -50 to 50 in both directions, given as minimum x, minimum y,
            // maximum x, maximum y. The image, the mesh and the particle share this one material,
            // so the same rectangle has to clip three kinds of drawing.
            masked.SetVector(Material.MaskAreaProperty, new Vector4(-50f, -50f, 50f, 50f));
            // Covers x -160 to 40 and y -100 to 100, so it sticks out of the area to the left,
            // above and below.
            Square(canvas, "Image", 200f, -60f, Color.White).Material = masked;
            var mesh = DrawingOrderTests.MeshUnder(canvas, "Mesh", 0, DrawingOrderTests.Square(40f, new Color32(0, 255, 0, 255)), masked);
            // The node itself lies right of the area, and only the mesh's left part reaches in,
            // where x 30 is sampled.
            mesh.Node.LocalPosition = new Vector3(60f, 0f, 0f);
            // From (0, -80) to (60, -20), over the image and the mesh, reaching out of the area below and to the right.
            var particle = StillParticle(canvas, "Particle", new Vector2(30f, -50f), 60f, Color.Red, material: masked);

            var shot = ShootWithParticles(window, particle);

            (string What, float X, float Y, (int, int, int) Colour)[] expected =
            [
                ("image inside", -30f, 0f, (255, 255, 255)),
                ("mesh inside", 30f, 0f, (0, 255, 0)),
                ("image left of the area", -70f, 0f, (0, 0, 0)),
                ("mesh right of the area", 70f, 0f, (0, 0, 0)),
                ("image above the area", -30f, 70f, (0, 0, 0)),
                ("particle inside, over the mesh", 30f, -30f, (255, 0, 0)),
                ("particle inside, over the image", 10f, -45f, (255, 0, 0)),
                ("particle below the area", 30f, -65f, (0, 0, 0)),
                ("particle right of the area", 55f, -30f, (0, 0, 0)),
            ];
            // Compares exactly, without the tolerance of Near: the colours are pure and opaque,
            // and the area's border must be hard.
            var wrong = expected.Where(e => PixelAt(shot, e.X, e.Y) != e.Colour)
                .Select(e => $"{e.What}: saw {PixelAt(shot, e.X, e.Y)}").ToList();
            Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        });
    }

    [DisplayFact]
    public void A_blurred_image_is_drawn_whole_when_the_loaded_blur_shader_declares_a_mask_area()
    {
        // The packaged blur shader declares "_MaskArea" for the materials a mask writes into; an image that no mask
        // clips must not be cut to the shader's default rectangle.
        var shader = DrawingOrderTests.LoadMaskingShader(ImageBlur.ShaderName);
        try
        {
            fixture.Show(Engine, window =>
            {
                var image = Square(RootCanvas().SceneObject.RectNode!, "Blurred", 100f, 0f, Color.White);
                image.Material = ImageBlur.CreateMaterial(4f);

                var shot = Shoot(window);

                Assert.Equal((255, 255, 255), PixelAt(shot, 0f, 0f));
                // A point 20 pixels inside two of the edges, in the lower right; a rectangle that
                // cuts off this corner turns it black even if the centre survives.
                Assert.Equal((255, 255, 255), PixelAt(shot, 30f, -30f));
            });
        }
        finally
        {
            EngineObject.DestroyImmediate(shader);
        }
    }

    /// <summary>Pixels between the points where a dark-to-light edge along the middle row crosses 10 % and 90 % of its rise.</summary>
    internal static int EdgeWidth(ImageResult shot)
    {
        // Byte offset of the middle row's first pixel. The row is read from the left, and only its
        // red channel counts, so shapes that are not part of the edge have to stay off this row or
        // hold no red.
        int row = CenterY * shot.Width * 4;
        int first = -1, last = -1;
        for (int x = 0; x < shot.Width; x++)
        {
            byte red = shot.Data[row + x * 4];
            // The limit is 25.5, so the first column with a red of 26 or more starts the rise.
            if (first < 0 && red > 255 * 0.1)
                first = x;
            // The limit is 229.5, so 230 or more ends it. On a sharp edge the same column passes
            // both tests and the width is 0; a row without light also gives 0, as both marks stay
            // at -1.
            if (last < 0 && red >= 255 * 0.9)
                last = x;
        }
        return last - first;
    }

    public static TheoryData<float> BlurWidths => [2f, 8f, 16f];

    [DisplayTheory]
    [MemberData(nameof(BlurWidths))]
    public void A_blurred_capture_of_the_frame_turns_a_sharp_edge_into_a_gaussian_ramp(float blurWidth)
    {
        fixture.Show(Engine, window =>
        {
            var canvas = RootCanvas().SceneObject.RectNode!;
            // The right half, but for its lowest quarter, so a capture turned upside down shows.
            var white = Add<RawImage>(Rect("White", canvas, new Vector2(CenterX, WindowFixture.Height * 0.75f)));
            // With a height of three quarters of the window, raising the centre by an eighth puts
            // the lower edge a quarter of the height below the middle and the upper edge at the
            // top. The left edge falls on the centre column.
            white.RectNode.AnchoredPosition = new Vector2(CenterX / 2f, WindowFixture.Height / 8f);
            var sharp = Shoot(window);
            Assert.Equal(0, EdgeWidth(sharp));

            var capture = new RenderTexture(WindowFixture.Width, WindowFixture.Height);
            var blur = new Material("Blur", "Custom/ImageBlur");
            blur.SetFloat("_BlurWidth", blurWidth);
            // Only asks for the capture; the frame drawn for the next screenshot serves it, after
            // which Version is 1.
            capture.CaptureFrame(blur);
            var shown = WindowFixture.Screenshot(window, Engine);
            // The blur goes into the capture alone, and the window itself still shows the sharp
            // edge.
            Assert.Equal(0, EdgeWidth(shown));
            Assert.Equal(1, capture.Version);

            // The source is hidden and the capture stretched over the window pixel for pixel, so
            // the edge measured next can only come from the capture.
            white.Enabled = false;
            var shownCapture = Add<RawImage>(Rect("Capture", canvas, new Vector2(WindowFixture.Width, WindowFixture.Height)));
            shownCapture.Texture = capture.Texture;
            var blurred = Shoot(window);

            // A Gaussian of deviation s rises from 10 % to 90 % over 2.563 s.
            double expected = 2.563 * blurWidth;
            // Widths are whole pixels, so the range allows 15 % and one pixel more on both sides.
            // A blur of 8 gives 20.5 and accepts 17 to 24; a blur of 2 gives 5.1 and accepts 4 to
            // 6.
            int width = EdgeWidth(blurred);
            Assert.InRange(width, expected * 0.85 - 1, expected * 1.15 + 1);
            Assert.Equal((0, 0, 0), PixelAt(blurred, -CenterX + 2, 0f));
            // Full white two pixels from the border shows that the blur draws in no darkness from
            // beyond the frame.
            Assert.Equal((255, 255, 255), PixelAt(blurred, CenterX - 2, 0f));
            Assert.Equal((255, 255, 255), PixelAt(blurred, CenterX - 2, CenterY - 2));
            // Together with the white corner above, this black one fixes which way up the capture
            // is; turned over, the two would swap.
            Assert.Equal((0, 0, 0), PixelAt(blurred, CenterX - 2, -CenterY + 2));
        });
    }

    [DisplayFact]
    public void A_blur_effect_on_a_camera_blurs_what_it_sees_under_the_sharp_overlay()
    {
        fixture.Show(Engine, window =>
        {
            var camera = CameraTargetTests.CameraWithCanvas("View", out var seen);
            // The picture fills the right half of the view, so its left edge runs down the centre
            // column, where EdgeWidth finds it on the middle row.
            seen.RectNode.SizeDelta = new Vector2(CenterX, WindowFixture.Height);
            seen.RectNode.AnchoredPosition = new Vector2(CenterX / 2f, 0f);
            var effect = camera.SceneObject.AddComponent<BlurCameraEffect>();
            effect.BlurWidth = 8f;
            // This canvas does not belong to the camera, so the effect must leave it alone.
            var overlay = RootCanvas("Overlay", 1).SceneObject.RectNode!;
            // Covers x -140 to -100 and y -220 to -180. It stays well below the middle row, as its
            // red would otherwise be taken for the edge.
            Square(overlay, "Sharp", 40f, 0f, Color.Red).RectNode.AnchoredPosition = new Vector2(-120f, -200f);

            var shot = Shoot(window);

            Assert.InRange(EdgeWidth(shot), 2.563 * 8 * 0.85 - 1, 2.563 * 8 * 1.15 + 1);
            // One point just inside the square's right edge and one just outside. Pure red and
            // pure black only three pixels apart leave no room for a blur.
            Assert.Equal((255, 0, 0), PixelAt(shot, -101f, -200f));
            Assert.Equal((0, 0, 0), PixelAt(shot, -98f, -200f));

            // Turning the effect off must bring the sharp edge back in the same scene, without
            // rebuilding the camera.
            effect.Enabled = false;
            Assert.Equal(0, EdgeWidth(Shoot(window)));
        });
    }

    [DisplayFact]
    public void What_a_camera_draws_into_its_target_texture_shows_in_a_raw_image()
    {
        fixture.Show(Engine, window =>
        {
            var camera = CameraTargetTests.CameraWithCanvas("View", out var seen);
            seen.Color = Color.Green;
            // The target is half the window in both directions and is stretched back to full size
            // by the image below, so the picture keeps its 100 pixels on screen.
            camera.TargetTexture = new RenderTexture(WindowFixture.Width / 2, WindowFixture.Height / 2);
            var overlay = RootCanvas("Overlay").SceneObject.RectNode!;
            var shown = Add<RawImage>(Rect("Shown", overlay, new Vector2(WindowFixture.Width, WindowFixture.Height)));
            shown.Texture = camera.TargetTexture.Texture;
            shown.RectNode.AnchoredPosition = new Vector2(100f, 0f);

            var shot = Shoot(window);

            // The 100×100 picture at the view's centre, shown shifted 100 to the right.
            Assert.Equal((0, 0, 0), PixelAt(shot, 0f, 0f));
            // Uses the tolerance because the texture is scaled on its way to the window. The
            // square should cover x 50 to 150 and y -50 to 50, which puts (140, 40) inside and
            // (160, 60) outside.
            Assert.True(Near(PixelAt(shot, 100f, 0f), (0, 255, 0)), $"saw {PixelAt(shot, 100f, 0f)}");
            Assert.True(Near(PixelAt(shot, 140f, 40f), (0, 255, 0)), $"saw {PixelAt(shot, 140f, 40f)}");
            Assert.Equal((0, 0, 0), PixelAt(shot, 160f, 60f));
        });
    }
}
