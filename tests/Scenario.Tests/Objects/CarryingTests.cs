/*
 * Plays out carrying, sliding, undo and takeover of furniture in sessions of a host and two
 * guests, Ada and Ben, and checks that the peers end up with the same result. A test opens its own
 * ShowroomSession, drives one person's hands with Grab, Move and Release, and then reads poses
 * through PoseOf for one peer or Agree for them all. Chair and IsChairAtRest speak of whichever
 * peer runs the lambda, so they belong inside Run, Get or a wait. Waits come before comparisons,
 * because a change made on one peer takes time to reach the others.
 */
using System.Reflection;
using Engine;
using Engine.Networking;
using Engine.Physics;
using Engine.Xr;
using Harness;
using Runtime.Data;
using Runtime.History;
using Runtime.Interfaces;
using Runtime.Player;
using Scenario.Tests.Assets;

using static Scenario.Tests.Objects.Showroom;
using static Scenario.Tests.Objects.ShowroomSession;

namespace Scenario.Tests.Objects;

public sealed class CarryingTests
{
    /// <summary>
    /// A kinematic body counts as resting: holding the chair makes it non-kinematic, and landing or
    /// being left in the air makes it kinematic again.
    /// </summary>
    private static bool IsChairAtRest => Chair.Get<Rigidbody>().IsKinematic;

    /// <summary>
    /// The same carry has to end alike with a loss of 0 and of 0.1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(0.1)]
    public void AChairIsLiftedStopsAtTheWallAndLandsAlikeForEveryone(double loss)
    {
        using var room = new ShowroomSession(loss);
        // Positions are those of the chair's centre, so contact with the wall comes half the
        // chair's depth before WallZ.
        var atWall = WallZ - ChairSize.Z / 2;

        room.Grab(room.Ada, "Chair", Backrest);
        room.Move(room.Ada, Vector3.Up * 0.12f);
        // The hand goes on past the wall, but the chair has to stay at atWall and keep its lift of
        // 0.12 m.
        room.Move(room.Ada, Vector3.Forward * 3);
        foreach (var peer in room.Session.Peers)
        {
            Near.Equal(new Vector3(0, ChairStart.Y + 0.12f, atWall), PoseOf(peer, "Chair").Position, 0.03f);
        }

        room.Release(room.Ada);
        // Landing takes time on each peer. Comparing before all of them rest would catch a chair
        // still on its way down.
        room.Session.WaitUntilAll(() => IsChairAtRest);
        var landed = room.Agree("Chair", room.Ada).Position;
        // Once landed, the height must be right to half a millimetre, far closer than the 3 cm
        // allowed while the chair is carried.
        Assert.Equal(ChairStart.Y, landed.Y, 0.0005f);
        Assert.Equal(atWall, landed.Z, 0.005f);
    }

    [Fact]
    public void TwoHandsTurnAChairWithoutTiltingItAndItStaysInTheAirOutOfReachOfTheFloor()
    {
        using var room = new ShowroomSession();
        // The hands grip 0.4 m apart, at X -0.2 and 0.2. The left one lifts alone first, so the
        // chair is already high when the second joins.
        room.Grab(room.Ada, "Chair", Backrest with { X = -0.2f }, Handedness.Left);
        room.Move(room.Ada, Vector3.Up * 0.6f, Handedness.Left);
        room.Grab(room.Ada, "Chair", Backrest with { X = 0.2f });

        // From beside the left hand to in front of it, and a little higher.
        room.Move(room.Ada, new Vector3(-0.4f, 0.05f, -0.4f));
        // Taken while both hands still hold, as the place where letting go has to leave the chair.
        var held = PoseOf(room.Ada, "Chair");
        room.Release(room.Ada, Handedness.Left);
        // Half a second with one hand left gives the chair time to swing or sink, should the first
        // release disturb it.
        room.Session.Advance(0.5);
        room.Release(room.Ada);

        var left = room.Agree("Chair", room.Ada);
        // The line from left hand to right turns from +X to -Z, a quarter turn about Y. The extra
        // 0.05 m of height over 0.4 m would tilt the chair by about 7 degrees if it were followed,
        // well over the 1 degree allowed.
        Near.Equal(Quaternion.Euler(0, 90, 0), left.Rotation, degrees: 1);
        Near.Equal(held.Position, left.Position, 0.005f);
        Assert.True(left.Position.Y > ChairStart.Y + 0.5f);
    }

