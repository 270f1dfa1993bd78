namespace Engine.Networking;

/// <summary>
/// Carries its object's local pose and scale from the peer that moves it to all others, where it moves smoothly. While
/// it moves it is sent unreliably on every tick; where it comes to rest is sent once, reliably, and then nothing.
/// </summary>
public sealed partial class NetworkTransform : NetworkComponent
{
    private readonly MotionPlayback _playback = new();
    private MotionSample _sent;
    private Transform? _parent;
    private bool _isMoving;

    public TransformAuthority Authority { get; init; }

    public bool HasAuthority => IsSpawned && LocalClientId == AuthorityId;

    private ulong AuthorityId => Authority == TransformAuthority.Owner ? OwnerClientId : NetworkManager.ServerClientId;

    private MotionSample Current => new(Clock.RealTime, Transform.LocalPose, Transform.LocalScale);

    // A server that is still playing a motion back tells a newcomer where that motion ends. A pose that is not a
    // number, which no reader takes, goes as the parent's own, as its placement does. A scale without an inverse goes
    // as it is: a newcomer shows what the server has, and what reacts to it, such as a waypoint, says so in words.
    internal override void WriteSpawnState(MessageWriter writer) =>
        writer.Write((_playback.Goal ?? Current) is { Pose.AllFinite: true, Scale.AllFinite: true } sample
            ? sample
            : new MotionSample(Clock.RealTime, Pose.Identity, Vector3.One));

    internal override void ReadSpawnState(MessageReader reader) =>
        (_, Transform.LocalPose, Transform.LocalScale) = MotionSample.ReadPlaced(reader);

    protected internal override void OnNetworkSpawn()
    {
        (_sent, _parent) = (Current, Transform.Parent);
        Network.Ticked += OnTick;
    }

    protected internal override void OnNetworkDespawn() => Network.Ticked -= OnTick;

    protected internal override void OnOwnershipChanged(ulong previous, ulong current)
    {
        if (Authority == TransformAuthority.Owner)
        {
            _playback.Stop(forgetClock: true);

            // The peers stopped at different points of the last owner's motion; the new owner's is the one that counts.
            _isMoving = true;
        }
    }

    protected override void OnHierarchyChanged()
    {
        if (_parent != Transform.Parent)
        {
            _parent = Transform.Parent;
            _playback.Stop(forgetClock: false);
        }
    }

    protected override void OnUpdate() => _playback.Advance(Transform, Clock.RealDeltaTime);

    protected override void OnDestroy()
    {
        if (IsSpawned)
        {
            Network.Ticked -= OnTick;
        }
    }

    private void OnTick()
    {
        if (!HasAuthority || Current is not { IsShowable: true } current)
        {
            return;
        }

        var hasMoved = current.Pose != _sent.Pose || current.Scale != _sent.Scale;
        if (hasMoved)
        {
            SendMoveRpc(current);
        }
        else if (_isMoving)
        {
            SendRestRpc(current);
        }

        (_sent, _isMoving) = (current, hasMoved);
    }

    [RemoteCall(1, To = Recipients.Others, From = Senders.Owner, Delivery = Delivery.Unreliable)]
    private void MoveRpc(MotionSample sample, CallContext call) => Receive(sample, call.Sender);

    [RemoteCall(2, To = Recipients.Others, From = Senders.Owner)]
    private void RestRpc(MotionSample sample, CallContext call) => Receive(sample, call.Sender);

    private void Receive(MotionSample sample, ulong sender)
    {
        if (sender == AuthorityId)
        {
            _playback.Add(sample, Transform, 1.0 / Network.TickRate);
        }
    }
}
