using Engine;
using Engine.Networking;
using Engine.Physics;
using Runtime.Data;
using Runtime.Inspector;
using Runtime.Interfaces;
using Utils;

namespace Runtime.Player;

/// <summary>
/// Moves a placed object for everyone in a session. Whoever focuses it owns it and writes its destination; the server
/// drives its body there, and the other clients drive theirs after the server's. The drive works by velocities, so
/// walls stop the object on every peer. Outside a session the one peer there is plays every part itself.
/// </summary>
public sealed partial class RigidbodyRepresentation : NetworkComponent, IClickable
{
    private const int StepsOfLookAhead = 3;
    private const float SpeedAtContact = 2;
    private const float SpeedAtFarthestHit = 6;

    // Tilts the look ahead off the floor that the object slides on.
    private const float LookAheadLift = 0.01f;

    // How far short of what is in its way an object stops that is sent there in a straight line.
    private const float ShortOfTouching = SnapToDirection.AllowedSnapPenetration;

    private const float StrayMetres = 0.1f;
    private const float StrayDegrees = 5;
    private const float LongestStraySeconds = 1;

    private const float ShortestRelayPause = 1;
    private const float LongestRelayPause = 2;

    private readonly Replicated<bool> _kinematic = new(true, WriteAccess.Owner);
    private Pose? _serverDestination;
    private Rigidbody _rigidbody = null!;
    private bool _delayedFocus;
    private float _straySeconds;
    private float _timeUntilNextNetworkDestinationSend;

    /// <summary>Raised in each physics step in which the body was given velocities, before it moves by them.</summary>
    public event Action? AfterMove;

    /// <summary>The rate, per second, at which the body closes the way to its target.</summary>
    public float LinearSpeed { get; init; } = 10;

    /// <summary>The rate, per second, at which the body closes the angle to its target.</summary>
    public float AngularSpeed { get; init; } = 10;

    public Destination Destination { get; } = new();

    /// <summary>The bodies that slow the object down before they hit something: its own, and its doors.</summary>
    public List<Rigidbody> SweepTestRigidbodies { get; } = [];

    public bool AllowRotation => true;

    public bool AdaptScale => true;

    public Component OwnerComponent => this;

    /// <summary>Setting it makes the object jump.</summary>
    [ShowInApp(
        "MainMenu", "position", Group = "transform", Order = 100, WidthPercent = 100, TransformCheckpoint = true)]
    public Vector3 Position
    {
        get => Destination.Position;
        set
        {
            if (value.AllFinite)
            {
                CameraView.Instance?.MoveBy(value - Destination.Position);
                Destination.SetPositionWithoutNotify(value);
                Destination.TriggerTeleport();
            }
        }
    }

    /// <summary>Euler angles in degrees. Setting them makes the object jump.</summary>
    [ShowInApp(
        "MainMenu", "rotation",
        Group = "transform-rotation", Order = 110, WidthPercent = 100, TransformCheckpoint = true)]
    public Vector3 Rotation
    {
        // Two sets of angles give each rotation. A field that is being typed in must get back the set it gave.
        get => Quaternion.Euler(field) == Destination.Rotation ? field : Destination.Rotation.EulerAngles;
        set
        {
            if (value.AllFinite)
            {
                field = value;
                Destination.SetRotationWithoutNotify(Quaternion.Euler(value));
                Destination.TriggerTeleport();
            }
        }
    }

    /// <summary>
    /// The point on the straight way from where the object is to the one given beyond which it would run into
    /// something, or that point itself. An edge that it would step over on its way across a floor, such as a rug's,
    /// is not in its way.
    /// </summary>
    public Vector3 ClearWayTo(Vector3 point)
    {
        var (start, way) = (_rigidbody.Position, point - _rigidbody.Position);
        var (length, direction) = (way.Length(), way.Normalized);
        if (direction == Vector3.Zero)
        {
            return point;
        }

        // Seen from a step up, a rug or a threshold lies below the object's way, and a table stands in it.
        var clear = length;
        var lift = Vector3.ProjectOnPlane(Vector3.Up, direction) * SnapToDirection.LowEdge;
        foreach (var body in SweepTestRigidbodies)
        {
            if (!body.IsDestroyed && body.SweepTest(direction, out var hit, clear, lift))
            {
                clear = MathF.Max(0, hit.Distance - ShortOfTouching);
            }
        }

        return clear < length ? start + (direction * clear) : point;
    }

