/*
 * Checks how CSharpTool fills texts and sizes rectangles when called from Lua. The constructor
 * sets up a 10×10 label with the text "a" as the Lua global "label" and runs a frame; tests add a
 * fitter, a layout element or a parent to it as needed. Sizes are read right after the call with
 * no frame in between, so a resize has to happen inside the call to be seen.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.Text;
using Tovra.Platform.UI;
using Tovra.Tests.Text;
using static Tovra.Tests.UiApi.UiApiWorld;

namespace Tovra.Tests.UiApi;

/// <summary>Filling texts and sizing rectangles from Lua.</summary>
public sealed class TextTests : IDisposable
{
    private const string Long = "a rather longer text";
    private readonly UiApiWorld _world = new();
    private readonly RectNode _label;

    public TextTests()
    {
        _label = Rect("Label");
        _label.SizeDelta = new Vector2(10f, 10f);
        Label(_label, "a");
        _world["label"] = _label.SceneObject;
        _world.Frames();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Only the horizontal fit is set, which is why the tests compare widths.
    /// </summary>
    private ContentSizeFitter Fit(RectNode rect)
    {
        var fitter = Add<ContentSizeFitter>(rect);
        fitter.HorizontalFit = FitMode.PreferredSize;
        return fitter;
    }

    [Theory]
    [InlineData("CSharpTool.SetText(label, '" + Long + "')", true)]
    [InlineData("CSharpTool.SetText(label.Node, '" + Long + "')", true)]
    [InlineData("CSharpTool.SetText(label, '" + Long + "')", false)]
    [InlineData("CSharpTool.SetTextAndResize(label.Node, '" + Long + "')", true)]
    public void SetText_resizes_in_the_same_call_only_an_object_that_fits_its_content(string call, bool fitter)
    {
        if (fitter)
            Fit(_label);
        // This frame settles the layout for the old text "a"; none may run after the call, or the
        // normal layout pass could hide a missing resize.
        _world.Frames();

        Assert.StartsWith("ok:", _world.Try(call));

        Assert.Equal(Long, _label.SceneObject.GetComponent<TextElement>()!.Text);
        // The 20 is the font size that Label of the world sets. Without a fitter the width stays
        // at the 10 units of the constructor.
        float expected = fitter ? TestFonts.Width(Long, 20) : 10f;
        Assert.Equal(expected, _label.Rect.Width, 1);
    }

    [Fact]
    public void SetText_on_an_object_without_a_text_logs_its_name_and_the_text_and_changes_nothing()
    {
        // The call answers nil instead of raising, and its log line carries both the object's name
        // and the text that was lost.
        _world["box"] = Rect("Box").SceneObject;

        Assert.Equal("ok:nil", _world.Try("CSharpTool.SetText(box, 'hello')"));

        Assert.Equal(["Box：找不到Text组件填写 hello"], _world.Errors());
    }

    /// <summary>
    /// A null in the optional last argument means that no error line is expected.
    /// </summary>
    [Theory]
    [InlineData("CSharpTool.GetText(label)", "ok:a")]
    [InlineData("CSharpTool.GetText(label.Node)", "ok:a")]
    [InlineData("CSharpTool.GetText(box)", "ok:nil", "Text组件找不到")]
    public void GetText_reads_the_text_or_logs_its_absence(string call, string expected, string? logged = null)
    {
        _world["box"] = Rect("Box").SceneObject;

        Assert.Equal(expected, _world.Try(call));
        Assert.Equal(logged is null ? [] : [logged], _world.Errors());
    }

    [Theory]
    [InlineData("outer")]
    [InlineData("outer.Node")]
    public void CalcSize_fits_every_fitter_of_the_subtree_in_one_call(string target)
    {
        var outer = Rect("Outer");
        // With child control off, the column leaves the label's width to the label's own fitter,
        // so the outer width is right only if the inner one was updated in the same call.
        var column = Add<VerticalLayoutGroup>(outer);
        (column.ChildControlWidth, column.ChildControlHeight) = (false, false);
        Fit(outer);
        Fit(_label);
        _label.SetParent(outer, false);
        _world["outer"] = outer.SceneObject;
        _world.Frames();
        // The text is set on the component itself, bypassing SetText, so that CalcSize is what has
        // to do the resizing.
        _label.SceneObject.GetComponent<TextElement>()!.Text = Long;

        Assert.StartsWith("ok:", _world.Try("CSharpTool.CalcSize(" + target + ")"));

        float width = TestFonts.Width(Long, 20);
        Assert.Equal(width, _label.Rect.Width, 1);
        Assert.Equal(width, outer.Rect.Width, 1);
    }

    [Theory]
    [InlineData(false, 30f, 40f)]
    [InlineData(true, 10f, 10f)]
    public void SetSize_sets_the_layout_element_when_there_is_one_else_the_size_delta(bool element, float width, float height)
    {
        if (element)
            Add<LayoutElement>(_label);

        // Try accepts a single expression, so the statements are wrapped in a function that is
        // called on the spot. It reads 30 by 40 back from the layout element if there is one, else
        // through GetSize.
        Assert.Equal("ok:(30,40)", _world.Try("(function() CSharpTool.SetSize(label, Vector2.New(30, 40)) " +
                                                "local e = label:GetComponent(typeof(Engine.LayoutElement)) " +
                                                "if e then return Vector2.New(e.PreferredWidth, e.PreferredHeight) end " +
                                                "return CSharpTool.GetSize(label.Node) end)()"));

        // With a layout element the rectangle keeps its 10 by 10, since the new size went to the
        // preferred width and height.
        Assert.Equal(new Vector2(width, height), _label.SizeDelta);
    }
}
