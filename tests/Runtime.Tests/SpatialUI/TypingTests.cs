/*
 * Checks text entry through the virtual keyboard, the real keyboard and both together. The
 * constructor shows a sheet of fields and counts submits of the Name field. Tests focus a field
 * with a click, send virtual keys through Press and real ones through Engine.Tap and Engine.Type,
 * then compare the field with Keyboard, which has to mirror its text and caret. Name starts as
 * "abc", and the expected results build on that.
 */
using Engine;
using Engine.UI;
using Engine.Windowing;
using Harness;
using Runtime.Data;
using RealKeyboard = Engine.Windowing.Keyboard;

namespace Runtime.Tests.SpatialUI;

public sealed class TypingTests : SpatialTest
{
    private readonly TextField _name;
    private int _submits;

    public TypingTests()
    {
        ShowDocument("""
            <TextField name="Name" value="abc" max-length="70" />
            <FloatField name="Height" />
            <TextField name="Notes" is-multiline="true" />
            <TextField name="Hex" is-delayed="true" value="#000000" />
            <Button name="Go" text="Go" />
            """);
        _name = Shown<TextField>("Name");
        _name.On<SubmitEvent>(_ => _submits++);
    }

    /// <summary>
    /// The caret starts at the end, 3. Two Lefts take it to 1, so x gives "axbc" with the caret at
    /// 2. Keys that would pass either end do nothing. Shift stays on after Q, and its second press
    /// turns it off before q.
    /// </summary>
    [Theory]
    [InlineData("Left Left x", "axbc", 2)]
    [InlineData("Right Space ü", "abc ü", 5)]
    [InlineData("Left Left Backspace Backspace Left", "bc", 0)]
    [InlineData("Shift Q € Shift q", "abcQ€q", 6)]
    public void VirtualKeysEditTheField(string keys, string text, int caret)
    {
        GameSettings.Language = Language.German;
        Engine.ClickOn("Name");
        Press(keys);

        Assert.Equal((text, caret), (_name.Value, _name.CaretIndex));
        Assert.Equal((text, caret), (Keyboard.Text, Keyboard.Index));
    }

    [Fact]
    public void BothKeyboardsShareOneCaretAndTheUserStandsStill()
    {
        var position = Head.Position;
        Engine.ClickOn("Name");
        Press("Left Left 1");
        // W is held down as a key while its character is typed, so it could also walk the user.
        // The text goes from "a1bc" to "a1wbc", and Home and 2 then make it "2a1wbc" with the
        // caret at 1.
        Engine.Press(Key.W);
        Engine.Type("w");
        Engine.Advance(0.3);
        Engine.Release(Key.W);
        Engine.Tap(Key.Home);
        Engine.Type("2");

        Assert.Equal(("2a1wbc", "2a1wbc", 1), (_name.Value, Keyboard.Text, Keyboard.Index));
        Assert.Equal(position, Head.Position);
    }

    [Fact]
    public void TheKeyboardStepsAsideForTheRealKeysAndAPressOnTheFieldBringsItBack()
    {
        Engine.ClickOn("Name");
        Engine.Tap(Key.Left);
        // Moving the caret with a real key leaves the virtual keyboard up; typing a character puts
        // it away, yet the field keeps its focus.
        Assert.True(Keyboard.DocumentInteractable.Visible);
        Engine.Tap(Key.Right);
        Engine.Type("d");
        Engine.Step();
        Assert.False(Keyboard.DocumentInteractable.Visible);
        Assert.True(RealKeyboard.IsTyping && _name.HasFocusWithin);

        Engine.Tap(Key.End);
        Engine.Type("e");
        Engine.ClickOn("Name");
        Assert.True(Keyboard.DocumentInteractable.Visible);
        Press("Right f");
        Engine.Tap(Key.Enter);
        Assert.Equal(("abcdef", 1), (_name.Value, _submits));
    }

    [Theory]
    [InlineData("Return key", 1)]
    [InlineData("Enter", 1)]
    [InlineData("Escape", 0)]
    [InlineData("button", 0)]
    [InlineData("world", 0)]
    [InlineData("hidden", 0)]
    public void EndingAnEditPutsTheKeyboardAwayAndFreesTheKeys(string ending, int submits)
    {
        Engine.ClickOn("Name");
        // Confirms the state before the edit ends; otherwise the checks for its absence could pass
        // without an edit ever having begun.
        Assert.True(Keyboard.DocumentInteractable.Visible && RealKeyboard.IsTyping && _name.HasClass("keyboard-focus"));

        // "Return key" is the virtual key. Names without a case of their own, Enter and Escape,
        // are parsed as real keys.
        Action end = ending switch
        {
            "Return key" => () => Press("Return"),
            "button" => () => Engine.ClickOn("Go"),
            "world" => ClickTheWorld,
            "hidden" => () => _name.Parent!.IsDisplayed = false,
            _ => () => Engine.Tap(Enum.Parse<Key>(ending)),
        };
        end();
        Engine.Step(2);

        Assert.False(Keyboard.DocumentInteractable.Visible || RealKeyboard.IsTyping);
        Assert.False(_name.HasClass("keyboard-focus"));
        Assert.Equal(submits, _submits);
        // The "hidden" case took the field's parent off display, and it has to be back before the
        // field can be clicked.
        _name.Parent!.IsDisplayed = true;
        Engine.ClickOn("Name");
        Assert.True(Keyboard.DocumentInteractable.Visible);
    }

