using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;
using Tovra.Platform.UI.Controls;
using Tovra.Platform.UI.Events;

namespace Tovra.Platform.Text;

/// <summary>
/// The standard text input field. A press on it selects it in the event system, which focuses it; a press
/// elsewhere moves the selection away, which ends the edit, as does enter in a single-line field. While focused it takes the window's typed characters (CJK text entered
/// through the system arrives the same way) and the editing keys. Its text shows in <see cref="TextComponent"/>,
/// <see cref="Placeholder"/> while the text is empty; the caret and selection are drawn by a child graphic.
/// <see cref="TypeText"/> and <see cref="PressKey"/> drive it the same way from code. Under a canvas group that is not
/// interactable it takes neither focus nor typing, and an edit under way ends.
/// </summary>
public class InputField : Behaviour, IPointerDownHandler, ISelectHandler, IDeselectHandler
{
    private const string CaretObjectName = "Caret";

    [NotCloned] private readonly InputEditor _editor = new();
    [NotCloned] private InputCaret? _caret;
    private TextElement? _textComponent;
    private bool _blinkOn;
    private double _focusTime;

    public TextElement? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            ShowText();
        }
    }

    public Graphic? Placeholder { get; set; }

    public string Text
    {
        get => _editor.Text;
        set
        {
            if (_editor.SetText(value))
                Changed();
        }
    }

    public int CharacterLimit
    {
        get => _editor.CharacterLimit;
        set
        {
            _editor.CharacterLimit = Math.Max(0, value);
            Text = _editor.Text;
        }
    }

    public InputContentType ContentType
    {
        get => _editor.ContentType;
        set
        {
            _editor.ContentType = value;
            ShowText();
        }
    }

    public InputLineType LineType
    {
        get => _editor.LineType;
        set => _editor.LineType = value;
    }

    /// <summary>Replaces the content type's check of each typed character; return '\0' to refuse one.</summary>
    public InputValidator? OnValidateInput
    {
        get => _editor.Validator;
        set => _editor.Validator = value;
    }

    /// <summary>Called with the text after each edit of it.</summary>
    public StringEvent OnValueChanged { get; set; } = new();

    /// <summary>Called with the text when the edit ends.</summary>
    public StringEvent OnEndEdit { get; set; } = new();

    public bool Interactable { get; set; } = true;
    public bool ReadOnly { get; set; }
    public float CaretBlinkRate { get; set; } = 0.85f;
    public float CaretWidth { get; set; } = 1f;
    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);
    public Color SelectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);

    public bool IsFocused { get; private set; }

    /// <summary>Whether the field can be focused and typed into: its own flag and every canvas group above it.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowInteraction(SceneObject);

    public int CaretPosition => _editor.Caret;
    public int SelectionAnchor => _editor.Anchor;
    public int SelectionStart => _editor.SelectionStart;
    public int SelectionEnd => _editor.SelectionEnd;

    /// <summary>Whether the caret is in the visible half of its blink.</summary>
    public bool CaretVisible => IsFocused && (_blinkOn || CaretBlinkRate <= 0f);

    public void SetTextWithoutNotify(string? text)
    {
        _editor.SetText(text);
        ShowText();
    }

    public void ActivateInputField()
    {
        if (IsFocused || !IsInteractable() || !IsActiveAndEnabled)
            return;
        IsFocused = true;
        _editor.MoveTo(_editor.Text.Length, false);
        RestartBlink();
        // Focus is the event system's selection, so a press anywhere else ends the edit.
        EventSystem.Current.SetSelected(SceneObject);
    }

    /// <summary>Ends the edit: the field loses focus and reports its text to <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused)
            return;
        IsFocused = false;
        _editor.MoveTo(_editor.Caret, false);
        _caret?.SetVerticesDirty();
        OnEndEdit.Invoke(_editor.Text);
    }

    /// <summary>Types characters into the focused field as if they came from the keyboard.</summary>
    public void TypeText(string characters)
    {
        if (!IsFocused || ReadOnly || !IsInteractable())
            return;
        foreach (char c in characters)
        {
            if (c is '\n' or '\r' && _editor.LineType == InputLineType.SingleLine)
            {
                DeactivateInputField();
                return;
            }
            if (_editor.Type(c))
                Changed();
        }
    }

    /// <summary>Handles an editing key as the keyboard would.</summary>
    public void PressKey(Key key, bool shift = false, bool control = false)
    {
        if (!IsFocused || !IsInteractable())
            return;
        RestartBlink();
        switch (key)
        {
            case Key.Left: _editor.MoveLeft(shift); break;
            case Key.Right: _editor.MoveRight(shift); break;
            case Key.Up: _editor.MoveUp(shift); break;
            case Key.Down: _editor.MoveDown(shift); break;
            case Key.Home: _editor.MoveHome(shift); break;
            case Key.End: _editor.MoveEnd(shift); break;
            case Key.Backspace when !ReadOnly && _editor.Backspace(): Changed(); break;
            case Key.Delete when !ReadOnly && _editor.Delete(): Changed(); break;
            case Key.Enter: TypeText("\n"); break;
            case Key.Escape: DeactivateInputField(); break;
            case Key.A when control: _editor.SelectAll(); break;
            case Key.C when control && ContentType != InputContentType.Password: Copy(); break;
            case Key.X when control && ContentType != InputContentType.Password && !ReadOnly:
                Copy();
                if (_editor.DeleteSelection())
                    Changed();
                break;
            case Key.V when control: TypeText(Clipboard.Text); break;
        }
        _caret?.SetVerticesDirty();
    }

    /// <summary>The caret index nearest to a point in the text's rectangle space.</summary>
    public int CaretIndexAt(Vector2 local)
    {
        if (_textComponent is not { } text || !text)
            return _editor.Text.Length;
        var generator = text.CachedTextGenerator;
        var lines = generator.Lines;
        if (lines.Length == 0)
            return 0;
        float ppu = text.PixelsPerUnit;
        var pixel = (local - text.PixelAdjustOffset()) * ppu;
        int line = 0;
        while (line + 1 < lines.Length && pixel.Y < lines[line].TopY - lines[line].Height)
            line++;
        int start = lines[line].StartCharIdx;
        int end = line + 1 < lines.Length ? lines[line + 1].StartCharIdx : generator.CharacterCountVisible;
        var characters = generator.Characters;
        for (int i = start; i < end && i < characters.Length; i++)
        {
            if (_editor.Text.Length > i && _editor.Text[i] == '\n')
                return i;
            if (pixel.X < characters[i].CursorPos.X + characters[i].CharWidth / 2)
                return i;
        }
        return Math.Min(end, _editor.Text.Length);
    }

    protected override void Start()
    {
        if (_textComponent is { } text && text)
            text.SupportRichText = false;
        ShowText();
    }

    protected override void Update()
    {
        if (!IsFocused)
            return;
        if (!IsInteractable())
        {
            // a group above turned the field off while it was being edited
            DeactivateInputField();
            return;
        }
        var input = Engine.Engine.Current.Input;
        if (input.TypedText.Length > 0)
            TypeText(input.TypedText);
        bool shift = input.GetKeyHeld(Key.LeftShift) || input.GetKeyHeld(Key.RightShift);
        bool control = input.GetKeyHeld(Key.LeftControl) || input.GetKeyHeld(Key.RightControl);
        foreach (var key in EditingKeys)
            if (input.GetKeyDown(key))
                PressKey(key, shift, control);
        UpdateBlink();
    }

    protected override void OnDisable() => DeactivateInputField();

    protected override void OnDestroy()
    {
        OnValueChanged.RemoveAllListeners();
        OnEndEdit.RemoveAllListeners();
    }

    protected override void OnCloned(Component original, CloneMap clones)
    {
        var source = (InputField)original;
        _editor.CopyFrom(source._editor);
        IsFocused = false;
        // The original's caret object was copied along with its text element only when that lies in the cloned tree.
        _caret = source._caret is { } caret && clones.Contains(caret) ? clones.Resolve(caret) : null;
    }

    private static readonly Key[] EditingKeys =
        [Key.Left, Key.Right, Key.Up, Key.Down, Key.Home, Key.End, Key.Backspace, Key.Delete, Key.Enter, Key.Escape, Key.A, Key.C, Key.X, Key.V];

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        ActivateInputField();
        var screenPoint = eventData.Position;
        var camera = GetComponentInParent<Canvas>()?.EffectiveCamera;
        if (_textComponent is { } text && text && UiSpace.ScreenPointToLocal(text.RectNode, screenPoint, camera, out var local))
            _editor.MoveTo(CaretIndexAt(local), false);
        _caret?.SetVerticesDirty();
    }

    public void OnSelect(EventData eventData) => ActivateInputField();

    public void OnDeselect(EventData eventData) => DeactivateInputField();

    private void Copy()
    {
        if (_editor.HasSelection)
            Clipboard.Text = _editor.SelectedText;
    }

    private void Changed()
    {
        ShowText();
        OnValueChanged.Invoke(_editor.Text);
    }

    private void ShowText()
    {
        if (_textComponent is { } text && text)
        {
            text.Text = ContentType == InputContentType.Password ? new string('*', _editor.Text.Length) : _editor.Text;
            EnsureCaret(text);
        }
        if (Placeholder is { } placeholder && placeholder)
            placeholder.Enabled = _editor.Text.Length == 0;
        _caret?.SetVerticesDirty();
    }

    private void EnsureCaret(TextElement text)
    {
        if (_caret is not null && _caret)
            return;
        var holder = new SceneObject(CaretObjectName, withRectNode: true);
        var rect = holder.RectNode!;
        holder.Node.SetParent(text.Node, false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = text.RectNode.Pivot;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        _caret = holder.AddComponent<InputCaret>();
        _caret.Field = this;
        _caret.RaycastTarget = false;
    }

    private void RestartBlink()
    {
        _focusTime = Engine.Engine.Current.Time.UnscaledTime;
        _blinkOn = true;
        _caret?.SetVerticesDirty();
    }

    private void UpdateBlink()
    {
        if (CaretBlinkRate <= 0f)
            return;
        double elapsed = Engine.Engine.Current.Time.UnscaledTime - _focusTime;
        bool on = elapsed % CaretBlinkRate < CaretBlinkRate / 2;
        if (on == _blinkOn)
            return;
        _blinkOn = on;
        _caret?.SetVerticesDirty();
    }
}
