/*
 * Types, clicks and drags in text fields and their numeric variants, then checks text, caret,
 * selection and reported changes. Pointer tests aim with PointAt, which turns a character index
 * into a panel position; the same helper tells whether the caret has been scrolled into sight.
 * Changes are recorded from the panel, so the tests can tell what is merely being typed from what
 * has been committed.
 */
using Engine.UI;
using Engine.Windowing;
using Mirendo.SharedUI.TextFieldComponent;

namespace UI.Tests.Controls;

public sealed class TextFieldTests : ThemedPanelTest
{
    /// <summary>Keys are separated by spaces; "^" is Control and "+" is Shift. The caret starts at the end.</summary>
    [Theory]
    [InlineData("one two", "Left Left", "one t|wo")]
    [InlineData("one two", "Home Delete", "|ne two")]
    [InlineData("one two", "^Backspace", "one |")]
    [InlineData("one two", "Home ^+Right", "| two")]
    [InlineData("one two", "+Left +Left Left", "one t|wo")]
    [InlineData("one two", "^+Left ^X Home ^V", "two|one ")]
    [InlineData("one two", "^A ^C End ^V", "one twoone two|")]
    [InlineData("ae\u0301😀", "Backspace Left", "a|e\u0301")]
    [InlineData("", "Backspace Delete Left Right", "|")]
    public void KeysEditTheText(string text, string keys, string expected)
    {
        var field = Panel.Show(new TextFieldComponent { Value = text });
        field.Focus();

        // For "^+Left" both marks are found, giving Control and Shift, and trimming them leaves
        // "Left" for the enum.
        foreach (var key in keys.Split(' '))
        {
            var modifiers =
                (key.Contains('^') ? KeyModifiers.Control : 0) | (key.Contains('+') ? KeyModifiers.Shift : 0);
            Panel.PressKey(Enum.Parse<Key>(key.TrimStart('^', '+')), modifiers);
        }

        // The typed bar marks the caret in the value and also replaces a selection. After "Home
        // ^+Right" the word "one" is selected, so "one two" becomes "| two".
        Panel.Type("|");
        Assert.Equal(expected, field.Value);
    }

    [Fact]
    public void ThePointerPlacesTheCaretAndSelects()
    {
        var field = Show<TextField>("""<TextFieldComponent value="one two three" left-image-code-point="e8b6" />""");

        Panel.Click(PointAt(field, 5));
        Assert.Equal(5, field.CaretIndex);
        // A second click on the same spot counts as a double click and selects the word around
        // index 5.
        Panel.Click(PointAt(field, 5));
        Assert.Equal("two", field.SelectedText);
        // Dragging backwards selects the characters from 2 up to, but not including, 11.
        Panel.Drag(PointAt(field, 11), PointAt(field, 2));
        Assert.Equal("e two thr", field.SelectedText);
    }

    [Fact]
    public void ALongLineScrollsToTheCaretAndBackWithoutWideningTheField()
    {
        var field =
            Show<TextField>("""<Element class="row"><TextField class="grow" /><Button text="Send" /></Element>""");
        var bounds = field.PanelBounds;

        // The text is far wider than the field, so the caret at its end must be scrolled to within
        // 20 pixels of the right edge, while the field keeps the bounds measured before typing.
        Panel.Click(field);
        Panel.Type(new string('w', 100));
        Assert.InRange(PointAt(field, 100).X, bounds.Max.X - 20, bounds.Max.X);
        Assert.Equal(bounds, field.PanelBounds);

        // Clicking below the row takes the focus away, which scrolls the line back to its start.
        Panel.Click(new Vector2(200, 390));
        Assert.InRange(PointAt(field, 0).X, bounds.X, bounds.X + 20);
    }

    [Fact]
    public void ADelayedFieldCommitsOnEnterAndOnLeavingButNotOnEscape()
    {
        var field = Show<TextField>("""<TextField is-delayed="true" max-length="4" /><Button />""");
        var changes = RecordChanges<string>();

        // Enter commits "a", and Escape drops the "x" typed after it. Then "b\ncde" is appended:
        // the line break becomes a space and the limit of four characters cuts "ab cde" to "ab c",
        // which Tab commits.
        foreach (var (text, key) in new[] { ("a", Key.Enter), ("x", Key.Escape), ("b\ncde", Key.Tab) })
        {
            Panel.Click(field);
            Panel.Type(text);
            Panel.PressKey(key);
            // Keeps the clicks of two rounds from forming a double click, which would select the
            // text so that typing replaced it.
            Engine.Advance(1);
        }

        Assert.Equal(["a", "ab c"], changes);
    }

