/*
 * Checks loading scenes by build index. The constructor registers a builder that accepts whatever
 * name it is asked for and sets the order to Start, Town, so a null result comes from the index
 * and not from an unknown name.
 */
using Tovra.Platform.Engine;

namespace Tovra.Tests.EngineCore;

public class SceneBuildOrderTests : EngineTestBase
{
    public SceneBuildOrderTests()
    {
        Engine.Scenes.AddBuilder((name, scene) =>
        {
            new SceneObject(name + "Root");
            return true;
        });
        Engine.Scenes.SetBuildOrder(["Start", "Town"]);
    }

    [Fact]
    public void A_build_index_loads_the_scene_of_that_place_in_the_build_order()
    {
        var town = Engine.Scenes.Load(1)!;
        Assert.Equal("Town", town.Name);
        Assert.Same(town, Engine.Scenes.Active);

        // A new order leaves loaded scenes alone. Index 0 now means Other, and Town stays active
        // because that load is additive.
        Engine.Scenes.SetBuildOrder(["Other"]);
        Assert.Equal(["Other"], Engine.Scenes.BuildOrder);
        Assert.Equal("Other", Engine.Scenes.Load(0, SceneLoadMode.Additive)!.Name);
        Assert.Same(town, Engine.Scenes.Active);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void An_index_outside_the_build_order_loads_nothing(int index)
    {
        var active = Engine.Scenes.Active;
        Assert.Null(Engine.Scenes.Load(index));
        Assert.Same(active, Engine.Scenes.Active);
        Assert.True(LogSink.Contains(LogLevel.Error, "Scene index " + index));
    }
}