    public void Focus()
    {
        if (IsOwner || !IsSpawned)
        {
            _kinematic.Value = false;
        }
        else if (IsSpawned)
        {
            _delayedFocus = true;
            SendChangeOwnershipRpc(true);
        }

        Destination.Position = _rigidbody.Position;
    }

    /// <summary>Leaves the object where it is. It stays this peer's until another asks for it.</summary>
    public void Unfocus()
    {
        _delayedFocus = false;
        if (IsOwner || !IsSpawned)
        {
            Destination.Pose = _rigidbody.Pose;
            _kinematic.Value = true;
        }
    }

    protected override void OnAwake()
    {
        _rigidbody = SceneObject.Get<Rigidbody>();
        SweepTestRigidbodies.Add(_rigidbody);
        Destination.PositionChanged += (_, _) => RelaySoon();
        Destination.RotationChanged += (_, _) => RelaySoon();
        _kinematic.Changed += OnKinematicChanged;
    }

    protected override void OnStart()
    {
        Destination.Pose = _rigidbody.Pose = Transform.Pose;

        // A scene loaded outside a session is edited all the same: gizmo, hands, snapping and undo all write the
        // destination, and without the drive the object would stay behind while they show it moved.
        if (!IsSpawned)
        {
            Subscribe();
        }
    }

    protected override void OnNetworkSpawn()
    {
        _rigidbody.IsKinematic = _kinematic.Value;
        Subscribe();
        Network.Ticked += Relay;
    }

    protected override void OnNetworkDespawn()
    {
        Unsubscribe();
        Network.Ticked -= Relay;
    }

    protected override void OnDestroy() => Unsubscribe();

    protected override void OnGainedOwnership()
    {
        Destination.Pose = _rigidbody.Pose;

        // The last owner may have been holding the object when it left or was overtaken, and can no longer let go.
        _kinematic.Value = !_delayedFocus;
        _delayedFocus = false;
    }

    protected override void OnLostOwnership()
    {
        if (IClickable.Selection?.OwnerComponent == this)
        {
            IClickable.Selection = null;
        }
    }

    private void OnKinematicChanged(bool previous, bool current) => _rigidbody.IsKinematic = current;

    private void Subscribe()
    {
        Unsubscribe();
        Destination.TeleportTriggered += Teleport;
        App.FixedUpdate += Drive;
    }

    private void Unsubscribe()
    {
        Destination.TeleportTriggered -= Teleport;
        App.FixedUpdate -= Drive;
    }

    private void Teleport()
    {
        _rigidbody.Teleport(Destination.Pose);
        if (IsOwner)
        {
            SendTeleportRPC(Destination);
        }
    }

    private void Drive()
    {
        if ((IsServer || IsOwner || !IsSpawned ? Destination.Pose : _serverDestination) is not { } target)
        {
            return;
        }

        if (_rigidbody.IsKinematic)
        {
            _rigidbody.Pose = target;
            return;
        }

        if (IsSpawned && !IsServer && !IsOwner)
        {
            CatchUpIfStuck(target);
        }

        _rigidbody.LinearVelocity = SlowedBeforeObstacles(LinearSpeed * (target.Position - _rigidbody.Position));
        _rigidbody.AngularVelocity = AngularSpeed * Quaternion.TurnBetween(_rigidbody.Rotation, target.Rotation);
        AfterMove?.Invoke();
    }

