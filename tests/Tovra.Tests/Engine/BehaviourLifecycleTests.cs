/*
 * Checks when behaviours get their steps, from Awake to OnDestroy, and how destruction, component
 * queries and messages work. Most tests attach a Recorder, which writes each step with its
 * object's name into one static journal, and compare that list after a known number of frames.
 * Some steps run inside the call that causes them and others wait for a frame, so where Frames
 * stands between the calls is part of what is tested. Clearing the journal separates one stage of
 * a test from the next.
 */
using Tovra.Platform.Engine;

namespace Tovra.Tests.EngineCore;

public class BehaviourLifecycleTests : EngineTestBase
{
    static List<string> Journal => Recorder.Journal;

    [Fact]
    public void Steps_run_in_order_and_start_only_once()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<Recorder>();
        // Both steps have run before AddComponent returns, while Start waits for the first frame.
        Assert.Equal(["a.Awake", "a.OnEnable"], Journal);

        Frames(2);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate"], Journal);

        Journal.Clear();
        var recorder = obj.GetComponent<Recorder>()!;
        // The frame run while disabled adds no Update. Enabling again brings OnEnable but no
        // second Start.
        recorder.Enabled = false;
        Frames(1);
        recorder.Enabled = true;
        Frames(1);
        Assert.Equal(["a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate"], Journal);
    }

    [Fact]
    public void Awake_on_an_inactive_object_waits_for_its_activation()
    {
        var parent = new SceneObject("parent");
        // The child's own flag stays on; the inactive parent alone holds back its Awake, and even
        // a full frame does not run it.
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.Node.SetParent(parent.Node);
        child.AddComponent<Recorder>();
        Frames(1);
        Assert.Empty(Journal);

        parent.SetActive(true);
        Assert.Equal(["child.Awake", "child.OnEnable"], Journal);
        Frames(1);
        Assert.Equal(["child.Awake", "child.OnEnable", "child.Start", "child.Update", "child.LateUpdate"], Journal);

        Journal.Clear();
        // Turning the parent off and on without a frame between still gives both steps, and Awake
        // is not repeated.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["child.OnDisable", "child.OnEnable"], Journal);
    }

    [Fact]
    public void Disabled_behaviour_wakes_but_starts_only_when_enabled()
    {
        var obj = new SceneObject("a");
        // The object must be inactive first: on an active one, AddComponent would run Awake and
        // OnEnable before Enabled could be set to false.
        obj.SetActive(false);
        var recorder = obj.AddComponent<Recorder>();
        recorder.Enabled = false;
        obj.SetActive(true);
        Frames(1);
        Assert.Equal(["a.Awake"], Journal);

        recorder.Enabled = true;
        Frames(1);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], Journal);
    }

    /// <summary>
    /// Adds a Recorder in the middle of a frame's updates. The null check keeps later frames from
    /// adding another one.
    /// </summary>
    class Spawner : Behaviour
    {
        protected override void Update()
        {
            if (SceneObject.GetComponent<Recorder>() is null)
                SceneObject.AddComponent<Recorder>();
        }
    }

    [Fact]
    public void Behaviour_added_during_update_starts_next_frame_before_its_first_update()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<Spawner>();
        Frames(1);
        // Awake and OnEnable ran inside the spawner's Update. The new behaviour gets neither
        // Start, Update nor LateUpdate in that frame, although the frame still goes on to its late
        // updates.
        Assert.Equal(["a.Awake", "a.OnEnable"], Journal);
        Frames(1);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], Journal);
    }

    class Faulty : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("broken step");
    }

    [Fact]
    public void Failing_step_is_logged_and_the_other_behaviours_still_run()
    {
        // The exception must be caught around the single behaviour: it ends up in the log, and
        // neither stops the frame nor reaches the test.
        new SceneObject("bad").AddComponent<Faulty>();
        new SceneObject("good").AddComponent<Recorder>();
        Frames(1);
        Assert.Contains("good.Update", Journal);
        Assert.True(LogSink.Contains(LogLevel.Error, "broken step"));
    }

    [Fact]
    public void Focus_and_pause_reach_behaviours_of_active_objects()
    {
        new SceneObject("on").AddComponent<Recorder>();
        var off = new SceneObject("off");
        off.AddComponent<Recorder>();
        // Deactivated after its Recorder was added, so "off" has woken and is still left out.
        // Clearing the journal then drops the steps of the setup.
        off.SetActive(false);
        Journal.Clear();
        // Starts as null so that an event that never came differs from one that carried false;
        // Assert.True fails on both.
        bool? notified = null;
        Engine.Application.PauseChanged += paused => notified = paused;

        Engine.Application.SetFocus(false);
        // The second call changes nothing, so only one Focus:False may be heard.
        Engine.Application.SetFocus(false);
        Engine.Application.SetPaused(true);

        Assert.Equal(["on.Focus:False", "on.Pause:True"], Journal);
        Assert.True(notified);
    }

    [Fact]
    public void Destroyed_object_equals_null_only_after_the_end_of_the_frame()
    {
        var obj = new SceneObject("a");
        var recorder = obj.AddComponent<Recorder>();
        var child = new SceneObject("child");
        child.Node.SetParent(obj.Node);
        Frames(1);
        Journal.Clear();

        EngineObject.Destroy(obj);
        // The comparison uses the engine's own equality, which asks whether the object is alive.
        // Until the frame ends it is, and Find still returns it.
        Assert.False(obj == null);
        Assert.True(obj);
        Assert.Same(obj, SceneObject.Find("a"));

        Frames(1);
        Assert.True(obj == null);
        Assert.True(recorder == null);
        Assert.True(child == null);
        Assert.False(obj);
        // The variable still holds a real reference, so a method can be called on it even though
        // it compares equal to null.
        Assert.True(obj!.Equals(null));
        Assert.Null(SceneObject.Find("a"));
        // The object gets its full last frame before OnDisable and OnDestroy. The count of 4 after
        // one more frame proves that nothing follows.
        Assert.Equal(["a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], Journal);

        Frames(1);
        Assert.Equal(4, Journal.Count);
    }

    [Fact]
    public void Delayed_destruction_waits_for_scaled_time()
    {
        var obj = new SceneObject("a");
        // Two frames together fall short of 0.25 s and the third reaches it, so the test depends
        // on the frame length of the test base.
        EngineObject.Destroy(obj, 0.25f);
        Frames(2);
        Assert.False(obj == null);
        Frames(1);
        Assert.True(obj == null);
    }

    [Fact]
    public void Destroying_a_component_removes_it_and_the_node_cannot_be_destroyed()
    {
        var obj = new SceneObject("a");
        var recorder = obj.AddComponent<Recorder>();
        // Runs OnDisable and OnDestroy before it returns, so the component is gone without a
        // frame.
        EngineObject.DestroyImmediate(recorder);
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable", "a.OnDestroy"], Journal);

        // Every scene object needs its node, so the request is refused with an error in the log
        // and the node stays alive.
        EngineObject.Destroy(obj.Node);
        Frames(1);
        Assert.False(obj.Node == null);
        Assert.True(LogSink.Contains(LogLevel.Error, "A node cannot be removed"));
    }

    [Fact]
    public void Component_queries_search_children_and_parents()
    {
        var root = new SceneObject("root");
        var middle = new SceneObject("middle");
        middle.Node.SetParent(root.Node);
        var leaf = new SceneObject("leaf");
        leaf.Node.SetParent(middle.Node);
        var inLeaf = leaf.AddComponent<Recorder>();
        // Added after the one in the leaf yet listed first further down, so results follow the
        // hierarchy and not the order of creation.
        var inRoot = root.AddComponent<Recorder>();

        Assert.Same(inRoot, root.GetComponentInChildren<Recorder>());
        Assert.Same(inLeaf, middle.GetComponentInChildren<Recorder>());
        Assert.Same(inRoot, middle.GetComponentInParent<Recorder>());
        // The search upwards begins at the object itself and also accepts a base type.
        Assert.Same(inLeaf, leaf.GetComponentInParent<Behaviour>());

        // The leaf's own flag is still on, but under an inactive parent it counts as inactive and
        // is found only on request.
        middle.SetActive(false);
        Assert.Null(middle.GetComponentInChildren<Recorder>());
        Assert.Same(inLeaf, middle.GetComponentInChildren<Recorder>(includeInactive: true));
        var found = new List<Recorder>();
        root.GetComponentsInChildren(false, found);
        Assert.Equal([inRoot], found);
        // The same list is passed again and ends up with two entries, not three, so each query
        // replaces what the list held.
        root.GetComponentsInChildren(true, found);
        Assert.Equal([inRoot, inLeaf], found);
        Assert.Same(root.Node, leaf.GetComponentInParent<Node>(includeInactive: true)!.Root);
    }

    /// <summary>
    /// Both methods are private and called by name only, so renaming one breaks the messages
    /// without a compile error.
    /// </summary>
    class Receiver : Behaviour
    {
        public List<object?> Received { get; } = [];

        void OnNativeMessage(string text) => Received.Add(text);

        void Ping() => Received.Add("ping");
    }

    [Fact]
    public void Messages_reach_named_methods_and_unknown_ones_are_logged()
    {
        var obj = new SceneObject("Receiver");
        var receiver = obj.AddComponent<Receiver>();

        Assert.True(SceneObject.Find("Receiver")!.SendMessage("OnNativeMessage", "hello"));
        Assert.True(obj.SendMessage("Ping"));
        // An unknown name returns false and leaves a warning that contains the name, instead of
        // throwing.
        Assert.False(obj.SendMessage("Missing", "x"));

        Assert.Equal(["hello", "ping"], receiver.Received);
        Assert.True(LogSink.Contains(LogLevel.Warning, "Missing"));
    }
}
