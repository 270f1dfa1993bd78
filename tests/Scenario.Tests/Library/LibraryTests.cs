/*
 * Drives the furniture library as a user does, opening the shelf with a key and dragging, clicking
 * or holding its tiles, then checks what is spawned, listed or deleted. The constructor hosts a
 * single peer and enters the showroom; whatever touches the engine, the menus or the manager then
 * runs inside that peer through Run. The placing tests begin with LoadShowroom, whose scene is the
 * first spawned asset, so a dropped piece makes two. The listing and deleting tests store their
 * own assets instead. Effects arrive over several frames, so the tests step the engine until a
 * condition holds before they assert.
 */
using Engine;
using Engine.Graphics;
using Engine.UI;
using Engine.Windowing;
using Engine.Xr;
using Harness;
using Mirendo.SharedUI.ListCell;
using MongoDB.Bson;
using Runtime.AssetManagement.Assets;
using Runtime.Player;
using Runtime.SharedUI;
using Scenario.Tests.Objects;

using static Scenario.Tests.Assets.SampleAssets;
using static Scenario.Tests.Library.Catalogue;

namespace Scenario.Tests.Library;

public sealed class LibraryTests : IDisposable
{
    /// <summary>
    /// Where dragged pieces are dropped. Its Y of 0 is the floor's height, against which the tests
    /// compare the underside of what was placed.
    /// </summary>
    private static readonly Vector3 FreeFloor = new(1, 0, 1);

    private readonly TestSession _session = new();
    private readonly Peer _user;

    /// <summary>
    /// xUnit creates a new instance for each test case, each row of a theory included, so every
    /// case begins with its own session and host.
    /// </summary>
    public LibraryTests()
    {
        _user = _session.Host(_session.StartApplication("Ada"));
        _user.Run(() => Showroom.Enter());
    }

    private static TestEngine Engine => Peer.Engine;

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// The rows try both keys that open the library with the flat view off, and one of them again
    /// with it on.
    /// </summary>
    [Theory]
    [InlineData(Key.L, false)]
    [InlineData(Key.U, false)]
    [InlineData(Key.L, true)]
    public void AChairIsDraggedIntoTheRoomAndTurnedOnTheWay(Key opener, bool isFlat)
    {
        // The scene has to be spawned and the head placed before the drag, because the count of
        // two and the distance to the eye below both depend on them.
        LoadShowroom();
        _user.Run(() =>
        {
            FlatViewSwitch.Instance!.IsFlat = isFlat;
            Engine.Step(2);
            Engine.Tap(opener);
            Engine.ClickOn(WaitForTile("Showroom"));
            Engine.HoverOver(WaitForTile("Chair"));
            Engine.SetPressed(true);
            Engine.AimAt(FreeFloor);
            // Holding X while the chair is carried turns it. The last assertion expects about 90
            // degrees from this half second, so the time and the angle have to change together.
            Engine.Press(Key.X);
            Engine.Advance(0.5);
            Engine.Release(Key.X);
            Engine.Step();
            Engine.SetPressed(false);

            // Two assets are the showroom scene and the chair. The chair's name and transform are
            // read only once its spawning has been applied.
            Engine.StepUntil(() => Manager.SpawnedAssets.Count == 2 && IsLastApplied);
            Assert.Equal("Chair", LastSpawned.Name);

            // It stands on the floor where the cursor points, or a step towards the user where the rug's corner is in
            // the way: a twentieth of the way to the eye.
            var chair = LastSpawned.Transform.Position;
            // With the head still at (0, 1.6, -1.5), the eye is about 3.13 m from the drop point,
            // which allows a step of about 0.16 m.
            var step = Vector3.Distance(XrOrigin.Current!.Head.Position, FreeFloor) / 20;
            // The chair's height is replaced by the floor's, so this compares horizontal distance
            // alone; the next line checks the height.
            Assert.InRange(Vector3.Distance(FreeFloor, chair with { Y = FreeFloor.Y }), 0, step);
            // The chair's position is at its middle, so half its height is subtracted to get its
            // underside, which may hover up to 10 cm.
            Assert.InRange(chair.Y - Showroom.ChairSize.Y / 2, 0, 0.1f);
            Near.Equal(Quaternion.Euler(0, 90, 0), LastSpawned.Transform.Rotation, degrees: 10);
        });
    }

