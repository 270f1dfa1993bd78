using Engine;
using Engine.Graphics;
using Engine.UI;
using Engine.Windowing;
using Engine.Xr;
using Harness;
using Runtime.AssetManagement.Assets;
using Runtime.Avatars;
using Runtime.Interfaces;
using Runtime.Player;
using Runtime.SpatialUI;
using Scenario.Tests.Assets;
using Scenario.Tests.Objects;
using static Scenario.Tests.Objects.Showroom;

namespace Scenario.Tests.FlatView;

public sealed class FlatViewTests
{
    private static TestEngine User => Peer.Engine;

    private static CameraView View => CameraView.Instance!;

    [Fact]
    public void AGuestMovesTurnsAndUndoesAChairForEveryone()
    {
        using var room = new ShowroomSession();
        var ada = room.Ada;
        SelectTheChairInTheFlatView(ada);
        Assert.Equal(4, ada.Get(() => View.Selector.Gizmo.Handles.Values.Count(handle => handle.SceneObject.IsActive)));

        // Lifted by its arrow it hangs in the air; dragged by its seat it drops back to the floor.
        Drag(from: Vector3.Up * 1.6f, pixels: new Vector2(0, 40));
        Assert.InRange(room.Agree("Chair", ada).Position.Y - ChairStart.Y, 0.05f, 0.18f);
        Drag(from: Vector3.Zero, pixels: new Vector2(-200, 0));
        var moved = room.Agree("Chair", ada);
        Near.Equal(ChairStart with { X = -0.7f }, moved.Position, 0.08f);

        Drag(from: Vector3.Back * 1.2f, pixels: new Vector2(100, 0));
        Assert.InRange(Quaternion.Angle(moved.Rotation, room.Agree("Chair", ada).Rotation), 30, 90);

        // The view jumps with the chair, so the chair stays where it is in the picture.
        var fromEye = ada.Get(() => Chair.Transform.Position - View.Transform.Position);
        Undo();
        Near.Equal(moved.Rotation, room.Agree("Chair", ada).Rotation, 0.5f);
        Undo();
        Near.Equal(ChairStart, room.Agree("Chair", ada).Position, 0.2f);
        Near.Equal(fromEye, ada.Get(() => View.Selector.Gizmo.Transform.Position - View.Transform.Position), 0.01f);

        void Drag(Vector3 from, Vector2 pixels)
        {
            ada.Run(() =>
            {
                User.PointAt(View.Selector.Gizmo.Transform.TransformPoint(from));
                User.Press(MouseButton.Left);
                User.MoveMouseBy(0, 1);
                User.MoveMouseBy(pixels.X, pixels.Y);
            });
            room.Session.Advance(1);
            ada.Run(() => User.Release(MouseButton.Left));
        }

        void Undo()
        {
            var before = ShowroomSession.PoseOf(ada, "Chair");
            ada.Run(() =>
            {
                User.Press(Key.Control);
                User.Tap(Key.Z);
                User.Release(Key.Control);
            });
            ada.WaitUntil(() => Quaternion.Angle(before.Rotation, Chair.Transform.Rotation) > 5
                || Vector3.Distance(before.Position, Chair.Transform.Position) > 0.1f);
        }
    }

