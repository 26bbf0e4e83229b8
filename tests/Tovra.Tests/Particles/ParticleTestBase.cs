using System.Numerics;
using Tovra.Platform.Particles;
using Tovra.Platform.UI;
using Tovra.Tests.UI;

namespace Tovra.Tests.Particles;

/// <summary>A 1080×1920 screen with an overlay canvas, and seeded particle systems that wait for an explicit play.</summary>
public abstract class ParticleTestBase : UiTestBase
{
    protected ParticleTestBase()
    {
        Canvas = RootCanvas();
    }

    protected Canvas Canvas { get; }

    /// <summary>A system below the canvas at <paramref name="position"/> (canvas units from its centre), seed 7, long-lived particles.</summary>
    protected ParticleSystem NewSystem(string name = "Fx", Vector2 position = default, int seed = 7)
    {
        var rect = Rect(name, Canvas.SceneObject.RectNode);
        rect.AnchoredPosition = position;
        var system = Add<ParticleSystem>(rect);
        system.PlayOnAwake = false;
        system.UseAutoRandomSeed = false;
        system.Seed = seed;
        system.RateOverTime = 0f;
        system.StartLifetime = RandomRange.Constant(100f);
        return system;
    }
}
