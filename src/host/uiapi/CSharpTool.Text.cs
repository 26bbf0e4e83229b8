/*
 * Reads and writes the text of an object's label and the size of its rectangle, and forces layout
 * where a new text changes a fitted size. The overloads taking a SceneObject resolve it to its
 * node and hand over to the Node overload, which does the work. A target that fails the presence
 * or component check ends the call early, and the getters then answer null or a zero vector.
 * SetTextAndResize chains SetText and CalcSize, so the text is in place before the subtree is
 * measured.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.Text;
using Tovra.Platform.UI;

namespace Tovra.Host.UiApi;

// Text and size.
public static partial class CSharpTool
{
    internal const string TextMissing = "Text组件找不到";
    const string NoTextToFill = "：找不到Text组件填写 ";

    internal static readonly string RectMissing = Absent<RectNode>("组件不存在");

    /// <summary>Sets the text; an object that also fits its size to its content is laid out again at once.</summary>
    public static void SetText(SceneObject obj, string text)
    {
        if (Resolve(obj, out var node))
            SetText(node, text);
    }

    public static void SetText(Node trans, string text)
    {
        if (!Present(trans))
            return;
        var owner = trans.SceneObject;
        var label = owner.GetComponent<TextElement>();
        if (label is null)
        {
            // The message carries the text that found no label, so the failed call can be
            // recognised by its content.
            Log.Error(owner.Name + NoTextToFill + text);
            return;
        }
        label.Text = text;
        if (owner.GetComponent<ContentSizeFitter>() is not null)
            LayoutRebuilder.ForceRebuildLayoutImmediate(owner.EnsureRectNode());
    }

    public static void SetTextAndResize(SceneObject obj, string text)
    {
        if (Resolve(obj, out var node))
            SetTextAndResize(node, text);
    }

    public static void SetTextAndResize(Node trans, string text)
    {
        if (!Present(trans))
            return;
        // SetText lays out at most this object; CalcSize then covers fitters further down, and
        // runs even when no label was found.
        SetText(trans, text);
        CalcSize(trans);
    }

    public static string? GetText(SceneObject obj) => Resolve(obj, out var node) ? GetText(node) : null;

    public static string? GetText(Node trans) => TryGet<TextElement>(trans, TextMissing, out var label) ? label.Text : null;

    /// <summary>Lays out every content-size fitter of the subtree at once, innermost first.</summary>
    public static void CalcSize(SceneObject obj)
    {
        if (Resolve(obj, out var node))
            CalcSize(node);
    }

    public static void CalcSize(Node trans)
    {
        if (!Present(trans))
            return;
        var fitters = Scratch<ContentSizeFitter>.Take();
        trans.SceneObject.GetComponentsInChildren(true, fitters);
        // Backwards because an outer fitter's size depends on the inner ones: a list of panel,
        // row, label is rebuilt as label, row, panel.
        for (int i = fitters.Count - 1; i >= 0; i--)
            LayoutRebuilder.ForceRebuildLayoutImmediate(fitters[i].SceneObject.EnsureRectNode());
        Scratch<ContentSizeFitter>.Return(fitters);
    }

    /// <summary>Width and height of the target's rectangle.</summary>
    public static Vector2 GetSize(SceneObject obj) => Resolve(obj, out var node) ? GetSize(node) : Vector2.Zero;

    public static Vector2 GetSize(Node trans) => TryGet<RectNode>(trans, RectMissing, out var rect) ? rect.Rect.Size : Vector2.Zero;

    /// <summary>Sets the layout element's preferred size when the object has one, else the rectangle's size delta.</summary>
    public static void SetSize(SceneObject obj, Vector2 size)
    {
        if (Resolve(obj, out var node))
            SetSize(node, size);
    }

    public static void SetSize(Node trans, Vector2 size)
    {
        if (!Present(trans))
            return;
        // With a layout element only the preferred size is written here; the rectangle itself is
        // left to the layout pass.
        if (trans.SceneObject.GetComponent<LayoutElement>() is { } element)
        {
            element.PreferredWidth = size.X;
            element.PreferredHeight = size.Y;
        }
        else if (TryGet<RectNode>(trans, RectMissing, out var rect))
        {
            rect.SizeDelta = size;
        }
    }
}
