using System.Globalization;
using Tovra.Platform.Engine;
using Tovra.Platform.Text;
using Tovra.Platform.UI;
using Tovra.Host.UI.Components;

namespace Tovra.Host.UiApi;

// Colours. Colour getters answer white when they fail.
public static partial class CSharpTool
{
    const string OutlineMissing = "Outline相关组件找不到";

    static readonly string GradientMissing = Absent<Gradient>("组件找不到");

    public static void SetImageColor(SceneObject obj, Color color)
    {
        if (Resolve(obj, out var node))
            SetImageColor(node, color);
    }

    public static void SetImageColor(Node trans, Color color)
    {
        if (TryGet<Image>(trans, ImageMissing, out var image))
            image.Color = color;
    }

    /// <summary>Colours every image of the subtree.</summary>
    public static void SetImagesColor(SceneObject obj, Color color)
    {
        if (Resolve(obj, out var node))
            SetImagesColor(node, color);
    }

    public static void SetImagesColor(Node trans, Color color)
    {
        if (Present(trans))
            ColorSubtree<Image>(trans.SceneObject, color);
    }

    public static void SetTextColor(SceneObject obj, Color color)
    {
        if (Resolve(obj, out var node))
            SetTextColor(node, color);
    }

    public static void SetTextColor(Node trans, Color color)
    {
        if (TryGet<TextElement>(trans, TextMissing, out var label))
            label.Color = color;
    }

    /// <summary>Colours the text (logging when there is none) and then its outline effect, else its <see cref="OutlineEx"/>.</summary>
    public static void SetTextColor(SceneObject obj, Color _textColor, Color _outlineColor)
    {
        if (Resolve(obj, out var node))
            SetTextColor(node, _textColor, _outlineColor);
    }

    public static void SetTextColor(Node trans, Color _textColor, Color _outlineColor)
    {
        if (!Present(trans))
            return;
        var owner = trans.SceneObject;
        if (owner.GetComponent<TextElement>() is { } label)
            label.Color = _textColor;
        else
            Log.Error(TextMissing);
        if (owner.GetComponent<Outline>() is { } outline)
            outline.EffectColor = _outlineColor;
        else if (owner.GetComponent<OutlineEx>() is { } outlineEx)
            outlineEx.OutlineColor = _outlineColor;
    }

    /// <summary>The text and outline colours, then the <see cref="Gradient"/>'s top and bottom when the object has one.</summary>
    public static void SetTextColor(SceneObject obj, Color _textColor, Color _outlineColor, Color _topColor, Color _bottomColor)
    {
        if (Resolve(obj, out var node))
            SetTextColor(node, _textColor, _outlineColor, _topColor, _bottomColor);
    }

    public static void SetTextColor(Node trans, Color _textColor, Color _outlineColor, Color _topColor, Color _bottomColor)
    {
        if (!Present(trans))
            return;
        SetTextColor(trans, _textColor, _outlineColor);
        if (trans.SceneObject.GetComponent<Gradient>() is { } gradient)
        {
            gradient.topColor = _topColor;
            gradient.bottomColor = _bottomColor;
        }
    }

    public static Color GetTextColor(SceneObject obj) => Resolve(obj, out var node) ? GetTextColor(node) : Color.White;

    public static Color GetTextColor(Node trans) => TryGet<TextElement>(trans, TextMissing, out var label) ? label.Color : Color.White;

    /// <summary>The outline effect's colour, else the <see cref="OutlineEx"/> colour.</summary>
    public static Color GetOutlineColor(SceneObject obj) => Resolve(obj, out var node) ? GetOutlineColor(node) : Color.White;

    public static Color GetOutlineColor(Node trans)
    {
        if (!Present(trans))
            return Color.White;
        var owner = trans.SceneObject;
        if (owner.GetComponent<Outline>() is { } outline)
            return outline.EffectColor;
        if (owner.GetComponent<OutlineEx>() is { } outlineEx)
            return outlineEx.OutlineColor;
        Log.Error(OutlineMissing);
        return Color.White;
    }

    /// <summary>In the subtree: every image, then every text, then every outline effect and every <see cref="OutlineEx"/>.</summary>
    public static void SetChildrenColor(SceneObject obj, Color _imageColor, Color _textColor, Color _outlineColor)
    {
        if (Resolve(obj, out var node))
            SetChildrenColor(node, _imageColor, _textColor, _outlineColor);
    }

