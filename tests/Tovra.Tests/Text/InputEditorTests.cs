/*
 * Checks InputEditor, the text and caret logic of an input field, without any UI. Each test sets
 * the field's rules, feeds it through Type or SetText, moves the caret with the key methods, and
 * compares Text, Caret or SelectedText. Caret positions count UTF-16 units from the start of the
 * text.
 */
using Tovra.Platform.Text;

namespace Tovra.Tests.Text;

public class InputEditorTests
{
    /// <summary>
    /// Characters are judged against the text so far: a minus counts only at the start, and a
    /// second decimal point is dropped while the digits after it stay, so "-1.2.3-" gives "-1.23".
    /// Names lose leading and repeated spaces and digits, and each word is recased.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, "a1 -.中!", "a1 -.中!")]
    [InlineData(InputContentType.IntegerNumber, "-12-3.4a", "-1234")]
    [InlineData(InputContentType.DecimalNumber, "-1.2.3-", "-1.23")]
    [InlineData(InputContentType.Alphanumeric, "ab 1_中Z", "ab1Z")]
    [InlineData(InputContentType.Name, "  john  SMITH2", "John Smith")]
    [InlineData(InputContentType.Password, "pa ss", "pa ss")]
    public void EachContentTypeKeepsOnlyWhatItAllows(InputContentType type, string typed, string expected)
    {
        var editor = new InputEditor { ContentType = type };

        editor.Type(typed);

        Assert.Equal(expected, editor.Text);
    }

    [Theory]
    [InlineData(InputLineType.SingleLine, "ab")]
    [InlineData(InputLineType.MultiLine, "a\nb")]
    public void OnlyMultiLineFieldsTakeLineBreaks(InputLineType lineType, string expected)
    {
        var editor = new InputEditor { LineType = lineType };

        editor.Type("a\nb");

        Assert.Equal(expected, editor.Text);
    }

    [Fact]
    public void TheCharacterLimitRefusesFurtherCharactersButAllowsReplacingASelection()
    {
        var editor = new InputEditor { CharacterLimit = 3 };
        editor.Type("abcd");
        Assert.Equal("abc", editor.Text);

        // Selecting "b" frees one place, so typing X at the limit of 3 still leaves three
        // characters.
        editor.MoveTo(1, false);
        editor.MoveTo(2, true);
        Assert.True(editor.Type('X'));
        Assert.Equal("aXc", editor.Text);
    }

    [Fact]
    public void SettingTheTextCutsItToTheLimit()
    {
        var editor = new InputEditor { CharacterLimit = 4 };

        Assert.True(editor.SetText("abcdef"));

        Assert.Equal("abcd", editor.Text);
    }

    [Fact]
    public void AValidatorReplacesTheContentTypeRuleAndTheLimitStillHolds()
    {
        var seen = new List<(string, int, char)>();
        var editor = new InputEditor
        {
            ContentType = InputContentType.IntegerNumber,
            CharacterLimit = 3,
            Validator = (text, index, c) =>
            {
                seen.Add((text, index, c));
                // Returning '\0' drops the character, and any other result is inserted in its
                // place. The integer rule would refuse these letters, so "ABC" shows that the
                // validator took over; "d" then falls to the limit of 3.
                return c == 'x' ? '\0' : char.ToUpperInvariant(c);
            },
        };

        editor.Type("axbcd");

        Assert.Equal("ABC", editor.Text);
        Assert.Equal(("", 0, 'a'), seen[0]);
        // The validator sees the text as already converted, "A" and not "a", with the index where
        // the new character would go.
        Assert.Equal(("A", 1, 'x'), seen[1]);
    }

    [Fact]
    public void CaretEditingKeys()
    {
        var editor = new InputEditor();
        editor.Type("hello");

        editor.MoveHome(false);
        editor.Delete();
        Assert.Equal("ello", editor.Text);
        editor.MoveEnd(false);
        editor.Backspace();
        Assert.Equal("ell", editor.Text);
        editor.MoveLeft(false);
        editor.Type('X');
        Assert.Equal("elXl", editor.Text);
        // The caret stood at 2 in "ell"; typing X moves it to 3, so extending right selects only
        // the last "l".
        Assert.Equal(3, editor.Caret);
        editor.MoveRight(true);
        Assert.Equal("l", editor.SelectedText);
        editor.SelectAll();
        editor.Backspace();
        Assert.Equal("", editor.Text);
        Assert.False(editor.Backspace());
    }

    [Fact]
    public void ASurrogatePairIsDeletedAndSteppedOverAsOneCharacter()
    {
        var editor = new InputEditor();
        editor.Type("a\U0001F600b");

        // The text is four units long: the first move goes from 4 to 3, the second jumps over the
        // pair to 1.
        editor.MoveLeft(false);
        editor.MoveLeft(false);
        Assert.Equal(1, editor.Caret);
        editor.Delete();

        Assert.Equal("ab", editor.Text);
    }

    [Fact]
    public void HomeAndEndStayOnTheCaretsLineInMultiLineFields()
    {
        var editor = new InputEditor { LineType = InputLineType.MultiLine };
        editor.Type("ab\ncd\nef");
        // Position 4 lies between "c" and "d", on a line that runs from 3 to 5.
        editor.MoveTo(4, false);

        editor.MoveHome(false);
        Assert.Equal(3, editor.Caret);
        editor.MoveEnd(false);
        Assert.Equal(5, editor.Caret);
    }

    // "ab\ncdef\ng": lines start at 0, 3 and 8.
    [Theory]
    [InlineData(InputLineType.MultiLine, 4, true, 1)]
    [InlineData(InputLineType.MultiLine, 6, true, 2)]
    [InlineData(InputLineType.MultiLine, 1, false, 4)]
    [InlineData(InputLineType.MultiLine, 7, false, 9)]
    [InlineData(InputLineType.MultiLine, 9, true, 4)]
    [InlineData(InputLineType.MultiLine, 2, true, 0)]
    [InlineData(InputLineType.MultiLine, 8, false, 9)]
    [InlineData(InputLineType.SingleLine, 5, true, 0)]
    [InlineData(InputLineType.SingleLine, 5, false, 9)]
    public void UpAndDownKeepTheColumnOnTheNeighbouringLine(InputLineType lineType, int from, bool up, int expected)
    {
        // The text is typed in multi-line mode because a single-line field would drop the line
        // feeds; the type under test is set afterwards.
        var editor = new InputEditor { LineType = InputLineType.MultiLine };
        editor.Type("ab\ncdef\ng");
        editor.LineType = lineType;
        editor.MoveTo(from, false);

        if (up)
            editor.MoveUp(false);
        else
            editor.MoveDown(false);

        Assert.Equal(expected, editor.Caret);
    }

    [Fact]
    public void UpAndDownNeverStopInsideASurrogatePairAndCanSelect()
    {
        var editor = new InputEditor { LineType = InputLineType.MultiLine };
        editor.Type("a\U0001F600\nxyz");
        // Position 6 is column 2 of the second line. Column 2 of the first line falls between the
        // halves of the pair, so the caret goes back to 1 and the selection takes in the whole
        // pair.
        editor.MoveTo(6, false);

        editor.MoveUp(true);

        Assert.Equal(1, editor.Caret);
        Assert.Equal("\U0001F600\nxy", editor.SelectedText);
    }
}
