/*
 * Checks that instantiating a scene object copies its whole subtree and redirects references into
 * the copy. Link carries one field for each kind of value the cloner must handle; the first test
 * fills them on a root and a child, clones the root, then inspects the copy's Link. The other two
 * tests look at placement under a new parent and at waking an inactive copy. All run against the
 * engine that the base class starts.
 */
using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Tests.EngineCore;

public class CloneTests : EngineTestBase
{
    sealed class Link : Behaviour
    {
        public SceneObject? Target;
        public Link? Partner;
        public Node? Outside;
        public Node[] Nodes = [];
        public List<Link> Links = [];
        public List<int> Numbers = [];
        public int Count;
        public string Text { get; set; } = "";
        /// <summary>
        /// Excluded from copying, so the copy holds the default 0 although the test sets 9 on the
        /// source.
        /// </summary>
        [NotCloned] public int Runtime;
        /// <summary>
        /// Carries no attribute, yet the test expects null in the copy: delegates are not carried
        /// over.
        /// </summary>
        public Action? Callback;
        public Link? ClonedFrom;
        /// <summary>
        /// Left out of copying so that the value seen on a copy counts only that copy's own Awake
        /// calls.
        /// </summary>
        [NotCloned] public int AwakeCount;

        protected override void Awake() => AwakeCount++;

        /// <summary>
        /// Records which component the copy was made from; the cast holds because a Link is copied
        /// from a Link.
        /// </summary>
        protected override void OnCloned(Component original, CloneMap clones) => ClonedFrom = (Link)original;
    }

    [Fact]
    public void Clone_copies_the_tree_and_points_references_into_the_copy()
    {
        var outside = new SceneObject("outside").Node;
        var root = new SceneObject("root");
        var child = new SceneObject("child", withRectNode: true);
        child.Node.SetParent(root.Node);
        child.RectNode!.SizeDelta = new Vector2(30, 40);
        child.Tag = 7;
        var inactive = new SceneObject("inactive");
        inactive.Node.SetParent(root.Node);
        inactive.SetActive(false);

        var rootLink = root.AddComponent<Link>();
        var childLink = child.AddComponent<Link>();
        childLink.Enabled = false;
        rootLink.Target = child;
        rootLink.Partner = childLink;
        rootLink.Outside = outside;
        // Mixes a node inside the cloned tree with one outside it: in the copy the first must be
        // replaced and the second kept, within the same array.
        rootLink.Nodes = [child.Node, outside];
        // Includes the component itself, so the cloner also has to resolve a reference back to the
        // object it is copying.
        rootLink.Links = [childLink, rootLink];
        rootLink.Numbers = [1, 2];
        rootLink.Count = 3;
        rootLink.Text = "t";
        rootLink.Runtime = 9;
        rootLink.Callback = () => { };

        var copy = SceneObject.Instantiate(root);
        var copyLink = copy.GetComponent<Link>()!;
        var copyChild = copy.Node.Find("child")!.SceneObject;

        Assert.Equal("root(Clone)", copy.Name);
        Assert.NotSame(child, copyChild);
        Assert.Same(copyChild, copyLink.Target);
        Assert.Same(copyChild.GetComponent<Link>(), copyLink.Partner);
        Assert.Same(outside, copyLink.Outside);
        Assert.Equal([copyChild.Node, outside], copyLink.Nodes);
        Assert.Equal([copyLink.Partner!, copyLink], copyLink.Links);
        // A list of plain values must be a new list with equal contents, otherwise editing the
        // copy would change the source.
        Assert.NotSame(rootLink.Numbers, copyLink.Numbers);
        Assert.Equal([1, 2], copyLink.Numbers);
        Assert.Equal(3, copyLink.Count);
        Assert.Equal("t", copyLink.Text);
        Assert.Equal(0, copyLink.Runtime);
        Assert.Null(copyLink.Callback);
        Assert.Same(rootLink, copyLink.ClonedFrom);
        Assert.Equal(1, copyLink.AwakeCount);

        Assert.False(copyLink.Partner!.Enabled);
        Assert.Equal(7, copyChild.Tag);
        // A size of 30 by 40 around a centred pivot gives a rectangle starting at (-15, -20).
        Assert.Equal(new Rect(-15, -20, 30, 40), copyChild.RectNode!.Rect);
        Assert.False(copy.Node.Find("inactive")!.SceneObject.ActiveSelf);
        Assert.Same(Engine.Scenes.Active, copy.Scene);
    }

    [Fact]
    public void Clone_under_a_parent_keeps_local_or_world_placement()
    {
        var template = new SceneObject("template");
        template.Node.LocalPosition = new Vector3(1, 2, 3);
        var templateParent = new SceneObject("holder").Node;
        templateParent.LocalPosition = new Vector3(100, 0, 0);
        template.Node.SetParent(templateParent, false);
        var target = new SceneObject("target").Node;
        target.LocalPosition = new Vector3(0, 50, 0);

        var local = SceneObject.Instantiate(template, target, keepWorld: false);
        Assert.Equal(new Vector3(1, 2, 3), local.Node.LocalPosition);
        Assert.Same(target, local.Node.Parent);

        // The holder's 100 on x makes the template's world position (101, 2, 3). Under a target at
        // y 50 the local y must become 2 - 50 = -48 to stay there.
        var world = SceneObject.Instantiate(template.Node, target, keepWorld: true);
        Assert.Equal(new Vector3(101, 2, 3), world.Position);
        Assert.Equal(new Vector3(101, -48, 3), world.LocalPosition);
    }

    [Fact]
    public void Clone_of_an_inactive_template_stays_asleep_until_activated()
    {
        var template = new SceneObject("template");
        template.SetActive(false);
        template.AddComponent<Link>();

        var copy = SceneObject.Instantiate(template);
        var link = copy.GetComponent<Link>()!;
        Assert.Equal(0, link.AwakeCount);
        // No frame is stepped before the next check, so Awake must run inside the activation call
        // itself.
        copy.SetActive(true);
        Assert.Equal(1, link.AwakeCount);
    }
}
