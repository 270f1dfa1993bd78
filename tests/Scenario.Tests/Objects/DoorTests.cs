/*
 * Opens, shuts and hands over hinged and sliding parts in a session of several peers, and checks
 * their limits, their owner and their place on a moving cabinet. Hands are driven through
 * ShowroomSession, and results are read on a peer other than the one that acted, or agreed among
 * all. Unlike the chair, these parts go back to the server, owner 0, once nobody holds them, so
 * several tests wait for that owner.
 */
using Engine;
using Engine.Networking;
using Engine.Xr;
using Harness;
using Runtime.Player;
using static Scenario.Tests.Objects.Showroom;
using static Scenario.Tests.Objects.ShowroomSession;

namespace Scenario.Tests.Objects;

public sealed class DoorTests
{
    /// <summary>
    /// Grip point relative to the part: 0.28 m to the side, which gives the hand leverage on a
    /// hinge, and 5 cm in front.
    /// </summary>
    private static readonly Vector3 Handle = new(0.28f, 0, -0.05f);

    /// <summary>
    /// Each case pairs a hinged part with a sliding one, followed by the way the sliding one
    /// travels to its limit: 0.4 m along X for Slider, 0.4 m towards -Z for Drawer.
    /// </summary>
    [Theory]
    [InlineData("Door", "Slider", 0.4f, 0, 0)]
    [InlineData("Flap", "Drawer", 0, 0, -0.4f)]
    public void DoorsOpenToTheirLimitsAndShutAgainForEveryone(string turning, string sliding, float x, float y, float z)
    {
        using var room = new ShowroomSession();
        // Read before anything moves, since these poses are what shutting and sliding are measured
        // against.
        var (shut, slidShut, travel) = (PoseOf(room.Host, turning), PoseOf(room.Host, sliding), new Vector3(x, y, z));
        var pastTheLimit = new Vector3(-1, 0, -0.7f);

        room.Grab(room.Ada, turning, Handle);
        room.Move(room.Ada, pastTheLimit);
        Near.Equal(Quaternion.Euler(0, DoorDegrees, 0), PoseOf(room.Ben, turning).Rotation, degrees: 1.5f);
        // The hand returns and goes 0.3 m beyond where it began, so the part has to stop at its
        // shut position by itself.
        room.Move(room.Ada, -pastTheLimit + Vector3.Forward * 0.3f);
        room.Release(room.Ada);
        Near.Equal(shut.Rotation, room.Agree(turning, room.Host).Rotation, degrees: 1);

        room.Grab(room.Ben, sliding, Handle);
        // Twice the travel and 0.2 m upwards: only the share along the slide may count, and only
        // up to its limit.
        room.Move(room.Ben, travel * 2 + Vector3.Up * 0.2f);
        room.Release(room.Ben);
        Near.Equal(slidShut.Position + travel, room.Agree(sliding, room.Host).Position, 0.005f);
        Assert.Equal(0ul, room.Ada.Get(() => Named(sliding).Get<NetworkObject>().OwnerClientId));
    }

    [Fact]
    public void ACabinetTakesItsDoorsAlongAsTheyStandAndTheyOpenOnTheWay()
    {
        using var room = new ShowroomSession(slides: true);
        // Local positions leave out the cabinet's own movement, so the drawer can be compared
        // before and after the ride.
        var drawerShut = room.Host.Get(() => Named("Drawer").Transform.LocalPosition);
        var widestSwing = 0f;

        room.Grab(room.Ada, "Cabinet", Vector3.Up * 0.5f);
        room.Move(
            room.Ada, Vector3.Forward * 0.5f, eachFrame: () => widestSwing = MathF.Max(widestSwing, Swing(room.Host)));
        // The flap may sway by up to 15 degrees on the way. The largest angle of all frames is
        // kept, as a brief swing would be gone by the end.
        Assert.InRange(widestSwing, 0, 15);
        Assert.InRange(Swing(room.Ben), 0, 15);

        room.Grab(room.Ben, "Drawer", Handle);
        room.Move(room.Ben, Vector3.Back * 0.2f);
        // Ben's hand stays put while the cabinet moves off 0.2 m. With the 0.2 m he pulled, the
        // drawer comes out 0.4 m relative to the cabinet.
        room.Move(room.Ada, Vector3.Forward * 0.2f);
        room.Release(room.Ben);
        room.Release(room.Ada);

        room.Agree("Drawer", room.Host);
        var drawer = room.Ada.Get(() => Named("Drawer").Transform.LocalPosition);
        Near.Equal(drawerShut + Vector3.Back * SlideMetres, drawer, 0.02f);

        // The angle has no sign, so a swing to either side counts, and the local rotation leaves
        // out a turn of the parent.
        static float Swing(Peer peer) =>
            peer.Get(() => Quaternion.Angle(Named("Flap").Transform.LocalRotation, Quaternion.Identity));
    }

    [Fact]
    public void ADoorThatIsLetGoBeforeOwnershipArrivesGoesBackToTheServer()
    {
        using var room = new ShowroomSession();
        room.Grab(room.Ben, "Door", Handle);

        Reach(room.Ada, "Door", Handle);
        room.Ada.Run(() =>
        {
            // Let go within a frame of gripping, while Ben still owns the door and Ada's request
            // is under way.
            Device.Right.Release(HandButtons.Grip);
            Peer.Engine.Step();
        });

        room.Session.WaitUntilAll(() => Named("Door").Get<NetworkObject>().OwnerClientId == 0);
    }

    [Fact]
    public void ADoorStaysWithItsLaterHolderUntilThatOneLeaves()
    {
        using var room = new ShowroomSession();
        room.Grab(room.Ada, "Door", Handle);
        room.Grab(room.Ben, "Door", Handle);
        // Ada's late release must not take the door from Ben or send it back to the server.
        room.Release(room.Ada);
        // The straight line between the ends of a 45 degree arc with a radius of 0.68 m: 0.68 × (1
        // - cos 45°) is about 0.2, and 0.68 × sin 45° about 0.48.
        room.Move(room.Ben, new Vector3(-0.2f, 0, -0.48f));
        var ajar = PoseOf(room.Host, "Door").Rotation;
        Near.Equal(Quaternion.Euler(0, 45, 0), ajar, degrees: 5);

        room.Ben.Quit();
        // Both are needed: the host has to own the door and must not take it for one that is still
        // being held.
        room.Host.WaitUntil(
            () => Named("Door").Get<GrabNetworkedClickable>() is { IsOwner: true, IsBeingManipulated: false });
        Near.Equal(ajar, room.Agree("Door", room.Host).Rotation, degrees: 0.5f);
    }
}
