using Engine.UI;
using Engine.Windowing;
using Harness;
using Runtime.Player;
using Runtime.SharedUI;
using static Window.Tests.Apartment;
using File = System.IO.File;

namespace Window.Tests;

/// <summary>
/// A user of the demo asks to delete everything from the help page and from the library page, in both views, in a
/// small and in a large window, and then deletes it with a second press that goes where the first found the button.
/// What the user sees is pictured in artifacts/deleting.
/// </summary>
public sealed class DeletingEverythingTests : IDisposable
{
    // Longer than the program takes a second press to be a double click.
    private static readonly TimeSpan Deliberation = TimeSpan.FromSeconds(1);

    private static readonly string Pictures = Repository.PathOf("artifacts/deleting");

    private readonly TemporaryFolder _folder = new();
    private User _user = null!;
    private string _size = "";
    private int _pictures;

    public void Dispose()
    {
        _user?.Dispose();
        _folder.Dispose();
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void TheSecondPressFindsTheButtonWhereTheFirstDidOnEitherPageInEitherView(int width, int height)
    {
        Repository.BuildPrograms();
        _size = $"{width}x{height}";
        Directory.CreateDirectory(Pictures);
        Array.ForEach(Directory.GetFiles(Pictures, $"{_size}-*"), File.Delete);
        _user = new User("Ada", _folder["ada"], (width, height), "--demo", "--port", $"{TestSession.FreePort()}");
        _user.WaitUntil(() => IsLoaded && Prompt == null);
        _user.ResizeWindow(width, height);
        _user.Tap(Key.M);
        _user.WaitUntil(() => Documents.IsMenuShown);

        foreach (var view in new[] { "headset", "flat" })
        {
            if (_user.Get(() => FlatViewSwitch.Instance!.IsFlat) != (view == "flat"))
            {
                _user.Tap(Key.Tab);
                _user.WaitUntil(() => FlatViewSwitch.Instance!.IsFlat == (view == "flat"));
            }

            TheFirstPressAsksAndLeavesTheButtonInPlace(view, "Settings", "help", "ButtonClearLocalAssets");
            TheFirstPressAsksAndLeavesTheButtonInPlace(view, "Session", "library", "DeleteAllAssets");
        }

        // The cursor has stayed where the last first press left it. A press that follows the first at once is refused
        // as part of a double click; that is for a test with a clock of its own, since here a busy machine may take
        // longer than that between two clicks.
        Thread.Sleep(Deliberation);
        _user.Click();
        _user.WaitUntil(() => !IsAsking("library"));
        _user.Tap(Key.L);
        _user.WaitUntil(() => MenuInput.FindShown("Rows") is not null);

        // The library opens in the collection that it showed last.
        if (_user.Get(() => MenuInput.FindShown("Library/Back") is not null))
        {
            _user.ClickOn("Library/Back");
        }

        _user.WaitUntil(() => Tile("Apartment") == null && Tile("Built-In") != null);
        AllInside("deleted");
        _user.Quit();
        Assert.DoesNotContain(" error: ", _user.Output);
    }

    private void TheFirstPressAsksAndLeavesTheButtonInPlace(string view, string group, string page, string button)
    {
        GoTo(group, page);
        Assert.False(_user.Get(() => IsAsking(page)), $"The {page} page still asks, from before it was opened again.");
        _user.PointAt(() => Sight.Of(MenuInput.FindShown(button)), button);
        AllInside($"{view}-{page}-resting");
        var resting = _user.Get(() => Sight.PlaceOf(MenuInput.FindShown(button)!));

        _user.Click();
        _user.WaitUntil(() => IsAsking(page));
        AllInside($"{view}-{page}-asking");
        var asking = _user.Get(() => Sight.PlaceOf(MenuInput.FindShown(button)!));
        Assert.True(
            asking.IsWhere(resting),
            $"The {page} page's button in the {view} view of {_size} was {resting}, and then {asking}.");
    }

    private void GoTo(string group, string page)
    {
        if (!_user.Get(() => MenuInput.FindShown($"Navbar/{group}") is { IsChecked: true }))
        {
            _user.ClickOn($"Navbar/{group}");
        }

        _user.WaitUntil(() => MenuInput.FindShown($"Navbar/{page}") is not null);
        if (!_user.Get(() => MenuInput.FindShown($"Navbar/{page}") is { IsChecked: true }))
        {
            _user.ClickOn($"Navbar/{page}");
        }

        _user.WaitUntil(() => MenuInput.FindShown($"Navbar/{page}") is { IsChecked: true });
    }

    private static bool IsAsking(string page) => page == "help"
        ? Page.Find<HelpPage>() is { IsAskingToDelete: true }
        : Page.Find<LibraryPage>() is { IsAskingToDelete: true };

    private void AllInside(string stage) => Framing.AllInside(
        _user, Path.Combine(Pictures, $"{_size}-{_pictures++:D2}-{stage}.png"), $"{stage} at {_size}");
}
