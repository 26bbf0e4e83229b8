/*
 * Runs one Lua call per case against an object lacking the component that the call needs, and
 * checks both the answer and the error log. The constructor publishes two objects as Lua globals,
 * and each theory row names the call, the message it must log and the value it must return. The
 * shared world evaluates the call first and is then asked for the errors that were collected.
 */
using Tovra.Platform.Engine;
using static Tovra.Tests.UiApi.UiApiWorld;

namespace Tovra.Tests.UiApi;

/// <summary>Layout, scrolling, animation, audio and material helpers on objects without the component they need: one log line and the default.</summary>
public sealed class ComponentMessageTests : IDisposable
{
    private readonly UiApiWorld _world = new();

    public ComponentMessageTests()
    {
        // Built directly rather than through Rect, so its node is not a RectNode; the sizing cases
        // rely on that to reach their missing-RectNode messages.
        _world["bare"] = new SceneObject("Bare");
        // Has a RectNode but no layout, scroll, audio or graphic component, so those calls get as
        // far as their own component lookup.
        _world["empty"] = Rect("Empty").SceneObject;
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("CSharpTool.UpdateContentSizeFitterSize(bare)", "找不到RectNode组件", "nil")]
    [InlineData("CSharpTool.GetPreferredSize(empty.Node)", "找不到ContentSizeFitter组件", "(0,0)")]
    [InlineData("CSharpTool.GetGridLayoutConstraint(empty)", "GridLayoutGroup组件不存在", "0")]
    [InlineData("CSharpTool.GetGridLayoutCellSize(empty.Node)", "GridLayoutGroup组件不存在", "(0,0)")]
    [InlineData("CSharpTool.GetLayoutGroupSpace(empty)", "找不到Layout组件", "0")]
    [InlineData("CSharpTool.SetRectSzieXWithAchorn(bare.Node, 10)", "组件不存在 RectNode", "nil")]
    [InlineData("CSharpTool.SetRectSzieYWithAchorn(bare.Node, 10)", "组件不存在 RectNode", "nil")]
    [InlineData("CSharpTool.SetNodeSize(bare.Node, 10, 10, 1)", "RectNode组件不存在", "nil")]
    [InlineData("CSharpTool.ResetScroll(empty)", "ScrollView组件找不到", "nil")]
    [InlineData("CSharpTool.SetScroll(empty.Node, 1)", "ScrollView组件找不到", "nil")]
    [InlineData("CSharpTool.SetScroll2(empty.Node, 1, 0)", "ScrollView组件找不到", "nil")]
    [InlineData("CSharpTool.SetScrollTween(empty.Node, 0, 1, 1, nil)", "ScrollView组件找不到", "nil")]
    [InlineData("CSharpTool.GetScrollRectNormalizePos(empty)", "scrollRect对象是空", "(0,0)")]
    [InlineData("CSharpTool.SetScrollRectNormalizePos(empty.Node, Vector2.New(0, 1))", "scrollRect对象是空", "nil")]
    [InlineData("CSharpTool.SetScrollViewDrag(empty.Node, true, true)", "组件不存在 ScrollView", "nil")]
    [InlineData("CSharpTool.ScrollViewDragable(empty.Node, true, true)", "组件不存在 ScrollView", "nil")]
    [InlineData("CSharpTool.PlayAnimation(empty.Node, 'clip', 1)", "Animation没有找到", "nil")]
    [InlineData("CSharpTool.PlayAudio(empty)", "组件不存在 AudioSource", "nil")]
    [InlineData("CSharpTool.SetMaterialParam(empty.Node, 'Vector', '_MaskArea', Vector4.New(0, 0, 1, 1))", "Graphic对象是空", "nil")]
    public void A_missing_component_logs_its_message_and_answers_the_default(string call, string message, string fallback)
    {
        // The "ok:" prefix shows that the call returned instead of raising a Lua error:
        // GetPreferredSize must give "ok:(0,0)", and a call without a result "ok:nil".
        Assert.Equal("ok:" + fallback, _world.Try(call));

        // Compares the whole list, so a second message fails the case as much as a missing one.
        Assert.Equal([message], _world.Errors());
    }
}
