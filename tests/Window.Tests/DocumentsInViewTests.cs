using System.Diagnostics;
using Engine;
using Engine.Graphics;
using Engine.UI;
using Engine.Windowing;
using Harness;
using Runtime.Player;
using Runtime.SharedUI;
using Runtime.SpatialUI;
using static Window.Tests.Apartment;
using File = System.IO.File;

namespace Window.Tests;

/// <summary>
/// One user opens every kind of document in a small and a large window, looking far down and up, in both views, and
/// resizes the window while they are open; then goes back to an issue from the other view than the one it was filed
/// in. Every picture is looked at for a document that crosses the window's edge, and is kept in artifacts/documents.
/// </summary>
public sealed class DocumentsInViewTests : IDisposable
{
    private const int Small = 800;
    private const int SmallHeight = 600;
    private const int Large = 1920;
    private const int LargeHeight = 1080;
    private const float Steep = 60;
    private const float CloseEnoughMetres = 0.05f;
    private const float CloseEnoughDegrees = 2;
    private const float SquareDegrees = 0.5f;

    // Side by side, two documents may share an edge.
    private const float OverlapPixels = 1;

    // Of the reading's part under the menu that may differ with the reading drawn, as the menu's own animation does.
    private const float HiddenShare = 0.02f;

    private static readonly string Pictures = Repository.PathOf("artifacts/documents");

    private readonly TemporaryFolder _folder = new();
    private User _user = null!;
    private int _pictures;

