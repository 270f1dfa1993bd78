using Engine;
using Engine.Networking;
using Engine.Xr;
using Runtime.Data;
using Runtime.Interfaces;
using Utils;

namespace Runtime.Player;

/// <summary>
/// Lets hands take hold of a door. Whoever holds it owns it meanwhile, and tells the server where it should be; the
/// server's <see cref="ForceGrabInteractable"/> pulls it there as far as its joint allows. Outside a session this peer
/// is both.
/// </summary>
public sealed partial class GrabNetworkedClickable : NetworkComponent, IClickable
{
    private Interactable _interactable = null!;
    private GrabPoseSolver _solver = null!;

    public Destination Destination { get; } = new();

    /// <summary>On the server or alone, whether anybody holds the door; on a client, whether its own user does.</summary>
    public bool IsBeingManipulated { get; set; }

    /// <summary>Where the door is held, in its own space, as the owner last told the server.</summary>
    public Vector3 LocalGrabPoint { get; set; }

    public Vector3 LocalHandlePosition { get; set; }

    public bool AllowRotation => true;

    public bool AdaptScale => false;

    public Component OwnerComponent => this;

    public void Focus()
    {
        Destination.Pose = Transform.Pose;
        if (IsSpawned)
        {
            SendChangeOwnershipRpc(true);
        }

        IsBeingManipulated = true;
    }

    public void Unfocus()
    {
        // The door may be this peer's without its knowing yet. The server ignores a release by anyone else.
        if (IsSpawned)
        {
            SendChangeOwnershipRpc(false);
        }

        IsBeingManipulated = false;
    }

    protected override void OnAwake()
    {
        _solver = new GrabPoseSolver(Transform);
        _interactable = SceneObject.Get<Interactable>();
        _interactable.SelectMode = SelectMode.Multiple;
        _interactable.StaysInReach = true;
        _interactable.SelectEntered += BeginGrab;
        _interactable.SelectExited += EndGrab;
    }

    protected override void OnStart()
    {
        Destination.Pose = Transform.Pose;
        if (!IsSpawned)
        {
            App.FixedUpdate += StreamPose;
        }
    }

    protected override void OnNetworkSpawn() => StreamWhileOwner();

    protected override void OnNetworkDespawn() => App.FixedUpdate -= StreamPose;

    protected override void OnOwnershipChanged(ulong previous, ulong current)
    {
        StreamWhileOwner();

        // An owner that has left the session never said that it let go.
        if (IsServer)
        {
            StopPulling();
        }

        if (!IsOwner && IClickable.Selection?.OwnerComponent == this)
        {
            IClickable.Selection = null;
        }
    }

    protected override void OnLostOwnership()
    {
        // The server taking the door back answers an earlier release, which a new hold may have overtaken.
        if (OwnerClientId != NetworkManager.ServerClientId)
        {
            _interactable.EndSelections();
        }
    }

    protected override void OnDestroy() => App.FixedUpdate -= StreamPose;

    private void BeginGrab(InteractionEvent args)
    {
        _solver.AddGrab(args.Interactor.AttachTransform);
        if (_solver.GrabCount == 1)
        {
            Focus();
        }
    }

    private void EndGrab(InteractionEvent args)
    {
        _solver.RemoveGrab(args.Interactor.AttachTransform);
        if (_solver.GrabCount == 0)
        {
            Unfocus();
        }
    }

    private void StreamWhileOwner()
    {
        App.FixedUpdate -= StreamPose;
        if (IsOwner)
        {
            App.FixedUpdate += StreamPose;
        }
    }

    private void StreamPose()
    {
        if (!IsBeingManipulated)
        {
            return;
        }

        if (_solver.TrySolve(out var pose))
        {
            Destination.Pose = pose;
        }

        if (IsSpawned)
        {
            SendUpdateServerGrabPositionRpc(
                Destination.Position, Destination.Rotation, _solver.GetAverageLocalGrabPosition());
        }
        else
        {
            LocalGrabPoint = _solver.GetAverageLocalGrabPosition();
        }
    }

    private void StopPulling() =>
        (Destination.Pose, IsBeingManipulated, LocalGrabPoint) = (Transform.Pose, false, default);

    [RemoteCall(0xA7E382CF, To = Recipients.Server, From = Senders.Owner)]
    private void UpdateServerGrabPositionRpc(Vector3 position, Quaternion rotation, Vector3 localGrabPoint)
    {
        if (position.AllFinite && rotation.AllFinite && localGrabPoint.AllFinite)
        {
            IsBeingManipulated = true;
            Destination.Pose = new Pose(position, rotation.Normalized);
            LocalGrabPoint = localGrabPoint;
        }
    }

    [RemoteCall(0xBC641D99, To = Recipients.Server, From = Senders.Everyone)]
    private void ChangeOwnershipRpc(bool acquireOwnership, CallContext call)
    {
        if (acquireOwnership || call.Sender == OwnerClientId)
        {
            StopPulling();
            NetworkObject.ChangeOwnership(acquireOwnership ? call.Sender : NetworkManager.ServerClientId);
        }
    }
}
