/*
 * Checks the Lua helpers that read and write colours on text, images, outlines and gradients, and
 * those that convert colours to and from strings. Equip puts a chosen set of components with known
 * colours on one target; a helper is called through Try, and the answer or the colours left on the
 * components are compared as text. Two outline kinds exist, Outline and OutlineEx, and several
 * rows settle which of them a helper takes when both are present. A missing component leads to a
 * default answer or a log line, not to a Lua error.
 */
using Tovra.Platform.Engine;
using Tovra.Platform.Text;
using Tovra.Platform.UI;
using Tovra.Host.UI.Components;
using static Tovra.Tests.UiApi.UiApiWorld;

namespace Tovra.Tests.UiApi;

/// <summary>Colours and alphas set and read from Lua, and the colour texts.</summary>
public sealed class ColorTests : IDisposable
{
    /// <summary>
    /// The alpha of 0.2 differs from the usual 1, so a helper that loses or resets alpha is
    /// noticed.
    /// </summary>
    private static readonly Color Orange = new(1f, 0.6f, 0f, 0.2f);
    private readonly UiApiWorld _world = new();
    /// <summary>
    /// Field initialisers run in the order they are written, so the world above exists before this
    /// rectangle is made.
    /// </summary>
    private readonly RectNode _target = Rect("Target");

    public ColorTests() => _world["target"] = _target.SceneObject;

    public void Dispose() => _world.Dispose();

    /// <summary>Puts the components named by letters on the target: t text, o outline effect, x OutlineEx, g gradient, i image.</summary>
    private void Equip(string kinds)
    {
        foreach (var kind in kinds)
        {
            Component added = kind switch
            {
                't' => Label(_target),
                'o' => Add<Outline>(_target),
                'x' => Add<OutlineEx>(_target),
                'g' => Add<Gradient>(_target),
                'i' => Add<Image>(_target),
                _ => throw new ArgumentOutOfRangeException(nameof(kinds)),
            };
            // Gives the components distinct colours, so that a read from the wrong one shows. Text
            // and images both match the Graphic case, and gradient colours are bytes: 51 and 102
            // are read as 0.2 and 0.4.
            switch (added)
            {
                case Graphic graphic: graphic.Color = Orange; break;
                case Outline outline: outline.EffectColor = new Color(0f, 0f, 1f, 1f); break;
                case OutlineEx outlineEx: outlineEx.OutlineColor = new Color(0f, 1f, 0f, 1f); break;
                case Gradient gradient: (gradient.topColor, gradient.bottomColor) = (new(255, 0, 0, 255), new(0, 0, 51, 102)); break;
            }
        }
    }

    /// <summary>
    /// With both outline kinds present the Outline's blue is returned; OutlineEx is used when it
    /// stands alone. For a missing component the default is opaque white, except for gradients,
    /// which answer two fully transparent blacks.
    /// </summary>
    public static TheoryData<string, string, string, string?> Getters() => new()
    {
        { "t", "GetTextColor(target)", "rgba(1,0.6,0,0.2)", null },
        { "i", "GetTextColor(target.Node)", "rgba(1,1,1,1)", "Text组件找不到" },
        { "ox", "GetOutlineColor(target)", "rgba(0,0,1,1)", null },
        { "x", "GetOutlineColor(target.Node)", "rgba(0,1,0,1)", null },
        { "t", "GetOutlineColor(target)", "rgba(1,1,1,1)", "Outline相关组件找不到" },
        { "g", "GetGradientColors(target)", "[rgba(1,0,0,1),rgba(0,0,0.2,0.4)]", null },
        { "t", "GetGradientColors(target.Node)", "[rgba(0,0,0,0),rgba(0,0,0,0)]", "Gradient组件找不到" },
    };

    [Theory]
    [MemberData(nameof(Getters))]
    public void The_colour_getters_answer_the_component_colour_or_their_default_with_a_log_line(string kinds, string call, string expected, string? logged)
    {
        Equip(kinds);

        Assert.Equal("ok:" + expected, _world.Try("CSharpTool." + call));
        Assert.Equal(logged is null ? [] : [logged], _world.Errors());
    }

