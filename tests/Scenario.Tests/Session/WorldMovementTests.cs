/*
 * Checks how the world is placed around the users: by waypoints, teleports, two-handed grabs and
 * alignment markers. Tests move a scripted head and hands, step the session and compare Placement,
 * the offset and scale of the world, between peers. A change made by a location's owner must reach
 * the peers that share the location, while other members cannot make one. LoadHall supplies the
 * scene; Aim, Jump, Grab and CarryMarker turn gestures into button presses spread over frames.
 * Room converts between the tracked room and the world.
 */
using System.Reflection;
using Content;
using Engine;
using Engine.Graphics;
using Engine.Networking;
using Engine.Physics;
using Engine.Xr;
using Harness;
using Runtime.Alignment;
using Runtime.AssetManagement.Assets;
using Runtime.Player;
using Scenario.Tests.Assets;
using static Scenario.Tests.Assets.SampleAssets;
using static Scenario.Tests.Session.WorldPeers;

namespace Scenario.Tests.Session;

public sealed class WorldMovementTests : IDisposable
{
    private const float Millimetre = 0.001f;
    private const HandButtons Teleport = HandButtons.Primary;
    private const HandButtons GrabWorld = HandButtons.Secondary;

    private static readonly Vector3 Waypoint = new(2, 0, -3);

    private readonly TestSession _session = new();

    private static Vector3 Feet => XrOrigin.Current!.GroundPosition;

    private static Transform Indicator => WorldOrigin.Instance!.TeleportIndicator!;

    private static Transform Refusal => WorldOrigin.Instance!.RefusedIndicator!;

    private static (bool Ring, bool Refusal) Shown => (Indicator.SceneObject.IsActive, Refusal.SceneObject.IsActive);

    /// <summary>
    /// The scale is read from X alone. Tests compare the pair exactly between peers, because a
    /// replicated value should arrive unchanged.
    /// </summary>
    private static (Vector3 Position, float Scale) Placement => (WorldOffset.Position, WorldOffset.LocalScale.X);

    public void Dispose() => _session.Dispose();

    [Fact]
    public void EveryoneArrivesAtTheWaypointAndALateMemberJoinsTheOthersWhereTheyAre()
    {
        var ada = _session.HostIn("office", "Ada");
        _session.JoinIn("office", "Ben");
        _session.JoinIn("site", "Cleo");
        LoadHall(ada);
        _session.WaitUntilAll(() => Placement == (Waypoint, 1));

        // Moved after the waypoint was applied, so Dan can only pass by taking over the current
        // placement; applying the waypoint again would put him at the wrong spot and scale.
        ada.Run(() => WorldOrigin.Instance!.MoveTo(new Vector3(5, -8, 0), new Vector3(10)));
        var dan = _session.JoinIn("office", "Dan");
        dan.WaitUntil(() => SampleAssets.HasSettled);

        Assert.Equal((new Vector3(5, -8, 0), 10f), dan.Get(() => Placement));
        Assert.Equal(new Vector3(5, -8, 0), dan.Get(() => WorldOrigin.Instance!.Transform.Position));
    }

    [Fact]
    public void TheOwnersTeleportTakesTheLocationAlongAndNobodyElsesDoes()
    {
        var ada = _session.HostIn("office", "Ada");
        var ben = _session.JoinIn("office", "Ben");
        var cleo = _session.JoinIn("site", "Cleo");
        LoadHall(ada);
        // The head stands away from the room's centre, so the test fails if a jump brings the
        // room's origin to the target instead of the feet.
        ada.Run(() => Device.Head = Device.Head with { Position = new Vector3(1, 1.6f, -0.5f) });

        // Ada owns the office because she entered it first. Ben shares it and must follow her,
        // while Cleo at the site stays at the waypoint.
        var aimedAt = Jump(ada, new Vector3(3, 0, -1));
        Assert.Equal(0, aimedAt.Y, 3);
        Near.Equal(aimedAt, ada.Get(() => Feet));
        var placement = ada.Get(() => Placement);
        ben.WaitUntil(() => Placement == placement);
        Assert.Equal((Waypoint, 1f), cleo.Get(() => Placement));

        Jump(ben, new Vector3(0, 0, 0));
        Assert.Equal(placement, ben.Get(() => Placement));
        // Ben's target was a valid one, so it was the missing right to teleport that kept him in
        // place and the ring hidden.
        Assert.True(ben.Get(() => WorldOrigin.Instance!.ValidDestination && !Indicator.SceneObject.IsActive));

        // Client 1 is Ben, the first to join. The new right has to arrive before he jumps, hence
        // the wait.
        ada.Run(() => Here.SendChangeLocationOwnerOnServerRpc(1));
        ben.WaitUntil(() => WorldOrigin.AllowedToTeleport);
        Near.Equal(Jump(ben, new Vector3(0, 0, 0)), ben.Get(() => Feet));
        var moved = ben.Get(() => Placement);
        ada.WaitUntil(() => Placement == moved);
    }

