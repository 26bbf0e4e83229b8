/*
 * Tests the Util2 helpers that look up cameras, renderers and named child components, switch the
 * log, and load scenes. Each test builds a small object tree in a fresh engine and compares the
 * answers by reference. Component lookup by type name needs the test's own renderer registered,
 * which the constructor does. That registry and the log switch are static, so Dispose restores
 * both before the engine goes.
 */
using Tovra.Platform.Assets.Templates;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;
using Tovra.Host.Util;

namespace Tovra.Tests.Util;

public sealed class SceneLookupTests : IDisposable
{
    private readonly Engine _engine = new();

    public SceneLookupTests()
    {
        // Accepts two scene names and builds nothing in them, so LoadScene works without content.
        _engine.Scenes.AddBuilder((name, scene) => name is "Login" or "Town");
        ComponentTypes.Register<QuadRenderer>();
    }

    public void Dispose()
    {
        ComponentTypes.Unregister(nameof(QuadRenderer));
        // Needed in case a test stops between switching the log off and on again.
        Log.Enabled = true;
        _engine.Dispose();
    }

    /// <summary>
    /// Fills no batches, as the lookups need just a component that is a Renderer.
    /// </summary>
    private sealed class QuadRenderer : Renderer
    {
        protected override void PopulateBatches(BatchSet batches) { }
    }

    /// <summary>
    /// Attaches the new object to its parent before setting its own active flag, and returns it so
    /// calls can be nested into deeper trees.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var child = new SceneObject(name);
        child.Node.SetParent(parent.Node);
        child.SetActive(active);
        return child;
    }

    [Fact]
    public void FindCamera_answers_the_first_enabled_camera_with_that_object_name()
    {
        var off = new SceneObject("Main").AddComponent<Camera>();
        // The disabled camera shares the name "Main" and is created first, so a search that
        // ignored Enabled would return it and not main.
        off.Enabled = false;
        // This camera is enabled but its object is inactive, and that alone is enough to hide it
        // from the search.
        Child(new SceneObject("root"), "UI", active: false).AddComponent<Camera>();
        var main = Child(new SceneObject("stage"), "Main").AddComponent<Camera>();
        var kept = new SceneObject("Kept");
        kept.AddComponent<Camera>();
        // An object kept across scenes must still be found, so the search may not stop at the
        // active scene.
        _engine.Scenes.KeepAcrossScenes(kept);

        Assert.Same(main, Util2.FindCamera("Main"));
        Assert.Same(kept.GetComponent<Camera>(), Util2.FindCamera("Kept"));
        Assert.Null(Util2.FindCamera("UI"));
        Assert.Null(Util2.FindCamera("Nowhere"));
        Assert.Null(Util2.FindCamera(null));
    }

    [Fact]
    public void Renderers_come_from_the_object_and_its_active_descendants()
    {
        var root = new SceneObject("fx");
        var own = root.AddComponent<QuadRenderer>();
        var deep = Child(Child(root, "a"), "b").AddComponent<QuadRenderer>();
        Child(root, "off", active: false).AddComponent<QuadRenderer>();

        // The order is the object's own renderer, then the descendants'. The intermediate "a" has
        // no renderer and does not block the way down to "b", whereas the inactive "off" is left
        // out.
        Assert.Equal([own, deep], Util2.GetRenderersInChildren(root));
    }

    [Fact]
    public void ChildComponent_finds_the_named_child_and_its_component_of_the_named_type()
    {
        var window = new SceneObject("window");
        var icon = Child(Child(window, "panel"), "icon").AddComponent<QuadRenderer>();
        Child(window, "label");
        using var log = new LogCapture();

        Assert.Same(icon, Util2.ChildComponent(window, "panel/icon", nameof(QuadRenderer)));
        Assert.Same(icon, Util2.ChildComponent(window.Node.Find("panel")!, "icon", nameof(QuadRenderer)));
        Assert.Null(Util2.ChildComponent(window, "label", nameof(QuadRenderer)));
        // An existing child that lacks the component is an ordinary null answer, so nothing is
        // logged up to here.
        Assert.Empty(log.Entries);

        Assert.Null(Util2.ChildComponent(window, "label", "NoSuchComponent"));
        Assert.Contains("NoSuchComponent", log.Text);
        // The three failures differ: component not on the child gives null, an unknown type name
        // gives null with a log line, and a missing child throws with the path in its message.
        Assert.Contains("absent", Assert.Throws<ArgumentException>(() => Util2.ChildComponent(window, "absent", nameof(QuadRenderer))).Message);
    }

    [Fact]
    public void OpenLog_switches_the_log_and_closing_it_destroys_the_log_viewer()
    {
        var viewer = new SceneObject(Util2.LogViewerObjectName);
        using var log = new LogCapture();

        Util2.OpenLog(true);
        // Destruction shows after a step, so the engine is stepped before concluding that opening
        // the log spared the viewer.
        _engine.Step(0.1f);
        Assert.False(viewer == null);

        Util2.OpenLog(false);
        Log.Error("hidden");
        _engine.Step(0.1f);
        // The variable still holds its reference; comparing with null answers true because the
        // object has been destroyed.
        Assert.True(viewer == null);

        Util2.OpenLog(true);
        Log.Error("shown");
        // Only "shown" is present, so the line written while the log was off was dropped and not
        // delivered later.
        Assert.Equal("shown", log.Text);
    }

    [Fact]
    public void LoadScene_by_name_or_build_index_replaces_the_active_scene()
    {
        _engine.Scenes.SetBuildOrder(["Login", "Town"]);

        // Build indexes start at 0, so 1 is "Town".
        Util2.LoadScene(1);
        Assert.Equal("Town", Util2.GetSceneName());

        Util2.LoadScene("Login");
        Assert.Equal("Login", Util2.GetSceneName());
        // Two loads leave one scene, so each load replaced the active scene and did not add to it.
        Assert.Equal(1, _engine.Scenes.LoadedCount);
    }
}