    [Fact]
    public void AMultilineFieldTakesEnterMovesByLinesAndKeepsTheCaretInSight()
    {
        var field = Show<TextField>("""<TextField is-multiline="true" />""");
        var submits = 0;
        field.On<SubmitEvent>(_ => submits++);

        Panel.Click(field);
        // Each Enter adds a line, so nine rounds end on an empty tenth line, with the first one
        // scrolled out of sight.
        for (var line = 0; line < 9; line++)
        {
            Panel.Type($"{line}");
            Panel.PressKey(Key.Enter);
        }

        Assert.True(field.PanelBounds.Contains(PointAt(field, field.CaretIndex)));
        Assert.False(field.PanelBounds.Contains(PointAt(field, 0)));
        // Up leads from the empty line to the one with "8", where End places the "!". Control and
        // Enter then submits without adding a line, and the count of 1 shows that no plain Enter
        // did.
        Panel.PressKey(Key.Up);
        Panel.PressKey(Key.End);
        Panel.Type("!");
        Panel.PressKey(Key.Enter, KeyModifiers.Control);
        Assert.EndsWith("7\n8!\n", field.Value);
        Assert.Equal(1, submits);
    }

    [Fact]
    public void NumberFieldsKeepWhatIsBeingTypedAndDropNonsenseOnLeaving()
    {
        var vector = Show<Vector3Field>("""<Vector3Field value="1, 2, 3" /><IntegerField value="7" />""");
        var (changes, text) = (RecordChanges<Vector3>(), vector.Axes[1].Get<TextField>());

        Panel.PressKey(Key.Tab);
        Panel.PressKey(Key.Tab);
        // Typing one character at a time makes the field read each intermediate text: "-4,5"
        // already gives -4.5, with the comma as decimal sign. The full text exceeds the range of a
        // float but stays visible while it is edited.
        foreach (var character in "-4,50e99")
        {
            Panel.Type(character.ToString());
        }

        Assert.Equal("-4,50e99", text.Value);
        // The first Backspace leaves "-4,50e9", which is valid and sets -4.5e9. The second leaves
        // "-4,50e", which is not a number, so on leaving, the field shows the last valid value
        // again.
        Panel.PressKey(Key.Backspace);
        Panel.PressKey(Key.Backspace);
        Panel.PressKey(Key.Tab);
        Assert.Equal(new Vector3(1, -4.5e9f, 3), vector.Value);
        Assert.Contains(new Vector3(1, -4.5f, 3), changes);
        Assert.Equal("-4500000000", text.Value);

        // Moves from the third axis to the integer field, where 1.5 is no valid value and Enter
        // brings back the 7.
        Panel.PressKey(Key.Tab);
        Panel.Type("1.5");
        Panel.PressKey(Key.Enter);
        Assert.Equal("7", Panel.Root.Get<IntegerField>().Get<TextField>().Value);
    }

    [Fact]
    public void OnlyTheHintOfTheVariantShowsAndTheIconClassFollowsTheIcon()
    {
        var field = Show<TextFieldComponent>("""
            <TextFieldComponent variant="Negative" positive-text="Good" negative-text="Bad"
              left-image-code-point="e8b6" />
            """);

        Assert.Equal(
            ["Bad"], field.FindAll<Label>().Where(label => label.Layout.Height > 0).Select(label => label.Text));
        Assert.True(field.HasClass("text-field-component--left-icon"));
        // A blank code point counts as no icon, so the class has to go.
        field.LeftImageCodePoint = " ";
        Assert.False(field.HasClass("text-field-component--left-icon"));
    }

    /// <summary>
    /// Follows the current scroll position, so the result must be computed anew after each input
    /// that may scroll the text.
    /// </summary>
    private static Vector2 PointAt(TextField field, int index) =>
        field.TextElement.LocalToPanel(field.TextElement.CaretRect(index).Center);
}
