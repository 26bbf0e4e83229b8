/*
 * Checks when a behaviour is told that the children of its node changed. Each case names an action
 * in Changes, which runs on a new Fixture, and lists in Cases what the watchers should have
 * counted and seen. Calls are read right after the action and again after a frame, since a delayed
 * destruction reports only when the frame ends. ChildrenWatcher does the counting and notes the
 * children as they stand during the call.
 */
using Tovra.Platform.Engine;

namespace Tovra.Tests.EngineCore;

public class ChildrenChangedTests : EngineTestBase
{
    /// <summary>Parent with the children A, B, C and the inactive D; an empty Other; Loose at the roots.</summary>
    sealed class Fixture
    {
        public Fixture()
        {
            Parent = new SceneObject("Parent");
            foreach (var name in new[] { "A", "B", "C", "D" })
                new SceneObject(name).Node.SetParent(Parent.Node);
            // The children are attached and D is switched off before the watchers exist, so
            // building the fixture adds nothing to their counts.
            Child("D").SetActive(false);
            Other = new SceneObject("Other");
            Loose = new SceneObject("Loose");
            ParentWatcher = Parent.AddComponent<ChildrenWatcher>();
            OtherWatcher = Other.AddComponent<ChildrenWatcher>();
        }

        public SceneObject Parent { get; }
        public SceneObject Other { get; }
        public SceneObject Loose { get; }
        public ChildrenWatcher ParentWatcher { get; }
        public ChildrenWatcher OtherWatcher { get; }

        /// <summary>
        /// Looks only below Parent, so a child has to be fetched before the action moves it away.
        /// The inactive D is found as well.
        /// </summary>
        public SceneObject Child(string name) => Parent.Node.Find(name)!.SceneObject;
    }

    /// <summary>
    /// The keys must match the first column of Cases exactly, or the lookup in the test throws.
    /// Each action works only on the fixture it is given, so cases do not affect each other.
    /// </summary>
    static readonly Dictionary<string, Action<Fixture>> Changes = new()
    {
        ["Loose placed under Parent"] = f => f.Loose.Node.SetParent(f.Parent.Node),
        ["A moved under Other"] = f => f.Child("A").Node.SetParent(f.Other.Node),
        ["A moved to the roots"] = f => f.Child("A").Node.SetParent(null),
        ["B destroyed"] = f => EngineObject.Destroy(f.Child("B")),
        ["B destroyed at once"] = f => EngineObject.DestroyImmediate(f.Child("B")),
        ["A to index 2"] = f => f.Child("A").Node.SetSiblingIndex(2),
        ["C made first"] = f => f.Child("C").Node.SetAsFirstSibling(),
        ["A made last"] = f => f.Child("A").Node.SetAsLastSibling(),
        ["B deactivated"] = f => f.Child("B").SetActive(false),
        ["D activated"] = f => f.Child("D").SetActive(true),
        ["A to its own index"] = f => f.Child("A").Node.SetSiblingIndex(0),
        ["A, first already, made first"] = f => f.Child("A").Node.SetAsFirstSibling(),
        ["D, last already, made last"] = f => f.Child("D").Node.SetAsLastSibling(),
        ["D to an index past the end"] = f => f.Child("D").Node.SetSiblingIndex(99),
        ["A placed under Parent again"] = f => f.Child("A").Node.SetParent(f.Parent.Node),
        ["B activated, active already"] = f => f.Child("B").SetActive(true),
        ["D deactivated, inactive already"] = f => f.Child("D").SetActive(false),
        ["a grandchild placed under A"] = f => f.Loose.Node.SetParent(f.Child("A").Node),
        ["Loose placed under a disabled watcher's Parent"] = f =>
        {
            // Disabling does not itself count as a change, and while disabled the watcher misses
            // the new child.
            f.ParentWatcher.Enabled = false;
            f.Loose.Node.SetParent(f.Parent.Node);
        },
        ["Parent destroyed with its children"] = f => EngineObject.Destroy(f.Parent),
    };

    /// <summary>
    /// "B destroyed" expects 0 and then 1, as Destroy waits for the end of the frame, while
    /// DestroyImmediate gives 1 at once. Index 99 is cut to the last place, where D already stands,
    /// so nothing is heard. An empty list goes with a watcher that was never called.
    /// </summary>
    public static TheoryData<string, int, int, string, int> Cases => new()
    {
        // change, Parent's calls at once, its calls once the frame ended, the children it saw at its last call, Other's calls
        { "Loose placed under Parent", 1, 1, "A B C -D Loose", 0 },
        { "A moved under Other", 1, 1, "B C -D", 1 },
        { "A moved to the roots", 1, 1, "B C -D", 0 },
        { "B destroyed", 0, 1, "A C -D", 0 },
        { "B destroyed at once", 1, 1, "A C -D", 0 },
        { "A to index 2", 1, 1, "B C A -D", 0 },
        { "C made first", 1, 1, "C A B -D", 0 },
        { "A made last", 1, 1, "B C -D A", 0 },
        { "B deactivated", 1, 1, "A -B C -D", 0 },
        { "D activated", 1, 1, "A B C D", 0 },
        { "A to its own index", 0, 0, "", 0 },
        { "A, first already, made first", 0, 0, "", 0 },
        { "D, last already, made last", 0, 0, "", 0 },
        { "D to an index past the end", 0, 0, "", 0 },
        { "A placed under Parent again", 0, 0, "", 0 },
        { "B activated, active already", 0, 0, "", 0 },
        { "D deactivated, inactive already", 0, 0, "", 0 },
        { "a grandchild placed under A", 0, 0, "", 0 },
        { "Loose placed under a disabled watcher's Parent", 0, 0, "", 0 },
        { "Parent destroyed with its children", 0, 0, "", 0 },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Behaviours_hear_when_the_set_or_order_of_their_nodes_children_changes(string change, int atOnce, int afterTheFrame,
        string lastSeen, int otherCalls)
    {
        var fixture = new Fixture();
        // Lets the watchers start before the change, so that the frame run afterwards holds only
        // what the change itself causes.
        Frames(1);

        Changes[change](fixture);
        // Copied now because the next frame may raise the count; the difference tells an immediate
        // call from a delayed one.
        int heardAtOnce = fixture.ParentWatcher.Calls;
        Frames(1);

        // The second count is a total. A change heard at once must still stand at 1 after the
        // frame, so a repeated call would fail.
        Assert.Equal((atOnce, afterTheFrame, lastSeen), (heardAtOnce, fixture.ParentWatcher.Calls, fixture.ParentWatcher.LastSeen));
        Assert.Equal(otherCalls, fixture.OtherWatcher.Calls);
        // Exceptions thrown in a step are logged and not passed on, so without this check a
        // failing watcher could go unnoticed.
        Assert.Empty(LogSink.Entries);
    }
}

/// <summary>Counts its children-changed steps and notes the children (inactive ones with "-") as each step saw them.</summary>
public class ChildrenWatcher : Behaviour
{
    public int Calls { get; private set; }

    public string LastSeen { get; private set; } = "";

    protected override void OnChildrenChanged()
    {
        Calls++;
        // Read during the call, so the list shows the state after the change: a moved child is
        // already gone or in its new place.
        var node = SceneObject.Node;
        var names = new string[node.ChildCount];
        for (int i = 0; i < names.Length; i++)
        {
            var child = node.GetChild(i).SceneObject;
            // Uses the child's own flag and not that of its parents. With D switched off and Loose
            // added, the text is "A B C -D Loose".
            names[i] = (child.ActiveSelf ? "" : "-") + child.Name;
        }
        LastSeen = string.Join(' ', names);
    }
}
