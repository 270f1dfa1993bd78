/*
 * Checks that one ruler or probe, shared by a host and its guests, has one owner at a time and
 * shows the same reading to all of them. Code given to Run acts on one peer, where names such as
 * A, B and Visuals mean that peer's own copies; the session's waits let time pass for the peers
 * together. A test shares the object from the host, lets a peer take it with a scripted hand, and
 * waits for the change of owner before it relies on it. Ownership returns to the server when the
 * owner lets go or vanishes.
 */
using Content;
using Engine;
using Engine.Graphics;
using Engine.Networking;
using Engine.Xr;
using Harness;
using Runtime.Alignment;
using Runtime.Interfaces;
using Runtime.Player;

using static Scenario.Tests.Assets.SampleAssets;
using static Scenario.Tests.Measuring.KnownRoom;
using static Scenario.Tests.Objects.Showroom;

namespace Scenario.Tests.Measuring;

public sealed class SharedMeasuringTests : IDisposable
{
    private readonly TestSession _session = new();
    private readonly Peer _host;
    private readonly Peer _ada;

    /// <summary>
    /// xUnit builds a new instance for each test, so each begins with its own session, a host and
    /// one guest. The host has to be running before Ada can join it.
    /// </summary>
    public SharedMeasuringTests()
    {
        _host = Furnish(_session.Host(_session.StartApplication("Host")));
        _ada = Join("Ada");
    }

    public void Dispose() => _session.Dispose();

    [Fact]
    public void TheFirstToTakeTheRulerMeasuresForEveryoneUntilSheVanishes()
    {
        ShareRuler();
        Take(_ada, () => A.Transform);
        WaitForOwner(_ada.ClientId);
        _ada.Run(() => Device.Right.MoveTo(new Vector3(-3, 1, 1)));
        // A is stopped by the wall at -HalfWidth and B rests at x = 0.09, so the reading is
        // HalfWidth plus 0.09.
        _session.WaitUntilAll(() => Visuals.Label.Text == Metres(HalfWidth + 0.09));

        var ben = Join("Ben");
        // Ben joins after the move, so he has to be given the present state of the ruler. Any is
        // asked first, because Visuals has nothing to find until his copy is there.
        ben.WaitUntil(() => Scene.Main.FindAll<RulerVisuals>().Any() && Visuals.Label.Text == Metres(HalfWidth + 0.09));
        Take(ben, () => B.Transform);
        ben.Run(() => Device.Right.MoveTo(new Vector3(1, 1, 1)));
        // Gives his request time to travel and be turned down; checked at once, the owner would be
        // unchanged in any case.
        _session.Advance(0.5);
        ben.Run(() => Device.Right.Release(HandButtons.Grip));
        _session.Advance(0.5);
        WaitForOwner(_ada.ClientId);
        _session.RunOnAll(() => Near.Equal(new Vector3(0.09f, 1, 1), B.Transform.Position));

        // Ben's peer did not put A on its wall, and has to find that wall to snap square to it.
        _ada.Kill();
        WaitForOwner(NetworkManager.ServerClientId);
        ben.Run(() => { IClickable.Selection = B; });
        WaitForOwner(ben.ClientId);
        // He edits by selection here, without a hand. The target lies beyond the wall and 0.08 off
        // square in z, and snapping has to bring z back to 1, where A stands.
        for (var frame = 0; frame < 3; frame++)
        {
            ben.Run(() => { B.Destination.Position = new Vector3(3, 1, 1.08f); });
        }

        _session.WaitUntilAll(() => Vector3.Distance(B.Transform.Position, new Vector3(HalfWidth, 1, 1)) < 0.001f);
        _session.WaitUntilAll(() => Visuals.Label.Text == Metres(2 * HalfWidth));
        ben.Run(() => { IClickable.Selection = null; });
        WaitForOwner(NetworkManager.ServerClientId);
    }

