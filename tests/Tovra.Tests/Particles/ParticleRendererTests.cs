/*
 * Checks the quads and batches that ParticleRenderer makes from a particle system: place, size,
 * colour, rotation, texture frame and position in the draw list. Most tests take a motionless
 * particle from StillParticle, put it into the state they want, and run a frame so that the
 * renderer builds its vertices. They then read those through Quads, four per particle, and compare
 * them with screen positions in pixels. A frame also moves time on by 1/30 s, so tests that depend
 * on a particle's age must allow for it.
 */
using System.Numerics;
using Tovra.Platform.Animation;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.Particles;
using Tovra.Platform.UI;

namespace Tovra.Tests.Particles;

public class ParticleRendererTests : ParticleTestBase
{
    /// <summary>
    /// With a speed of 0 and fixed size and lifetime, nothing random is left in the quad, so
    /// corners can be compared with exact numbers.
    /// </summary>
    ParticleSystem StillParticle(float size = 10f, float lifetime = 1f)
    {
        var system = NewSystem();
        system.StartSpeed = RandomRange.Constant(0f);
        system.StartSize = RandomRange.Constant(size);
        system.StartLifetime = RandomRange.Constant(lifetime);
        return system;
    }

    /// <summary>
    /// Reads the vertices the renderer has built, so a frame must have run since the last change to
    /// the system.
    /// </summary>
    static Span<UiVertex> Quads(ParticleSystem system) => system.GetComponent<ParticleRenderer>()!.Batches.Vertices.AsSpan();

