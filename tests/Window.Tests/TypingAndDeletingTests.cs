/*
 * Drives one real program, started against a portal process, through a single long scenario of
 * mouse and keyboard input. Lambdas handed to the user run inside that program and report what it
 * shows, while assertions and pictures are made in the test process. The steps share the one
 * running user and build on each other: sign-in opens the navigation bar, deletion is tried before
 * a comment is made, and German comes last because the earlier steps expect American English.
 */
using System.Globalization;
using Engine.UI;
using Engine.Windowing;
using Harness;
using Runtime.Data;
using Runtime.SharedUI;
using Runtime.SpatialUI;
using File = System.IO.File;

namespace Window.Tests;

/// <summary>
/// A first-time user types with both keyboards and deletes what is on the device, in the real program. What the user
/// sees is pictured in artifacts/typing.
/// </summary>
public sealed class TypingAndDeletingTests : IDisposable
{
    private static readonly string Pictures = Repository.PathOf("artifacts/typing");

    private readonly TemporaryFolder _folder = new();
    /// <summary>
    /// Whatever has been started so far, newest on top, so that a failure halfway through still
    /// ends it.
    /// </summary>
    private readonly Stack<IDisposable> _started = [];
    private PortalProcess _portal = null!;
    private User _ada = null!;

    /// <summary>
    /// Read only from lambdas given to the user, since the instance it asks for lives in the
    /// program and not in the test process.
    /// </summary>
    private static bool IsKeyboardShown => KeyboardDocument.Instance!.DocumentInteractable.Visible;

    public void Dispose()
    {
        // The user's program ends before the portal it was pointed at, and the folder goes last
        // because both were given paths in it.
        while (_started.TryPop(out var process))
        {
            process.Dispose();
        }

        _folder.Dispose();
    }

    [Fact]
    public void ANewUserTypesWithBothKeyboardsAndIsToldThatThereIsNothingToDelete()
    {
        Repository.BuildPrograms();
        Directory.CreateDirectory(Pictures);
        Array.ForEach(Directory.GetFiles(Pictures), File.Delete);
        // Each process is pushed as soon as it exists: if the user cannot be started, the portal
        // is still disposed of.
        _started.Push(_portal = new PortalProcess(_folder["portal"]));
        _started.Push(_ada = new User("Ada", _folder["ada"], "--portal", _portal.Address));

        _ada.ClickOn("Language/Next");
        TheKeyboardStepsAsideForTheRealKeys();
        _ada.TypeInto("SignIn/Code", _portal.IssueCode("Ada"));
        _ada.ClickOn("Avatar/Next");
        _ada.WaitUntil(() => MenuInput.FindShown("Navbar") is not null);

        AColourTypedOnTheVirtualKeysCountsOnReturn();
        DeletingNothingSaysSoAndAsksNothing();
        ACommentIsStampedInTheSelectedLanguage();
        GermanKeepsItsOwnRows();
        _ada.Quit();
        // Checked after quitting, so that messages logged on the way out count too.
        Assert.DoesNotContain(" error: ", _ada.Output);
    }

    /// <summary>
    /// Leaves "x" in the code field with the keyboard shown; the sign-in that follows selects
    /// everything in the field before typing the code.
    /// </summary>
    private void TheKeyboardStepsAsideForTheRealKeys()
    {
        _ada.PointAt(() => Sight.Of(MenuInput.FindShown("SignIn/Code")?.Get<TextField>().Input), "the code field");
        _ada.Click();
        _ada.WaitUntil(() => IsKeyboardShown && Keyboard.IsTyping);

        // The program starts in the language of a system that names none, which is American English.
        Assert.Equal("qwertyuiop[]", _ada.Get(() => Row("q")));
        Save("keyboard-shown");

        _ada.Type("x");
        _ada.WaitUntil(() => !IsKeyboardShown && Keyboard.IsTyping
            && MenuInput.FindShown("SignIn/Code")!.Get<TextField>().TextElement.Text == "x");
        Save("keyboard-aside");

        // The cursor still rests on the field, so a click alone brings the keyboard back.
        _ada.Click();
        _ada.WaitUntil(() => IsKeyboardShown && Keyboard.IsTyping);
    }