    [Fact]
    public void TheHostsUserKeepsTheRulerWhileAGuestReachesForIt()
    {
        ShareRuler();
        Take(_host, () => A.Transform);
        _session.Advance(0.3);
        // This succeeds on her own peer, where closing the hand selects B; it does not make her
        // the owner, as the check below shows.
        Take(_ada, () => B.Transform);
        _ada.Run(() => Device.Right.MoveTo(new Vector3(1, 1, 1)));
        _session.Advance(0.5);
        _session.RunOnAll(() => Assert.Equal(NetworkManager.ServerClientId, Ruler.OwnerClientId));

        // Her hand is still closed on B, and the host's point still follows his.
        _host.Run(() => Device.Right.MoveTo(new Vector3(-3, 1, 1)));
        _session.WaitUntilAll(() => Visuals.Label.Text == Metres(HalfWidth + 0.09));
        _session.RunOnAll(() => Near.Equal(new Vector3(0.09f, 1, 1), B.Transform.Position));

        _host.Run(() => Device.Right.Release(HandButtons.Grip));
        _ada.Run(() => Device.Right.Release(HandButtons.Grip));
        // The release of both hands has to get through before her second try, which can then be
        // granted.
        _session.Advance(0.5);
        Take(_ada, () => B.Transform);
        WaitForOwner(_ada.ClientId);
    }

    [Fact]
    public void TheReadingKeepsItsSizeOnTheScreenOfEveryPeerWhileTheRulerPassesBetweenThem()
    {
        ShareRuler();
        _session.RunOnAll(() => WorldOrigin.Instance!.MoveHeadTo(new Vector3(0.3f, 1.4f, -1.5f)));
        _session.Advance(0.3);
        ReadingsKeepTheirSize("before anyone takes the ruler");

        // She reaches for it while the host's user holds it, and takes it once he has let go.
        Take(_host, () => A.Transform);
        _session.Advance(0.3);
        Take(_ada, () => B.Transform);
        _host.Run(() => Device.Right.MoveTo(new Vector3(-0.5f, 1, 1)));
        _session.Advance(0.3);
        ReadingsKeepTheirSize("while the host's user keeps the ruler from a guest");
        _host.Run(() => Device.Right.Release(HandButtons.Grip));
        _ada.Run(() => Device.Right.Release(HandButtons.Grip));
        _session.Advance(0.5);
        Take(_ada, () => B.Transform);
        WaitForOwner(_ada.ClientId);
        _ada.Run(() => Device.Right.MoveTo(new Vector3(0.6f, 1.2f, 1)));
        _session.WaitUntilAll(() => Vector3.Distance(B.Transform.Position, new Vector3(0.6f, 1.2f, 1)) < 0.01f);
        ReadingsKeepTheirSize("while a guest holds the ruler");

        // The host's user stands with the whole line by his right shoulder, and the reading slides in from beside it.
        var along = new Vector3(1.4f, 1, 1);
        _ada.Run(() => Device.Right.MoveTo(along));
        _session.WaitUntilAll(() => Vector3.Distance(B.Transform.Position, along) < 0.01f);
        _host.Run(() => WorldOrigin.Instance!.MoveHeadTo(new Vector3(-0.5f, 1.4f, 0.9f)));
        _session.Advance(0.3);
        ReadingsKeepTheirSize("while a guest holds the ruler beside the host's user");
        _host.Run(() => WorldOrigin.Instance!.MoveHeadTo(new Vector3(0.3f, 1.4f, -1.5f)));

        _ada.Run(() => Device.Right.Release(HandButtons.Grip));
        // The server is the host's own peer, so from here on his user can take the ruler without
        // waiting for a grant.
        WaitForOwner(NetworkManager.ServerClientId);
        _session.Advance(0.3);
        ReadingsKeepTheirSize("once the guest has let go");

        Take(_host, () => A.Transform);
        _host.Run(() => Device.Right.MoveTo(new Vector3(-0.8f, 1.3f, 1)));
        _session.WaitUntilAll(() => Vector3.Distance(A.Transform.Position, new Vector3(-0.8f, 1.3f, 1)) < 0.01f);
        ReadingsKeepTheirSize("while the host's user holds it again");
        _host.Run(() => Device.Right.Release(HandButtons.Grip));
        _session.Advance(0.3);
        ReadingsKeepTheirSize("once the host's user has let go");
    }

    [Fact]
    public void LettingGoBeforeTheGrantArrivesStillFreesTheRuler()
    {
        ShareRuler();
        Take(_ada, () => A.Transform);
        _ada.Run(() =>
        {
            Device.Right.Release(HandButtons.Grip);
            Peer.Engine.Step(2);
            // Only her own time has passed since she closed her hand, so the grant cannot have
            // arrived. This proves that the release came first.
            Assert.False(Ruler.IsOwner);

            // It follows the other two calls, and so shows when they have been dealt with.
            Spawn(Guid.Parse(BuiltInLibrary.ProbeGuid));
        });
        _session.WaitUntilAll(() => Scene.Main.FindAll<MeasurementProbe>().Any());

        _session.RunOnAll(() => Assert.Equal(NetworkManager.ServerClientId, Ruler.OwnerClientId));
    }

