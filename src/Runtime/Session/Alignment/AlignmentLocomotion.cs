using Engine;
using Engine.Xr;

namespace Runtime.Alignment;

/// <summary>
/// Moves the rig: to a committed placement, and so that two marked points of the room lie where they do for everyone
/// else who marks them.
/// </summary>
public sealed class AlignmentLocomotion : LocomotionProvider
{
    private readonly FaceDirection _forwardTransformation = new();
    private readonly StandAt _positionTransformation = new();

    public static AlignmentLocomotion? Instance { get; private set; }

    /// <summary>The root of the rig, which takes the placement.</summary>
    public required Transform WorldOffset { get; init; }

    /// <summary>Marks the point of the room that is to lie at the location's position.</summary>
    public required Transform OriginMarker { get; init; }

    /// <summary>Marks, seen from the origin marker, the direction that is to be the world's forward.</summary>
    public required Transform TargetMarker { get; init; }

    public void Teleport(Vector3 position, Vector3? scale = null) =>
        (WorldOffset.LocalPosition, WorldOffset.LocalScale) = (position, scale ?? WorldOffset.LocalScale);

    /// <summary>Turns and shifts the rig to fit the markers, which stay on their points of the room.</summary>
    public void AlignWithOrder()
    {
        // The markers move with the rig, so they are read afterwards.
        var anchor = Location.ClientLocation?.Position.Value ?? Vector3.Zero;
        Teleport(anchor);

        var (origin, head) = (OriginMarker.Position, Origin.Head);
        var toTarget = TargetMarker.Position - origin;
        var degrees = Vector3.SignedAngle(toTarget with { Y = 0 }, Vector3.Forward, Vector3.Up);
        var turn = Quaternion.AngleAxis(degrees, Vector3.Up);
        _forwardTransformation.TargetDirection = turn * head.Forward;
        _positionTransformation.TargetPosition = anchor + turn * (head.Position - origin) with { Y = 0 };
        Step(_forwardTransformation, _positionTransformation);

        OriginMarker.Position = anchor;
        TargetMarker.Position = anchor + Vector3.Forward * toTarget.Length();
    }

    protected override void OnAwake() => Instance = this;

    protected override void OnDestroy() => Instance = Instance == this ? null : Instance;
}