    [Fact]
    public void ADelayedFieldTakesWhatTheVirtualKeysTypedOnlyOnReturn()
    {
        var hex = Shown<TextField>("Hex");
        var values = new List<string>();
        hex.ValueChanged += values.Add;
        Engine.ClickOn("Hex");
        Press("Backspace Backspace 1 2");
        // The pending text shows in the field and on the keyboard, while the value keeps its old
        // content until Return.
        Assert.Equal(("#000000", "#000012", "#000012"), (hex.Value, hex.TextElement.Text, Keyboard.Text));

        Press("Return");
        // A single entry shows that the change is raised once, on Return, and not for each key.
        Assert.Equal(["#000012"], values);
    }

    [Theory]
    [InlineData(Language.German, "qwertzuiopü+")]
    [InlineData(Language.EnglishUnitedStates, "qwertyuiop[]")]
    [InlineData(Language.EnglishGreatBritain, "qwertyuiop[]")]
    public void TheKeyRowsFollowTheSelectedLanguage(Language language, string row)
    {
        // Another language is set first, so that choosing the tested one is a real change whatever
        // was set before.
        GameSettings.Language = language == Language.German ? Language.EnglishUnitedStates : Language.German;
        GameSettings.Language = language;
        Engine.ClickOn("Name");
        // Finds the q key and joins the names of all keys in its row, in order.
        Assert.Equal(row, string.Concat(Shown<Element>("Keyboard/q").Parent!.Children.Select(key => key.Name)));

        Press("Backspace Backspace Backspace Shift Z Shift y");
        Assert.Equal("Zy", _name.Value);
    }

    [Fact]
    public void TheKeyboardMovesOnToTheNextField()
    {
        Engine.ClickOn("Name");
        Engine.ClickOn("Height");
        Press("Backspace 1 . 5");
        Assert.Equal(("abc", 1.5f), (_name.Value, Shown<FloatField>("Height").Value));
        Assert.False(_name.HasClass("keyboard-focus"));

        Engine.ClickOn("Notes");
        Press("a");
        // In a multi-line field Enter adds a line break, where in Name it submits.
        Engine.Tap(Key.Enter);
        Engine.Type("b");
        Assert.Equal("a\nb", Shown<TextField>("Notes").Value);

        // The result is "Küche" and not "abcKüche", so TypeInto replaces the old text.
        Engine.TypeInto("Name", "Küche");
        Assert.Equal("Küche", _name.Value);
    }

    [Fact]
    public void ALongTextScrollsStopsAtItsLimitAndTakesTheCaretFromAPress()
    {
        // 69 characters leave room for one more under the limit of 70, so x is taken and y is
        // refused.
        _name.Value = new string('m', 69);
        Engine.ClickOn("Name");
        Engine.Tap(Key.End);
        Press("x y");
        Assert.Equal(new string('m', 69) + "x", _name.Value);
        Assert.Equal(_name.Value, Keyboard.Text);

        var line = Shown<TextField>("TextFieldKeyboard");
        var end = line.TextElement.LocalToPanel(line.TextElement.CaretRect(70).Position).X;
        Assert.Equal(end, line.Parts[^1].PanelBounds.X, 1.0);
        // The caret after the 70th character lies within the line's bounds, so the text has
        // scrolled to its end.
        Assert.InRange(end, 400, line.PanelBounds.Max.X);

        Engine.ClickOn(line);
        // A press on the middle of the line lands between 50 and 60, beyond 35, the middle of the
        // whole text, because the start has scrolled out. The caret moves in Name, which keeps its
        // focus.
        Assert.InRange(_name.CaretIndex, 50, 60);
        Assert.True(_name.HasFocusWithin);
    }

    /// <summary>
    /// Spaces separate the keys, so the space bar is written as Space. Key names follow the shift
    /// state: Q can be pressed after Shift, q without it.
    /// </summary>
    private void Press(string keys) => Array.ForEach(keys.Split(' '), key => Engine.ClickOn($"Keyboard/{key}"));

    private void ClickTheWorld()
    {
        // About 42 degrees to the right of straight ahead, beside the sheet. The offset is along
        // the world's axes, so it relies on the head not having turned.
        Engine.AimAt(Head.Position + new Vector3(1.8f, 0, 2));
        Engine.Click();
    }
}
