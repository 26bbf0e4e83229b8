/*
 * Checks the CSharpTool calls that show, find, reparent and destroy objects, using a parent with
 * four children, C0 to C3, of which C1 starts inactive. The constructor publishes these objects as
 * Lua globals, a test runs a script line through Try or Eval, and the result is then read from the
 * C# side. Try yields "ok:" or "error:" followed by text, so failures inside Lua can be compared
 * as strings. Destruction is deferred, so those tests compare the child count before and after
 * Frames.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using static Tovra.Tests.UiApi.UiApiWorld;

namespace Tovra.Tests.UiApi;

/// <summary>Showing, finding, moving and destroying objects from Lua, read back on the engine's objects.</summary>
public sealed class VisibilityTests : IDisposable
{
    private readonly UiApiWorld _world = new();
    private readonly RectNode _parent;
    private readonly RectNode[] _children;

    public VisibilityTests()
    {
        _parent = Rect("Parent");
        // C1 starts inactive, so the flags begin as true, false, true, true and a call that
        // changes nothing cannot pass for one that shows or hides everything.
        _children = [Rect("C0", _parent), Rect("C1", _parent, active: false), Rect("C2", _parent), Rect("C3", _parent)];
        _world["parent"] = _parent.SceneObject;
        // Gives the scripts c0 to c3, with the same indexes as the array.
        for (int i = 0; i < _children.Length; i++)
            _world["c" + i] = _children[i].SceneObject;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Lists the direct children in index order, so a comparison covers order as well as survival.
    /// </summary>
    private string[] Names(Node node) => [.. Enumerable.Range(0, node.ChildCount).Select(i => node.GetChild(i).Name)];

    [Theory]
    [InlineData("CSharpTool.IsShowObject(child)", "true")]
    [InlineData("CSharpTool.IsShowObject(child.Node)", "true")]
    [InlineData("child.ActiveInHierarchy", "false")]
    public void The_own_flag_is_shown_even_under_an_inactive_parent(string call, string expected)
    {
        // The child is active itself but sits under the inactive C1. IsShowObject therefore
        // answers true where ActiveInHierarchy answers false.
        var child = Rect("Child", _children[1]);
        _world["child"] = child.SceneObject;

        Assert.Equal("ok:" + expected, _world.Try(call));
    }

    [Theory]
    [InlineData("CSharpTool.ShowObject(c0, false)", new[] { false, false, true, true })]
    [InlineData("CSharpTool.ShowObject(c1.Node, true)", new[] { true, true, true, true })]
    [InlineData("CSharpTool.ShowChildObject(parent, false)", new[] { false, false, false, false })]
    [InlineData("CSharpTool.ShowChildObject(parent.Node, true)", new[] { true, true, true, true })]
    public void Showing_sets_the_own_flags_of_the_object_or_its_children(string call, bool[] expected)
    {
        // Only success matters here, so whatever value follows "ok:" is ignored.
        Assert.StartsWith("ok:", _world.Try(call));

        // Compares own flags in the order C0 to C3. ShowObject alters one entry, as when C0 goes
        // false and C1 stays false, while ShowChildObject sets all four.
        Assert.Equal(expected, _children.Select(c => c.SceneObject.ActiveSelf));
    }

    [Theory]
    [InlineData(4, "3/4")]
    [InlineData(0, "0/0")]
    public void Children_show_num_counts_own_flags_of_direct_children(int children, string expected)
    {
        var holder = Rect("Holder");
        // Every Mid gets an active child K, which must not be counted: four Mids with Mid1
        // inactive give "3/4", whereas counting grandchildren would raise the total to 8.
        for (int i = 0; i < children; i++)
            Rect("K" + i, Rect("Mid" + i, holder, active: i != 1));
        _world["holder"] = holder;

        // The counts come back as fields written into the table the script passes in, not as
        // return values.
        var counted = _world.Eval("local t = {} CSharpTool.GetChildrenShowNum(holder, t) return t.showNum .. '/' .. t.totalNum");

        Assert.Equal(expected, counted);
    }

    [Theory]
    [InlineData("CSharpTool.Find(parent, 'C2/Leaf')", "ok:Leaf (RectNode)")]
    [InlineData("CSharpTool.Find(parent.Node, 'C1')", "ok:C1 (RectNode)")]
    [InlineData("CSharpTool.Find(parent, 'C2/Nothing')", "ok:nil")]
    [InlineData("CSharpTool.Find(parent, 'Leaf')", "ok:nil")]
    public void Find_follows_a_path_of_child_names_and_answers_nil_without_a_log_line(string call, string expected)
    {
        // Leaf lies two levels below the parent, so 'C2/Leaf' finds it while a bare 'Leaf' gives
        // nil: the search does not descend beyond the given path.
        Rect("Leaf", _children[2]);

        Assert.Equal(expected, _world.Try(call));
        Assert.Empty(_world.Errors());
    }

    [Theory]
    [InlineData("mover")]
    [InlineData("mover.Node")]
    public void SetParent_moves_the_child_then_resets_its_local_scale_and_position(string child)
    {
        var mover = Rect("Mover");
        // Position and scale start away from their defaults, so the reset is visible. The parent
        // is shifted by 100 as well, so keeping the old world position would not give a local
        // zero.
        mover.LocalPosition = new Vector3(5f, 6f, 0f);
        mover.LocalScale = new Vector3(2f, 2f, 2f);
        _parent.LocalPosition = new Vector3(100f, 0f, 0f);
        _world["mover"] = mover.SceneObject;

        Assert.StartsWith("ok:", _world.Try("CSharpTool.SetParent(" + child + ", c3.Node)"));

        Assert.Same(_children[3], mover.Parent);
        Assert.Equal((Vector3.One, Vector3.Zero), (mover.LocalScale, mover.LocalPosition));
    }

    [Theory]
    [InlineData("CSharpTool.DestroyAllChildren(parent)")]
    [InlineData("CSharpTool.DestroyAllChildren(parent.Node)")]
    [InlineData("CSharpTool.DelChildren(parent)")]
    [InlineData("CSharpTool.DelChildren(parent.Node)")]
    public void Destroying_all_children_takes_effect_at_the_end_of_the_frame(string call)
    {
        // The count is read inside the same script, straight after the call, and must still be 4.
        // Lua code that refills the parent in that frame sees the old children too.
        var countedInCall = _world.Eval(call + " return parent.Node.ChildCount");
        _world.Frames();

        // Convert.ToInt32 accepts whichever boxed number type Lua hands back.
        Assert.Equal((4, 0), (Convert.ToInt32(countedInCall), _parent.ChildCount));
        Assert.All(_children, c => Assert.True(c.SceneObject.IsDestroyed));
    }

    [Theory]
    [InlineData("c2")]
    [InlineData("c2.Node")]
    [InlineData("c0")]
    public void DelBuddy_keeps_only_the_first_child_whichever_child_is_the_target(string target)
    {
        Assert.StartsWith("ok:", _world.Try("CSharpTool.DelBuddy(" + target + ")"));
        // All four are still attached here. The siblings go when the frame runs, not during the
        // call.
        Assert.Equal(4, _parent.ChildCount);
        _world.Frames();

        // C0 stays even when c2 is the target, so the target itself is destroyed unless it is the
        // first child.
        Assert.Equal(["C0"], Names(_parent));
    }

    [Fact]
    public void DelBuddy_on_an_object_without_a_parent_fails_as_a_Lua_error_and_destroys_nothing()
    {
        var result = _world.Try("CSharpTool.DelBuddy(parent)");
        // Runs the frame so that a destruction queued before the error would show up in the child
        // list.
        _world.Frames();

        Assert.Equal("error:CSharpTool.DelBuddy: 'Parent' has no parent", result);
        Assert.Equal(["C0", "C1", "C2", "C3"], Names(_parent));
    }
}
