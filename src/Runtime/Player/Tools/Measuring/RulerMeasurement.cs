using Engine;
using Engine.Networking;

namespace Runtime.Player;

/// <summary>
/// Shares the poses of a ruler's two points. Owning the ruler is the lock on both: the server lends it to the first
/// user who asks, and to nobody else until it is given back. The server keeps who holds it apart from who owns it,
/// for the host's own user holds it without its ever leaving the server.
/// </summary>
public sealed partial class RulerMeasurement : NetworkComponent
{
    /// <summary>How far apart the two points of a new ruler are, in metres.</summary>
    public const float PointSpacing = 0.18f;

    /// <summary>Of the outer ring of a point, which stands upright across the ruler, in metres.</summary>
    public const float PointRadius = 0.066f;

    /// <summary>Of a point along the ruler's depth: the ball in the middle of its ring, in metres.</summary>
    public const float PointThickness = 0.06f;

    private readonly Replicated<Vector3> _pointALocal = new(default, WriteAccess.Owner);
    private readonly Replicated<Vector3> _pointBLocal = new(default, WriteAccess.Owner);
    private readonly Replicated<Quaternion> _rotateALocal = new(Quaternion.Identity, WriteAccess.Owner);
    private readonly Replicated<Quaternion> _rotateBLocal = new(Quaternion.Identity, WriteAccess.Owner);

    // On the server: the client that has the lock, if any.
    private ulong? _holder;

    public enum Endpoint
    {
        A,
        B,
    }

    /// <summary>A direct child of the ruler, as is <see cref="PointB"/>.</summary>
    public required Transform PointA { get; init; }

    public required Transform PointB { get; init; }

    /// <summary>Whether this peer may move the points: it holds the lock, or is alone outside a session.</summary>
    public bool IsEditable => IsOwner || !IsSpawned;

    public void RequestOwnership()
    {
        if (IsSpawned)
        {
            SendRequestPointOwnershipRpc();
        }
    }

    /// <summary>Asks the server even when this peer is not the owner, for the grant may still be on its way.</summary>
    public void ReleaseOwnership()
    {
        if (IsSpawned)
        {
            SendReleasePointOwnershipRpc();
        }
    }

    /// <summary>Moves a point for everyone, provided that this peer owns the ruler.</summary>
    public bool TrySetPointLocal(Endpoint endpoint, Vector3 position, Quaternion rotation)
    {
        if (!IsEditable)
        {
            return false;
        }

        (endpoint == Endpoint.A ? _pointALocal : _pointBLocal).Value = position;
        (endpoint == Endpoint.A ? _rotateALocal : _rotateBLocal).Value = rotation;
        ApplyAll();
        return true;
    }

    protected override void OnAwake()
    {
        (_pointALocal.Value, _rotateALocal.Value) = PointA.LocalPose;
        (_pointBLocal.Value, _rotateBLocal.Value) = PointB.LocalPose;
        _pointALocal.Changed += (_, _) => ApplyAll();
        _pointBLocal.Changed += (_, _) => ApplyAll();
        _rotateALocal.Changed += (_, _) => ApplyAll();
        _rotateBLocal.Changed += (_, _) => ApplyAll();
    }

    protected override void OnNetworkSpawn() => ApplyAll();

    // A holder that has left the session never gave the ruler back; the server then takes it back by itself.
    protected override void OnOwnershipChanged(ulong previous, ulong current)
    {
        if (IsServer && current == NetworkManager.ServerClientId && _holder != NetworkManager.ServerClientId)
        {
            _holder = null;
        }
    }

    private static void Apply(Transform point, Vector3 position, Quaternion rotation)
    {
        if (position.AllFinite && rotation.AllFinite)
        {
            point.LocalPose = new Pose(position, rotation.Normalized);
        }
    }

    private void ApplyAll()
    {
        Apply(PointA, _pointALocal.Value, _rotateALocal.Value);
        Apply(PointB, _pointBLocal.Value, _rotateBLocal.Value);
    }

    [RemoteCall(0x7F746020, To = Recipients.Server, From = Senders.Everyone)]
    private void RequestPointOwnershipRpc(CallContext call)
    {
        if (_holder is null)
        {
            _holder = call.Sender;
            NetworkObject.ChangeOwnership(call.Sender);
        }
    }

    [RemoteCall(0x85806AFD, To = Recipients.Server, From = Senders.Everyone)]
    private void ReleasePointOwnershipRpc(CallContext call)
    {
        if (call.Sender == _holder)
        {
            _holder = null;
            NetworkObject.ChangeOwnership(NetworkManager.ServerClientId);
        }
    }
}