    [Fact]
    public void APictureTurnsToItsWall()
    {
        using var room = new ShowroomSession();
        room.Grab(room.Ben, "Picture");
        room.Move(room.Ben, Vector3.Forward * 0.83f);
        room.Release(room.Ben);

        var hung = room.Agree("Picture", room.Ben);
        Near.Equal(Quaternion.Euler(0, 180, 0), hung.Rotation);
        // The picture's centre hangs half its depth plus Gap in front of the wall, and its half
        // turn above makes it face away from the wall.
        Assert.Equal(WallZ - PictureSize.Z / 2 - Gap, hung.Position.Z, 0.0005f);
    }

    [Fact]
    public void FurnitureOfASceneKeepsToTheFloorAndSlidesEvenlyOnTheServer()
    {
        using var room = new ShowroomSession(slides: true);
        var path = new List<Vector3>();

        room.Grab(room.Ada, "Chair", Backrest);
        // The hand also rises 0.5 m, which a sliding chair must ignore. The path is sampled on the
        // host, not on Ada's peer, since it is the server's motion that has to be even.
        room.Move(room.Ada, new Vector3(-1, 0.5f, 0), eachFrame: () => path.Add(PoseOf(room.Host, "Chair").Position));
        room.Release(room.Ada);

        Assert.All(path, position => Assert.Equal(ChairStart.Y, position.Y, 0.001f));
        // Leading strides under 1 cm are dropped, as the server's copy has not got going yet. Of
        // strides 0, 0.004, 0.02 and 0.019, only the last two are checked.
        var strides = path.Zip(path.Skip(1), Vector3.Distance).SkipWhile(stride => stride < 0.01f);
        // A later stride of 1 mm or less would be a frame in which the chair stalled. Assert.All
        // passes on an empty sequence, so it is the end position below that proves the chair
        // moved.
        Assert.All(strides, stride => Assert.True(stride > 0.001f));
        Near.Equal(ChairStart + Vector3.Left, room.Agree("Chair", room.Ada).Position, 0.005f);
    }

    [Fact]
    public void SlidingFurnitureClimbsOntoARugButNotUpAWall()
    {
        using var room = new ShowroomSession(slides: true);
        room.Grab(room.Ada, "Chair", Backrest);

        room.Move(room.Ada, Vector3.Back * 1.5f);
        foreach (var peer in room.Session.Peers)
        {
            // Sliding back 1.5 m brings the chair to Z 0, on the rug, where its height must grow
            // by exactly the rug's.
            Near.Equal(new Vector3(0, ChairStart.Y + RugHeight, 0), PoseOf(peer, "Chair").Position, 0.002f);
        }

        room.Move(room.Ada, Vector3.Forward * 4);
        // The expected height is that of the start, so this also shows that the chair came down
        // from the rug and did not ride up the wall.
        Near.Equal(ChairStart with { Z = WallZ - ChairSize.Z / 2 }, PoseOf(room.Ben, "Chair").Position, 0.003f);
    }

    [Fact]
    public void ACopyThatIsCaughtOnSomethingCatchesUpWhileTheChairIsStillHeld()
    {
        using var room = new ShowroomSession();
        // The wall stands in Ben's scene alone, between the chair's start at X 0 and its goal at X
        // -1, so only his copy is held back.
        room.Ben.Run(() => Props.Wall(x: -0.4f));

        room.Grab(room.Ada, "Chair", Backrest);
        room.Move(room.Ada, Vector3.Left);

        // Ada has not let go, so the copy must get past the wall without the help of a release.
        room.Ben.WaitUntil(() => Vector3.Distance(Chair.Transform.Position, ChairStart + Vector3.Left) < 0.01f);
    }