    private void AColourTypedOnTheVirtualKeysCountsOnReturn()
    {
        const string Typed = "123456";

        _ada.ClickOn("Navbar/Settings");
        _ada.ClickOn("Navbar/avatar");
        var before = _ada.Get(() => GameSettings.HeadColor.ToHexRgb());
        _ada.PointAt(
            () => Sight.Of(MenuInput.FindShown("HeadColorPicker/hex-value")?.Get<TextField>().Input), "the hex field");
        _ada.Click();
        _ada.WaitUntil(() => IsKeyboardShown);
        // Backspace deletes before the caret, so the caret must be at the end before the deleting
        // starts.
        _ada.Strike("End");
        _ada.WaitUntil(() => KeyboardDocument.Instance!.Index == KeyboardDocument.Instance.Text.Length);

        // The hash stays, as a user who types a new colour into it would leave it.
        var length = _ada.Get(() => KeyboardDocument.Instance!.Text.Length);
        // Counting from 1 spares the first character: "#A1B2C3" has length 7, which gives six
        // presses and leaves "#".
        for (var count = 1; count < length; count++)
        {
            _ada.ClickOn("Keyboard/Backspace");
        }

        // The setting must keep its old value after every digit, the sixth included, when the text
        // is already a whole colour.
        foreach (var digit in Typed)
        {
            _ada.ClickOn($"Keyboard/{digit}");
            Assert.Equal(before, _ada.Get(() => GameSettings.HeadColor.ToHexRgb()));
        }

        Save("colour-typed");
        _ada.ClickOn("Keyboard/Return");
        _ada.WaitUntil(() => GameSettings.HeadColor.ToHexRgb() == Typed && !IsKeyboardShown);
    }

    // Nothing is stored yet, so there is nothing to ask about; a store with something in it is walked in the demo.
    private void DeletingNothingSaysSoAndAsksNothing()
    {
        _ada.ClickOn("Navbar/Session");
        _ada.ClickOn("Navbar/library");
        _ada.PointAt(() => Sight.Of(MenuInput.FindShown("DeleteAllAssets")), "the button");
        // Taken once the cursor has come to rest on the button, so that a page still gliding in is
        // not mistaken for a button that moved.
        var resting = _ada.Get(() => Sight.PlaceOf(MenuInput.FindShown("DeleteAllAssets")!));
        _ada.Click();
        _ada.WaitUntil(() => ((Label)MenuInput.FindShown("DeleteAllAssetsNote")!).Text
            == Localization.Get("MainMenu", "deleteEverythingNothing"));

        // The answer is longer than the note that it replaces, and moves nothing.
        var answered = _ada.Get(() => Sight.PlaceOf(MenuInput.FindShown("DeleteAllAssets")!));
        Assert.True(answered.IsWhere(resting), $"The button was {resting}, and then {answered}.");
        Assert.False(_ada.Get(() => Page.Find<LibraryPage>()!.IsAskingToDelete));
        // An unchanged caption shows that the button has not turned into a question.
        Assert.Equal(
            _ada.Get(() => Localization.Get("MainMenu", "libraryDelete")),
            _ada.Get(() => ((Button)MenuInput.FindShown("DeleteAllAssets")!).Text));
        Save("delete-nothing");
    }

    private void ACommentIsStampedInTheSelectedLanguage()
    {
        _ada.ClickOn("Navbar/issues");
        _ada.ClickOn("AddIssue");
        // The key is tapped only once the menu has gone.
        _ada.WaitUntil(() => MenuInput.FindShown("Navbar") is null);
        _ada.Tap(Key.C);
        _ada.ClickOn("Photo view/Confirm");
        _ada.TypeInto("CommentInput", "Seen.");
        _ada.WaitUntil(() => MenuInput.FindShown("Byline") is not null);
        Save("comment-stamped");

        // American English writes the time of day with AM or PM, as the menu's clock does.
        var byline = _ada.Get(() => ((Label)MenuInput.FindShown("Byline")!).Text);
        Assert.StartsWith("Ada ", byline);
        // The "g" format has no seconds, so a stamp made at 3:07:40 PM reads back as 3:07:00 and
        // the difference cannot fall below zero on that account.
        var stamp = DateTime.ParseExact(byline["Ada ".Length..], "g", CultureInfo.GetCultureInfo("en-US"));
        Assert.InRange(DateTime.Now - stamp, TimeSpan.Zero, TimeSpan.FromMinutes(5));
    }

    private void GermanKeepsItsOwnRows()
    {
        _ada.ClickOn("Navbar/Settings");
        _ada.ClickOn("Navbar/language");
        _ada.ClickOn("German");
        _ada.ClickOn("Navbar/avatar");
        _ada.PointAt(() => Sight.Of(MenuInput.FindShown("UserName")?.Get<TextField>().Input), "the name field");
        _ada.Click();
        _ada.WaitUntil(() => IsKeyboardShown);
        Assert.Equal("qwertzuiopü+", _ada.Get(() => Row("q")));
        Save("keyboard-german");
        // Ends the typing without entering anything, so the name stays as it was.
        _ada.Strike("Escape");
        _ada.WaitUntil(() => !IsKeyboardShown && !Keyboard.IsTyping);
    }

    /// <summary>
    /// Finds the row through one of its keys and joins the names of all the keys beside it in
    /// order, so "q" yields the whole top letter row. It must run inside the program.
    /// </summary>
    private static string Row(string key) =>
        string.Concat(MenuInput.FindShown($"Keyboard/{key}")!.Parent!.Children.Select(each => each.Name));

    private void Save(string name) => _ada.SavePicture(Path.Combine(Pictures, $"{name}.png"));
}