    [Theory]
    [InlineData("Ruler")]
    [InlineData("Measurement probe")]
    [InlineData("Spray can")]
    public void ADroppedToolRestsOnTheFloorWhereItIsDroppedAtItsRealSizeAndShape(string tool)
    {
        LoadShowroom();
        _user.Run(() =>
        {
            Engine.Tap(Key.L);
            Engine.ClickOn(WaitForTile("Built-In"));
            Engine.HoverOver(WaitForTile(tool));
            Engine.SetPressed(true);
            Engine.AimAt(FreeFloor);
            Engine.Advance(0.3);
            // The ghost is measured while the button is still held, since letting go ends the drag
            // and spawns the real tool.
            var preview = Scene.Main.FindAll<PreviewGhost>().Single();
            // The scale is later compared with the tool's bounds in metres, which works because
            // the ghost's mesh is taken to be one unit along each axis.
            var ghost = preview.Transform.LocalScale;
            // The largest horizontal distance of a corner from the ghost's upright axis tells
            // round from square: at a width of 0.2, a cylinder reaches 0.1 but a box about 0.14.
            var ghostReach = preview.SceneObject.Get<MeshFilter>().Mesh!.Positions
                .Max(corner => (corner * ghost with { Y = 0 }).Length());
            Engine.SetPressed(false);

            Engine.StepUntil(() => Manager.SpawnedAssets.Count == 2 && IsLastApplied);
            // Gives the tool a second to come to rest before its bounds are taken.
            Engine.Advance(1);
            // The reading floats above the ruler, and is not part of what rests on the floor.
            var bounds = LastSpawned.FindAllInChildren<Renderer>()
                .Where(renderer => renderer is { Enabled: true, SceneObject.IsActiveInHierarchy: true }
                    && renderer.SceneObject.FindInParents<Document>() is null)
                .Select(renderer => renderer.Bounds)
                .Aggregate((all, next) => all.Including(next));
            Near.Equal(bounds.Size, ghost, 0.03f);

            // Its shape too: a round tool is round while carried, and a box-shaped one reaches into the box's corners.
            var reach = LastSpawned.FindAllInChildren<MeshRenderer>()
                .Where(renderer => renderer is { Enabled: true, SceneObject.IsActiveInHierarchy: true }
                    && renderer.SceneObject.FindInParents<Document>() is null)
                .SelectMany(renderer => renderer.SceneObject.Get<MeshFilter>().Mesh!.Positions
                    .Select(vertex => renderer.Transform.TransformPoint(vertex) - bounds.Center))
                .Max(offset => (offset with { Y = 0 }).Length());
            // Both reaches ignore height and are measured from the middle, so the two shapes may
            // differ by no more than 1 cm.
            Assert.InRange(ghostReach - reach, -0.01f, 0.01f);
            Assert.InRange(Vector3.Distance(FreeFloor, bounds.Center with { Y = FreeFloor.Y }), 0, 0.05f);
            // The underside may sink 5 mm into the floor or stay 3 cm above it.
            Assert.InRange(bounds.Min.Y - FreeFloor.Y, -0.005f, 0.03f);
        });
    }

    [Fact]
    public void LettingGoOverTheLibraryOrPokingATilePlacesNothing()
    {
        LoadShowroom();
        _user.Run(() =>
        {
            Engine.Tap(Key.L);
            Engine.ClickOn(WaitForTile("Showroom"));
            // The tile's button is kept, so that the same one can be checked during and after the
            // drag.
            var chair = Engine.HoverOver(WaitForTile("Chair"));
            Engine.SetPressed(true);
            Engine.AimAt(FreeFloor);
            Assert.True(chair.IsChecked);
            // The pointer returns to the tile before the button is released, so the drop falls on
            // the library and not on the floor.
            Engine.HoverOver(chair);
            Engine.SetPressed(false);

            // The pointer is still over the chair's tile, so this half second of P acts on that
            // tile.
            Engine.Press(Key.P);
            Engine.Advance(0.5);
            Engine.Release(Key.P);
            Assert.False(chair.IsChecked);
            // A piece spawned by mistake would need some frames to appear, so time passes before
            // the count. The one asset left is the showroom scene.
            Engine.Advance(0.5);
            Assert.Single(Manager.SpawnedAssets);
        });
    }

