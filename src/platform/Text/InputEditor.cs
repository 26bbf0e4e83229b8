namespace Tovra.Platform.Text;

/// <summary>
/// The editing state of an input field: its text, caret and selection, and the rules each typed character
/// passes (the content type, or a validator that replaces it, then the character limit). Positions are
/// UTF-16 indices between characters; the selection runs between the anchor and the caret.
/// </summary>
public sealed class InputEditor
{
    private string _text = "";

    public string Text => _text;
    public int Caret { get; private set; }
    public int Anchor { get; private set; }
    public int SelectionStart => Math.Min(Caret, Anchor);
    public int SelectionEnd => Math.Max(Caret, Anchor);
    public bool HasSelection => Caret != Anchor;

    /// <summary>At most this many UTF-16 units; 0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    public InputContentType ContentType { get; set; }
    public InputLineType LineType { get; set; }

    /// <summary>Replaces the content type's rule for typed characters.</summary>
    public InputValidator? Validator { get; set; }

    /// <summary>Replaces the text (cut to the limit) and puts the caret at its end; true when it changed.</summary>
    public bool SetText(string? text)
    {
        text ??= "";
        if (CharacterLimit > 0 && text.Length > CharacterLimit)
            text = text[..CharacterLimit];
        bool changed = text != _text;
        _text = text;
        Caret = Anchor = Math.Clamp(Caret, 0, _text.Length);
        return changed;
    }

    /// <summary>Types each character in turn; true when the text changed.</summary>
    public bool Type(string characters)
    {
        bool changed = false;
        foreach (char c in characters)
            changed |= Type(c);
        return changed;
    }

    /// <summary>Types one character over the selection; false when it was refused.</summary>
    public bool Type(char c)
    {
        if (c == '\r')
            c = '\n';
        string rest = HasSelection ? _text.Remove(SelectionStart, SelectionEnd - SelectionStart) : _text;
        int at = SelectionStart;
        char accepted = Validator is { } validator
            ? (c == '\n' && LineType == InputLineType.SingleLine ? '\0' : validator(rest, at, c))
            : InputValidation.Validate(ContentType, LineType, rest, at, c);
        if (accepted == '\0' || CharacterLimit > 0 && rest.Length >= CharacterLimit)
            return false;
        Replace(rest.Insert(at, accepted.ToString()), at + 1);
        return true;
    }

    public bool Backspace()
    {
        if (HasSelection)
            return DeleteSelection();
        if (Caret == 0)
            return false;
        int from = StepBack(Caret);
        Replace(_text.Remove(from, Caret - from), from);
        return true;
    }

    public bool Delete()
    {
        if (HasSelection)
            return DeleteSelection();
        if (Caret >= _text.Length)
            return false;
        int to = StepForward(Caret);
        Replace(_text.Remove(Caret, to - Caret), Caret);
        return true;
    }

    public bool DeleteSelection()
    {
        if (!HasSelection)
            return false;
        int start = SelectionStart;
        Replace(_text.Remove(start, SelectionEnd - start), start);
        return true;
    }

    public void MoveLeft(bool select) => MoveTo(HasSelection && !select ? SelectionStart : StepBack(Caret), select);

    public void MoveRight(bool select) => MoveTo(HasSelection && !select ? SelectionEnd : StepForward(Caret), select);

    /// <summary>To the same column of the line above (lines end at line breaks); a single-line field goes to its start.</summary>
    public void MoveUp(bool select)
    {
        int start = LineType == InputLineType.MultiLine ? LineStart(Caret) : 0;
        if (start == 0)
        {
            MoveTo(0, select);
            return;
        }
        int above = LineStart(start - 1);
        MoveTo(OutsidePair(Math.Min(above + Caret - start, start - 1)), select);
    }

    /// <summary>To the same column of the line below; a single-line field goes to its end.</summary>
    public void MoveDown(bool select)
    {
        int end = LineType == InputLineType.MultiLine ? LineEnd(Caret) : _text.Length;
        if (end >= _text.Length)
        {
            MoveTo(_text.Length, select);
            return;
        }
        int below = end + 1;
        MoveTo(OutsidePair(Math.Min(below + Caret - LineStart(Caret), LineEnd(below))), select);
    }

    public void MoveHome(bool select) => MoveTo(LineType == InputLineType.MultiLine ? LineStart(Caret) : 0, select);

    public void MoveEnd(bool select) => MoveTo(LineType == InputLineType.MultiLine ? LineEnd(Caret) : _text.Length, select);

    public void MoveTo(int position, bool select)
    {
        Caret = Math.Clamp(position, 0, _text.Length);
        if (!select)
            Anchor = Caret;
    }

    public void SelectAll()
    {
        Anchor = 0;
        Caret = _text.Length;
    }

    public string SelectedText => _text[SelectionStart..SelectionEnd];

    /// <summary>Takes the text and rules of <paramref name="other"/>, not its validator, which belongs to whoever set it.</summary>
    public void CopyFrom(InputEditor other)
    {
        _text = other._text;
        CharacterLimit = other.CharacterLimit;
        ContentType = other.ContentType;
        LineType = other.LineType;
        Caret = Anchor = _text.Length;
    }

    private void Replace(string text, int caret)
    {
        _text = text;
        Caret = Anchor = caret;
    }

    // Surrogate pairs move and delete as one character.
    private int StepBack(int position) =>
        position >= 2 && char.IsLowSurrogate(_text[position - 1]) && char.IsHighSurrogate(_text[position - 2])
            ? position - 2
            : Math.Max(0, position - 1);

    private int StepForward(int position) =>
        position + 1 < _text.Length && char.IsHighSurrogate(_text[position]) && char.IsLowSurrogate(_text[position + 1])
            ? position + 2
            : Math.Min(_text.Length, position + 1);

    private int OutsidePair(int position) =>
        position > 0 && position < _text.Length && char.IsLowSurrogate(_text[position]) && char.IsHighSurrogate(_text[position - 1])
            ? position - 1
            : position;

    private int LineStart(int position) => position == 0 ? 0 : _text.LastIndexOf('\n', position - 1) + 1;

    private int LineEnd(int position)
    {
        int end = _text.IndexOf('\n', position);
        return end < 0 ? _text.Length : end;
    }
}