    // The handles are drawn over everything but menus, so a press on one is the gizmo's, though the door behind it is
    // one that the cursor opens in this view.
    [Fact]
    public void AnArrowInFrontOfADoorTakesThePressAndTheDoorStaysShut()
    {
        using var room = new ShowroomSession();
        var ada = room.Ada;
        SelectTheChairInTheFlatView(ada);
        var door = ada.Get(() => Named("Door").Transform.Pose);
        ada.Run(() =>
        {
            var grip = View.Selector.Gizmo.Transform.TransformPoint(Vector3.Up * 1.3f);
            var eye = grip + ((grip - door.Position).Normalized * 2.5f);
            View.Camera!.Transform.Position = eye;
            View.Camera.Transform.LookAt(grip);
            View.SwitchCamera(View.Camera);
            User.Step(2);
            User.PointAt(grip);
            User.Step(2);
            // The door lies under the cursor, behind the arrow, yet does not look as if a press would take it.
            Assert.Equal(PressTaker.View, ((DesktopSimulator)XrSystem.Device!).TakerOfPress);
            Assert.False(Named("Door").Get<Interactable>().IsHovered);
            User.Press(MouseButton.Left);
            User.MoveMouseBy(0, 1);
            Assert.True(View.Selector.Gizmo.Dragging);
            User.MoveMouseBy(0, 40);
            User.Advance(0.5);
            User.Release(MouseButton.Left);
        });
        room.Session.Advance(1);
        Assert.InRange(room.Agree("Chair", ada).Position.Y - ChairStart.Y, 0.05f, 1f);
        Near.Equal(door.Rotation, ada.Get(() => Named("Door").Transform.Rotation), 0.5f);
    }

    // Escape lets go of the selection as a click on empty floor does, but not in the middle of a drag, whose piece is
    // let go of when the button is.
    [Fact]
    public void EscapeLetsGoOfTheSelectionBetweenDrags()
    {
        using var room = new ShowroomSession();
        var ada = room.Ada;
        SelectTheChairInTheFlatView(ada);
        ada.Run(() =>
        {
            User.PointAt(View.Selector.Gizmo.Transform.TransformPoint(Vector3.Up * 1.6f));
            User.Press(MouseButton.Left);
            User.MoveMouseBy(0, 1);
            User.MoveMouseBy(0, 20);
            User.Tap(Key.Escape);
            Assert.True(View.Selector.Gizmo.Dragging);
            Assert.Same(Chair, IClickable.Selection?.OwnerComponent.SceneObject);
            User.Release(MouseButton.Left);
            User.Step(2);
            Assert.Same(Chair, IClickable.Selection?.OwnerComponent.SceneObject);

            // An open dropdown on the screen takes Escape, or Tab, to close, and then the field it returns the focus to
            // lets them through: neither the selection nor the view goes with it.
            var menu = new SceneObject("Menu").Add(new Document { IsOnScreen = true });
            var dropdown = menu.Root.Add(new Dropdown { Choices = ["One", "Two"] });
            User.Step();
            dropdown.Focus();
            foreach (var key in new[] { Key.Escape, Key.Tab })
            {
                User.Tap(Key.Enter);
                User.Step();
                Assert.True(dropdown.IsChecked);
                User.Tap(key);
                User.Step(2);
                Assert.False(dropdown.IsChecked);
                Assert.True(FlatViewSwitch.Instance!.IsFlat);
                Assert.Same(Chair, IClickable.Selection?.OwnerComponent.SceneObject);
            }

            User.Tap(Key.Escape);
            User.Step(2);
            Assert.Null(IClickable.Selection);
            Assert.False(View.Selector.Gizmo.SceneObject.IsActive);
        });
    }

    private static void SelectTheChairInTheFlatView(Peer user)
    {
        user.Run(() =>
        {
            XrSystem.Device = new DesktopSimulator(RigControls.Desktop);
            User.Tap(Key.Tab);
            View.Camera!.Transform.LookAt(ChairStart);
            View.SwitchCamera(View.Camera);
            User.Step();
            User.PointAt(ChairStart);
            User.Click();
        });
        user.WaitUntil(() => Chair.Get<RigidbodyRepresentation>().IsOwner);
    }

