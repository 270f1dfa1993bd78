/*
 * Checks when the virtual world is shown and when it is hidden: by key, on joining a session, at
 * the edge of the play space and from the settings page. Start launches an application and opens
 * its menu. Code passed to a peer's Run or Get sees that peer's own statics, such as
 * Presence.Instance. Input takes effect as frames pass, so a test changes a key or pose, steps the
 * engine and then reads IsShown; IsShownAt does this for a head position. The last test compares
 * the controller page with the table of controls.
 */
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.UI;
using Engine.Windowing;
using Engine.Xr;
using Harness;
using Runtime.Alignment;
using Runtime.Player;
using Runtime.SharedUI;
using Runtime.SpatialUI;
using static Scenario.Tests.Assets.SampleAssets;
using static Scenario.Tests.Library.Catalogue;
using static Scenario.Tests.Session.WorldPeers;

namespace Scenario.Tests.Session;

public sealed class PresenceTests : IDisposable
{
    private const float Edge = DesktopSimulator.PlaySpaceExtent;

    private readonly TestSession _session = new();

    private static bool IsShown => Presence.Instance!.IsShown;

    /// <summary>
    /// Inactive children are searched too, because the settings page can deactivate the wall and a
    /// test still has to find it. Single throws unless exactly one renderer has this name.
    /// </summary>
    private static MeshRenderer Wall =>
        WorldOrigin.Instance!.SceneObject.FindAllInChildren<MeshRenderer>(includeInactive: true)
            .Single(renderer => renderer.SceneObject.Name == "Boundary Wall");

    private static float WallOpacity => Wall.Material!.Properties.GetFloat("_Minimum_Opacity");

    public void Dispose() => _session.Dispose();

    [Fact]
    public void TheWorldStartsHiddenAndOutOfReachAndHidesAgainWithTheHeadset() => Start().Run(() =>
    {
        var crate = Props.Place(new BoxCollider(), new Vector3(0, 1.6f, 3)).SceneObject.Add<Interactable>();
        // Start leaves the menu open, so its interactable is hidden here to leave the pointer free
        // for the crate.
        NavbarDocument.Instance!.SceneObject.Get<DocumentInteractable>().Hide();
        Peer.Engine.PointAt(crate.Transform.Position);
        Assert.Equal((false, false, false), Seen());

        // V toggles the world: here it shows it, while in the next test Ben hides it with the same
        // key.
        Peer.Engine.Tap(Key.V);
        Assert.Equal((true, true, true), Seen());

        Peer.Engine.Tap(Key.B);
        Assert.Equal((false, false, false), Seen());

        (bool Drawn, bool Hovered, bool Switch) Seen()
        {
            // Two frames pass before anything is read, so that the key has taken effect. Drawn is
            // judged by the camera's culling mask, as the crate itself stays active while the
            // world is hidden.
            Peer.Engine.Step(2);
            var isDrawn = Camera.Main!.CullingMask.Contains(crate.SceneObject.Layer);
            return (isDrawn, crate.IsHovered, new PresenceSource().Present);
        }
    });

    [Fact]
    public void WhoJoinsFromTheMenuArrivesInTheFirstSceneAndALaterSceneKeepsTheirChoice()
    {
        var ada = _session.Host(Start());
        var (ben, address) = (Start("Ben"), $"127.0.0.1:{_session.Port}");
        // Ben connects through the menu's own fields instead of the harness's Join, so the route a
        // user takes is covered as well.
        ben.Run(() =>
        {
            Peer.Engine.ClickOn("Direct");
            Peer.Engine.TypeInto("ConnectUri", address);
            Peer.Engine.ClickOn("Connect");
        });
        ben.WaitUntil(() => Peer.Network.IsConnectedClient && !Manager.IsLoadingSpawnedAssets);
        _session.Step(5);
        Assert.False(ada.Get(() => IsShown) || ben.Get(() => IsShown), "A session without a scene shows nothing.");

        ada.Run(async () => Spawn(await StoreShowroomAsync()));
        _session.WaitUntilAll(() => HasSettled && IsShown);

        ben.Run(() => Peer.Engine.Tap(Key.V));
        // Both spawns use the same AssetGuid, so only the ObjectId tells the later scene from the
        // first. It has to be read before the second spawn.
        var first = ada.Get(() => Manager.SpawnedAssets.Single());
        ada.Run(() => Spawn(first.AssetGuid));
        _session.WaitUntilAll(() => HasSettled && Manager.SpawnedAssets.Single().ObjectId != first.ObjectId);
        _session.Step(5);
        Assert.False(ben.Get(() => IsShown));

        // Ben's choice to hide lasts as long as his session: after leaving and joining again he is
        // shown the scene.
        ben.Run(() => Peer.Network.Shutdown());
        _session.Join(ben).WaitUntil(() => HasSettled && IsShown);
    }

    [Fact]
    public void SteppingOutsideTheBoundaryHidesTheWorldUntilTheUserIsBack() => Start().Run(() =>
    {
        // The world has not been shown yet. Walking out and back in must therefore leave it
        // hidden, or the boundary would override the user.
        Assert.False(IsShownAt(Edge + 1) || IsShownAt(0), "Coming back shows only what leaving has hidden.");

        Presence.Instance!.ShowVirtualWorld();
        // The elements are evaluated from left to right and each moves the head, so the array is a
        // walk: 0.1 inside the edge, 0.1 outside, and inside again.
        Assert.Equal([true, false, true], [IsShownAt(Edge - 0.1f), IsShownAt(Edge + 0.1f), IsShownAt(Edge - 0.1f)]);

        // Called only to walk outside. Showing the world from there overrides the boundary, so it
        // stays at Edge + 2; coming back to 0 arms the boundary again, and the next step out hides
        // it.
        IsShownAt(Edge + 1);
        Peer.Engine.Tap(Key.V);
        Assert.Equal([true, true, false], [IsShownAt(Edge + 2), IsShownAt(0), IsShownAt(Edge + 1)]);
    });