    /// <summary>
    /// Measures the upright box around the first four vertices, which for a turned quad is larger
    /// than the quad itself. The two limits start at opposite extremes so that the first corner
    /// replaces both.
    /// </summary>
    static Vector2 Extent(Span<UiVertex> quad)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in quad[..4])
        {
            min = Vector2.Min(min, new Vector2(v.Position.X, v.Position.Y));
            max = Vector2.Max(max, new Vector2(v.Position.X, v.Position.Y));
        }
        return max - min;
    }

    [Fact]
    public void Each_particle_is_a_quad_at_its_place_on_screen()
    {
        var system = StillParticle();
        // An offset of (100, -50) from the screen's centre (540, 960) puts the particles at (640,
        // 910). Half their size of 10 to each side gives the corners (635, 905) and (645, 915).
        system.SceneObject.RectNode!.AnchoredPosition = new Vector2(100f, -50f);
        system.Emit(3);
        Frames();

        var quads = Quads(system);
        Assert.Equal(12, quads.Length);
        // The overlay canvas's centre is the screen's centre (540, 960).
        Assert.Equal(new Vector3(635f, 905f, 0f), quads[0].Position);
        Assert.Equal(new Vector3(645f, 915f, 0f), quads[2].Position);
        // All 12 vertices share one batch, with the default material and no texture because no
        // sprite is set.
        var batch = system.GetComponent<ParticleRenderer>()!.Batches.GetBatch(0);
        Assert.Equal((12, UiMaterials.DefaultMaterialName, null), (batch.VertexCount, batch.Material.Name, batch.Texture));
    }

    [Theory]
    [InlineData(0f, 10f, 255)]
    [InlineData(0.5f, 5f, 128)]
    [InlineData(0.75f, 2.5f, 64)]
    public void Size_and_colour_follow_their_curves_over_a_particles_life(float age, float size, int alpha)
    {
        var system = StillParticle();
        system.SizeOverLifetime = ValueCurve.Line(0f, 1f, 1f, 0f);
        // The colour drawn is the start colour times the gradient's colour at that age. Green
        // therefore stays at 0 × 1 = 0, while red falls from 255 as the gradient's red goes from 1
        // to 0.
        system.StartColor = ColorRange.Constant(new Color(1f, 0f, 0f, 1f));
        system.ColorOverLifetime = new ColorGradient(new GradientKey(0f, Color.White), new GradientKey(1f, new Color(0f, 1f, 1f, 0f)));
        system.Emit(1);
        system.Simulate(age);
        Frames(1);
        // A frame after the chosen age: take the frame's 1/30 s into account.
        float drawnAge = age + 1f / 30;
        var quad = Quads(system);

        // The size shrinks by 10 over a life of 1 s, so the extra frame takes off 10/30. In the
        // row for 0.5 s that leaves 5 - 0.33 = 4.67, and alpha falls in the same way from 128 to
        // about 119.5.
        Assert.Equal(size - 10f / 30, Extent(quad).X, 2);
        Assert.Equal(alpha - 255f / 30, quad[0].Color.A, 1.5f);
        Assert.Equal(255 * (1f - drawnAge), quad[0].Color.R, 1.5f);
        Assert.Equal(0, quad[0].Color.G);
    }

    [Fact]
    public void A_rotated_particle_turns_its_quad()
    {
        var system = StillParticle();
        system.StartRotation = RandomRange.Constant(45f);
        system.Emit(1);
        Frames();
        var quad = Quads(system);
        // Turned by 45°, the 10-unit square spans its diagonal both ways, and its first corner is straight below the centre.
        Assert.Equal(10f * MathF.Sqrt(2f), Extent(quad).X, 3);
        Assert.Equal(10f * MathF.Sqrt(2f), Extent(quad).Y, 3);
        // The unturned first corner lies 5 left of and 5 below the centre. Turning it by 45°
        // brings it onto the vertical line through the centre, x = 540.
        Assert.Equal(540f, quad[0].Position.X, 3);
    }

    [Theory]
    [InlineData(0.1f, 0f, 0.5f, 0.5f, 1f)]
    [InlineData(0.3f, 0.5f, 0.5f, 1f, 1f)]
    [InlineData(0.6f, 0f, 0f, 0.5f, 0.5f)]
    [InlineData(0.9f, 0.5f, 0f, 1f, 0.5f)]
    public void A_sprite_sheet_shows_its_frames_over_a_particles_life(float age, float uMin, float vMin, float uMax, float vMax)
    {
        var texture = SolidTexture("sheet", 64, 32, new Color32(255, 255, 255, 255));
        var system = StillParticle(lifetime: 1f);
        system.Sprite = new Sprite("sheet", texture, new Tovra.Platform.Engine.Rect(0f, 0f, 64f, 32f), new Vector2(0.5f), Vector4.Zero);
        // Two columns and two rows make four frames, each shown for a quarter of the life. At 0.6
        // s that is 0.6 × 4 = 2.4, so frame 2, the first of the second row. Frames run from the
        // top row down while v grows upwards, which is why the first row has v from 0.5 to 1.
        system.SheetColumns = 2;
        system.SheetRows = 2;
        system.Emit(1);
        // Stops one frame short of the wanted age, because the frame that draws the particle adds
        // the missing 1/30 s.
        system.Simulate(age - 1f / 30);
        Frames();

        var quad = Quads(system);
        Assert.Equal((uMin, vMin, uMax, vMax), (quad[0].Uv0.X, quad[0].Uv0.Y, quad[2].Uv0.X, quad[2].Uv0.Y));
        Assert.Same(texture, system.GetComponent<ParticleRenderer>()!.Batches.GetBatch(0).Texture);
        // A frame is 32×16 pixels: the quad keeps that shape at the particle's size (its height).
        Assert.Equal(new Vector2(20f, 10f), Extent(quad));
    }

    [Fact]
    public void Outside_canvases_particles_are_seen_through_the_main_camera()
    {
        var eye = new SceneObject("Eye").AddComponent<Camera>();
        // The orthographic size is half the height of the view, so 19.2 units fill the 1920 pixels
        // of the screen, 100 pixels to a unit.
        eye.OrthographicSize = 9.6f;
        eye.Node.Position = new Vector3(10f, 0f, -10f);
        var fx = new SceneObject("WorldFx");
        var system = fx.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.StartSpeed = RandomRange.Constant(0f);
        system.StartSize = RandomRange.Constant(1f);
        system.Bursts = [new ParticleBurst(0f, 1)];
        fx.Node.Position = new Vector3(12f, 1f, 0f);
        system.Play();
        Frames();

        // 100 pixels per unit: 2 units right of the view and 1 up of the screen's centre.
        var quad = Quads(system);
        Assert.Equal(new Vector2(100f, 100f), Extent(quad));
        // The middle of two opposite corners is the quad's centre. The particle is 2 units right
        // of the camera and 1 above it, so 540 + 200 = 740 and 960 + 100 = 1060.
        Assert.Equal(740f, (quad[0].Position.X + quad[2].Position.X) / 2, 2);
        Assert.Equal(1060f, (quad[0].Position.Y + quad[2].Position.Y) / 2, 2);
    }

    [Fact]
    public void The_draw_list_places_particles_by_sorting_order_and_their_material_queue()
    {
        var system = StillParticle();
        var renderer = system.GetComponent<ParticleRenderer>()!;
        renderer.SortingOrder = 5;
        // The queue 3100 is set on the material and not on the renderer; the draw list entry must
        // pick it up from there.
        renderer.Material = new Material("Sparkle", UiMaterials.DefaultShaderName, 3100);
        // A canvas one step above the renderer's order of 5 shows that particles are sorted
        // together with canvases and not simply put last.
        var over = RootCanvas("Over", sortingOrder: 6);
        system.Emit(1);
        Frames();

        var list = UiSystem.Current.DrawList;
        var owners = Enumerable.Range(0, list.Count).Select(i => list[i].Owner).ToArray();
        // The particles' canvas draws nothing of its own; the renderer takes its own order and queue among the canvases.
        Assert.Equal([renderer, over], owners);
        var drawn = list[0];
        Assert.Equal((5, 3100), (drawn.SortingOrder, drawn.Queue));
        Assert.Equal("Sparkle", drawn.Batches.GetBatch(0).Material.Name);
    }

    [Fact]
    public void Simulating_and_drawing_ten_thousand_particles_allocates_nothing_per_frame()
    {
        var system = NewSystem();
        system.MaxParticles = 10_000;
        // 10,000 a second with a life of 1 s keeps about 10,000 alive, which is also the cap.
        // Shape, gravity, rotation, curves and sheet are all set so that the measurement covers
        // their work too.
        system.RateOverTime = 10_000f;
        system.StartLifetime = RandomRange.Constant(1f);
        system.StartSpeed = new RandomRange(10f, 100f);
        system.StartRotation = new RandomRange(0f, 360f);
        system.Shape = EmitterShape.Circle;
        system.Gravity = new Vector2(0f, -50f);
        system.SizeOverLifetime = ValueCurve.Line(0f, 1f, 1f, 0f);
        system.ColorOverLifetime = new ColorGradient(new GradientKey(0f, Color.White), new GradientKey(1f, Color.Clear));
        system.SheetColumns = 2;
        system.Prewarm = true;
        system.Play();
        // Prewarming fills the system at once, and these frames let one-time allocations happen
        // before the measurement starts.
        Frames(5);

        Assert.Equal(0, Allocations.SteadyBytes(() => Frames(30)));
        Assert.Equal(10_000, system.ParticleCount);
        // Four vertices for each living particle show that the measured frames really drew the
        // full load.
        Assert.Equal(40_000, Quads(system).Length);
    }
}