    /// <summary>
    /// The limit for walking lies between 29 and 31 degrees. A level surface is refused as well if
    /// it has a rigid body, even a kinematic one.
    /// </summary>
    [Theory]
    [InlineData(29, false, true)]
    [InlineData(31, false, false)]
    [InlineData(0, true, false)]
    public void LettingGoOverASteepOrMovableSurfaceGoesNowhere(float slope, bool isBody, bool isWalkable)
    {
        var ada = _session.HostIn("", "Ada");
        LoadHall(ada);
        ada.Run(() =>
        {
            var ramp = Props.Place(
                new BoxCollider { Size = new Vector3(2, 0.1f, 2) },
                Waypoint + new Vector3(0, 0.5f, 2),
                Quaternion.Euler(-slope, 0, 0));
            ramp.SceneObject.Add<AlignmentInteractable>();
            _ = isBody ? ramp.SceneObject.Add(new Rigidbody { IsKinematic = true }) : null;
        });

        // A control: on clear floor the ring appears, so a refusal further down is due to the
        // ramp. Teleport stays pressed, and Jump moves the same aim onto the ramp before letting
        // go.
        Aim(ada, Waypoint + Vector3.Left * 2);
        Assert.True(ada.Get(() => Indicator.SceneObject.IsActive));
        Jump(ada, Waypoint + new Vector3(0, 0.6f, 2));

        Assert.Equal(isWalkable, ada.Get(() => Placement.Position != Waypoint));
    }

    // A tap of the key aims for only a frame or two, so a refusal stays in sight for a moment after it.
    [Fact]
    public void AFloorWithNoRoomForTheBodyShowsARefusalThatOutlastsThePress()
    {
        var ada = _session.HostIn("", "Ada");
        LoadHall(ada);
        // The box is one metre wide and centred 2 metres ahead, so its near face is at 1.5. The
        // target at 1.45 is free floor, but only 5 centimetres from the box.
        var nextToTheBox = Waypoint + new Vector3(0, 0, 1.45f);
        ada.Run(() => Props.Place(new BoxCollider { Size = Vector3.One }, Waypoint + new Vector3(0, 0.5f, 2)));

        Aim(ada, nextToTheBox);
        Assert.Equal((false, true), ada.Get(() => Shown));
        Near.Equal(nextToTheBox, ada.Get(() => Refusal.Position), 0.1f);
        ada.Run(() => Device.Right.Release(Teleport));
        _session.Step(3);
        Assert.Equal((Waypoint, 1f), ada.Get(() => Placement));
        Assert.Equal((false, true), ada.Get(() => Shown));
        // The refusal is still there one second after the release and gone after two, so it ends
        // somewhere between.
        _session.Advance(1);
        Assert.Equal((false, true), ada.Get(() => Shown));
        _session.Advance(1);
        Assert.Equal((false, false), ada.Get(() => Shown));

        // Also where the key is pressed and let go within one frame.
        ada.Run(() =>
        {
            // Aim cannot be used here, since it keeps the button down for two frames.
            Device.Right.AimAt(nextToTheBox);
            Device.Right.Tap(Teleport);
        });
        _session.Step(4);
        Assert.Equal((false, true), ada.Get(() => Shown));
        _session.Advance(1);
        Assert.Equal((false, true), ada.Get(() => Shown));
        // Lets the second refusal run out, so that it cannot be mistaken for one on the clear
        // floor below.
        _session.Advance(1);

        // Clear floor shows the ring as ever, and the jump goes there.
        Aim(ada, Waypoint + Vector3.Left * 2);
        Assert.Equal((true, false), ada.Get(() => Shown));
        ada.Run(() => Device.Right.Release(Teleport));
        _session.Step(3);
        Assert.Equal((false, false), ada.Get(() => Shown));
        Assert.NotEqual(Waypoint, ada.Get(() => Placement.Position));
    }