    [Fact]
    public void UndoAndRedoOutlastAChangeOfOwnerAndAreTheOwnersAlone()
    {
        using var room = new ShowroomSession();
        room.Grab(room.Ada, "Chair", Backrest);
        room.Move(room.Ada, Vector3.Left);
        room.Release(room.Ada);
        var moved = room.Agree("Chair", room.Ada).Position;

        // Ben does not own the chair yet, so his Undo must leave it where Ada put it.
        room.Ben.Run(() => Chair.Get<IReplayable>().Undo());
        Near.Equal(moved, room.Agree("Chair", room.Ada).Position);

        room.Ben.Run(() => IClickable.Selection = Chair.Get<IClickable>());
        // Selecting asks for ownership, which takes time. An Undo before the chair leaves its rest
        // on Ben's peer would be one from a non-owner again.
        room.Ben.WaitUntil(() => !IsChairAtRest);
        // The step taken back is Ada's move, though Ben made none himself: the history has to pass
        // on with the chair.
        room.Ben.Run(() => Chair.Get<IReplayable>().Undo());
        WaitUntilAt(ChairStart);
        room.Ben.Run(() => Chair.Get<IReplayable>().Redo());
        WaitUntilAt(moved);

        // The third peer's copy has to stay where it jumped, though the server's last report says otherwise.
        void WaitUntilAt(Vector3 position)
        {
            room.Ada.WaitUntil(() => Vector3.Distance(Chair.Transform.Position, position) < 0.001f);
            // Ada is neither server nor owner here. Three more frames give a late report the
            // chance to pull her copy back before it is checked.
            room.Ada.Run(() => Peer.Engine.Step(3));
            Near.Equal(position, PoseOf(room.Ada, "Chair").Position, 0.001f);
            Near.Equal(position, room.Agree("Chair", room.Ben).Position, 0.001f);
        }
    }

    [Fact]
    public void OnlyTheServerAnswersAnUndo()
    {
        using var room = new ShowroomSession();
        var host = room.Host.ClientId;

        room.Ada.AllowInLog("may not call");
        // Ada addresses the call to the host, asking for a jump 9 m up that no Undo led to.
        room.Ada.Run(() => Send<NetworkClickableReplayable>("TeleportRpc", host, Vector3.Up * 9, Quaternion.Identity));

        // A reliable call that is sent later arrives later, so the forged one has had its chance.
        room.Grab(room.Ada, "Cabinet");
        Near.Equal(ChairStart, room.Agree("Chair", room.Host).Position, 0.001f);
    }

    [Fact]
    public void TheLaterOfTwoHoldersWinsAndTheChairOutlivesThem()
    {
        using var room = new ShowroomSession();
        room.Ada.Run(() => IClickable.Selection = Chair.Get<IClickable>());
        room.Grab(room.Ada, "Chair", Backrest);
        room.Grab(room.Ben, "Chair", Backrest);
        // Losing the chair to Ben has to end both Ada's grip and her selection, though she has not
        // opened her hand.
        Assert.True(room.Ada.Get(() => !Chair.Get<Interactable>().IsSelected && IClickable.Selection is null));

        // Ada's hand still moves, but must no longer carry the chair along.
        room.Move(room.Ada, Vector3.Right);
        room.Move(room.Ben, Vector3.Up * 0.5f);
        room.Ben.Kill();
        // Owner 0 is the server, which has to take over the chair of a holder who vanished and
        // bring it to rest.
        room.Session.WaitUntilAll(() => IsChairAtRest && Chair.Get<NetworkObject>().OwnerClientId == 0);
        Near.Equal(ChairStart + Vector3.Up * 0.5f, room.Agree("Chair", room.Host).Position, 0.005f);

        // Ada's grip from before is still pressed and has to end before she can grab anew.
        room.Release(room.Ada);
        room.Grab(room.Ada, "Chair", Backrest);
        // This leaves the chair 0.5 - 0.45 = 0.05 m above its start, near enough to the floor for
        // the release to land it.
        room.Move(room.Ada, Vector3.Down * 0.45f);
        room.Release(room.Ada);
        Near.Equal(ChairStart, room.Agree("Chair", room.Ada).Position, 0.005f);
    }

