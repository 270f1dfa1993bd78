using Engine;
using Engine.Graphics;
using Engine.UI;
using Engine.Windowing;
using Harness;
using Runtime.Player;
using static Window.Tests.Apartment;
using File = System.IO.File;

namespace Window.Tests;

/// <summary>
/// One user opens every page of the menu, a message, an issue and the keyboard in the flat view of a small window,
/// resizes it to the largest screen while they are open, and there opens the library, looking level and far down, and
/// a message and the library looking far up; then in the headset a message and the library looking level, every page
/// again and the photo's question looking far down, and a message and the library looking far up. Every picture is
/// looked at for a document that crosses the window's edge, and is kept in artifacts/screens.
/// </summary>
public sealed class DocumentsOnEveryScreenTests : IDisposable
{
    private const int Small = 800;
    private const int SmallHeight = 600;
    private const int Largest = 2560;
    private const int LargestHeight = 1440;
    private const float Steep = 60;

    private static readonly string Pictures = Repository.PathOf("artifacts/screens");
    private static readonly string[] Groups = ["Session", "Settings"];

    private readonly TemporaryFolder _folder = new();
    private User _user = null!;
    private int _pictures;

    public void Dispose()
    {
        _user?.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void EveryPageAndDialogOpensInsideTheWindowInTheFlatViewAndOnTheLargestScreen()
    {
        Repository.BuildPrograms();
        Directory.CreateDirectory(Pictures);
        Array.ForEach(Directory.GetFiles(Pictures), File.Delete);
        _user = new User(
            "Ada", _folder["ada"], (Largest, LargestHeight), "--demo", "--port", $"{TestSession.FreePort()}");
        _user.WaitUntil(() => IsLoaded && Prompt == null);
        _user.ResizeWindow(Small, SmallHeight);
        _user.Tap(Key.Tab);
        _user.WaitUntil(() => FlatViewSwitch.Instance!.IsFlat);

        EveryPageOfTheMenu("flat");
        AMessage("flat");
        TheIssueAndTheKeyboardAcrossAResize();
        TheLibrary("flat-largest");
        LookAtPitch(Steep);
        TheLibrary("flat-largest-looking-down");
        LookAtPitch(-Steep);
        AMessage("flat-largest-looking-up");
        TheLibrary("flat-largest-looking-up");

        _user.Tap(Key.Tab);
        _user.WaitUntil(() => !FlatViewSwitch.Instance!.IsFlat);
        LookAtPitch(0);
        AMessage("headset-level");
        TheLibrary("headset-level");
        LookAtPitch(Steep);
        EveryPageOfTheMenu("headset-looking-down");
        ThePhotosQuestion("headset-looking-down");
        LookAtPitch(-Steep);
        AMessage("headset-looking-up");
        TheLibrary("headset-looking-up");

        _user.Quit();
        Assert.DoesNotContain(" error: ", _user.Output);
    }

    private void EveryPageOfTheMenu(string stage)
    {
        _user.Tap(Key.M);
        _user.WaitUntil(() => Documents.IsMenuShown);
        foreach (var group in Groups)
        {
            _user.ClickOn($"Navbar/{group}");
            foreach (var page in _user.Get(() => PagesOf(group)))
            {
                // A group opens on its first page, and a press on the open page's button would close it.
                if (!_user.Get(() => IsOpen(page)))
                {
                    _user.ClickOn($"Navbar/{page}");
                }

                _user.WaitUntil(() => IsOpen(page));
                AllInside($"{stage}-{page}");
            }
        }

        _user.Tap(Key.M);
        _user.WaitUntil(() => !Documents.IsMenuShown);
    }

    private void AMessage(string stage)
    {
        _user.Tap(Key.M);
        _user.WaitUntil(() => Documents.IsMenuShown);
        _user.ClickOn("Quit");
        _user.WaitUntil(() => Prompt != null);
        var message = _user.Get(() => Prompt)!;
        AllInside($"{stage}-message");
        _user.ClickOn($"{message}/Stay");
        _user.WaitUntil(() => Prompt == null);
        _user.Tap(Key.M);
        _user.WaitUntil(() => !Documents.IsMenuShown);
    }

    // The flat view takes the photo of what it shows at once; the headset asks first.
    private void TheIssueAndTheKeyboardAcrossAResize()
    {
        ShowTheIssues();
        _user.ClickOn("AddIssue");
        _user.WaitUntil(() => Documents.IsMenuShown && MenuInput.FindShown("TitleInput") is not null);
        AllInside("flat-new-issue");
        _user.PointAt(() => Sight.Of(MenuInput.FindShown("DescriptionInput")?.Get<TextField>().Input));
        _user.Click();
        _user.WaitUntil(() => Documents.IsKeyboardShown);
        AllInside("flat-keyboard");

        _user.ResizeWindow(Largest, LargestHeight);
        AllInside("flat-keyboard-resized-to-the-largest");
        _user.Strike("Escape");
        _user.WaitUntil(() => !Documents.IsKeyboardShown && !Keyboard.IsTyping);
        AllInside("flat-new-issue-resized-to-the-largest");
        _user.Tap(Key.M);
        _user.WaitUntil(() => !Documents.IsMenuShown);
    }

    private void ThePhotosQuestion(string stage)
    {
        ShowTheIssues();
        if (_user.Get(() => MenuInput.FindShown("AddIssue") is null))
        {
            _user.ClickOn("BackToIssues");
        }

        _user.ClickOn("AddIssue");
        _user.WaitUntil(() => !Documents.IsMenuShown);
        _user.Tap(Key.C);
        _user.WaitUntil(() => MenuInput.FindShown("Photo view/Confirm") is not null);
        AllInside($"{stage}-use-this-photo");
        _user.ClickOn("Photo view/Confirm");
        _user.WaitUntil(() => Documents.IsMenuShown && MenuInput.FindShown("TitleInput") is not null);
        AllInside($"{stage}-new-issue");
        _user.Tap(Key.M);
        _user.WaitUntil(() => !Documents.IsMenuShown);
    }

    private void ShowTheIssues()
    {
        _user.Tap(Key.M);
        _user.WaitUntil(() => Documents.IsMenuShown);
        _user.ClickOn("Navbar/Session");
        if (!_user.Get(() => IsOpen("issues")))
        {
            _user.ClickOn("Navbar/issues");
        }

        _user.WaitUntil(() => IsOpen("issues"));
    }

    private void TheLibrary(string stage)
    {
        _user.Tap(Key.L);
        _user.WaitUntil(() => MenuInput.FindShown("Rows") is not null);

        // The library opens where it was left.
        if (_user.Get(() => Tile("Chair") is null))
        {
            _user.PointAt(() => Sight.Of(Tile("Apartment")));
            _user.Click();
        }

        _user.WaitUntil(() => Tile("Chair") is not null);
        AllInside($"{stage}-library");
        var (areWhole, inside) = _user.Get(() => Documents.LibraryTiles);
        Assert.True(areWhole, $"A tile of the library is cut off by the edge of its grid at {stage}.");
        Assert.True(inside >= 3, $"Only {inside} tiles are in view at {stage}.");
        _user.Tap(Key.L);
        _user.WaitUntil(() => MenuInput.FindShown("Rows") is null);
    }

    /// <summary>The names of the page buttons that the group offers now.</summary>
    private static string[] PagesOf(string group) =>
    [
        .. MenuInput.FindShown("Navbar")?.Find<ToggleGroup>(group)?.Buttons
            .Where(button => button.IsDisplayed)
            .Select(button => button.Name) ?? [],
    ];

    private static bool IsOpen(string page) => MenuInput.FindShown($"Navbar/{page}") is { IsChecked: true };

    /// <param name="degrees">Down is positive.</param>
    private void LookAtPitch(float degrees)
    {
        var (eye, heading) = _user.Get(() =>
            (Camera.Main!.Transform.Position, Camera.Main!.Transform.Forward));
        var level = Vector3.Normalize(heading with { Y = 0 });
        var radians = float.DegreesToRadians(degrees);
        _user.LookAt(eye + (level * MathF.Cos(radians)) + (Vector3.Down * MathF.Sin(radians)));
    }

    private void AllInside(string stage) =>
        Framing.AllInside(_user, Path.Combine(Pictures, $"{_pictures++:D2}-{stage}.png"), stage);
}