    [Fact]
    public void AJumpAimedAtTheFloorUnderARulersPointLandsThere()
    {
        var ada = _session.HostIn("", "Ada");
        LoadHall(ada);
        var start = ada.Get(() => Feet);

        // The point is laid where the aim meets the floor, and the aim held on it.
        Aim(ada, new Vector3(3, 0, -1));
        // Taken from the indicator and not from the aimed point, because the ruler's point has to
        // lie exactly where the arc ends.
        var floor = ada.Get(() => Indicator.Position);
        ada.Run(() => Manager.RequestSpawningAssetWithGuid(
            Guid.Parse(BuiltInLibrary.RulerGuid), floor, Quaternion.Identity));
        ada.WaitUntil(() => Scene.Main.FindAll<RulerMeasurement>().Any() && IsLastApplied);
        ada.Run(() => Scene.Main.FindAll<RulerMeasurement>().Single().PointA.Position = floor);
        // The aim is still held. These frames let it meet the ruler's point, which must not block
        // it or become the target.
        _session.Step(3);
        ada.Run(() => Device.Right.Release(Teleport));
        _session.Step(3);

        // Guards the next check: if the target were close to the start, a jump that failed would
        // pass as well.
        Assert.True(Vector3.Distance(start, floor) > 1);
        Near.Equal(floor, ada.Get(() => Feet));
    }

    [Fact]
    public void AnAimThatEndsInTheFrameItBeganCountsAlsoAfterAnEarlierJump()
    {
        var ada = _session.HostIn("", "Ada");
        LoadHall(ada);
        // Leaves an earlier destination behind. If the quick tap below reused it, the feet would
        // stay near the origin, about 2.2 metres from the new target.
        Jump(ada, Vector3.Zero);

        ada.Run(() =>
        {
            Device.Right.AimAt(new Vector3(2, 0, 1));
            Device.Right.Tap(Teleport);
        });
        _session.Step(4);

        // The tolerance is wide because the arc ends a little short of the point.
        Near.Equal(new Vector3(2, 0, 1), ada.Get(() => Feet), distance: 0.6f);
    }

    [Fact]
    public void TheTableModelIsAMetreLongInFrontOfTheUserAndAFloorInItLeadsBack()
    {
        var ada = _session.HostIn("", "Ada");
        var ben = _session.JoinIn("", "Ben");
        LoadHall(ada);
        // Turned by 90 degrees, the user looks along positive X. The pitch of 10 degrees must not
        // tilt the model.
        ada.Run(() => Device.Head = new Pose(new Vector3(1, 1.7f, 0), Quaternion.Euler(10, 90, 0)));
        ada.Run(() => Device.Right.Pose = new Pose(new Vector3(1.2f, 1.4f, -0.1f), Quaternion.Identity));

        Aim(ada, Vector3.Zero);
        Jump(ada, ada.Get(() => Scene.Main.FindAll<GlobalScaledAlignmentInteractable>().Single().Transform.Position));
        // The hall is 20 metres long, so at a scale of 20 it measures one metre in the room.
        Near.Equal(new Vector3(20), ada.Get(() => Indicator.WorldScale));

        ben.WaitUntil(() => Placement.Scale == 20);
        // The middle of the hall must lie at (1.6, 1.2, 0) in the room: 0.6 metres in front of the
        // head at (1, 1.7, 0) and 0.5 below it. It is read at Ben's, who shares the room and has
        // to see the model in the same spot.
        Near.Equal(new Vector3(1.6f, 1.2f, 0), ben.Get(() => Room.InverseTransformPoint(new Vector3(0, 1.5f, 0))));

        var aimedAt = Jump(ada, Vector3.Zero);
        Near.Equal(aimedAt, ada.Get(() => Feet), Millimetre);
        ben.WaitUntil(() => Placement.Scale == 1);
    }