    /// <summary>
    /// The outline colour goes to the Outline if there is one, and to OutlineEx only without it, so
    /// "tox" leaves the latter green. A missing text is logged but does not stop the outline from
    /// being coloured, while a missing gradient passes without a log line. Gradient parts are
    /// clamped and rounded to bytes: 0.2 gives 51, 1.5 gives 255 and 0.5 gives 128.
    /// </summary>
    public static TheoryData<string, string, string, string?> Setters() => new()
    {
        // kinds, call, the colours read back (text, outline effect, OutlineEx, gradient top/bottom), log line
        { "ti", "SetImageColor(target, Color.red)", "text=1,0.6,0,0.2 image=1,0,0,1", null },
        { "t", "SetImageColor(target.Node, Color.red)", "text=1,0.6,0,0.2", "Image组件找不到" },
        { "to", "SetTextColor(target, Color.red)", "text=1,0,0,1 outline=0,0,1,1", null },
        { "tox", "SetTextColor(target.Node, Color.red, Color.white)", "text=1,0,0,1 outline=1,1,1,1 outlineEx=0,1,0,1", null },
        { "tx", "SetTextColor(target, Color.red, Color.white)", "text=1,0,0,1 outlineEx=1,1,1,1", null },
        { "o", "SetTextColor(target, Color.red, Color.white)", "outline=1,1,1,1", "Text组件找不到" },
        { "txg", "SetTextColor(target, Color.red, Color.white, Color.New(0, 0.2, 1.5, 0.5), Color.black)",
            "text=1,0,0,1 outlineEx=1,1,1,1 top=0,51,255,128 bottom=0,0,0,255", null },
        { "to", "SetTextColor(target.Node, Color.red, Color.white, Color.black, Color.black)", "text=1,0,0,1 outline=1,1,1,1", null },
        { "ti", "SetColorAlpha(target.Node, 0.5)", "text=1,0.6,0,0.5 image=1,0.6,0,0.5", null },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void The_colour_setters_colour_what_the_object_has(string kinds, string call, string expected, string? logged)
    {
        Equip(kinds);

        Assert.Equal("ok:nil", _world.Try("CSharpTool." + call));

        Assert.Equal(expected, Colours(_target.SceneObject));
        Assert.Equal(logged is null ? [] : [logged], _world.Errors());
    }

    /// <summary>
    /// Lists only the components that are present, in a fixed order, so an expected string also
    /// states which ones the object has. At most three decimals are printed, which hides float
    /// noise such as that in 0.6.
    /// </summary>
    private static string Colours(SceneObject obj)
    {
        static string Rgba(Color c) => $"{c.R:0.###},{c.G:0.###},{c.B:0.###},{c.A:0.###}";
        var parts = new List<string>();
        if (obj.GetComponent<TextElement>() is { } text) parts.Add("text=" + Rgba(text.Color));
        if (obj.GetComponent<Image>() is { } image) parts.Add("image=" + Rgba(image.Color));
        if (obj.GetComponent<Outline>() is { } outline) parts.Add("outline=" + Rgba(outline.EffectColor));
        if (obj.GetComponent<OutlineEx>() is { } outlineEx) parts.Add("outlineEx=" + Rgba(outlineEx.OutlineColor));
        if (obj.GetComponent<Gradient>() is { } gradient)
        {
            var (top, bottom) = (gradient.topColor, gradient.bottomColor);
            // Gradient colours are printed as their raw bytes, not as fractions like the others.
            parts.Add($"top={top.R},{top.G},{top.B},{top.A} bottom={bottom.R},{bottom.G},{bottom.B},{bottom.A}");
        }
        return string.Join(" ", parts);
    }

    /// <summary>
    /// SetChildrenColor takes the image, text and outline colours in that order, and here both
    /// outline kinds are coloured. The alpha helpers leave outlines alone, and FindModifyAlpha
    /// changes only the object that carries a ModifyAlpha, not its parent or child.
    /// </summary>
    [Theory]
    [InlineData("SetChildrenColor(holder, Color.red, Color.green, Color.blue)",
        "text=0,1,0,1 image=1,0,0,1 outline=0,0,1,1 outlineEx=0,0,1,1|text=0,1,0,1|image=1,0,0,1")]
    [InlineData("SetImagesColor(holder.Node, Color.red)", "text=1,0.6,0,0.2 image=1,0,0,1 outline=0,0,1,1 outlineEx=0,1,0,1|text=1,0.6,0,0.2|image=1,0,0,1")]
    [InlineData("SetChildrenColorAlpha(holder.Node, 0.5)",
        "text=1,0.6,0,0.5 image=1,0.6,0,0.5 outline=0,0,1,1 outlineEx=0,1,0,1|text=1,0.6,0,0.5|image=1,0.6,0,0.5")]
    [InlineData("FindModifyAlpha(holder.Node, 0.5)",
        "text=1,0.6,0,0.2 image=1,0.6,0,0.2 outline=0,0,1,1 outlineEx=0,1,0,1|text=1,0.6,0,0.5|image=1,0.6,0,0.2")]
    public void Subtree_colours_reach_inactive_descendants(string call, string expected)
    {
        Equip("tiox");
        // Inactive, with a further child below it, so a search that skips inactive objects would
        // leave both at their first colour.
        var hidden = Rect("Hidden", _target, active: false);
        Label(hidden).Color = Orange;
        Add<ModifyAlpha>(hidden);
        Add<Image>(Rect("Deep", hidden)).Color = Orange;
        _world["holder"] = _target.SceneObject;

        Assert.Equal("ok:nil", _world.Try("CSharpTool." + call));

        // Joins target, Hidden and Deep in that order, matching the three parts of the expected
        // string.
        Assert.Equal(expected, string.Join("|", Colours(_target.SceneObject), Colours(hidden.SceneObject),
            Colours(hidden.GetChild(0).SceneObject)));
    }

    /// <summary>
    /// Parts are clamped to 0..1, scaled by 255 and rounded: 0.6 gives 153 or 99 in hex, 0.5 gives
    /// 128 or 80, and 0.1 gives 26 or 1A. In the last row 2 becomes FF and -1 becomes 00.
    /// </summary>
    [Theory]
    [InlineData("1, 0.6, 0, 0.2", "FF9900")]
    [InlineData("0, 0.5, 1, 1", "0080FF")]
    [InlineData("2, -1, 0.1, 0", "FF001A")]
    public void ColorToString_gives_six_upper_case_digits_without_alpha(string color, string expected)
    {
        Assert.Equal("ok:" + expected, _world.Try("CSharpTool.ColorToString(Color.New(" + color + "))"));
    }

    /// <summary>
    /// Short forms double each digit, so the 8 in "#f908" becomes 88, or 136/255 = 0.533333. Case
    /// does not matter for digits or names. Wrong lengths, bad digits, hex without "#" and unknown
    /// names give transparent black.
    /// </summary>
    [Theory]
    [InlineData("#F90", "rgba(1,0.6,0,1)")]
    [InlineData("#f908", "rgba(1,0.6,0,0.533333)")]
    [InlineData("#FF9900", "rgba(1,0.6,0,1)")]
    [InlineData("#ff990033", "rgba(1,0.6,0,0.2)")]
    [InlineData("red", "rgba(1,0,0,1)")]
    [InlineData("Orange", "rgba(1,0.647059,0,1)")]
    [InlineData("#FF99000", "rgba(0,0,0,0)")]
    [InlineData("#F9", "rgba(0,0,0,0)")]
    [InlineData("#GG9900", "rgba(0,0,0,0)")]
    [InlineData("FF9900", "rgba(0,0,0,0)")]
    [InlineData("#", "rgba(0,0,0,0)")]
    [InlineData("banana", "rgba(0,0,0,0)")]
    public void StringToColor_reads_the_four_hex_forms_and_colour_names(string text, string expected)
    {
        Assert.Equal("ok:" + expected, _world.Try("CSharpTool.StringToColor('" + text + "')"));
        // Unreadable text is not reported either, so a caller can tell it only by the all-zero
        // answer.
        Assert.Empty(_world.Errors());
    }
}
