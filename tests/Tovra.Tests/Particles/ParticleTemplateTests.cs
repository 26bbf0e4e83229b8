/*
 * Loads a particle effect from a JSON template and checks that its settings reach the components
 * and that a clone is independent of its source. Both tests start from Instantiate, which
 * registers the component types, parses the text and builds the object. The template fixes the
 * seed and turns off play on awake, so nothing is emitted before Play and two systems can be
 * compared particle by particle.
 */
using System.Numerics;
using System.Text;
using Tovra.Platform.Animation;
using Tovra.Platform.Assets;
using Tovra.Platform.Assets.Templates;
using Tovra.Platform.Engine;
using Tovra.Platform.Particles;
using Tovra.Platform.UI;

namespace Tovra.Tests.Particles;

public class ParticleTemplateTests : ParticleTestBase
{
    /// <summary>
    /// The colour keys hold time, red, green, blue and alpha, and are deliberately out of order:
    /// time 1 comes before time 0. The size keys use named fields instead, so both notations are
    /// covered.
    /// </summary>
    const string Json = """
        {
          "name": "Fx",
          "components": [
            { "type": "ParticleSystem", "Duration": 2, "Looping": false, "PlayOnAwake": false, "UseAutoRandomSeed": false, "Seed": 3,
              "MaxParticles": 50, "RateOverTime": 0, "Bursts": [[0, 4], [1.5, 6]], "Shape": "Circle", "ShapeRadius": 20,
              "StartLifetime": [3, 3], "StartSpeed": [5, 10], "StartSize": [8, 12], "StartRotation": [0, 90],
              "StartColor": { "Min": [1, 0, 0, 1], "Max": [1, 1, 0, 1] }, "Gravity": [0, -10], "SimulationSpace": "World",
              "ColorOverLifetime": { "Keys": [[1, 1, 1, 1, 0], [0, 1, 1, 1, 1]] },
              "SizeOverLifetimeKeys": [ { "Time": 0, "Value": 1 }, { "Time": 1, "Value": 0.5 } ],
              "SheetColumns": 4, "SheetRows": 2 },
            { "type": "ParticleRenderer", "SortingOrder": 12 }
          ]
        }
        """;

    static SceneObject Instantiate()
    {
        UiComponentTypes.Register();
        var template = new Template("Fx.template", TemplateDocument.ParseTemplate("UI/Fx.template", Encoding.UTF8.GetBytes(Json)));
        return template.Instantiate()!;
    }

    [Fact]
    public void Every_setting_of_a_particle_system_can_be_written_in_a_template()
    {
        var root = Instantiate();
        var system = root.GetComponent<ParticleSystem>()!;

        Assert.Equal((2f, false, false, false, 3, 50), (system.Duration, system.Looping, system.PlayOnAwake, system.UseAutoRandomSeed, system.Seed, system.MaxParticles));
        Assert.Equal([new ParticleBurst(0f, 4), new ParticleBurst(1.5f, 6)], system.Bursts);
        Assert.Equal((EmitterShape.Circle, 20f, SimulationSpace.World), (system.Shape, system.ShapeRadius, system.SimulationSpace));
        Assert.Equal((new RandomRange(3f, 3f), new RandomRange(5f, 10f), new RandomRange(8f, 12f), new RandomRange(0f, 90f)),
            (system.StartLifetime, system.StartSpeed, system.StartSize, system.StartRotation));
        Assert.Equal(new ColorRange(Color.Red, new Color(1f, 1f, 0f, 1f)), system.StartColor);
        Assert.Equal(new Vector2(0f, -10f), system.Gravity);
        // Keys are put in time order.
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), system.ColorOverLifetime!.Evaluate(0.5f));
        // Halfway between 1 at time 0 and 0.5 at time 1 lies 0.75.
        Assert.Equal(0.75f, system.SizeOverLifetime!.Evaluate(0.5f), 3);
        Assert.Equal((4, 2), (system.SheetColumns, system.SheetRows));
        var renderer = root.GetComponent<ParticleRenderer>()!;
        // The JSON never names the renderer's system; the renderer has to find the one on its own
        // object.
        Assert.Equal((12, system), (renderer.SortingOrder, renderer.System));
        // Fails if a second renderer appears beside the one the template declares.
        Assert.Single(root.GetComponents<ParticleRenderer>());
    }

    [Fact]
    public void A_clone_has_its_own_curves_and_renderer_and_plays_on_its_own()
    {
        var root = Instantiate();
        var system = root.GetComponent<ParticleSystem>()!;
        // The source plays before it is cloned, so the clone's zero count below shows that live
        // particles are not carried over.
        system.Play();
        Frames(2);

        var clone = SceneObject.Instantiate(root);
        var copy = clone.GetComponent<ParticleSystem>()!;
        var copyRenderer = clone.GetComponent<ParticleRenderer>()!;

        Assert.Equal((0, false), (copy.ParticleCount, copy.IsAlive()));
        Assert.Same(copy, copyRenderer.System);
        Assert.Equal(12, copyRenderer.SortingOrder);
        Assert.NotSame(system.ColorOverLifetime, copy.ColorOverLifetime);
        Assert.NotSame(system.SizeOverLifetime, copy.SizeOverLifetime);
        // Both new keys sit at 0.5, exactly where the source is evaluated next. With a shared
        // curve the source would return 4 instead of 0.75.
        copy.SizeOverLifetime!.AddKey(new CurveKey(0.5f, 4f));
        copy.ColorOverLifetime!.AddKey(0.5f, Color.Black);
        Assert.Equal(0.75f, system.SizeOverLifetime!.Evaluate(0.5f), 3);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), system.ColorOverLifetime!.Evaluate(0.5f));

        // Same seed, same particles, each system drawing its own.
        system.Stop(clear: true);
        system.Play();
        copy.Play();
        Frames(2);
        Assert.Equal(system.ParticleCount, copy.ParticleCount);
        for (int i = 0; i < system.ParticleCount; i++)
            Assert.Equal(system.GetParticle(i), copy.GetParticle(i));
        Assert.NotSame(root.GetComponent<ParticleRenderer>()!.Batches, copyRenderer.Batches);
        // A particle is a quad of four vertices, so 4 particles need 16. A renderer that also drew
        // the other system's particles would hold more.
        Assert.Equal(system.ParticleCount * 4, copyRenderer.Batches.Vertices.Count);
    }
}