    [Fact]
    public void TheFlatViewFliesPastTheBoundaryWithoutLosingTheWorld() => Start().Run(() =>
    {
        Presence.Instance!.ShowVirtualWorld();
        Assert.True(IsShownAt(0));

        Peer.Engine.Tap(Key.Tab);
        // This moves the flat view's camera and leaves the head where it was, at 0.
        CameraView.Instance!.MoveBy(Vector3.Right * (Edge + 1));
        Peer.Engine.Step(2);
        Assert.True(IsShown);

        Peer.Engine.Tap(Key.Tab);
        // After the return from the flat view, the first position outside does not hide the world.
        // The boundary acts again only once the user has been inside.
        Assert.Equal([true, true, false], [IsShownAt(Edge + 1), IsShownAt(0), IsShownAt(Edge + 1)]);
    });

    [Fact]
    public void TheBoundaryStaysInTheRoomThroughMovesAndAlignment()
    {
        var ada = _session.Host(Start());
        ada.WaitUntil(() => Location.ClientLocation is not null);
        ada.Run(() =>
        {
            Presence.Instance!.ShowVirtualWorld();
            // The world is moved far away and scaled by 3 while the user stands still, so a
            // boundary tied to the world would now hide it.
            WorldOrigin.Instance!.MoveTo(new Vector3(500, -20, 0), new Vector3(3));
            Peer.Engine.Step();
            Assert.Equal(1, WallOpacity);
            // The move brings the wall to full opacity and it then fades: 1 after one frame, about
            // 0.5 after another 0.52 seconds.
            Peer.Engine.Advance(0.52);
            Assert.Equal((true, 0.5), (IsShown, Math.Round(WallOpacity, 1)));

            var locomotion = AlignmentLocomotion.Instance!;
            (locomotion.OriginMarker.LocalPosition, locomotion.TargetMarker.LocalPosition) =
                (new(4, 0, 4), new(5, 0, 5));
            locomotion.AlignWithOrder();

            Assert.Equal([true, false], [IsShownAt(Edge - 0.1f), IsShownAt(Edge + 0.1f)]);
        });
    }

    [Fact]
    public void ThePageHidesTheWallAndADraggedCornerReshapesIt() => Start().Run(() =>
    {
        Menu.GoTo("Settings", "playSpace");
        Peer.Engine.ClickOn("Boundary");
        Assert.False(Wall.SceneObject.IsActive);
        Peer.Engine.ClickOn("Boundary");
        Peer.Engine.ClickOn("VirtualWorld");

        // The hand starts at the corner and gets a frame before the grip is pressed, so that there
        // is something under it to grab. The press, the drag and the release likewise happen in
        // separate frames.
        ScriptedDevice.Install().Right.MoveTo(new Vector3(Edge, 0.5f, Edge));
        Peer.Engine.Step();
        Device.Right.Press(HandButtons.Grip);
        Peer.Engine.Step();
        Device.Right.MoveTo(new Vector3(5, 1.5f, 5));
        Peer.Engine.Step();
        Device.Right.Release(HandButtons.Grip);
        Device.Head = Device.Head with { Position = new Vector3(6, 1.6f, 6) };
        // Read before the next frame, while the new head position has not been acted on. It proves
        // that the click on VirtualWorld showed the world, so that the later False is the
        // boundary's doing.
        Assert.True(IsShown);
        Peer.Engine.Step(2);

        Assert.False(IsShown);
        // Four sides of 4 vertices and 6 indices each make 16 and 24, so the drag moved a corner
        // without adding one.
        Assert.Equal((16, 24), (Wall.Mesh!.VertexCount, Wall.Mesh.Indices.Length));
        // The hand let go at a height of 1.5, yet the corner lies at height 0: only the horizontal
        // part of the drag counts.
        Assert.Contains(Wall.Mesh.Positions, corner => Vector3.Distance(corner, new Vector3(5, 0, 5)) < 0.001f);
    });

    [Fact]
    public void TheControllerPageListsEveryRowOfTheTableOfControls() => Start().Run(() =>
    {
        Menu.GoTo("Settings", "controller");
        var rows = NavbarDocument.Instance!.SceneObject.Get<Document>().Root.FindAll<ControlRow>();

        // Except leaves the bindings that have no row. Extra rows on the page do not fail the
        // test.
        Assert.Empty(RigControls.Desktop.Select(binding => binding.Name).Except(rows.Select(row => row.Action)));
    });

    /// <summary>
    /// Moves the simulated head and leaves it there, so successive calls form a path and their
    /// order matters. The cast needs the desktop simulator as the device, so this cannot follow
    /// ScriptedDevice.Install.
    /// </summary>
    private static bool IsShownAt(float x)
    {
        ((DesktopSimulator)XrSystem.Device!).Head = new Pose(new Vector3(x, 1.6f, 3), Quaternion.Identity);
        Peer.Engine.Step(2);
        return IsShown;
    }

    private Peer Start(string name = "Ada")
    {
        var peer = _session.StartApplication(name);
        peer.Run(() =>
        {
            Menu.Open();
            Peer.Engine.Step(2);
        });
        return peer;
    }
}
