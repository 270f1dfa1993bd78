/*
 * Drives the toolbar and the object list as the guest Ada and checks what her edits do on her
 * screen and on the other peers. Engine, Toolbar, MenuDocument and Entries look up the current
 * peer's objects at each read, so they are used inside Run, Get or a wait on a peer. Most tests
 * select something with PointAndSelect, operate a control by its path, and wait for the outcome;
 * AssertChairComesTo does the last step for the chair. The interface follows a selection with a
 * delay, which is why frames are stepped between an action and its check.
 */
using Content;
using Engine;
using Engine.Networking;
using Engine.UI;
using Engine.Xr;
using Harness;
using Runtime.Inspector;
using Runtime.Interfaces;
using Runtime.Player;
using Runtime.SharedUI;
using Runtime.SpatialUI;
using Scenario.Tests.Assets;

using static Scenario.Tests.Objects.Showroom;

namespace Scenario.Tests.Objects;

/// <summary>A guest edits objects through the ray, in the toolbar and in the object list.</summary>
public sealed class EditingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets a fresh session,
    /// and Dispose ends it.
    /// </summary>
    private readonly ShowroomSession _room = new(slides: true);

    private static TestEngine Engine => Peer.Engine;

    /// <summary>
    /// Single also asserts that the scene has exactly one toolbar.
    /// </summary>
    private static Document Toolbar => Scene.Main.FindAll<ToolbarDocument>().Single().SceneObject.Get<Document>();

    private static Document MenuDocument => NavbarDocument.Instance!.SceneObject.Get<Document>();

    /// <summary>
    /// Searched anew at each read, so that entries added or removed since the last step are taken
    /// into account.
    /// </summary>
    private static List<Foldout> Entries => [.. MenuDocument.Root.Get("Objects").FindAll<Foldout>()];

    /// <summary>
    /// An entry is open when its foldout's value is true.
    /// </summary>
    private static IEnumerable<string> OpenEntries => Entries.Where(entry => entry.Value).Select(entry => entry.Text);

    private Peer Ada => _room.Ada;

    private TestSession Session => _room.Session;

    public void Dispose() => _room.Dispose();

    [Fact]
    public void TheToolbarMovesTurnsRestoresAndDeletesAChairForEveryone()
    {
        // Backrest is relative to the chair, while aiming needs a point in the world.
        Ada.Run(() => PointAndSelect(Chair.Transform.TransformPoint(Backrest)));
        // The control is shown at once but stays disabled at first. This has to be read before the
        // wait below, which ends as soon as it is enabled.
        Assert.False(Ada.Get(() => Engine.WaitForShown("Toolbar/EnableContinuousSnap").Enabled));
        Ada.WaitUntil(() => Engine.WaitForShown("Toolbar/EnableContinuousSnap").Enabled);
        Ada.Run(() =>
        {
            Assert.Equal("Chair", Toolbar.Root.Get<Label>("Name").Text);
            Engine.SavePictures(Toolbar, "toolbar-chair");
            // Copied to a list first, since a click may change the tree that is being searched.
            foreach (var toggle in Toolbar.Root.FindAll<Toggle>().ToList())
            {
                Engine.ClickOn(toggle);
                Engine.SavePictures(Toolbar, "toolbar-tooltip");
            }
        });
        // Each toggle was clicked once, and both settings have to arrive switched off on every
        // peer.
        Session.WaitUntilAll(
            () => !Chair.Get<Placeable>().EnableContinuousSnap && !Chair.Get<GrabRepresentation>().LimitRotation.Value);

        var moved = ChairStart with { X = -0.75f };
        // A decimal comma has to be understood like a point, so this means -0.75. Only the field
        // for X changes.
        Ada.Run(() => Engine.TypeInto("Toolbar/Position", "-0,75"));
        AssertChairComesTo(moved, Quaternion.Identity);

        // Past a quarter turn, the same rotation has other angles, which must not get into the next keystroke.
        Ada.Run(() => Engine.TypeInto("Toolbar/Rotation", "180.0"));
        AssertChairComesTo(moved, Quaternion.Euler(180, 0, 0));

        // One Undo takes back the whole typed rotation, not just the last keystroke, and leaves
        // the position alone.
        Ada.Run(() => Engine.ClickOn("Toolbar/Undo"));
        AssertChairComesTo(moved, Quaternion.Identity);
        Ada.Run(() => Engine.ClickOn("Toolbar/Undo"));
        AssertChairComesTo(ChairStart, Quaternion.Identity);
        // Only the move comes back. The rotation was undone first, so it is the next step to redo.
        Ada.Run(() => Engine.ClickOn("Toolbar/Redo"));
        AssertChairComesTo(moved, Quaternion.Identity);

        Ada.Run(() => Engine.ClickOn("Toolbar/DestroyRpc"));
        Session.WaitUntilAll(() => Inspectable.All.All(listed => listed.Name != "Chair"));
        // With the chair gone nothing is left to edit, so the toolbar has to disappear.
        Ada.WaitUntil(() => !Toolbar.SceneObject.Get<DocumentInteractable>().Visible);
    }

    [Fact]
    public void TheFirstSelectionIsScrolledIntoView() => Ada.Run(() =>
    {
        const float TooLowForAnOpenEntry = 220;
        MenuDocument.Root.Style.MaxHeight = TooLowForAnOpenEntry;
        PointAndSelect(Chair.Transform.TransformPoint(Backrest));
        // Opening the entry, laying it out and scrolling to it are spread over several frames.
        Engine.Step(10);

        var view = NavbarDocument.Instance!.CurrentPage!.ScrollView!;
        Assert.True(view.ScrollOffset > 0);
        // The open entry's top edge has to meet that of the view, to within 1 unit. Single fails
        // unless exactly one entry is open.
        Assert.Equal(view.PanelBounds.Position.Y, Entries.Single(entry => entry.Value).PanelBounds.Position.Y, 1f);
    });

    // The menu follows a selection a frame late; a page picked in between came last and stays.
    [Fact]
    public void APagePickedJustAfterASelectionStays() => Ada.Run(() =>
    {
        MenuDocument.SceneObject.Get<DocumentInteractable>().Show();
        PointAndSelect(Chair.Transform.TransformPoint(Backrest));
        NavbarDocument.Instance!.AddPage<HelpPage>();
        // Enough frames for the delayed reaction to the selection to replace the help page, if it
        // were going to.
        Engine.Step(4);
        Assert.IsType<HelpPage>(NavbarDocument.Instance.CurrentPage?.Page);
    });

    [Fact]
    public void TheListFollowsTheSelectionEditsItAndEmptiesWithTheSession()
    {
        Ada.Run(() =>
        {
            PointAndSelect(Named("Picture").Transform.Position);
            MenuDocument.SceneObject.Get<DocumentInteractable>().Show();
            Engine.WaitForShown("Objects/Position");
            // Sorted, since the order in the list is not at issue. The cabinet's drawer and flap
            // get no entries of their own.
            Assert.Equal(["Cabinet", "Chair", "Picture", "Showroom"], Entries.Select(entry => entry.Text).Order());
            Assert.Equal(["Picture"], OpenEntries);

            // A click on the open entry closes it and clears the selection with it.
            ClickEntry("Picture");
            Assert.Null(IClickable.Selection);
            Assert.Empty(OpenEntries);

            ClickEntry("Cabinet");
            ClickEntry("Chair");
            Assert.Same(Chair, IClickable.Selection?.OwnerComponent.SceneObject);
            Assert.Equal(["Chair"], OpenEntries);
            // Closed entries must not keep their rows, or the path Objects/Position would fit more
            // than one field.
            Assert.Single(MenuDocument.Root.FindAll<Element>("Position"));
        });
        // The edits below need ownership, which the selection has only asked for so far.
        Ada.WaitUntil(() => Chair.Get<NetworkObject>().IsOwner);
        Ada.Run(() =>
        {
            Engine.SavePictures(MenuDocument, "page-objects-open");
            var menu = MenuDocument.SceneObject.Get<DocumentInteractable>();
            // The toolbar gives way while the menu is open and comes back when it is hidden. The
            // menu is shown again because the next edits are typed into it.
            Assert.Null(MenuInput.FindShown("Toolbar/Undo"));
            menu.Hide();
            Engine.WaitForShown("Toolbar/Undo");
            menu.Show();
        });

        Ada.Run(() => Engine.TypeInto("Objects/Position", "0.6"));
        AssertChairComesTo(ChairStart with { X = 0.6f }, Quaternion.Identity);
        Ada.Run(() => Engine.ClickOn("Objects/Undo"));
        AssertChairComesTo(ChairStart, Quaternion.Identity);

        // A deletion by someone else has to shorten Ada's list from four entries to three, without
        // touching the chair she has open.
        _room.Ben.Run(() => Named("Picture").Get<Destroyable>().DestroyRpc());
        Ada.WaitUntil(() => Entries.Count == 3);
        Ada.Run(() => Engine.ClickOn("Objects/DestroyRpc"));
        // Deleting the selected chair leaves two entries, and no other entry may open in its
        // place.
        Ada.WaitUntil(() => Entries.Count == 2 && !OpenEntries.Any());

        Ada.Run(() => Peer.Network.Shutdown());
        Ada.WaitUntil(() => Entries.Count == 0);
    }

    // The list follows a frame late, and then shows what is selected by then, not each selection on the way.
    [Fact]
    public void TheListShowsOnlyTheLastOfTheSelectionsMadeInOneFrame() => Ada.Run(() =>
    {
        PointAndSelect(Named("Picture").Transform.Position);
        MenuDocument.SceneObject.Get<DocumentInteractable>().Show();
        Engine.WaitForShown("Objects/Position");

        // No frame passes between the two selections, so the list must never get to show the
        // cabinet.
        IClickable.Selection = Named("Cabinet").Get<Inspectable>().GetPrimaryClickable();
        IClickable.Selection = Chair.Get<Inspectable>().GetPrimaryClickable();
        // The list still shows the old selection here, which proves that it is updated later and
        // not by the assignment.
        AssertShowsRowsOf("Picture");
        Engine.Step(2);
        AssertShowsRowsOf("Chair");
        Assert.Equal("Chair", Toolbar.Root.Get<Label>("Name").Text);

        IClickable.Selection = Named("Picture").Get<Inspectable>().GetPrimaryClickable();
        // Clearing comes last and wins: the picture selected just before must not open.
        IClickable.Selection = null;
        AssertShowsRowsOf("Chair");
        Engine.Step(2);
        Assert.Empty(OpenEntries);
        Assert.Empty(MenuDocument.Root.FindAll<Element>("Position"));

        static void AssertShowsRowsOf(string name)
        {
            Assert.Equal([name], OpenEntries);
            // Three checks together: the entry is the only one open, it has its rows, and no other
            // entry has kept any.
            Assert.Single(Entries.Single(entry => entry.Text == name).FindAll<Element>("Position"));
            Assert.Single(MenuDocument.Root.FindAll<Element>("Position"));
        }
    });

    [Fact]
    public void AFigureSwitchesForEveryone()
    {
        _room.Host.Run(() => SampleAssets.Spawn(Guid.Parse(BuiltInLibrary.HumanGuid)));
        // Spawned is not enough: the figure's parts also have to be in place on every peer before
        // it is moved.
        Session.WaitUntilAll(() => SampleAssets.LastSpawned.Find<NetworkedModelVariantController>() is not null
            && SampleAssets.IsLastApplied);
        _room.Host.Run(() => SampleAssets.LastSpawned.Get<RigidbodyRepresentation>().Position = new(0.7f, 0.91f, 1));
        // Ada aims at the figure's position, so her copy must have come up to 0.91 m first. The
        // limit lies just below that.
        Ada.WaitUntil(() => SampleAssets.LastSpawned.Transform.Position.Y > 0.9f);
        Ada.Run(() => PointAndSelect(SampleAssets.LastSpawned.Transform.Position));
        Ada.WaitUntil(() => SampleAssets.LastSpawned.Get<NetworkObject>().IsOwner);
        Ada.Run(() =>
        {
            Engine.ClickOn("Toolbar/NextModel");
            Engine.ClickOn("Toolbar/PreviousAnimation");
            // The label shows a display name, Waving, while the value shared between the peers
            // below is Wave.
            Assert.Equal("Waving", Toolbar.Root.Get<Label>("CurrentAnimationName").Text);
            Engine.SavePictures(Toolbar, "toolbar-figure");
        });
        Session.WaitUntilAll(() => SampleAssets.LastSpawned.Get<NetworkedModelVariantController>()
            is { ModelName.Value: "Man", AnimationName.Value: "Wave" });
    }

    /// <summary>
    /// Has to run on the peer that points. The first step lets the ray find its target before the
    /// trigger is tapped, the second lets the tap take effect, and the assertion makes a miss fail
    /// here and not in a later check.
    /// </summary>
    private static void PointAndSelect(Vector3 point)
    {
        Engine.AimAt(point);
        Engine.Step();
        Device.Right.Tap(HandButtons.Trigger);
        Engine.Step();
        Assert.NotNull(IClickable.Selection);
    }

    /// <summary>
    /// Single throws if no entry or more than one has this name.
    /// </summary>
    private static void ClickEntry(string name) => Engine.ClickOn(Entries.Single(entry => entry.Text == name).Toggle);

    private void AssertChairComesTo(Vector3 position, Quaternion rotation)
    {
        // Peers may still agree on the old pose right after an edit, so the change gets half a
        // second to spread before Agree compares them.
        Session.Advance(0.5);
        var pose = _room.Agree("Chair", Ada);
        Near.Equal(position, pose.Position, 0.01f);
        Near.Equal(rotation, pose.Rotation, degrees: 0.5f);
    }
}