    [Fact]
    public void AProbeThatAGuestCarriesToAWallReadsTheRoomForEveryoneAndOutlivesHer()
    {
        _host.Run(() => SpawnProbe(new Vector3(0, 1, 1)));
        _ada.WaitUntil(() => HasSettled && IsLastApplied);
        Take(_ada, () => Probe.Transform);
        _ada.WaitUntil(() => Probe.SceneObject.Get<NetworkObject>().IsOwner);
        _ada.Run(() => Device.Right.MoveTo(new Vector3(HalfWidth, 1, 1)));

        _session.WaitUntilAll(() => Probe.Transform.Position.X > HalfWidth - 0.11f && ReadsTheRoomSideways());
        // The probe must pass to the host instead of vanishing with the guest who owned it.
        _ada.Kill();
        _host.WaitUntil(() => Probe.SceneObject.Get<NetworkObject>().IsOwner && ReadsTheRoomSideways());
    }

    // A reading is as tall on the screen as its document would be at one metre, whatever its distance and wherever
    // it stands in the view.
    private void ReadingsKeepTheirSize(string when) => _session.RunOnAll(() =>
    {
        var (camera, label) = (Camera.Main!, Visuals.Label);
        var eye = camera.Transform;
        var extents = label.Face.Mesh!.Bounds.Extents.AsVector2();
        // The middles of the upper and lower edge, taken from the face's own centre, so their
        // distance in pixels is the height of the whole face.
        var (top, bottom) = (new Vector3(0, extents.Y, 0), new Vector3(0, -extents.Y, 0));
        var (high, low) = (label.Face.Transform.TransformPoint(top), label.Face.Transform.TransformPoint(bottom));
        var pixels = camera.WorldToScreenPoint(high).Y - camera.WorldToScreenPoint(low).Y;

        var atOneMetre = label.Document.Size!.Value.Y / DocumentQuad.PointsPerMetreAtOneMetre;
        // At one metre the window's height covers twice the tangent of half the field of view.
        // With 60 degrees and 600 pixels that is 1.155 metres, so a document 0.1 metres tall makes
        // 52 pixels.
        var expected = atOneMetre * Screen.Height / (2 * float.TanPi(camera.FieldOfView / 360));
        Assert.True(
            MathF.Abs(pixels / expected - 1) < 0.02f,
            $"The reading is {pixels} pixels tall {when}, where {expected} are expected");
    });

    /// <summary>
    /// The order counts: depth first and width last, so the right three lengths in another order do
    /// not pass.
    /// </summary>
    private static bool ReadsTheRoomSideways() =>
        Readings.SequenceEqual([Metres(2 * HalfDepth), Metres(Height), Metres(2 * HalfWidth)]);

    private static Peer Furnish(Peer peer)
    {
        peer.Run(() => ScriptedDevice.Install());
        peer.Run(() => Build());
        return peer;
    }

    // Only this peer's time passes.
    private static void Take(Peer peer, Func<Transform> thing) => peer.Run(() =>
    {
        // The thing is looked up in here and not by the caller, because the same name stands for a
        // different object on each peer.
        Device.Right.MoveTo(thing().Position);
        Peer.Engine.Step(2);
        Device.Right.Press(HandButtons.Grip);
        Peer.Engine.Step();
        Assert.True(thing().SceneObject.Get<Interactable>().IsSelected);
    });

    private Peer Join(string name) => Furnish(_session.Join(_session.StartApplication(name)));

    private void ShareRuler()
    {
        _host.Run(() => SpawnRuler());
        // Her copy arrives over the network some time after the host has spawned the ruler, and
        // the tests reach for it straight away.
        _ada.WaitUntil(() => Scene.Main.FindAll<RulerVisuals>().Any());
    }

    /// <summary>
    /// Waits for all peers to agree, since each learns of a new owner in its own time.
    /// </summary>
    private void WaitForOwner(ulong id) => _session.WaitUntilAll(() => Ruler.OwnerClientId == id);
}
