namespace Engine.Networking;

/// <summary>
/// Carries its object's local pose and scale from the peer that moves it to all others, where it moves smoothly. While
/// it moves it is sent unreliably on every tick; where it comes to rest is sent once, reliably, and then nothing.
/// </summary>
/// <remarks>
/// A move carries only the parts that have changed lately, such as the rotation of a head that turns in place; the
/// others take the rest from the newest sample that they have. A part that has changed goes on being sent for a few
/// ticks, and now and then a move carries every part, so that a lost packet heals while the object goes on moving.
/// Where it comes to rest is always sent whole.
/// </remarks>
public sealed partial class NetworkTransform : NetworkComponent
{
    /// <summary>How many ticks a part is sent for after its last change.</summary>
    internal const int TicksAfterChange = 5;

    /// <summary>A move carries every part once in so many ticks, at a phase of the object's own.</summary>
    internal const int TicksBetweenWholeMoves = 25;

    private static readonly MotionParts[] Parts = [MotionParts.Position, MotionParts.Rotation, MotionParts.Scale];

    private readonly MotionPlayback _playback = new();
    private readonly int[] _changedAt = new int[Parts.Length];
    private MotionSample _sent;
    private int _ticks;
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
        (_sent, _parent, _ticks) = (Current, Transform.Parent, Random.Shared.Next(TicksBetweenWholeMoves));
        Array.Fill(_changedAt, int.MinValue / 2);
        Network.Ticked += OnTick;
    }

    protected internal override void OnNetworkDespawn() => Network.Ticked -= OnTick;

    protected internal override void OnOwnershipChanged(ulong previous, ulong current)
    {
        if (Authority == TransformAuthority.Owner)
        {
            _playback.Stop(forgetClock: true);

            // The peers stopped at different points of the last owner's motion; the new owner's is the one that counts,
            // all of it.
            _isMoving = true;
            Array.Fill(_changedAt, _ticks);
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

        _ticks++;
        var changed = current.DifferencesFrom(_sent);
        if (changed != MotionParts.None)
        {
            SendMoveRpc(MotionUpdate.Of(current, RecentlyChanged(changed)));
        }
        else if (_isMoving)
        {
            SendRestRpc(current);
        }

        (_sent, _isMoving) = (current, changed != MotionParts.None);
    }

    private MotionParts RecentlyChanged(MotionParts changed)
    {
        var parts = MotionParts.None;
        for (var i = 0; i < Parts.Length; i++)
        {
            _changedAt[i] = (changed & Parts[i]) != 0 ? _ticks : _changedAt[i];
            parts |= _ticks - _changedAt[i] < TicksAfterChange ? Parts[i] : MotionParts.None;
        }

        return _ticks % TicksBetweenWholeMoves == 0 ? MotionParts.All : parts;
    }

    [RemoteCall(1, To = Recipients.Others, From = Senders.Owner, Delivery = Delivery.Unreliable)]
    private void MoveRpc(MotionUpdate update, CallContext call) =>
        Receive(update.Over(_playback.Goal ?? Current), call.Sender);

    [RemoteCall(2, To = Recipients.Others, From = Senders.Owner)]
    private void RestRpc(MotionSample sample, CallContext call) => Receive(sample, call.Sender);

    private void Receive(MotionSample sample, ulong sender)
    {
        if (sender == AuthorityId && sample.IsShowable)
        {
            _playback.Add(sample, Transform, 1.0 / Network.TickRate);
        }
    }
}