    // A copy that trails the server's cuts corners, and can get caught behind a door frame that the server's cleared.
    private void CatchUpIfStuck(Pose target)
    {
        var isAstray =
            Vector3.Distance(_rigidbody.Position, target.Position) > _rigidbody.LinearVelocity.Length() + StrayMetres
            || Quaternion.Angle(_rigidbody.Rotation, target.Rotation)
                > float.RadiansToDegrees(_rigidbody.AngularVelocity.Length()) + StrayDegrees;
        _straySeconds = MathF.Max(0, _straySeconds + (isAstray ? Clock.FixedDeltaTime : -Clock.FixedDeltaTime));
        if (_straySeconds >= LongestStraySeconds)
        {
            _straySeconds = 0;
            _rigidbody.Teleport(target);
        }
    }

    private Vector3 SlowedBeforeObstacles(Vector3 velocity)
    {
        var reach = velocity.Length() * Clock.FixedDeltaTime * StepsOfLookAhead;
        foreach (var body in SweepTestRigidbodies)
        {
            if (velocity.Length() > SpeedAtContact
                && !body.IsDestroyed
                && body.SweepTest(velocity + LookAheadLift * Vector3.Up, out var hit, reach))
            {
                var cap = float.Lerp(SpeedAtContact, SpeedAtFarthestHit, float.Clamp01(hit.Distance / reach));
                velocity = Vector3.ClampLength(velocity, cap);
            }
        }

        return velocity;
    }

    private void RelaySoon()
    {
        if (!IsServer)
        {
            _timeUntilNextNetworkDestinationSend = 0;
        }
    }

    private void Relay()
    {
        _timeUntilNextNetworkDestinationSend -= 1f / Network.TickRate;
        if (!(IsServer || IsOwner) || (_timeUntilNextNetworkDestinationSend > 0 && _rigidbody.IsSleeping))
        {
            return;
        }

        if (IsServer)
        {
            SendInformClientsOfServerDestinationRpc(_rigidbody.Position, _rigidbody.Rotation);
        }
        else
        {
            SendUpdateDestinationOnServerRpc(Destination);
        }

        // A sleeping body still reports now and then, at a random phase, so that a lost packet heals
        // and a room full of furniture does not send in one burst.
        _timeUntilNextNetworkDestinationSend =
            float.Lerp(ShortestRelayPause, LongestRelayPause, Random.Shared.NextSingle());
    }

    private bool TryAdopt(Destination? destination, ulong sender)
    {
        if (sender != OwnerClientId || destination is not { Pose.AllFinite: true })
        {
            return false;
        }

        Destination.Pose = new Pose(destination.Position, destination.Rotation.Normalized);
        return true;
    }

    [RemoteCall(0x619DD60B, To = Recipients.Server, From = Senders.Everyone)]
    private void ChangeOwnershipRpc(bool acquireOwnership, CallContext call)
    {
        if (acquireOwnership || call.Sender == OwnerClientId)
        {
            NetworkObject.ChangeOwnership(acquireOwnership ? call.Sender : NetworkManager.ServerClientId);
        }
    }

    [RemoteCall(0x8CAEF920, To = Recipients.NotOwner, From = Senders.Owner)]
    private void TeleportRPC(Destination? destination, CallContext call)
    {
        if (TryAdopt(destination, call.Sender))
        {
            // The server's last report is from before the jump, and would pull the body back.
            _serverDestination = Destination.Pose;
            Destination.TriggerTeleport();
        }
    }

    [RemoteCall(0xAEE25236, To = Recipients.Server, From = Senders.Owner, Delivery = Delivery.Unreliable)]
    private void UpdateDestinationOnServerRpc(Destination? destination, CallContext call) =>
        TryAdopt(destination, call.Sender);

    [RemoteCall(0x8B963638, To = Recipients.NotServer, From = Senders.Server, Delivery = Delivery.Unreliable)]
    private void InformClientsOfServerDestinationRpc(Vector3 position, Quaternion rotation)
    {
        if (position.AllFinite && rotation.AllFinite)
        {
            _serverDestination = new Pose(position, rotation.Normalized);
        }
    }
}
