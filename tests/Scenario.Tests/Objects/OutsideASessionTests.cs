using Content;
using Engine;
using Engine.Networking;
using Engine.UI;
using Engine.Xr;
using Harness;
using Runtime.Alignment;
using Runtime.Interfaces;
using Runtime.Player;
using Runtime.SpatialUI;
using Scenario.Tests.Assets;

using static Scenario.Tests.Objects.Showroom;

namespace Scenario.Tests.Objects;

/// <summary>One user who has loaded a scene without hosting or joining, and edits it all the same.</summary>
public sealed class OutsideASessionTests : IDisposable
{
    private readonly TestSession _session = new();
    private readonly Peer _user;

    public OutsideASessionTests()
    {
        _user = _session.StartApplication("Ada");
        _user.Run(() => ScriptedDevice.Install());
        _user.Run(() => Enter());
        _user.Run(async () => SampleAssets.Spawn(await StoreAsync()));
        _user.WaitUntil(() => SampleAssets.HasSettled && SampleAssets.IsLastApplied);
        _user.Run(() => Chair.Get<Placeable>().EnableContinuousSnap = false);
        _user.Run(() => Assert.False(NetworkManager.Instance?.IsListening ?? false));
    }

    private static TestEngine Engine => Peer.Engine;

    private static Document Toolbar => Scene.Main.FindAll<ToolbarDocument>().Single().SceneObject.Get<Document>();

    public void Dispose() => _session.Dispose();

    [Fact]
    public void AChairFollowsItsDestinationAndItsHistory() => _user.Run(() =>
    {
        var moved = ChairStart + new Vector3(-0.8f, 0, 0);
        IClickable.Selection = Chair.Get<RigidbodyRepresentation>();
        Engine.Step();
        var chair = IClickable.Selection!;
        chair.Destination.Position = moved;
        Engine.Advance(1.5);
        Near.Equal(moved, Chair.Transform.Position, 0.01f);

        var replayable = Chair.Get<IReplayable>();
        replayable.Add();
        replayable.Undo();
        Engine.Advance(0.5);
        Near.Equal(ChairStart, Chair.Transform.Position, 0.01f);
        replayable.Redo();
        Engine.Advance(0.5);
        Near.Equal(moved, Chair.Transform.Position, 0.01f);
        IClickable.Selection = null;
    });

    [Fact]
    public void AChairKeptOnTheFloorGoesWhereItIsSentAndBackByUndo() => _user.Run(() =>
    {
        // Sent once, as the position field and an undo send it, and through the air: it stays on the floor all the way.
        Chair.Get<Placeable>().EnableContinuousSnap = true;
        IClickable.Selection = Chair.Get<RigidbodyRepresentation>();
        Engine.Step();
        var replayable = Chair.Get<IReplayable>();
        var moved = ChairStart + new Vector3(-0.8f, 0, 0);
        IClickable.Selection!.Destination.Position = moved + new Vector3(0, 0.5f, 0);
        Engine.Advance(1.5);
        Near.Equal(moved, Chair.Transform.Position, 0.01f);

        replayable.Add();
        replayable.Undo();
        Engine.Advance(1.5);
        Near.Equal(ChairStart, Chair.Transform.Position, 0.01f);
        IClickable.Selection = null;
    });

    [Fact]
    public void TheToolbarsSwitchesAreOfferedAndSwitch() => _user.Run(() =>
    {
        IClickable.Selection = Chair.Get<RigidbodyRepresentation>();
        Engine.Step(2);

        // Nobody owns an object outside a session, so the switches that only an owner may use are this user's.
        Engine.StepUntil(() => Engine.WaitForShown("Toolbar/EnableContinuousSnap").Enabled);
        foreach (var toggle in Toolbar.Root.FindAll<Toggle>().ToList())
        {
            Assert.True(toggle.Enabled);
            Engine.ClickOn(toggle);
        }

        Engine.Step(2);
        Assert.True(Chair.Get<Placeable>().EnableContinuousSnap);
        Assert.False(Chair.Get<GrabRepresentation>().LimitRotation.Value);
        IClickable.Selection = null;
    });

    [Fact]
    public void AHandCarriesAChairThatDropsWhereItIsLetGoAndOpensADoor() => _user.Run(() =>
    {
        // Let go in the air, it drops onto the floor, and the step is kept to be undone.
        var way = new Vector3(-0.6f, 0.1f, 0.1f);
        Carry(Chair.Transform.TransformPoint(Backrest), way);
        Near.Equal(ChairStart + way with { Y = 0 }, Chair.Transform.Position, 0.03f);
        Chair.Get<IReplayable>().Undo();
        Engine.Advance(0.5);
        Near.Equal(ChairStart, Chair.Transform.Position, 0.01f);

        Carry(Named("Door").Transform.TransformPoint(new Vector3(0.28f, 0, -0.05f)), new Vector3(-0.2f, 0, -0.48f));
        Near.Equal(Quaternion.Euler(0, 45, 0), Named("Door").Transform.Rotation, degrees: 5);
    });

    [Fact]
    public void AJumpTakesTheUserWhereItIsAimed() => _user.Run(() =>
    {
        // Nobody else shares this room, so there is no location whose owner alone may move it. The user stands away
        // from the room's middle, and lands where the indicator stood all the same, twice over.
        Device.Head = Device.Head with { Position = new Vector3(0.7f, 1.6f, -0.4f) };
        foreach (var floor in new[] { new Vector3(1.5f, 0, -1), new Vector3(-1, 0, 0.5f) })
        {
            Device.Right.AimAt(floor);
            Device.Right.Press(HandButtons.Primary);
            Engine.Step(2);
            var indicated = WorldOrigin.Instance!.TeleportIndicator!.Position;
            Device.Right.Release(HandButtons.Primary);
            Engine.Step(3);
            Near.Equal(indicated, XrOrigin.Current!.GroundPosition, 0.01f);
        }
    });

    [Fact]
    public void ARulerPointFollowsTheHand() => _user.Run(() =>
    {
        SampleAssets.Manager.RequestSpawningAssetWithGuid(
            Guid.Parse(BuiltInLibrary.RulerGuid), new Vector3(0, 1, 0.5f), Quaternion.Identity);
        Engine.StepUntil(() => Scene.Main.FindAll<RulerMeasurement>().Any() && SampleAssets.IsLastApplied);
        var ruler = Scene.Main.FindAll<RulerMeasurement>().Single();
        var start = ruler.PointB.Position;
        Carry(start, new Vector3(0.5f, 0.3f, 0));
        // The point snaps to whole centimetres and to the level.
        Near.Equal(start + new Vector3(0.5f, 0.3f, 0), ruler.PointB.Position, 0.03f);
    });

    private static void Carry(Vector3 from, Vector3 way)
    {
        const int Frames = 25;

        var hand = Device.Right;
        hand.MoveTo(from);
        Engine.Step(2);
        hand.Press(HandButtons.Grip);
        for (var frame = 1; frame <= Frames; frame++)
        {
            hand.MoveTo(from + way * frame / Frames);
            Engine.Step();
        }

        Engine.Advance(1.5);
        hand.Release(HandButtons.Grip);
        Engine.Step(2);
    }
}
