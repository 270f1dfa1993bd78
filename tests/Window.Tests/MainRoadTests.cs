/*
 * Starts a portal and two copies of the program, then leads both users through a fixed list of
 * stages in one long test. Each stage builds on what earlier ones left on screen and in the shared
 * session, so none can run alone or change places freely. Lambdas that ask about program state run
 * inside the asked program, while the test itself only drives input and compares answers. When the
 * last stage has passed, the programs quit and the files they wrote are checked.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Networking;
using Engine.Physics;
using Engine.UI;
using Engine.Windowing;
using Harness;
using Runtime.Alignment;
using Runtime.AssetManagement;
using Runtime.BCF;
using Runtime.Data;
using Runtime.Player;
using Runtime.SharedUI;
using static Window.Tests.Apartment;
using File = System.IO.File;

namespace Window.Tests;

/// <summary>
/// Two people review the sample apartment, each in the real program, with nothing but mouse and keyboard. What each of
/// them sees after every stage is pictured in artifacts/walk.
/// </summary>
public sealed class MainRoadTests : IDisposable
{
    private const float Centimetre = 0.01f;
    private const string Place = "Site office";
    private const string IssueTitle = "The bathroom door opens into the room";

    private static readonly string Pictures = Repository.PathOf("artifacts/walk");

    private readonly TemporaryFolder _folder = new();
    /// <summary>
    /// Start pushes the portal first, so popping stops Ben, then Ada, and the portal last. A start
    /// that fails halfway still leaves the earlier processes here to be disposed.
    /// </summary>
    private readonly Stack<IDisposable> _started = [];
    private PortalProcess _portal = null!;
    private User _ada = null!;
    private User _ben = null!;
    /// <summary>
    /// LoadTheSample fills this while the programs run, because QuitAndCheckTheFiles needs it after
    /// they have ended.
    /// </summary>
    private Guid[] _pieces = [];

    private User[] Both => [_ada, _ben];

    public void Dispose()
    {
        while (_started.TryPop(out var process))
        {
            process.Dispose();
        }

        // The folder goes last, since the processes keep their data in it.
        _folder.Dispose();
    }

    [Fact]
    public void TwoUsersWalkTheMainRoad()
    {
        Start();
        // These must be method groups, because Walk takes each method's name for its pictures and
        // timings. The index is part of the name too: Welcome gives 00-Welcome and FileAnIssue
        // 12-FileAnIssue.
        Action[] stages =
        [
            Welcome, SignIn, Host, Join, LoadTheSample, UploadTheSample, Enter,
            PlaceAChair, MoveTheChair, OpenADoor, Measure, Spray, FileAnIssue,
        ];
        Walk(stages);
        QuitAndCheckTheFiles();
    }

    private void Walk(Action[] stages)
    {
        foreach (var (index, stage) in stages.Index())
        {
            var clock = Stopwatch.StartNew();
            try
            {
                stage();
            }
            finally
            {
                // This stands in the finally block so that a failing stage leaves its pictures and
                // logs as well.
                SavePictures($"{index:D2}-{stage.Method.Name}");
                TestContext.Current.TestOutputHelper!.WriteLine(
                    $"{stage.Method.Name}: {clock.Elapsed.TotalSeconds:F1} s");
            }
        }
    }

    private static void AnswerPrompts(User user)
    {
        // Each round answers the topmost prompt, and the loop ends when none is left. Waiting for
        // the name to change keeps one prompt from being answered twice.
        while (user.Get(() => Prompt) is { } prompt)
        {
            if (prompt == "LocationName")
            {
                user.TypeInto("LocationName/Location", Place);
            }

            user.ClickOn(prompt == "LocationName" ? "LocationName/Set" : $"{prompt}/Next");
            user.WaitUntil(() => Prompt != prompt);
        }
    }

    /// <summary>
    /// Drags a tile out of the library and drops it at the given height above the place. The
    /// library must be closed beforehand, as L toggles it, and nothing of that name may be placed
    /// yet, or the wait for it would prove nothing.
    /// </summary>
    internal static void TakeFromTheLibrary(User user, string group, string name, Vector3 place, float height)
    {
        user.LookAt(place);
        user.Tap(Key.L);
        user.WaitUntil(() => MenuInput.FindShown("Rows") is not null);
        // The library may open inside a group, where the tile of another group is not to be found.
        if (user.Get(() => MenuInput.FindShown("Library/Back") is not null))
        {
            user.ClickOn("Library/Back");
        }

        user.PointAt(() => Sight.Of(Tile(group)));
        user.Click();
        user.PointAt(() => Sight.Of(Tile(name)));
        user.Press();
        user.PointAt(place + Vector3.Up * height);
        user.Release();
        user.WaitUntil(() => Placed(name) is not null);
        user.Tap(Key.L);
    }

    private void Start()
    {
        Repository.BuildPrograms();
        // The folder has to exist before its files are listed, and pictures of an earlier run must
        // not mix with the new ones.
        Directory.CreateDirectory(Pictures);
        Array.ForEach(Directory.GetFiles(Pictures), File.Delete);

        var sample = Path.Combine(Path.GetDirectoryName(Repository.Program("Desktop"))!, "Files/Samples/Apartment.glb");
        // The portal comes first because both users are started with its address.
        _started.Push(_portal = new PortalProcess(_folder["portal"]));
        _started.Push(_ada = new User("Ada", _folder["ada"], "--portal", _portal.Address, "--import", sample));
        _started.Push(_ben = new User("Ben", _folder["ben"], "--portal", _portal.Address));
    }

    private void Welcome() => Parallel.ForEach(Both, user => user.ClickOn("Language/Next"));

    private void SignIn() => Parallel.ForEach(Both, user =>
    {
        user.TypeInto("SignIn/Code", _portal.IssueCode(user.Name));
        user.ClickOn("Avatar/Next");
        Assert.Equal(user.Name, user.Get(() => GameSettings.UserName));
    });

    private void Host()
    {
        _ada.ClickOn("Direct");
        _ada.TypeInto("HostUri", $"127.0.0.1:{TestSession.FreePort()}");
        _ada.ClickOn("Host");
        _ada.WaitUntil(() => NetworkManager.Instance!.IsHost);
    }

    private void Join()
    {
        _ben.ClickOn("Direct");
        // The port is asked of the host's transport, so Ben connects to the one that is really in
        // use.
        _ben.TypeInto("ConnectUri", $"127.0.0.1:{_ada.Get(() => NetworkManager.Instance!.Transport.LocalPort)}");
        _ben.ClickOn("Connect");
        _ben.WaitUntil(() => NetworkManager.Instance!.IsConnectedClient);
    }

    // Ada's import began when she hosted, and Ben gets its result from her.
    private void LoadTheSample()
    {
        foreach (var user in Both)
        {
            // From here on no prompt comes or goes by itself, so none can slip under a click.
            user.WaitUntil(() => IsLoaded && Location.ClientLocation is not null);
            user.WaitUntil(() => !IsPromptWaiting("LoadingScene"));
            AnswerPrompts(user);
            // Ada comes first in the loop, so the place name she types has reached Ben before his
            // own prompts are answered.
            _ben.WaitUntil(() => Location.ClientLocation?.Name.Value == Place);
        }

        // The names are sorted in each program, so the order of loading does not matter. Two empty
        // lists would be equal too, hence the check that there are pieces.
        Assert.Equal(_ada.Get(() => PieceNames), _ben.Get(() => PieceNames));
        _pieces = _ada.Get(() => PieceGuids);
        Assert.NotEmpty(_pieces);
    }

    private void UploadTheSample()
    {
        // The state is null unless the Scenes page is shown, so this stage has to come before
        // Enter closes the menu.
        _ada.WaitUntil(() => SceneState == SceneBox.SyncState.Upload);
        _ada.ClickOn("Scenes/Sync");
        _ada.WaitUntil(() => SceneState == SceneBox.SyncState.Synced);
    }

    // Ben joined from the menu, and the sample shows him the apartment without a key.
    private void Enter()
    {
        Assert.True(_ben.Get(() => Presence.Instance!.IsShown));
        Parallel.ForEach(Both, user =>
        {
            user.Tap(Key.M);
            user.WaitUntil(() => MenuInput.FindShown("Navbar") is null);
        });
    }

    private void PlaceAChair()
    {
        _ben.LookAt(ChairPlace);
        TakeFromTheLibrary(_ada, "Apartment", "Chair", ChairPlace, 0);
        BothSeeTheChairAt(ChairPlace);
    }

    private void MoveTheChair()
    {
        var seat = _ben.Get(() => Placed("Chair")!.Transform.Position) + Vector3.Up * 0.03f;
        _ben.PointAt(() => Sight.Of(seat, Placed("Chair")));
        _ben.Press();
        _ben.WaitUntil(() => IsHeld(Placed("Chair")!));
        _ben.PointAt(seat + ChairWay);
        // The chair has to arrive before the button is let go. It is due at (1.25, 0, -0.15), and
        // 15 cm beside that is near enough.
        _ben.WaitUntil(() => IsOver(Placed("Chair"), ChairPlace + ChairWay));
        _ben.Release();
        BothSeeTheChairAt(ChairPlace + ChairWay);
    }

    private void OpenADoor()
    {
        const float WideOpen = 40;

        _ada.TeleportTo(BeforeTheDoor);
        _ada.LookAt(DoorHandle);
        _ben.LookAt(DoorHandle);
        Assert.Equal(0, _ada.Get(() => DoorAngle), 1f);
        _ben.PointAt(() => Sight.Of(DoorHandle, Door));
        _ben.Press();
        _ben.WaitUntil(() => IsHeld(Door!));
        _ben.PointAt(OpenDoorHandle);
        // Ada is asked, not Ben, so the door is known to have moved across the network before he
        // lets go.
        _ada.WaitUntil(() => DoorAngle > WideOpen);
        _ben.Release();
        // Repeat runs in the test, because the comparison needs an answer from each program. The
        // two come from different moments, so they may differ until the door rests.
        _ben.Repeat(() => MathF.Abs(_ada.Get(() => DoorAngle) - _ben.Get(() => DoorAngle)) < 1);
    }

    private void Measure()
    {
        TakeFromTheLibrary(_ben, "Built-In", "Ruler", RulerDrop, 0);
        _ada.LookAt(RulerPlace with { Y = 1.3f });
        _ben.LookAt(RulerPlace with { Y = 1.3f });
        // The points go to (2.4, 0, -2.6) and (2.4, 2.7, -2.6), which makes the distance the
        // height of the ceiling.
        PushRulerPoint(_ben, isFirst: true, RulerPlace + new Vector3(0.2f, 0, 0));
        PushRulerPoint(_ben, isFirst: false, RulerPlace + new Vector3(0.2f, CeilingHeight, 0));
        Array.ForEach(Both, user => user.WaitUntil(() => RulerReading == $"{CeilingHeight:F2} m"));
    }

    private static void PushRulerPoint(User user, bool isFirst, Vector3 target)
    {
        user.LookAt(user.Get(() => RulerPoint(isFirst).Transform.Position));
        user.PointAt(() => Sight.Of(RulerPoint(isFirst).Transform.Position, RulerPoint(isFirst)));
        user.Press();
        user.WaitUntil(() => IsHeld(RulerPoint(isFirst)));
        user.LookAt(target);
        user.PointAt(target);
        // Pointing sets only the direction, as a held thing keeps its distance; the wheel changes
        // that. With both points less than 2 mm off in height, the reading errs by less than 4 mm
        // and still rounds to 2.70.
        user.Repeat(() =>
        {
            user.TurnWheel(-5);
            return user.Get(() => MathF.Abs(RulerPoint(isFirst).Transform.Position.Y - target.Y) < 0.002f);
        });
        user.Release();
    }

    private void Spray()
    {
        TakeFromTheLibrary(_ada, "Built-In", "Spray can", CanPlace, 0.1f);
        _ada.PointAt(() => Sight.Of(Can.Can.Position + Vector3.Up * 0.03f, Can.SceneObject));
        _ada.Click();
        _ada.WaitUntil(() => Can.IsEquipped);
        var (from, to) = (StrokeStart, StrokeStart + StrokeWay);
        Parallel.ForEach(Both, user => user.LookAt((from + to) / 2));
        _ada.PointAt(from);
        _ada.Press();
        // Spraying must have begun before the cursor moves, or the stroke would miss its start.
        _ada.WaitUntil(() => Can.SketchTool.IsSpraying);
        for (var step = 1; step <= 4; step++)
        {
            // The steps lie at 0.25, 0.5, 0.75 and 1, so the last one ends exactly on the end of
            // the stroke.
            _ada.PointAt(Vector3.Lerp(from, to, step / 4f));
        }

        _ada.Release();
        // Paint holds finished strokes only, so Ben's copy can be complete only after Ada's
        // release.
        _ben.WaitUntil(() => Paint.Length > 0);
        var paint = _ben.Get(() => Paint);
        Assert.Equal(_ada.Get(() => Paint), paint);
        Near.Equal(from, paint[0], 0.1f);
        Near.Equal(to, paint[^1], 0.1f);
        _ada.Tap(Key.G);
        _ben.WaitUntil(() => !Can.Sync!.HasDrawer);
    }

    private void FileAnIssue()
    {
        _ada.LookAt(DoorHandle);
        _ada.Tap(Key.M);
        _ada.ClickOn("Navbar/issues");
        _ada.ClickOn("AddIssue");
        _ada.WaitUntil(() => MenuInput.FindShown("Navbar") is null);
        _ada.Tap(Key.C);
        _ada.ClickOn("Photo view/Confirm");
        _ada.TypeInto("TitleInput", IssueTitle);
    }

    private void BothSeeTheChairAt(Vector3 floor)
    {
        Array.ForEach(Both, user => user.WaitUntil(() => IsOver(Placed("Chair"), floor)));
        // The wait above allows each chair 15 cm of play; this one asks that both programs agree
        // to within a centimetre, height included.
        _ben.Repeat(() => Vector3.Distance(ChairOf(_ada), ChairOf(_ben)) < Centimetre);

        static Vector3 ChairOf(User user) => user.Get(() => Placed("Chair")!.Transform.Position);
    }

    private void QuitAndCheckTheFiles()
    {
        // Ben leaves before his host does, and the files are read only once everything has
        // stopped.
        _ben.Quit();
        _ada.Quit();
        _portal.Stop();

        using var issues = new BcfZip(Path.Combine(_ada.DataPath, "issues.bcf"));
        var topic = Assert.Single(issues.GetMarkups()).Topic;
        Assert.Equal(IssueTitle, topic.Title);
        Assert.Single(topic.Viewpoints);
        Assert.All(Both, user => Assert.DoesNotContain(" error: ", user.Output));

        // Ada's pieces come from her import and Ben's from her, and each keeps them for the next start.
        foreach (var user in Both)
        {
            using var store = new SqliteAssetCollection(Path.Combine(user.DataPath, "AssetStore"));
            // The store is asked for these pieces alone, so further assets in it do no harm, but a
            // missing one fails. Both sides are sorted because the store's order is not relied on.
            Assert.Equal(_pieces.Order(), store.GetStoredAssetGuidsAsync(_pieces).GetAwaiter().GetResult().Order());
            var preferences = JsonNode.Parse(File.ReadAllText(Path.Combine(user.DataPath, "preferences.json")))!;
            Assert.Equal(user.Name, (string?)preferences["userName"]);
        }
    }

    private void SavePictures(string stage)
    {
        foreach (var user in Both)
        {
            user.SavePicture(Path.Combine(Pictures, $"{stage}-{user.Name}.png"));
            // The log is written anew after each stage, so one file per user holds all output up
            // to the latest stage.
            File.WriteAllText(Path.Combine(Pictures, $"{user.Name}.log"), user.Output);
        }
    }
}
