using Engine;
using Engine.Networking;
using Engine.Xr;
using Harness;
using Runtime.Player;
using Scenario.Tests.Assets;

using static Scenario.Tests.Objects.Showroom;

namespace Scenario.Tests.Objects;

/// <summary>A host and two guests in the <see cref="Showroom"/>, whose hands a test moves.</summary>
internal sealed class ShowroomSession : IDisposable
{
    private const float RestingTolerance = 0.001f;
    private const float RestingDegrees = 0.05f;

    /// <param name="slides">Leaves the furniture snapping continuously, as a scene has it.</param>
    public ShowroomSession(double loss = 0, bool slides = false)
    {
        Host = Session.Host(Session.StartApplication("Host"));
        Ada = Session.Join(Session.StartApplication("Ada"), Session.Relay(loss));
        Ben = Session.Join(Session.StartApplication("Ben"), Session.Relay(loss));
        foreach (var peer in Session.Peers)
        {
            peer.Run(() => ScriptedDevice.Install());
            peer.Run(() => Enter());
        }

        Host.Run(async () => SampleAssets.Spawn(await StoreAsync()));
        Session.WaitUntilAll(() => SampleAssets.HasSettled && SampleAssets.IsLastApplied);
        Host.Run(() => SampleAssets.LastSpawned.FindAllInChildren<Placeable>()
            .ForEach(placeable => placeable.EnableContinuousSnap &= slides));
        Session.WaitUntilAll(() => Chair.Get<Placeable>().EnableContinuousSnap == slides);
    }

    public TestSession Session { get; } = new();

    public Peer Host { get; }

    public Peer Ada { get; }

    public Peer Ben { get; }

    public static Pose PoseOf(Peer peer, string name) => peer.Get(() => Named(name).Transform.Pose);

    /// <summary>Reaches for the object, and waits until everyone knows whose it is.</summary>
    public void Grab(Peer peer, string name, Vector3 point = default, Handedness side = Handedness.Right)
    {
        Reach(peer, name, point, side);
        var id = peer.ClientId;
        Session.WaitUntilAll(() => Named(name).Get<NetworkObject>().OwnerClientId == id);
    }

    /// <summary>Closes a hand on a point in the object's own space. Only this peer's time passes.</summary>
    public static void Reach(Peer peer, string name, Vector3 point = default, Handedness side = Handedness.Right) =>
        peer.Run(() =>
        {
            Hand(side).MoveTo(Named(name).Transform.TransformPoint(point));
            Peer.Engine.Step(2);
            Hand(side).Press(HandButtons.Grip);
            Peer.Engine.Step();
            Assert.True(Named(name).Get<Interactable>().IsSelected);
        });

    /// <summary>Moves a hand evenly for half a second, and gives what it holds time to catch up.</summary>
    public void Move(Peer peer, Vector3 way, Handedness side = Handedness.Right, Action? eachFrame = null)
    {
        const int Frames = 25;

        for (var frame = 0; frame < Frames; frame++)
        {
            peer.Run(() => Hand(side).Pose = new Pose(way / Frames, Quaternion.Identity) * Hand(side).Pose);
            Session.Step();
            eachFrame?.Invoke();
        }

        Session.Advance(1.5);
    }

    public void Release(Peer peer, Handedness side = Handedness.Right)
    {
        peer.Run(() => Hand(side).Release(HandButtons.Grip));
        Session.Step(2);
    }

    /// <summary>Waits until every peer shows the object where the first does, and sees that it stays there.</summary>
    public Pose Agree(string name, Peer first)
    {
        Session.StepUntil(() => IsEverywhereAt(name, PoseOf(first, name)), $"one pose of the {name} on every peer");
        Session.Advance(1);
        Session.StepUntil(() => IsEverywhereAt(name, PoseOf(first, name)), $"the {name} to stay there");
        return PoseOf(first, name);
    }

    public void Dispose() => Session.Dispose();

    private static ScriptedHand Hand(Handedness side) => side == Handedness.Left ? Device.Left : Device.Right;

    private bool IsEverywhereAt(string name, Pose pose) => Session.Peers
        .Select(peer => PoseOf(peer, name))
        .All(shown => Vector3.Distance(shown.Position, pose.Position) < RestingTolerance
            && Quaternion.Angle(shown.Rotation, pose.Rotation) < RestingDegrees);
}
