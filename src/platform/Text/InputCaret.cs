/*
 * Turns the focused field's caret or selection into rectangles, using the layout the text element
 * has already generated. OnPopulateMesh reads that generator and passes the same scale and offset
 * to AddSelection when the selection is not empty, or otherwise to AddCaret while the blink is on.
 * Both find their line through LineOf. Nothing here watches the field, so InputField must call
 * SetVerticesDirty after moving the caret or toggling the blink.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;

namespace Tovra.Platform.Text;

/// <summary>
/// Draws the caret of a focused input field, or its selection as one rectangle per line. It lies over the
/// field's text element with the same rectangle, so the text's character positions apply as they are.
/// </summary>
public sealed class InputCaret : Graphic
{
    private static readonly Rect Blank = new(0f, 0f, 0f, 0f);

    public InputField? Field { get; set; }

    protected override void OnPopulateMesh(VertexList vertices)
    {
        if (Field is not { IsFocused: true } field || field.TextComponent is not { } text || !text)
            return;
        text.GetMesh();
        var generator = text.CachedTextGenerator;
        // AddCaret relies on this: with no characters its index would become -1.
        if (generator.CharacterCount == 0)
            return;
        // Generator positions are in pixels; dividing by PixelsPerUnit and adding the offset gives
        // the text's local space, the reverse of InputField.CaretIndexAt.
        float unitsPerPixel = 1f / text.PixelsPerUnit;
        var offset = text.PixelAdjustOffset();
        if (field.SelectionStart != field.SelectionEnd)
            AddSelection(vertices, generator, field, unitsPerPixel, offset);
        else if (field.CaretVisible)
            AddCaret(vertices, generator, field, unitsPerPixel, offset);
    }

    private static void AddCaret(VertexList vertices, TextGenerator generator, InputField field, float unitsPerPixel, Vector2 offset)
    {
        // The caret may stand past the last generated character, so it is held to the last entry.
        int index = Math.Min(field.CaretPosition, generator.CharacterCount - 1);
        var line = generator.Lines.Length > 0 ? generator.Lines[LineOf(generator, index)] : default;
        var cursor = generator.Characters[index].CursorPos;
        float height = line.Height > 0f ? line.Height : 0f;
        // The cursor position marks the top of the caret, hence the subtraction. CaretWidth is
        // already in local units and is not scaled.
        var bottomLeft = new Vector2(cursor.X, cursor.Y - height) * unitsPerPixel + offset;
        vertices.AddRect(new Rect(bottomLeft, new Vector2(field.CaretWidth, height * unitsPerPixel)), Blank, field.CaretColor);
    }

    private static void AddSelection(VertexList vertices, TextGenerator generator, InputField field, float unitsPerPixel, Vector2 offset)
    {
        var characters = generator.Characters;
        int end = Math.Min(field.SelectionEnd, generator.CharacterCountVisible);
        // Each pass covers one line and then jumps to the next line's start. With lines starting
        // at 0 and 6, a selection of 4 to 9 gives one rectangle for characters 4–5 and one for
        // 6–8.
        for (int start = field.SelectionStart; start < end;)
        {
            int line = LineOf(generator, start);
            int lineEnd = line + 1 < generator.LineCount ? generator.Lines[line + 1].StartCharIdx : generator.CharacterCountVisible;
            int last = Math.Min(end, lineEnd) - 1;
            var info = generator.Lines[line];
            float left = characters[start].CursorPos.X;
            float right = characters[last].CursorPos.X + characters[last].CharWidth;
            var min = new Vector2(left, info.TopY - info.Height) * unitsPerPixel + offset;
            var max = new Vector2(right, info.TopY) * unitsPerPixel + offset;
            vertices.AddRect(Rect.FromMinMax(min.X, min.Y, max.X, max.Y), Blank, field.SelectionColor);
            start = Math.Min(end, lineEnd);
        }
    }

    private static int LineOf(TextGenerator generator, int index)
    {
        var lines = generator.Lines;
        int line = 0;
        while (line + 1 < lines.Length && lines[line + 1].StartCharIdx <= index)
            line++;
        return line;
    }
}