    [Fact]
    public void AClickThatEndsBeforeOwnershipArrivesLeavesTheChairAtRest()
    {
        using var room = new ShowroomSession();
        room.Grab(room.Ben, "Chair", Backrest);
        // Seen moving first, the chair cannot pass the final check on the rest it had before Ben's
        // grab.
        room.Session.WaitUntilAll(() => !IsChairAtRest);

        // Reach instead of Grab, because the grip has to end while ownership is still on its way
        // from Ben.
        Reach(room.Ada, "Chair", Backrest);
        room.Ada.Run(() =>
        {
            Device.Right.Release(HandButtons.Grip);
            Peer.Engine.Step();
        });

        // The request is not withdrawn with the release: ownership still arrives, and only then
        // must the chair come to rest.
        room.Ada.WaitUntil(() => Chair.Get<NetworkObject>().IsOwner);
        room.Session.WaitUntilAll(() => IsChairAtRest);
    }

    [Fact]
    public void OnlyTheOwnersFinitePosesCountButAnyoneMayDelete()
    {
        using var room = new ShowroomSession();
        room.Grab(room.Ada, "Chair", Backrest);
        room.Grab(room.Ben, "Chair", Backrest);
        // Ben stays the owner after letting go, which makes Ada a former owner for the calls
        // below.
        room.Release(room.Ben);
        room.Agree("Chair", room.Ben);

        // Each forged pose breaks just one rule: Ada's is finite but not the owner's, Ben's is the
        // owner's but not finite.
        room.Ada.Run(() => Forge(Vector3.Up * 9));
        room.Ben.Run(() => Forge(new Vector3(float.NaN)));
        room.Ada.AllowInLog("may not call");
        room.Session.Advance(0.2);
        // The host's stored target is checked as well as the pose shown, since a bad value could
        // sit there without having moved the chair yet.
        Near.Equal(ChairStart, room.Host.Get(() => Chair.Get<RigidbodyRepresentation>().Position), 0.001f);
        Near.Equal(ChairStart, room.Agree("Chair", room.Host).Position, 0.001f);

        // The counterpart: a finite pose from the owner does get through, so the refusals above
        // are not down to a dead connection.
        room.Ben.Run(() => Chair.Get<RigidbodyRepresentation>().Position = Vector3.One);
        room.Session.WaitUntilAll(() => Chair.Transform.Position == Vector3.One);

        // Ada never held the cabinet, and yet her call must remove it on every peer, with its
        // drawer.
        room.Ada.Run(() => Named("Cabinet").Get<Destroyable>().DestroyRpc());
        room.Session.WaitUntilAll(
            () => !SampleAssets.LastSpawned.SelfAndDescendants().Any(obj => obj.Name is "Cabinet" or "Drawer"));

        static void Forge(Vector3 position)
        {
            // Both ways of sending a pose are tried, the jump and the ordinary update. Send finds
            // the method by its exact name, including the case of RPC, and a name that does not
            // exist ends in a NullReferenceException.
            Send<RigidbodyRepresentation>("TeleportRPC", new Destination { Position = position });
            Send<RigidbodyRepresentation>("UpdateDestinationOnServerRpc", new Destination { Position = position });
        }
    }

    // As a tampered client would, past the component's public methods.
    private static void Send<T>(string call, params object[] arguments)
        where T : NetworkComponent =>
        typeof(T).GetMethod($"Send{call}", BindingFlags.Instance | BindingFlags.NonPublic)!
            .Invoke(Chair.Get<T>(), arguments);
}
