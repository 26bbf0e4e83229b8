/*
 * Exercises an input field's editing rules: focus, change and end-of-edit events, limits,
 * validation, passwords, the clipboard and cloning. The constructor builds a canvas with one field
 * and its text, and records the events in _changes and _ends, which the tests compare as whole
 * lists so that extra notifications fail too. Some tests call the field directly, others send
 * window input through Engine.Input and need a frame before the field sees it.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.Text;
using Tovra.Platform.UI;
using Tovra.Tests.EngineCore;

namespace Tovra.Tests.Text;

public class InputFieldTests : EngineTestBase
{
    private readonly InputField _field;
    private readonly TextElement _text;
    private readonly List<string> _changes = [];
    private readonly List<string> _ends = [];

    public InputFieldTests()
    {
        // The field is pressed through the event system, which hits what the canvas drew in the last frame.
        var canvas = new SceneObject("canvas", withRectNode: true);
        canvas.AddComponent<Canvas>();
        var holder = new SceneObject("field", withRectNode: true);
        holder.Node.SetParent(canvas.Node, false);
        holder.RectNode!.SizeDelta = new Vector2(300f, 40f);
        var label = new SceneObject("text", withRectNode: true);
        label.Node.SetParent(holder.Node, false);
        label.RectNode!.SizeDelta = new Vector2(300f, 40f);
        _text = label.AddComponent<TextElement>();
        _text.TextFont = TestFonts.NewFont();
        _field = holder.AddComponent<InputField>();
        _field.TextComponent = _text;
        _field.OnValueChanged.AddListener(_changes.Add);
        _field.OnEndEdit.AddListener(_ends.Add);
        // The clipboard is static and outlives a test, so text copied by an earlier one has to be
        // cleared.
        Clipboard.Reset();
        Frames(1);
    }

    [Fact]
    public void TypingNeedsFocusAndReportsEveryChange()
    {
        // Sent before the field is activated, so it must leave no trace in the text or in
        // _changes.
        _field.TypeText("ignored");
        _field.ActivateInputField();
        _field.TypeText("ab");

        Assert.Equal("ab", _field.Text);
        Assert.Equal("ab", _text.Text);
        Assert.Equal(["a", "ab"], _changes);
    }

    [Fact]
    public void EnterEndsASingleLineEditOnce()
    {
        _field.ActivateInputField();
        // The line break ends the edit and drops focus, so the letters of "more" come too late and
        // are ignored.
        _field.TypeText("hi\nmore");

        Assert.False(_field.IsFocused);
        Assert.Equal("hi", _field.Text);
        Assert.Equal(["hi"], _ends);
    }

    [Fact]
    public void LimitAndValidationHookHoldTogether()
    {
        _field.CharacterLimit = 4;
        _field.OnValidateInput = (text, index, c) => c == 'x' ? '\0' : c;
        _field.ActivateInputField();

        // The hook answers '\0' to refuse the x, which then takes no room under the limit: a, b, c
        // and d fill the four places, and e and f are dropped.
        _field.TypeText("axbcdef");

        Assert.Equal("abcd", _field.Text);
    }

    [Fact]
    public void APasswordShowsAsAsterisksAndCannotBeCopied()
    {
        _field.ContentType = InputContentType.Password;
        _field.ActivateInputField();
        _field.TypeText("secret");
        _field.PressKey(Key.A, control: true);
        _field.PressKey(Key.C, control: true);

        Assert.Equal("******", _text.Text);
        Assert.Equal("", Clipboard.Text);
    }

    [Fact]
    public void CopyAndPasteGoThroughTheClipboard()
    {
        _field.ActivateInputField();
        _field.TypeText("中文");
        _field.PressKey(Key.A, control: true);
        _field.PressKey(Key.C, control: true);
        // End drops the selection and puts the caret after the text, so the paste appends. With
        // everything still selected it would replace the text and leave "中文".
        _field.PressKey(Key.End);
        _field.PressKey(Key.V, control: true);

        Assert.Equal("中文中文", _field.Text);
    }

    [Fact]
    public void TheWindowsTypedCharactersAndKeysReachTheFocusedField()
    {
        _field.ActivateInputField();
        Engine.Input.TypeCharacter('中');
        Engine.Input.TypeCharacter('a');
        Frames(1);
        Engine.Input.PressKey(Key.Backspace);
        Frames(1);

        Assert.Equal("中", _field.Text);
    }

    [Fact]
    public void SettingTheTextFromCodeNotifiesUnlessToldNotTo()
    {
        _field.Text = "one";
        _field.SetTextWithoutNotify("two");

        Assert.Equal(["one"], _changes);
        Assert.Equal("two", _text.Text);
    }

    [Fact]
    public void AClickInsideFocusesAndAClickOutsideEndsTheEdit()
    {
        var corners = new Vector3[4];
        _field.SceneObject.RectNode!.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their average is the centre of the field.
        var inside = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);

        Click(inside);
        Assert.True(_field.IsFocused);
        Click(inside + new Vector2(1000f, 1000f));
        Assert.False(_field.IsFocused);
        Assert.Single(_ends);
    }

    [Fact]
    public void AClonedFieldKeepsItsTextAndRulesButNotTheListenersTheFocusOrASecondCaret()
    {
        _field.CharacterLimit = 5;
        _field.ContentType = InputContentType.IntegerNumber;
        _field.LineType = InputLineType.MultiLine;
        // This assignment raises the one "123" expected in _changes at the end; typing into the
        // clone must add nothing to it.
        _field.Text = "123";
        _field.ActivateInputField();
        Frames(1);

        var clone = SceneObject.Instantiate(_field.SceneObject).GetComponent<InputField>()!;
        var cloneChanges = new List<string>();
        clone.OnValueChanged.AddListener(cloneChanges.Add);
        Frames(1);

        Assert.Equal(("123", 5, InputContentType.IntegerNumber, InputLineType.MultiLine, false),
            (clone.Text, clone.CharacterLimit, clone.ContentType, clone.LineType, clone.IsFocused));
        clone.ActivateInputField();
        // The integer rule refuses the a, then 4 and 5 bring "123" up to the copied limit of five
        // and the 6 is dropped, which leaves two changes.
        clone.TypeText("4a56");
        Assert.Equal("12345", clone.Text);
        Assert.Equal(["1234", "12345"], cloneChanges);
        Assert.Equal(["123"], _changes);
        Assert.Single(clone.TextComponent!.SceneObject.GetComponentsInChildren<InputCaret>(true));
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the event system sees the pointer go
    /// down before it comes up.
    /// </summary>
    private void Click(Vector2 point)
    {
        Engine.Input.MovePointer(point);
        Engine.Input.PressPointer();
        Frames(1);
        Engine.Input.ReleasePointer();
        Frames(1);
    }
}
