/*
 * Clones a template through the Lua helpers and checks the result's type, name, parent, child and
 * world placement. The constructor puts the template under one offset parent and offers a second,
 * differently offset one as target, so the clone's world position tells whether its local or its
 * world placement was kept. No parent is rotated or scaled, so expected positions are plain sums.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using static Tovra.Tests.UiApi.UiApiWorld;

namespace Tovra.Tests.UiApi;

/// <summary>Clones made from Lua: their name, kind, parent and placement.</summary>
public sealed class InstancingTests : IDisposable
{
    private readonly UiApiWorld _world = new();
    private readonly RectNode _template;

    public InstancingTests()
    {
        var first = Rect("P1");
        first.LocalPosition = new Vector3(10f, 0f, 0f);
        _template = Rect("Tpl", first);
        // Its world position is (11, 2, 3), from the parent's 10 plus the local 1.
        _template.LocalPosition = new Vector3(1f, 2f, 3f);
        Rect("Part", _template);
        var second = Rect("P2");
        second.LocalPosition = new Vector3(100f, 0f, 0f);
        (_world["tpl"], _world["p2"]) = (_template.SceneObject, second.SceneObject);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Keeping the world placement under P2 gives x = 11, keeping the local one gives 100 + 1 =
    /// 101. A position passed to NewGameObject4 is a world position: (50, 60, 0) stays so despite
    /// P2's offset. The type returned matches the argument, scene object or node.
    /// </summary>
    public static TheoryData<string, Type, string?, Vector3> Clones() => new()
    {
        { "CSharpTool.NewGameObject(tpl, Vector3.New(7, 8, 9))", typeof(SceneObject), null, new(7f, 8f, 9f) },
        { "CSharpTool.NewGameObject(tpl.Node, Vector3.New(7, 8, 9))", typeof(RectNode), null, new(7f, 8f, 9f) },
        { "CSharpTool.NewGameObject(tpl, p2.Node, true)", typeof(SceneObject), "P2", new(11f, 2f, 3f) },
        { "CSharpTool.NewGameObject(tpl.Node, p2.Node, false)", typeof(RectNode), "P2", new(101f, 2f, 3f) },
        { "CSharpTool.NewGameObject2(tpl)", typeof(SceneObject), "P1", new(11f, 2f, 3f) },
        { "CSharpTool.NewGameObject2(tpl.Node)", typeof(RectNode), "P1", new(11f, 2f, 3f) },
        { "CSharpTool.NewGameObject4(tpl, Vector3.New(50, 60, 0), Quaternion.identity, p2.Node)", typeof(SceneObject), "P2", new(50f, 60f, 0f) },
        { "CSharpTool.NewGameObject4(tpl.Node, Vector3.New(50, 60, 0), Quaternion.identity, p2.Node)", typeof(RectNode), "P2", new(50f, 60f, 0f) },
        { "CSharpTool.NewGameObject5(tpl, p2.Node)", typeof(SceneObject), "P2", new(101f, 2f, 3f) },
        { "CSharpTool.NewGameObject5(tpl.Node, p2.Node)", typeof(RectNode), "P2", new(101f, 2f, 3f) },
    };

    [Theory]
    [MemberData(nameof(Clones))]
    public void A_clone_carries_the_template_name_and_its_placement(string call, Type kind, string? parent, Vector3 world)
    {
        var made = _world.Eval("return " + call);

        Assert.IsType(kind, made);
        var clone = made as Node ?? ((SceneObject)made!).Node;
        Assert.NotSame(_template, clone);
        // The name is taken over without a suffix, and the child shows that the subtree is copied
        // too. A null parent means the clone is a root, although the template has a parent.
        Assert.Equal(("Tpl", parent, "Part"), (clone.Name, clone.Parent?.Name, clone.GetChild(0).Name));
        Assert.True(Vector3.Distance(world, clone.Position) < 1e-4f, "world position " + clone.Position);
    }

    [Fact]
    public void A_rotation_given_to_NewGameObject4_is_the_clone_world_rotation()
    {
        // 0.7071068 is the sine and cosine of 45 degrees, so this quaternion turns by 90 degrees
        // about Z.
        var clone = (SceneObject)_world.Eval(
            "return CSharpTool.NewGameObject4(tpl, Vector3.zero, Quaternion.New(0, 0, 0.7071068, 0.7071068), p2.Node)")!;

        // The dot product of two equal unit quaternions is 1, so a value close to 1 means the same
        // rotation within rounding.
        Assert.True(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), clone.Node.Rotation) > 0.9999f);
    }
}