    [Fact]
    public void OnlyTheProjectsGroupsAreOfferedAndAnOpenOneFollowsTheStore() => _user.Run(() =>
    {
        // The mix of lower and upper case shows that the shelf sorts without regard to case: Bench
        // comes before stool, and Alpha before beta.
        var (stool, bench, foreign) = (Piece("stool"), Piece("Bench"), Piece("Throne"));
        // Pieces grouped under the empty project id are offered, while those under a newly
        // generated id count as another project's and are not.
        Engine.Run(() => GroupAsync(ObjectId.Empty, stool, bench));
        Engine.Run(() => GroupAsync(ObjectId.GenerateNewId(), foreign));
        // Of these four members the shelf shows two: the foreign piece is left out and the
        // repeated stool appears once.
        var beta = new SerializedObjectGroupAsset { Name = "beta", Members = [stool, foreign, bench, stool] };
        Store(beta);
        Store(new SerializedObjectGroupAsset { Name = "Alpha", Members = [bench] });
        // The only member belongs to another project, and the library is then not listed at all.
        Store(new SerializedObjectGroupAsset { Name = "Another project's", Members = [foreign] });
        Engine.Tap(Key.L);
        Expect("Built-In", "Alpha", "beta");

        Engine.ClickOn(WaitForTile("beta"));
        Expect("Bench", "stool");
        var kept = Engine.HoverOver(WaitForTile("stool"));
        Assert.Equal(Shelf.RowHeight!.Value, kept.Parent!.Layout.Height, 1f);
        Assert.InRange(Shelf.RowHeight.Value, 150, 300);

        // Storing under the same Guid replaces the stool, so the open library has to show its new
        // name without being reopened.
        Store(new SerializedPlaceableObjectAsset { Guid = stool, Name = "Tabouret" });
        beta.Members = [stool];
        Store(beta);
        Expect("Tabouret");
        // The tile is the same element as before the rename, so an update has to reuse tiles;
        // rebuilding the rows would fail here.
        Assert.Same(kept, WaitForTile("Tabouret"));

        Engine.ClickOn("Library/Back");
        Expect("Built-In", "Alpha", "beta");

        static Guid Store(SerializedAsset document) => Engine.Run(() => StoreAsync(document));
        static Guid Piece(string name) => Store(new SerializedPlaceableObjectAsset { Name = name });
        // The names must match in order as well as content, so pass them in the order in which the
        // shelf shows them.
        static void Expect(params string[] names) =>
            Engine.StepUntil(() => TileNames.SequenceEqual(names), string.Join(", ", names));
    });

