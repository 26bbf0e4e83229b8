/*
 * Checks who owns the Lua functions kept in a click record. Destroying the object must release
 * them and empty both lists, while a clone must start with empty lists so that its own destruction
 * cannot release functions the original still uses. Recorded builds a filled record, and the tests
 * then destroy an object and step a frame, since destruction takes effect there.
 */
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Host.UiApi;
using static Tovra.Tests.UiApi.UiApiWorld;

namespace Tovra.Tests.UiApi;

/// <summary>The click record's Lua functions live as long as its object, and a clone does not share them.</summary>
public sealed class ClickRecordTests : IDisposable
{
    private readonly UiApiWorld _world = new();

    public void Dispose() => _world.Dispose();

    private CSharpTool.Args Recorded(SceneObject obj, out LuaFunction func)
    {
        var record = obj.AddComponent<CSharpTool.Args>();
        // Evaluates a chunk that returns a new function, so the test holds the same handle that
        // the record stores and can ask later whether it is alive.
        func = (LuaFunction)_world.Eval("return function() end")!;
        record.funcs.Add(func);
        record.callActions.Add(func.Call);
        return record;
    }

    /// <summary>
    /// With false the object is inactive from its creation, so the release must not depend on it
    /// ever having been active.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_the_object_releases_the_recorded_functions(bool everActive)
    {
        var obj = Rect("Button", active: everActive).SceneObject;
        var record = Recorded(obj, out var func);

        EngineObject.Destroy(obj);
        _world.Frames();

        Assert.Equal((false, 0, 0), (func.IsAlive, record.funcs.Count, record.callActions.Count));
    }

    [Fact]
    public void A_clone_starts_with_empty_lists_and_leaves_the_original_functions_alive()
    {
        var original = Rect("Button").SceneObject;
        Recorded(original, out var func);

        var clone = SceneObject.Instantiate(original);
        var copied = clone.GetComponent<CSharpTool.Args>()!;
        // Read before the clone is destroyed, because destruction empties the lists and would hide
        // a wrongly copied entry. The capacity of 3 shows that the clone has freshly made lists.
        var lists = (copied.funcs.Count, copied.callActions.Count, copied.funcs.Capacity, copied.callActions.Capacity);
        EngineObject.Destroy(clone);
        _world.Frames();

        Assert.Equal((0, 0, 3, 3), lists);
        Assert.True(func.IsAlive);
    }
}