    // In the flat view a user has a cursor, not hands: neither the rig's hands nor the avatar's that stand for them
    // are drawn there. The others' avatars are drawn as they are.
    [Fact]
    public void TheFlatViewDrawsTheOthersHandsButNotTheUsersOwn()
    {
        using var room = new ShowroomSession();
        var (own, ownDrawn, othersDrawn) = room.Ada.Get(() =>
        {
            XrSystem.Device = new DesktopSimulator(RigControls.Desktop);
            User.Tap(Key.Tab);
            User.Step();
            var camera = View.Camera!;
            var hands = Scene.Main.FindAll<HandRepresentation>();
            SceneObject[] ownHands =
            [
                .. Scene.Main.FindAll<SimulatedHandVisual>().Select(visual => visual.SceneObject),
                .. hands.Where(hand => hand.IsOwner).Select(hand => hand.SceneObject),
            ];
            return (ownHands.Length, ownHands.Count(IsDrawn), hands.Count(hand => !hand.IsOwner && IsDrawn(hand.SceneObject)));

            bool IsDrawn(SceneObject part) => part.FindAllInChildren<Renderer>()
                .Any(renderer => renderer.IsActiveAndEnabled && camera.CullingMask.Contains(renderer.SceneObject.Layer));
        });

        // Two of the rig's, and the two that the others are shown; two for each of the host and Ben.
        Assert.Equal(4, own);
        Assert.Equal(0, ownDrawn);
        Assert.Equal(4, othersDrawn);
    }

    [Fact]
    public void AGizmoDragThatCrossesTheMenuNeitherHoversNorPressesIt()
    {
        using var room = new ShowroomSession();
        var ada = room.Ada;
        ada.Run(() =>
        {
            XrSystem.Device = new DesktopSimulator(RigControls.Desktop);
            User.Tap(Key.Tab);
            // The chair lies to the right, clear of the menu that opens in the middle of the view.
            View.Camera!.Transform.LookAt(ChairStart);
            View.Camera.Transform.LookAt(ChairStart - View.Camera.Transform.Right * 1.2f);
            View.SwitchCamera(View.Camera);
            User.Step();
            User.PointAt(ChairStart);
            User.Click();
        });
        ada.WaitUntil(() => Chair.Get<RigidbodyRepresentation>().IsOwner);
        ada.Run(() =>
        {
            var bar = Menu.Open().SceneObject.Get<DocumentInteractable>();
            bar.Show();
            var button = User.WaitForShown("Navbar/Settings");
            User.Advance(1);

            User.PointAt(View.Selector.Gizmo.Transform.TransformPoint(Vector3.Up * 1.6f));
            User.Press(MouseButton.Left);
            User.MoveMouseBy(0, 1);
            Assert.True(View.Selector.Gizmo.Dragging);
            User.PointAt(MenuInput.WorldPointOf(button));
            User.Advance(0.3);
            Assert.False(bar.IsHovered);
            User.Release(MouseButton.Left);
            User.Step();
            Assert.Null(MenuInput.FindShown("Navbar/help"));

            // Let go, the cursor works the menu again where it rests.
            User.PointAt(MenuInput.WorldPointOf(button));
            User.Advance(0.3);
            Assert.True(bar.IsHovered);
        });
    }

    [Fact]
    public void AUserWhoStartsFlatArrivesAboveTheWaypointAndWorksTheMenuInBothViews()
    {
        using var session = new TestSession();
        var ada = session.Host(session.StartApplication("Ada", arguments: "--flat"));
        ada.Run(async () =>
        {
            var scene = new SceneObject("Hall");
            scene.AddChild("Waypoint_Entrance", new Vector3(10, 1, 5)).Transform.LocalScale = new Vector3(2);
            scene.AddChild("Human_Man_Idle");
            SampleAssets.Spawn(await SampleAssets.StoreAsync<SerializedSceneAsset>(scene));
        });
        ada.WaitUntil(() => SampleAssets.HasSettled && SampleAssets.IsLastApplied);

        ada.Run(() =>
        {
            User.Advance(3);
            Near.Equal(new Vector3(10, 5, 5), View.Camera!.Transform.Position);

            var figure = IClickable.Selection = SampleAssets.LastSpawned.FindInChildren<RigidbodyRepresentation>()!;
            Menu.Open();
            Menu.GoTo("Settings", "help");
            User.WaitForShown("SingleLocation");
            Assert.Same(figure, IClickable.Selection);

            User.Tap(Key.Tab);
            User.ClickOn("SingleLocation");
            Assert.True(Runtime.Data.GameSettings.SingleLocation);
        });
    }
}