    [Fact]
    public void DeletingEverythingLeavesWhatIsBuiltIn() => _user.Run(() =>
    {
        Engine.Run(StoreShowroomAsync);
        WaitForTile("Showroom");
        Engine.Tap(Key.M);
        // Waits for the stored scene to reach the menu, since the question later counts it.
        Engine.StepUntil(() => SceneBoxes.Length == 1);
        Menu.GoTo("Settings", "help");
        Engine.ClickOn("ButtonClearLocalAssets");
        Engine.StepUntil(() => Page.Find<HelpPage>()!.IsAskingToDelete);

        // Neither the other page's button nor a double click deletes: the question comes first, and takes a moment.
        Menu.GoTo("Session", "library");
        Engine.ClickOn("DeleteAllAssets");
        // The showroom counts as one scene and one library, and two assets would be lost.
        var question = Localization.Get("MainMenu", "deleteEverythingQuestion", ("scenes", 1), ("libraries", 1), ("lost", 2));
        Engine.StepUntil(() => ((Label)Engine.WaitForShown("DeleteAllAssetsNote")).Text == question);
        // This second press comes too soon after the question, so ten frames later the library
        // must still be there.
        Engine.ClickOn("DeleteAllAssets");
        Engine.Step(10);
        Assert.Contains("Showroom", TileNames);
        Menu.SavePictures("page-library-asking");

        // After a further second the question accepts an answer, and the next press deletes.
        Engine.Advance(1);
        Engine.ClickOn("DeleteAllAssets");
        Engine.StepUntil(() => TileNames is ["Built-In"]);

        Menu.GoTo("Session", "scenes");
        Engine.WaitForShown("scenes");
        // Searches the tree of the current page, because SceneBoxes is also empty when no list is
        // shown.
        Engine.StepUntil(() => !Menu.Open().CurrentPage!.TemplateInstance!.FindAll<SceneBox>().Any());
        Engine.Tap(Key.L);
        Engine.WaitForShown("NoFurniture");
        Engine.SavePictures(Shelf.Panel!.Document!, "library-empty");

        // The built-in library and its pieces are named in the selected language, so the tiles
        // below are looked up by their German names.
        Localization.SelectedLocale = Localization.Locales.Single(locale => locale.Code == "de");
        Engine.ClickOn(WaitForTile("Mitgeliefert"));
        WaitForTile("Mensch");
    });

    // The second press goes where the first found the button, so neither the answer to an empty store nor the
    // question about a full one may move it, in any language.
    [Theory]
    [InlineData("Settings", "help", "ButtonClearLocalAssets", "en-GB")]
    [InlineData("Settings", "help", "ButtonClearLocalAssets", "de")]
    [InlineData("Session", "library", "DeleteAllAssets", "en-GB")]
    [InlineData("Session", "library", "DeleteAllAssets", "de")]
    public void WhatThePressSaysLeavesTheButtonWhereItWas(string group, string page, string button, string locale) =>
        _user.Run(() =>
        {
            Localization.SelectedLocale = Localization.Locales.Single(each => each.Code == locale);
            Engine.Tap(Key.M);
            Menu.Open();
            Menu.GoTo(group, page);
            // The place and the note are taken before any press, as the state that later ones are
            // compared with.
            var (resting, note) = (Engine.WaitForShown(button).PanelBounds, NoteBeside(button));

            Engine.ClickOn(button);
            // Nothing is stored yet, so the first press changes only the note.
            Engine.StepUntil(() => NoteBeside(button) != note);
            Engine.Step(2);
            Assert.Equal(resting, Engine.WaitForShown(button).PanelBounds);

            // With something to delete, the press now asks a question, which shows as a change of
            // the button's own text.
            Engine.Run(StoreShowroomAsync);
            var label = ((Button)Engine.WaitForShown(button)).Text;
            Engine.ClickOn(button);
            Engine.StepUntil(() => ((Button)Engine.WaitForShown(button)).Text != label);
            Engine.Step(2);
            Assert.Equal(resting, Engine.WaitForShown(button).PanelBounds);
            Menu.SavePictures($"page-{page}-question");
        });

    // The help page's note is the secondary line of the cell that holds the button; the library's stands apart.
    private static string NoteBeside(string button) => button == "DeleteAllAssets"
        ? ((Label)Engine.WaitForShown("DeleteAllAssetsNote")).Text
        : ((ListCell)Engine.WaitForShown("ClearLocalAssets")).SecondaryText ?? "";

    /// <summary>
    /// Stores and spawns the showroom, waits for it to settle, then puts the head 1.6 m above the
    /// floor and 1.5 m back, pitched by 25 degrees. The cast needs the simulated headset as the XR
    /// device.
    /// </summary>
    private void LoadShowroom()
    {
        _user.Run(async () => Spawn(await StoreShowroomAsync()));
        _user.WaitUntil(() => HasSettled);
        _user.Run(() =>
        {
            var simulator = (DesktopSimulator)XrSystem.Device!;
            simulator.Head = new Pose(new Vector3(0, 1.6f, -1.5f), Quaternion.Euler(25, 0, 0));
            Engine.Step(2);
        });
    }
}