    public void Dispose()
    {
        _user?.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void DocumentsOpenInsideTheWindowAndIssuesAreReturnedToFromEitherView()
    {
        Repository.BuildPrograms();
        Directory.CreateDirectory(Pictures);
        Array.ForEach(Directory.GetFiles(Pictures), File.Delete);
        _user = new User(
            "Ada", _folder["ada"], (Large, LargeHeight), "--demo", "--port", $"{TestSession.FreePort()}");
        _user.WaitUntil(() => IsLoaded && Prompt == null);
        _user.ResizeWindow(Small, SmallHeight);

        var clock = Stopwatch.StartNew();
        var filedInTheHeadset = FileAnIssueLookingDown();
        OpenTheLibraryAndResize();
        LookUpAndOpenTheMenu();
        _user.Tap(Key.Tab);
        _user.WaitUntil(() => FlatViewSwitch.Instance!.IsFlat);
        GoThere(filedInTheHeadset, "headset-issue-from-flat");
        var filedInTheFlatView = FileAnIssueInTheFlatViewAndResize();
        _user.Tap(Key.Tab);
        _user.WaitUntil(() => !FlatViewSwitch.Instance!.IsFlat);
        GoThere(filedInTheFlatView, "flat-issue-from-headset");
        ARulersToolbarAndReading();
        TestContext.Current.TestOutputHelper!.WriteLine($"The walk took {clock.Elapsed.TotalSeconds:F0} s.");

        _user.Quit();
        Assert.DoesNotContain(" error: ", _user.Output);
    }

    /// <summary>
    /// In each size and view, a ruler's point is selected at the window's edge, and then seen behind the library: its
    /// toolbar faces the user inside the window, clear of the library; seen in the middle of the window, the toolbar
    /// leaves the ruler's reading in sight; and the menu hides the reading.
    /// </summary>
    private void ARulersToolbarAndReading()
    {
        _user.Tap(Key.M);
        _user.WaitUntil(() => !Documents.IsMenuShown);
        _user.TeleportTo(new Vector3(0.2f, 0, -1.6f));
        MainRoadTests.TakeFromTheLibrary(_user, "Built-In", "Ruler", RulerPlace, 0);
        foreach (var (width, height) in new[] { (Small, SmallHeight), (Large, LargeHeight) })
        {
            _user.ResizeWindow(width, height);
            foreach (var isFlat in new[] { false, true })
            {
                _user.InTheFlatView(isFlat);
                var stage = $"{(isFlat ? "flat" : "headset")}-{width}";
                TheToolbarAtTheEdgeAndByTheLibrary(stage, isFlat);
                TheMenuHidesTheReading(stage);
            }
        }
    }

    private void TheToolbarAtTheEdgeAndByTheLibrary(string stage, bool isFlat)
    {
        const float EdgeShare = 0.9f;

        var point = _user.Get(() => RulerPoint(false).Transform.Position);
        _user.LookAt(point);
        _user.LookAt(_user.Get(() =>
        {
            var camera = Camera.Main!;
            var angle = MathF.Atan(camera.Aspect * float.TanPi(camera.FieldOfView / 360) * EdgeShare);
            var eye = camera.Transform.Position;
            return eye + (Quaternion.CreateFromAxisAngle(Vector3.Up, -angle) * (point - eye));
        }));
        _user.PointAt(() => Sight.Of(RulerPoint(false).Transform.Position, RulerPoint(false)));
        if (isFlat)
        {
            _user.Click();
        }
        else
        {
            _user.Tap(Key.F);
        }

        _user.WaitUntil(() => Routines.IsSelected(RulerPoint(false)) && Documents.IsToolbarShown);
        AllInside($"{stage}-toolbar-at-the-edge");
        ToolbarFacesTheUser(stage);

        // Turned so that the point lies behind the middle of the library, which is carried along.
        _user.Tap(Key.L);
        _user.WaitUntil(() => MenuInput.FindShown("Rows") is not null);
        _user.LookAt(_user.Get(() =>
        {
            var camera = Camera.Main!;
            var eye = camera.Transform.Pose;
            var library = ViewFit.SeenArea(eye, Documents.LibraryObject, camera.NearClip).Center;
            var seen = eye.Rotation * Vector3.Normalize(new Vector3(library, 1));
            var way = RulerPoint(false).Transform.Position - eye.Position;
            return eye.Position + (Quaternion.FromTo(seen, way.Normalized) * eye.Rotation * Vector3.Forward * way.Length());
        }));
        AllInside($"{stage}-toolbar-by-the-library");
        ToolbarFacesTheUser(stage);
        var (toolbar, library) = _user.Get(() => (Documents.Named("Toolbar"), Documents.Named("Library")));
        Assert.False(
            Overlap(toolbar, library),
            $"At {stage} the toolbar from {toolbar.Min} to {toolbar.Max} lies behind the library to {library.Max}");
        _user.Tap(Key.L);
        _user.WaitUntil(() => MenuInput.FindShown("Rows") is null);
    }

    private static bool Overlap(SeenDocument one, SeenDocument other)
    {
        var (least, most) = (Vector2.Max(one.Min, other.Min), Vector2.Min(one.Max, other.Max));
        return most.X - least.X > OverlapPixels && most.Y - least.Y > OverlapPixels;
    }

    private void ToolbarFacesTheUser(string stage)
    {
        var turn = _user.Get(() => Documents.ToolbarTurn);
        Assert.True(turn < SquareDegrees, $"At {stage} the toolbar is turned {turn:F1} degrees from the view");
    }

    /// <summary>The menu opens over the reading; a picture without the reading's face shows none of it was drawn.</summary>
    private void TheMenuHidesTheReading(string stage)
    {
        var (a, b) = _user.Get(() => Placed("Ruler")!.Get<RulerVisuals>().Label.Span);
        _user.LookAt((a + b) / 2);
        TheToolbarLeavesTheReadingInSight(stage);
        _user.Tap(Key.M);
        _user.WaitUntil(() => Documents.IsMenuShown);
        AllInside($"{stage}-menu-over-the-reading");
        var (reading, menu) = _user.Get(() => (Documents.MeasurementReading.Reading, Documents.Named("Navigation bar")));
        var covered = new SeenDocument(
            "Covered reading", Vector2.Max(reading.Min, menu.Min), Vector2.Min(reading.Max, menu.Max), true);
        Assert.True(
            covered.Max.X > covered.Min.X && covered.Max.Y > covered.Min.Y,
            $"At {stage} the menu from {menu.Min} to {menu.Max} does not pass over the reading at {reading.Min}");

        var drawn = DrawnShare($"{stage}-reading-under-the-menu", covered);
        Assert.True(drawn < HiddenShare, $"At {stage} {drawn:P0} of the reading shows over the menu");
        _user.Tap(Key.M);
        _user.WaitUntil(() => !Documents.IsMenuShown);
    }

    /// <summary>With the point still selected, its toolbar lies beside the reading, which is drawn.</summary>
    private void TheToolbarLeavesTheReadingInSight(string stage)
    {
        _user.WaitUntil(() => Documents.IsToolbarShown);
        var (reading, toolbar) = _user.Get(() => (Documents.MeasurementReading.Reading, Documents.Named("Toolbar")));
        Assert.False(
            Overlap(toolbar, reading),
            $"At {stage} the toolbar from {toolbar.Min} to {toolbar.Max} hides the reading at {reading.Min}");

        var drawn = DrawnShare($"{stage}-reading-beside-the-toolbar", reading);
        Assert.True(drawn > ReadingWalk.DrawnShare, $"At {stage} only {drawn:P0} of the reading is drawn");
    }

    /// <summary>
    /// How much of that part of the window the ruler's reading changes: pictured with it, and again with only its face
    /// switched off.
    /// </summary>
    private float DrawnShare(string stage, SeenDocument area)
    {
        var shown = SavePicture(stage);
        _user.Get(() => Placed("Ruler")!.Get<RulerVisuals>().Label.Face.Enabled = false);
        var hidden = SavePicture($"{stage}-without-it");
        _user.Get(() => Placed("Ruler")!.Get<RulerVisuals>().Label.Face.Enabled = true);
        return ReadingWalk.ChangedShare(shown, hidden, area);
    }

    private Pose FileAnIssueLookingDown()
    {
        LookAtPitch(Steep);
        _user.Tap(Key.M);
        _user.WaitUntil(() => Documents.IsMenuShown);
        AllInside("menu-looking-down");
        _user.ClickOn("Navbar/issues");
        _user.WaitUntil(() => MenuInput.FindShown("AddIssue") is not null);
        AllInside("issue-list");
        _user.ClickOn("AddIssue");
        _user.WaitUntil(() => !Documents.IsMenuShown);
        _user.Tap(Key.C);
        _user.WaitUntil(() => MenuInput.FindShown("Photo view/Confirm") is not null);
        AllInside("use-this-photo");

        // The viewpoint is where the eye is when the photo is confirmed.
        var eye = _user.Get(() => Camera.Main!.Transform.Pose);
        _user.ClickOn("Photo view/Confirm");
        _user.WaitUntil(() => Documents.IsMenuShown && MenuInput.FindShown("TitleInput") is not null);
        AllInside("new-issue");
        _user.PointAt(() => Sight.Of(MenuInput.FindShown("DescriptionInput")?.Get<TextField>().Input));
        _user.Click();
        _user.WaitUntil(() => Documents.IsKeyboardShown);
        AllInside("keyboard");
        _user.TypeInto("DescriptionInput", "The floor");
        _user.TypeInto("TitleInput", "Seen from above");
        AllInside("new-issue-titled");
        _user.Tap(Key.M);
        _user.WaitUntil(() => !Documents.IsMenuShown);
        return eye;
    }

    private void OpenTheLibraryAndResize()
    {
        LookAtPitch(0);
        _user.Tap(Key.L);
        _user.WaitUntil(() => MenuInput.FindShown("Rows") is not null);
        AllInside("library");
        _user.PointAt(() => Sight.Of(Tile("Apartment")));
        _user.Click();
        _user.WaitUntil(() => Tile("Chair") is not null);
        AllInside("library-apartment");
        TilesAreWhole();

        _user.ResizeWindow(Large, LargeHeight);
        AllInside("library-resized");
        TilesAreWhole();
        _user.Tap(Key.L);
    }

    private void LookUpAndOpenTheMenu()
    {
        LookAtPitch(-Steep);
        _user.Tap(Key.M);
        _user.WaitUntil(() => Documents.IsMenuShown);
        AllInside("menu-looking-up");
        _user.ClickOn("Quit");
        _user.WaitUntil(() => Prompt != null);
        var message = _user.Get(() => Prompt)!;
        AllInside("message-looking-up");
        _user.ClickOn($"{message}/Stay");
        _user.WaitUntil(() => Prompt == null);
        _user.Tap(Key.M);
        _user.WaitUntil(() => !Documents.IsMenuShown);
    }

    private Pose FileAnIssueInTheFlatViewAndResize()
    {
        ShowTheMenu();
        GoBackToTheList();
        var eye = _user.Get(() => Camera.Main!.Transform.Pose);
        _user.ClickOn("AddIssue");
        _user.WaitUntil(() => Documents.IsMenuShown && MenuInput.FindShown("Jump") is not null);
        AllInside("flat-new-issue");
        _user.ResizeWindow(Small, SmallHeight);
        AllInside("flat-new-issue-resized");
        return eye;
    }

    /// <summary>Opens the issue that the pose belongs to, goes there, and looks whether the eye has come.</summary>
    private void GoThere(Pose viewpoint, string stage)
    {
        ShowTheMenu();
        if (_user.Get(() => MenuInput.FindShown("Jump") is null))
        {
            _user.ClickOn("EntryTitle");
        }

        AllInside(stage);
        _user.ClickOn("Jump");
        _user.Repeat(() =>
        {
            var eye = _user.Get(() => Camera.Main!.Transform.Pose);
            return Vector3.Distance(eye.Position, viewpoint.Position) < CloseEnoughMetres
                && Vector3.Angle(eye.Forward, viewpoint.Forward) < CloseEnoughDegrees;
        });
        SavePicture($"{stage}-there");
    }

    // Going somewhere leaves the menu open, and it comes along.
    private void ShowTheMenu()
    {
        if (!_user.Get(() => Documents.IsMenuShown))
        {
            _user.Tap(Key.M);
            _user.WaitUntil(() => Documents.IsMenuShown);
        }
    }

    private void GoBackToTheList()
    {
        if (_user.Get(() => MenuInput.FindShown("AddIssue") is null))
        {
            _user.ClickOn("BackToIssues");
        }

        _user.WaitUntil(() => MenuInput.FindShown("AddIssue") is not null);
    }

    /// <param name="degrees">Down is positive.</param>
    private void LookAtPitch(float degrees)
    {
        var (eye, heading) = _user.Get(() => (Camera.Main!.Transform.Position, Camera.Main!.Transform.Forward));
        var level = Vector3.Normalize(heading with { Y = 0 });
        var radians = float.DegreesToRadians(degrees);
        _user.LookAt(eye + (level * MathF.Cos(radians)) + (Vector3.Down * MathF.Sin(radians)));
    }

    private void TilesAreWhole()
    {
        var (areWhole, inside) = _user.Get(() => Documents.LibraryTiles);
        Assert.True(areWhole, "A tile of the library is cut off by the edge of its grid.");
        Assert.True(inside >= 3, $"Only {inside} tiles are in view.");
    }

    private void AllInside(string stage) =>
        Framing.AllInside(_user, Path.Combine(Pictures, $"{_pictures++:D2}-{stage}.png"), stage);

    private string SavePicture(string stage)
    {
        var path = Path.Combine(Pictures, $"{_pictures++:D2}-{stage}.png");
        _user.SavePicture(path);
        return path;
    }
}
