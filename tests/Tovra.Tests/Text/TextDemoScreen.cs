using System.Numerics;
using Tovra.Platform.Engine;

using Tovra.Platform.Text;

namespace Tovra.Tests.Text;

/// <summary>
/// A screen of text boxes for looking at the text system in the window: Latin, Chinese and mixed text in
/// several sizes and alignments, wrapped and best-fit boxes, rich-text colours and an input field.
/// Each box is a rectangle of its own, so a screenshot can be checked box by box.
/// </summary>
internal static class TextDemoScreen
{
    private static readonly (string Text, int Size, TextAnchor Alignment, bool BestFit)[] Boxes =
    [
        ("Latin text at size 28", 28, TextAnchor.UpperLeft, false),
        ("中文文本，字号三十二", 32, TextAnchor.MiddleCenter, false),
        ("Mixed 中文 and Latin 混合排版 text wraps between 汉字 and at spaces", 26, TextAnchor.UpperLeft, false),
        ("Right aligned 右对齐", 22, TextAnchor.LowerRight, false),
        ("Best fit picks the largest size at which all of this text fits the box 最合适的字号", 60, TextAnchor.MiddleCenter, true),
        ("<color=red>red</color> <color=#00c000>green</color> <color=#3060ffff>blue</color> <b>bold</b> <i>italic</i> <size=40>big</size>", 28, TextAnchor.MiddleLeft, false),
    ];

    public const float BoxWidth = 460f;
    public const float BoxHeight = 150f;
    private const float Gap = 20f;

    /// <summary>Builds the boxes under <paramref name="parent"/> (a rectangle anchored at its top-left) and answers them, the input field's text last.</summary>
    public static IReadOnlyList<TextElement> Build(RectNode parent, TextFont? font, out InputField inputField)
    {
        var boxes = new List<TextElement>();
        for (int i = 0; i < Boxes.Length; i++)
        {
            var (text, size, alignment, bestFit) = Boxes[i];
            var element = AddText(parent, "box" + i, Slot(i), font, size);
            element.Text = text;
            element.Alignment = alignment;
            element.ResizeTextForBestFit = bestFit;
            element.ResizeTextMaxSize = size;
            element.ResizeTextMinSize = 10;
            boxes.Add(element);
        }
        var field = AddText(parent, "input", Slot(Boxes.Length), font, 28);
        inputField = field.SceneObject.AddComponent<InputField>();
        inputField.TextComponent = field;
        inputField.Text = "输入 input";
        boxes.Add(field);
        return boxes;
    }

    private static Vector2 Slot(int index) =>
        new(Gap + index % 2 * (BoxWidth + Gap), -(Gap + index / 2 * (BoxHeight + Gap)));

    private static TextElement AddText(RectNode parent, string name, Vector2 topLeft, TextFont? font, int size)
    {
        var holder = new SceneObject(name, withRectNode: true);
        var rect = holder.RectNode!;
        rect.SetParent(parent, false);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(BoxWidth, BoxHeight);
        rect.AnchoredPosition = topLeft;
        var element = holder.AddComponent<TextElement>();
        element.TextFont = font;
        element.FontSize = size;
        element.Color = Color.Black;
        return element;
    }
}
