/*
 * Checks how scenes are loaded, kept, unloaded and switched. The constructor registers a builder
 * that knows only Town and Shop, and subscribes to Loaded so that a test can compare which loads
 * finished, in what order and in which mode. Destroyed objects and asynchronous loads are checked
 * after Frames has run a frame.
 */
using Tovra.Platform.Engine;

namespace Tovra.Tests.EngineCore;

public class SceneTests : EngineTestBase
{
    readonly List<(string Scene, SceneLoadMode Mode)> _loaded = [];

    public SceneTests()
    {
        Engine.Scenes.AddBuilder(BuildKnownScenes);
        Engine.Scenes.Loaded += (scene, mode) => _loaded.Add((scene.Name, mode));
    }

    static bool BuildKnownScenes(string name, Scene scene)
    {
        // Returning false refuses the name; with no other builder registered here, that makes
        // Nowhere an unknown scene.
        if (name is not ("Town" or "Shop"))
            return false;
        new SceneObject(name + "Root");
        return true;
    }

    [Fact]
    public void Replacing_load_destroys_other_scenes_but_keeps_kept_objects()
    {
        var first = Engine.Scenes.Active;
        var plain = new SceneObject("plain");
        var kept = new SceneObject("kept");
        var keptChild = new SceneObject("keptChild");
        keptChild.Node.SetParent(kept.Node);
        // Only the child is named, yet its root must move to the Kept scene with it, so the path
        // kept/keptChild still resolves after the load.
        Engine.Scenes.KeepAcrossScenes(keptChild);

        var town = Engine.Scenes.Load("Town")!;
        Frames(1);

        // The local still holds a reference, so this passes only because == on a SceneObject
        // treats a destroyed one as null; Assert.Null would look at the bare reference.
        Assert.True(plain == null);
        Assert.False(kept == null);
        Assert.Same(Engine.Scenes.Kept, kept.Scene);
        Assert.False(first.IsLoaded);
        Assert.Same(town, Engine.Scenes.Active);
        Assert.Equal("TownRoot", town.GetRoot(0).Name);
        Assert.Same(town, SceneObject.Find("TownRoot")!.Scene);
        Assert.Same(keptChild, SceneObject.Find("kept/keptChild"));
        Assert.Equal([("Town", SceneLoadMode.Replace)], _loaded);
    }

    [Fact]
    public void Additive_load_keeps_the_active_scene_and_unload_destroys_its_objects()
    {
        var town = Engine.Scenes.Load("Town")!;
        var shop = Engine.Scenes.Load("Shop", SceneLoadMode.Additive)!;
        Assert.Same(town, Engine.Scenes.Active);
        Assert.Equal(2, Engine.Scenes.LoadedCount);
        var shopRoot = shop.GetRoot(0);

        Assert.True(Engine.Scenes.Unload("Shop"));
        Frames(1);
        Assert.True(shopRoot == null);
        // Town is by now the active scene and the only one loaded, and the request to unload it is
        // refused.
        Assert.False(Engine.Scenes.Unload(town));
        Assert.Equal([("Town", SceneLoadMode.Replace), ("Shop", SceneLoadMode.Additive)], _loaded);

        Assert.True(Engine.Scenes.SetActive(Engine.Scenes.Create("Extra")));
        new SceneObject("late");
        Assert.Equal("Extra", SceneObject.Find("late")!.Scene!.Name);
    }

    [Fact]
    public void Unknown_scene_fails_without_unloading_anything()
    {
        var active = Engine.Scenes.Active;
        var survivor = new SceneObject("survivor");
        Assert.Null(Engine.Scenes.Load("Nowhere"));
        Frames(1);
        Assert.False(survivor == null);
        Assert.Same(active, Engine.Scenes.Active);
        Assert.Empty(_loaded);
        Assert.True(LogSink.Contains(LogLevel.Error, "Nowhere"));
    }

    [Fact]
    public void Asynchronous_load_completes_in_the_next_frame()
    {
        var op = Engine.Scenes.LoadAsync("Shop");
        Assert.False(op.IsDone);
        Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal("Shop", op.Scene!.Name);
        Assert.Same(op.Scene, Engine.Scenes.Active);

        // A failed asynchronous load still finishes: IsDone turns true and the null Scene is the
        // sign of failure.
        var failed = Engine.Scenes.LoadAsync("Nowhere");
        Frames(1);
        Assert.True(failed.IsDone);
        Assert.Null(failed.Scene);
    }
}