    public static void SetChildrenColor(Node trans, Color _imageColor, Color _textColor, Color _outlineColor)
    {
        if (!Present(trans))
            return;
        var owner = trans.SceneObject;
        ColorSubtree<Image>(owner, _imageColor);
        ColorSubtree<TextElement>(owner, _textColor);
        var outlines = Scratch<Outline>.Take();
        owner.GetComponentsInChildren(true, outlines);
        foreach (var outline in outlines)
            outline.EffectColor = _outlineColor;
        Scratch<Outline>.Return(outlines);
        var outlinesEx = Scratch<OutlineEx>.Take();
        owner.GetComponentsInChildren(true, outlinesEx);
        foreach (var outlineEx in outlinesEx)
            outlineEx.OutlineColor = _outlineColor;
        Scratch<OutlineEx>.Return(outlinesEx);
    }

    /// <summary>The object's own image and text keep their red, green and blue and take <paramref name="value"/> as alpha.</summary>
    public static void SetColorAlpha(Node trans, float value)
    {
        if (!Present(trans))
            return;
        var owner = trans.SceneObject;
        SetAlpha(owner.GetComponent<Image>(), value);
        SetAlpha(owner.GetComponent<TextElement>(), value);
    }

    /// <summary>The alpha of every image and then every text of the subtree.</summary>
    public static void SetChildrenColorAlpha(Node trans, float value)
    {
        if (!Present(trans))
            return;
        AlphaSubtree<Image>(trans.SceneObject, value);
        AlphaSubtree<TextElement>(trans.SceneObject, value);
    }

    /// <summary><see cref="SetColorAlpha"/> on every <see cref="ModifyAlpha"/> marker of the subtree.</summary>
    public static void FindModifyAlpha(Node trans, float value)
    {
        if (!Present(trans))
            return;
        var markers = Scratch<ModifyAlpha>.Take();
        trans.SceneObject.GetComponentsInChildren(true, markers);
        foreach (var marker in markers)
            SetColorAlpha(marker.Node, value);
        Scratch<ModifyAlpha>.Return(markers);
    }

    /// <summary>[top, bottom] of the object's <see cref="Gradient"/>; two zero colours when the target or the gradient is missing.</summary>
    public static Color[] GetGradientColors(SceneObject obj) =>
        Resolve(obj, out var node) ? GetGradientColors(node) : [Color.Clear, Color.Clear];

    public static Color[] GetGradientColors(Node trans) =>
        TryGet<Gradient>(trans, GradientMissing, out var gradient)
            ? [gradient.topColor, gradient.bottomColor]
            : [Color.Clear, Color.Clear];

    /// <summary>RRGGBB in upper-case hexadecimal, each channel converted to 8 bits; alpha is dropped.</summary>
    public static string ColorToString(Color _color)
    {
        Color32 c = _color;
        return string.Create(CultureInfo.InvariantCulture, $"{c.R:X2}{c.G:X2}{c.B:X2}");
    }

    /// <summary>An HTML colour text (see <see cref="HtmlColor"/>); (0, 0, 0, 0) when it does not parse.</summary>
    public static Color StringToColor(string _str) =>
        _str is not null && HtmlColor.TryParse(_str, out var color) ? color : Color.Clear;

    static void ColorSubtree<T>(SceneObject owner, Color color) where T : Graphic
    {
        var graphics = Scratch<T>.Take();
        owner.GetComponentsInChildren(true, graphics);
        foreach (var graphic in graphics)
            graphic.Color = color;
        Scratch<T>.Return(graphics);
    }

    static void AlphaSubtree<T>(SceneObject owner, float value) where T : Graphic
    {
        var graphics = Scratch<T>.Take();
        owner.GetComponentsInChildren(true, graphics);
        foreach (var graphic in graphics)
            SetAlpha(graphic, value);
        Scratch<T>.Return(graphics);
    }

    static void SetAlpha(Graphic? graphic, float value)
    {
        if (graphic is null)
            return;
        var color = graphic.Color;
        color.A = value;
        graphic.Color = color;
    }
}