    [Fact]
    public void TheGrabbedPointOfTheWorldStaysBetweenTheOwnersHands()
    {
        var ada = _session.HostIn("", "Ada");
        var ben = _session.JoinIn("", "Ben");
        ada.Run(() =>
        {
            // The offset and the turn of 40 degrees make room and world coordinates differ, so
            // that code which mixes them up fails.
            Room.LocalPose = new Pose(new Vector3(1, 0, 2), Quaternion.Euler(0, 40, 0));
            WorldOrigin.Instance!.MoveTo(Vector3.Zero, new Vector3(4));
        });

        var held = Grab(ada, new Vector3(0, 1, 0.4f), spread: 0.5f);
        // Doubling the distance between the hands from 0.5 to 1 makes the world appear twice as
        // large, which halves the scale from 4 to 2. The held point stays the same although its
        // middle moved too.
        Near.Equal(held, Grab(ada, new Vector3(0.2f, 1.1f, 0.3f), spread: 1));
        Assert.Equal(2, ada.Get(() => Placement.Scale), 4);

        // One hand only drags, and the world does not jump as the other lets go.
        var underHand = ada.Get(() => Room.TransformPoint(Device.Right.Pose.Position));
        ada.Run(() => Device.Left.Release(GrabWorld));
        _session.Step();
        ada.Run(() => Device.Right.Pose = new Pose(new Vector3(1, 1, 1), Quaternion.Identity));
        _session.Step();
        Near.Equal(underHand, ada.Get(() => Room.TransformPoint(Device.Right.Pose.Position)));
        Assert.Equal(2, ada.Get(() => Placement.Scale), 4);

        Grab(ada, Vector3.Up, spread: 0.2f);
        // Hands that meet give a spread of zero, by which no scale can be computed. The scale must
        // survive that and be 2 again at the spread where the grab began.
        Grab(ada, Vector3.Up, spread: 0);
        Grab(ada, Vector3.Up, spread: 0.2f);
        Assert.Equal(2, ada.Get(() => Placement.Scale), 4);
        // Going from 0.2 to 1 would give 2 * 0.2 / 1 = 0.4, but the scale stops at 1.
        Grab(ada, Vector3.Up, spread: 1);
        var placement = ada.Get(() => Placement);
        Assert.Equal(1, placement.Scale);

        ben.WaitUntil(() => Placement == placement);
        // Ben is not the owner, so the same gesture leaves his placement as it was.
        Grab(ben, Vector3.Up, spread: 1);
        Grab(ben, Vector3.One, spread: 0.5f);
        Assert.Equal(placement, ben.Get(() => Placement));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void DevicesThatMarkTheSameTwoPointsAgreeOnTheWorld(float scale)
    {
        // Points of the real room, and each device's own idea of that room.
        Vector3 first = new(1, 0, 2), second = new(3, 0, 1), lamp = new(-4, 2, 5);
        (Peer Peer, Pose Tracking)[] users =
        [
            (_session.HostIn("", "Ada"), new Pose(new Vector3(0.5f, 0, 0), Quaternion.Euler(0, -20, 0))),
            (_session.JoinIn("", "Ben"), new Pose(new Vector3(-3, 0, 1.7f), Quaternion.Euler(0, 137, 0))),
        ];
        // Set once by the owner. The alignment below must keep this scale, as the expected
        // distance shows.
        users[0].Peer.Run(() => WorldOrigin.Instance!.MoveTo(Waypoint, new Vector3(scale)));
        _session.WaitUntilAll(() => Placement.Scale == scale);

        foreach (var (peer, tracking) in users)
        {
            peer.Run(() => Presence.Instance!.HideVirtualWorld());
            // Poses and points of the real room go through the device's tracking first, so the two
            // users do the same thing in different coordinates.
            peer.Run(() => Device.Head = tracking * new Pose(new Vector3(2, 1.6f, 0), Quaternion.Euler(30, 70, 0)));
            CarryMarker(peer, isOrigin: true, tracking.TransformPoint(first));
            CarryMarker(peer, isOrigin: false, tracking.TransformPoint(second));
        }

        // The lamp is not a marked point. Agreement on it shows that position, direction and scale
        // all match, and not just the two markers.
        Near.Equal(InWorld(0, lamp), InWorld(1, lamp), Millimetre);
        Near.Equal(Waypoint, InWorld(1, first), Millimetre);
        // The second point lies straight ahead of the first along the world's forward axis. Their
        // distance in the room is the root of 5, about 2.24, so at a scale of 8 it is about 17.9.
        Near.Equal(
            Waypoint + Vector3.Forward * (Vector3.Distance(first, second) * scale), InWorld(1, second), Millimetre);

        Vector3 InWorld(int user, Vector3 point)
        {
            var tracked = users[user].Tracking.TransformPoint(point);
            return users[user].Peer.Get(() => Room.TransformPoint(tracked));
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void NoMemberTakesAPlacementThatCannotBe(float scale)
    {
        var ada = _session.HostIn("office", "Ada");
        var ben = _session.JoinIn("site", "Ben");
        var cleo = _session.JoinIn("site", "Cleo");
        var start = ada.Get(() => Placement);

        // Every member applies the waypoint, and passes it over. A scale that is not a number does not even reach
        // the clients, whose reader refuses it.
        LoadHall(ada, waypointScale: scale);
        // For NaN only Ada, who loads the scene herself, can log the refusal, so waiting for the
        // clients would not end.
        foreach (var member in float.IsFinite(scale) ? [ada, ben, cleo] : new[] { ada })
        {
            member.WaitForLog("The waypoint 'Waypoint_Entrance' is not used");
        }

        _session.Step(10);
        _session.RunOnAll(() => Assert.Equal(start, Placement));

        // As a tampered owner would, past the replicated value's checks; the name comes after the change.
        ben.Run(() =>
        {
            // The non-public Change is called by reflection because the public way would refuse
            // the value before it was sent.
            typeof(Replicated<Vector3>).GetMethod("Change", BindingFlags.Instance | BindingFlags.NonPublic)!
                .Invoke(Here.Scale, [new Vector3(scale), true]);
            Here.SendReceiveLocationNameOnServerRpc("Hut");
        });
        // Once the name has arrived, the scale sent before it has been dealt with too, so the
        // checks below do not run too early.
        _session.WaitUntilAll(() => Location.Locations[1].Name.Value == "Hut");
        Assert.Equal(1, ada.CountInLog("Dropped a message from client 1"));
        Assert.Equal((start, Vector3.One), cleo.Get(() => (Placement, Here.Scale.Value)));

        // Ben owns the site, as he entered it before Cleo. After the refused value, a proper
        // placement of his must still get through.
        ben.Run(() => WorldOrigin.Instance!.MoveTo(Waypoint, new Vector3(2)));
        cleo.WaitUntil(() => Placement == (Waypoint, 2));
    }

    [Fact]
    public void MarkersAtDifferentHeightsStillAlign()
    {
        _session.HostIn("", "Ada").Run(() =>
        {
            var locomotion = AlignmentLocomotion.Instance!;
            (locomotion.OriginMarker.Position, locomotion.TargetMarker.Position) = (new(1, 0, 1), new(3, 1.5f, 2));

            // The marker positions are 2 and 1 metres apart along the floor and 1.5 in height. The
            // distance used is the root of 5, about 2.24; with the height it would be about 2.69.
            locomotion.AlignWithOrder();

            Near.Equal(Vector3.Zero, Room.TransformPoint(new Vector3(1, 0, 1)));
            Near.Equal(new Vector3(0, 0, MathF.Sqrt(5)), Room.TransformPoint(new Vector3(3, 0, 2)));
        });
    }

    /// <summary>Loads a scene of 20 by 3 by 10 metres: a floor with a mast in one corner.</summary>
    private void LoadHall(Peer host, float waypointScale = 1)
    {
        host.Run(async () =>
        {
            var hall = new SceneObject("Hall");
            // The quad is turned to lie flat and covers 20 by 10 metres. The mast is centred at
            // (9, 1.5, 4), so it reaches from the floor to 3 metres and stays inside the edges at
            // 10 and 5.
            var mesh = new MeshBuilder()
                .At(Vector3.Zero, Quaternion.Euler(90, 0, 0)).Quad(20, 10)
                .At(9, 1.5f, 4).Box(1, 3, 1)
                .Build();
            hall.AddChild("Floor").AddMesh(mesh, Material.Lit(Color.White))
                .SceneObject.Add(new MeshCollider { Mesh = mesh });
            hall.AddChild("Waypoint_Entrance", Waypoint).Transform.LocalScale = new Vector3(waypointScale);
            SampleAssets.Spawn(await SampleAssets.StoreAsync<SerializedSceneAsset>(hall));
        });
        // A scale other than 1 comes from the test of refused waypoints, where the placement does
        // not change, so only the loading is awaited then.
        _session.WaitUntilAll(() => SampleAssets.HasSettled && (Placement.Position == Waypoint || waypointScale != 1));
    }

    /// <summary>
    /// Leaves the button pressed, so the caller decides when to let go and may aim elsewhere first.
    /// The two frames bring the indicator up to date.
    /// </summary>
    private void Aim(Peer peer, Vector3 worldPoint)
    {
        peer.Run(() =>
        {
            Device.Right.AimAt(worldPoint);
            Device.Right.Press(Teleport);
        });
        _session.Step(2);
    }

    /// <summary>Returns where the indicator stood; the arc falls a little short of the point.</summary>
    private Vector3 Jump(Peer peer, Vector3 worldPoint)
    {
        Aim(peer, worldPoint);
        // Read before the release, because the ring is hidden afterwards.
        var indicated = peer.Get(() => Indicator.Position);
        peer.Run(() => Device.Right.Release(Teleport));
        _session.Step(3);
        return indicated;
    }

    /// <summary>Grabs with both hands about a point of the room, and returns that in the world.</summary>
    private Vector3 Grab(Peer peer, Vector3 middle, float spread)
    {
        peer.Run(() =>
        {
            foreach (var (hand, side) in new[] { (Device.Left, Vector3.Left), (Device.Right, Vector3.Right) })
            {
                // The hands are placed half the spread to either side: 0.5 puts them 0.25 left and
                // right of the middle.
                hand.Pose = new Pose(middle + side * (spread / 2), Quaternion.Identity);
                // The buttons are not released here, so a second call moves hands that still hold
                // the world, which is how tests stretch or drag it.
                hand.Press(GrabWorld);
            }
        });
        _session.Step();
        return peer.Get(() => Room.TransformPoint(middle));
    }

    private void CarryMarker(Peer peer, bool isOrigin, Vector3 roomPoint) => peer.Run(() =>
    {
        var marker = isOrigin ? AlignmentLocomotion.Instance!.OriginMarker : AlignmentLocomotion.Instance!.TargetMarker;
        // Reaches for a point a little above the marker's base, with a frame for the hand to
        // arrive before the grip closes.
        Device.Right.MoveTo(marker.TransformPoint(Vector3.Up * 0.3f));
        Peer.Engine.Step();
        Device.Right.Press(HandButtons.Grip);
        Peer.Engine.Step();

        // The marker stays on the floor, however high the hand goes.
        Device.Right.MoveTo(Room.TransformPoint(roomPoint + Vector3.Up));
        Peer.Engine.Step();
        Device.Right.Release(HandButtons.Grip);
        Peer.Engine.Step();
    });
}
