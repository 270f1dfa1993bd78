/*
 * Checks how several peers share one sketch: who holds the can, which strokes each of them shows,
 * and what undo, redo, late joining, lost hands, vanished holders and deletion do to them. The
 * constructor gives each test a host and Ada, both in the spray corner with the can spawned. Tests
 * act within one peer through Run and then wait until the whole session agrees, mostly through
 * AllShow, which compares the strokes written as author/id.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using Engine;
using Engine.Networking;
using Engine.Xr;
using Harness;
using Runtime.Player;
using Scenario.Tests.Assets;

using static Scenario.Tests.Tools.SprayCorner;

namespace Scenario.Tests.Tools;

public sealed class SharedSketchTests : IDisposable
{
    private readonly TestSession _session = new();
    private readonly Peer _host;
    private readonly Peer _ada;

    public SharedSketchTests()
    {
        // The host connects before Ada, so their strokes carry the authors 0 and 1. Expected texts
        // such as "0/0 1/0" rest on this order.
        _host = Equipped(_session.Host(_session.StartApplication("Host")));
        _ada = Equipped(_session.Join(_session.StartApplication("Ada")));
        _ada.Run(() => SpawnCan());
        _session.WaitUntilAll(() => SampleAssets.HasSettled && SampleAssets.IsLastApplied);
    }

    public void Dispose() => _session.Dispose();

    [Fact]
    public void StrokesReachPeersAndLateJoinersAndAreUndoneForAll()
    {
        Take(_host);
        _host.Run(() => Spray());
        PutBack(_host);

        // The second stroke is ended by putting the can back.
        Take(_ada);
        _ada.Run(() => Spray());
        AllShow("0/0 1/0");
        // Ada still holds the can, so this undo must change nothing: 1/0 is still listed after her
        // next stroke.
        _host.Run(() => Rig.Undo());
        _session.Advance(0.1);
        _ada.Run(() => Sweep());
        _ada.Run(() => Hand.Tap(HandButtons.Grip));
        AllShow("0/0 1/0 1/1");
        // Undo only counts once nobody holds the can, so each peer has to see it free first.
        _session.WaitUntilAll(() => !Rig.Sync!.HasDrawer);

        _host.Run(() => Rig.Undo());
        AllShow("0/0 1/0");
        // Ben joins after the undo and over a connection that loses a tenth of its traffic, yet he
        // must end up with the same two strokes.
        var ben = Equipped(_session.Join(_session.StartApplication("Ben"), _session.Relay(loss: 0.1)));
        ben.WaitUntil(() => SampleAssets.HasSettled);
        AllShow("0/0 1/0");
        // The last stroke is Ada's 1/0. Its samples must run from the back wall to the side wall
        // to within two centimetres, so its shape arrived along with its name.
        var samples = ben.Get(() => Rig.SketchTool.Strokes.Last().Positions!);
        Near.Equal(OnBackWall, samples[0], 0.02f);
        Near.Equal(OnSideWall, samples[^1], 0.02f);

        // Ben was not there when 1/1 was undone, but his redo brings it back for all.
        ben.Run(() => Rig.Redo());
        AllShow("0/0 1/0 1/1");
        // Four undos meet three strokes; the one too many must do nothing.
        ben.Run(() => Enumerable.Range(0, 4).ToList().ForEach(_ => Rig.Undo()));
        AllShow("");
    }

    [Fact]
    public void TheHistoryGoesToAClientOnceHoweverOftenItAsks()
    {
        Take(_host);
        _host.Run(() => Spray());
        PutBack(_host);
        AllShow("0/0");
        // The stroke's first sample, as it goes over the wire in every message that carries the stroke.
        var sample = _host.Get(() => Rig.SketchTool.Strokes.First() is var stroke
            ? MemoryMarshal.AsBytes<Vector3>([stroke.Positions![0], stroke.Normals![0]]).ToArray()
            : []);

        List<byte[]> received = [];
        // Ada already shows the stroke, so its first delivery is not on the tape and a match could
        // only come from a repeat.
        var tap = _ada.Keep(() => WireTap.Record(received));
        _ada.Run(() =>
        {
            // The request is not public, so it is called by reflection, twenty times in a row.
            var ask = typeof(SketchNetworkSync).GetMethod(
                "SendRequestHistoryRpc", BindingFlags.Instance | BindingFlags.NonPublic)!;
            Enumerable.Range(0, 20).ToList().ForEach(_ => ask.Invoke(Rig.Sync, []));
        });
        _session.Advance(1);
        _ada.Run(() => tap.Value.Dispose());

        // No message may contain the sample's 24 bytes, that is two vectors of three floats.
        Assert.DoesNotContain(received, message => message.AsSpan().IndexOf(sample) >= 0);
        // A client that has not had the history yet must still get it.
        var ben = Equipped(_session.Join(_session.StartApplication("Ben")));
        ben.WaitUntil(() => SampleAssets.HasSettled);
        AllShow("0/0");
    }

    [Fact]
    public void OneOfTwoWhoReachAtOnceGetsTheCanAndAHolderWhoVanishesFreesIt()
    {
        var ben = Equipped(_session.Join(_session.StartApplication("Ben")));
        ben.WaitUntil(() => SampleAssets.HasSettled);
        // Only the running peer's time moves inside Run, so both hands reach for the can before
        // the host can answer either.
        _ada.Run(() => Grip());
        ben.Run(() => Grip());
        _session.WaitUntilAll(() => Rig.Sync!.HasDrawer);
        // Single fails both when two peers hold the can and when none does.
        var holder = Assert.Single(_session.Peers, peer => peer.Get(() => Rig.IsEquipped));
        var other = holder == ben ? _ada : ben;

        holder.Run(() => Spray());
        var held = holder.Get(() => Rig.Can.Position);
        // The can must be well away from its dock, or the next wait would prove nothing about its
        // position being shared.
        Assert.True(Vector3.Distance(held, DockPlace) > 0.5f);
        _session.WaitUntilAll(() => Vector3.Distance(Rig.Can.Position, held) < 0.001f);

        // The holder also becomes the owner of the sketch object, so its disappearance has to be
        // survived by the object as well as by the lock.
        holder.Run(() => Rig.SceneObject.Get<RigidbodyRepresentation>().Focus());
        // The id is read now because the peer is gone after Kill.
        var id = holder.ClientId;
        _session.WaitUntilAll(() => Rig.SceneObject.Get<NetworkObject>().OwnerClientId == id);
        holder.Kill();
        _session.WaitUntilAll(() => !Rig.Sync!.HasDrawer && IsDocked);
        // The finished stroke outlives its author.
        AllShow($"{id}/0");
        Take(other);
    }

    [Fact]
    public void ALostHandEndsItsStrokeAndGivesTheCanBack()
    {
        Take(_ada);
        _ada.Run(() => Sweep());
        // The trigger is still pressed from the sweep, so the stroke is open when the hand is
        // lost. It must be kept as 1/0.
        _ada.Run(() => Hand.Tracking = HandTracking.Lost);
        _session.WaitUntilAll(() => !Rig.Sync!.HasDrawer && IsDocked);
        AllShow("1/0");
    }

    [Fact]
    public void AStrokeThatTheServerDropsLeavesItsAuthorToo()
    {
        // The host's time stands still meanwhile, so both strokes come at once.
        Take(_ada);
        _ada.Run(() => Spray());
        _ada.Run(() => Spray());
        // Ada shows both strokes at first, before the server has judged them. Then 1/1 must vanish
        // from her list too.
        Assert.Equal("1/0 1/1", _ada.Get(() => StrokeNames));
        AllShow("1/0");

        // Nor does a peer get a stroke in that sprays without the lock.
        _host.Run(() =>
        {
            var tool = Rig.SketchTool;
            // The tool is driven directly here, so the host sprays without ever having gripped the
            // can.
            tool.SetSprayAllowed(true);
            tool.SetSpraying(true);
            Peer.Engine.Step();
            tool.Nozzle!.LookAt(OnBackWall);
            Peer.Engine.Step(5);
            var finished = 0;
            tool.StrokeFinished += _ => finished++;
            tool.SetSpraying(false);
            // The stroke did finish, once, and still did not enter the host's list.
            Assert.Equal((1, "1/0"), (finished, StrokeNames));
        });
    }

    [Fact]
    public void DeletingTheSketchTakesItsStrokesAndTheCanFromItsHolder()
    {
        Take(_ada);
        _ada.Run(() => Spray());
        AllShow("1/0");
        // This second stroke is left open, so the deletion hits a can in use.
        _ada.Run(() => Sweep());
        _host.Run(() => Rig.SceneObject.Get<Destroyable>().DestroyRpc());

        _session.WaitUntilAll(() => !Scene.Main.Roots.SelectMany(root => root.SelfAndDescendants())
            .Any(obj => obj.Name is "Sketch Stroke" or "Can"));
        // The interactor must have let go of the tool too, not just lost sight of the can.
        Assert.False(_ada.Get(() => InteractionManager.Interactors.OfType<InputInteractor>().Any(i => i.CarriesTool)));
    }

    [Fact]
    public void AGiantsCanGrowsOnlyALittleAndEveryoneSeesThatSize()
    {
        Take(_ada);
        _ada.Run(() => XrOrigin.Current!.Transform.LocalScale = new Vector3(4));
        // A user four times the normal size gets a can of 1.6 times its size, and the other peers
        // see the same.
        _session.WaitUntilAll(() => MathF.Abs(Rig.Can.WorldScale.X - 1.6f) < 0.01f);
        _ada.Run(() => Hand.Tap(HandButtons.Grip));
        _session.WaitUntilAll(() => IsDocked && MathF.Abs(Rig.Can.WorldScale.X - 1) < 0.001f);
    }

    private static Peer Equipped(Peer peer)
    {
        peer.Run(() => ScriptedDevice.Install());
        peer.Run(() => Enter());
        return peer;
    }

    /// <summary>
    /// Waits first for the peer to hold the can and then for the whole session to know it, so the
    /// next step of any peer meets a lock that is in force.
    /// </summary>
    private void Take(Peer peer)
    {
        peer.Run(() => Grip());
        peer.WaitUntil(() => Rig.IsEquipped);
        _session.WaitUntilAll(() => Rig.Sync!.HasDrawer);
    }

    /// <summary>
    /// Only for a peer that holds the can, since the same grip would otherwise take it.
    /// </summary>
    private void PutBack(Peer peer)
    {
        peer.Run(() => Grip());
        _session.WaitUntilAll(() => !Rig.Sync!.HasDrawer && IsDocked);
    }

    /// <summary>
    /// The whole text is compared, so the order of the strokes counts. An empty text means that no
    /// stroke is left.
    /// </summary>
    private void AllShow(string strokes) => _session.WaitUntilAll(() => StrokeNames == strokes, strokes);
}
