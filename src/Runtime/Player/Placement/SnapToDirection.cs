using Engine;
using Engine.Physics;
using Runtime.Interfaces;
using Runtime.Utils;
using Utils;

namespace Runtime.Player;

/// <summary>
/// Sets an object against the surface that lies close by in one of its own directions: a chair on the floor, a picture
/// on a wall. While the component is enabled it does so in every physics step.
/// </summary>
public sealed class SnapToDirection : Component, INotifyAssetDataApplied
{
    /// <summary>How deep, in metres, the object may be in the surface; also the gap that a snap leaves.</summary>
    public const float AllowedSnapPenetration = 0.002f;

    /// <summary>
    /// The highest edge, in metres, that a snapped object steps over rather than stops at, such as a rug's. No higher
    /// surface is found ahead, since the search starts this far back.
    /// </summary>
    public const float LowEdge = BackOff;

    // The search starts this far back, so that an object that touches its surface already still finds it.
    private const float BackOff = 0.02f;
    private const float ReachPerExtent = 0.2f;
    private const float ShortestReach = 0.2f;
    private const float LeastSquaredWallNormal = 0.001f;
    private const float LevelCosine = 0.8f;

    private Rigidbody _rigidbody = null!;
    private List<Collider>? _ownColliders;

    /// <summary>In the object's own space. With a horizontal part it seeks a wall, else a floor or a ceiling.</summary>
    public Vector3Int Direction { get; set; } = new(0, -1, 0);

    /// <summary>Of unit length, unless there is no direction.</summary>
    public Vector3 WorldDirection => (_rigidbody.Rotation * (Vector3)Direction).Normalized;

    /// <summary>Where the object would come to rest, and its velocity along the surface. Moves nothing.</summary>
    public bool TryGetSnapPosition(out Pose snapped, out Vector3 correctedVelocity)
    {
        correctedVelocity = Vector3.ProjectOnPlane(_rigidbody.LinearVelocity, WorldDirection);
        return TrySnapFrom(_rigidbody.Position, out snapped, out _);
    }

    public bool TryToSnap()
    {
        if (!TryGetSnapPosition(out var snapped, out var velocity))
        {
            return false;
        }

        (_rigidbody.Pose, _rigidbody.LinearVelocity) = (snapped, velocity);
        return true;
    }

    /// <summary>
    /// Lifts a snapped object onto a low edge that it would run into in the next step. It cannot leave its surface
    /// otherwise, so a rug or a threshold would stop it like a wall.
    /// </summary>
    public void StepOverLowEdge()
    {
        var (here, stride) = (_rigidbody.Position, _rigidbody.LinearVelocity * Clock.FixedDeltaTime);
        var outward = -WorldDirection;

        // Other furniture and steep slopes are obstacles; step by step, the object would climb right up them.
        if (stride.Length() > AllowedSnapPenetration
            && TrySnapFrom(here + stride, out var ahead, out var surface)
            && surface.Rigidbody is null
            && Vector3.Dot(surface.Normal, outward) > LevelCosine
            && Vector3.Dot(ahead.Position - here, outward) is > 0 and < BackOff and var rise)
        {
            _rigidbody.Position = here + outward * rise;
        }
    }

    public void OnAssetDataApplied() => _ownColliders = null;

    /// <summary>The heading that turns a side to a wall; false for top and bottom, and without a wall.</summary>
    internal static bool TryFaceWall(Vector3Int side, Vector3 surfaceNormal, out Quaternion rotation)
    {
        var intoWall = -surfaceNormal with { Y = 0 };
        rotation = Quaternion.AngleAxis(Vector3.SignedAngle(side with { Y = 0 }, intoWall, Vector3.Up), Vector3.Up);
        return SeeksWall(side) && intoWall.LengthSquared() >= LeastSquaredWallNormal;
    }

    protected override void OnAwake() => _rigidbody = SceneObject.Get<Rigidbody>();

    protected override void OnEnable() => App.FixedUpdate += Snap;

    protected override void OnDisable() => App.FixedUpdate -= Snap;

    private static bool SeeksWall(Vector3Int side) => side.X != 0 || side.Z != 0;

    private void Snap() => TryToSnap();

    private bool TrySnapFrom(Vector3 position, out Pose snapped, out RaycastHit surface)
    {
        var (direction, saved) = (WorldDirection, _rigidbody.Pose);
        _rigidbody.Pose = new Pose(
            position - direction * BackOff, TransformationUtils.GetRotationWithoutTiltAndRoll(saved.Rotation));
        var isFound = TryFindSurface(direction, out surface);
        snapped = _rigidbody.Pose with
        {
            Position = _rigidbody.Position + direction * (surface.Distance - AllowedSnapPenetration),
        };
        _rigidbody.Pose = saved;
        return isFound && !Penetrates(surface.Collider, snapped);
    }

    // Leaves the body turned to the wall, if it seeks one.
    private bool TryFindSurface(Vector3 direction, out RaycastHit surface)
    {
        var reach = MathF.Max(ReachPerExtent * ExtentAlong(direction), ShortestReach);
        if (SeeksWall(Direction))
        {
            if (!_rigidbody.SweepTest(direction, out surface, reach)
                || !TryFaceWall(Direction, surface.Normal, out var facing))
            {
                return false;
            }

            _rigidbody.Rotation = facing;
        }

        return _rigidbody.SweepTest(direction, out surface, reach);
    }

    private float ExtentAlong(Vector3 direction) => SceneObject.Find<Placeable>() is { } placeable
        ? Transform.TransformVector(((Vector3)Direction).Normalized * placeable.Size).Length()
        : Vector3.Dot(
            Vector3.Abs(direction), SceneObjectUtils.GetApproximateCombinedWorldMeshRendererBounds(SceneObject).Size);

    private bool Penetrates(Collider surface, Pose candidate)
    {
        var move = candidate * Transform.Pose.Inverted;
        foreach (var own in _ownColliders ??= CollectOwnColliders())
        {
            if (own.IsActiveAndEnabled
                && PhysicsQuery.ComputePenetration(
                    own, move * own.Transform.Pose, surface, surface.Transform.Pose, out _, out var depth)
                && depth > AllowedSnapPenetration)
            {
                return true;
            }
        }

        return false;
    }

    private List<Collider> CollectOwnColliders()
    {
        var colliders = new List<Collider>();
        SceneObject.CollectInChildren(colliders, includeInactive: true);
        colliders.RemoveAll(collider => collider.IsTrigger || collider.Rigidbody != _rigidbody);
        return colliders;
    }
}
