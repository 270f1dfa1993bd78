using Engine;
using Engine.Physics;

namespace Runtime.Player;

/// <summary>
/// Measures the room along its own three axes, on every peer by itself. Held against a surface it also measures that
/// surface, as far as its edges.
/// </summary>
public sealed class MeasurementProbe : Component
{
    /// <summary>Of the sphere that the probe's hoops and arms fill, in metres.</summary>
    public const float Radius = 0.1f;

    private const float WallSnapReach = 0.3f;
    private const float SameSquaredDirection = 1e-10f;
    private const float LevelCosine = 0.999f;
    private const float FloorCosine = 0.99f;
    private const float SmallestTurnDegrees = 0.01f;

    // A surface is traced when the probe's body, 0.1 m in radius, rests squarely against it.
    private const float SideReach = 0.15f;
    private const float NearestSide = 0.095f;
    private const float FarthestSide = 0.115f;
    private const float MostSideDegrees = 0.1f;
    private const float TraceDepth = 5e-4f;

    // The world's axes, not the probe's as it was made: a late joiner makes it in another pose, would find another
    // surface, and would read other distances than everybody else.
    private static readonly Vector3[] SnapDirections =
        [Vector3.Forward, Vector3.Back, Vector3.Right, Vector3.Left, Vector3.Up, Vector3.Down];

    private GrabRepresentation? _grab;

    public required ProbeAxis RightLeft { get; init; }

    public required ProbeAxis UpDown { get; init; }

    public required ProbeAxis ForwardBackward { get; init; }

    public float MaxDistance { get; init; } = float.MaxValue;

    public LayerMask WallMask { get; init; } = LayerMask.Of(Layers.Default, Layers.Placeable);

    private ProbeAxis[] Axes => [RightLeft, UpDown, ForwardBackward];

    protected override void OnAwake()
    {
        // What spans the room is no part of the probe's body, which is outlined when selected and sizes the gizmo.
        Array.ForEach(Axes, axis => axis.Transform.SetParent(null));
        _grab = SceneObject.Find<GrabRepresentation>();
    }

    protected override void OnLateUpdate()
    {
        WallSnap();
        var (forward, right) = (Transform.Forward, Transform.Right);
        Measure(RightLeft, right, forward, -forward);
        Measure(UpDown, Transform.Up, forward, -forward, right, -right);
        Measure(ForwardBackward, forward, right, -right);
    }

    protected override void OnDestroy() => Array.ForEach(Axes, axis => axis.SceneObject.Destroy());

    private static bool AreParallel(Vector3 a, Vector3 b) =>
        MathF.Min(Vector3.DistanceSquared(a, b), Vector3.DistanceSquared(a, -b)) < SameSquaredDirection;

    /// <summary>On a tie, the first.</summary>
    private static ProbeHit? Nearer(ProbeHit? first, ProbeHit? second) =>
        first is null || second?.Distance < first.Value.Distance ? second : first;

    private void WallSnap()
    {
        var levelled = Quaternion.FromTo(Transform.Up, Vector3.Up) * Transform.Rotation;
        foreach (var direction in SnapDirections)
        {
            if (PhysicsQuery.Raycast(new Ray(Transform.Position, direction), out var hit, WallSnapReach, WallMask))
            {
                var isFloorOrCeiling = AreParallel(direction, Transform.Up)
                    || AreParallel(direction, Vector3.Up)
                    || MathF.Abs(hit.Normal.Y) > FloorCosine;
                TurnTo(isFloorOrCeiling ? levelled : Quaternion.LookRotation(-hit.Normal));
                return;
            }
        }

        if (_grab is { LimitRotation.Value: true } && Transform.Up.Y < LevelCosine)
        {
            TurnTo(levelled);
        }
    }

    // Setting the transform makes the body jump, which would keep it from ever sleeping.
    private void TurnTo(Quaternion rotation)
    {
        if (Quaternion.Angle(Transform.Rotation, rotation) > SmallestTurnDegrees)
        {
            Transform.Rotation = rotation.Normalized;
        }
    }

    private void Measure(ProbeAxis axis, Vector3 direction, params ReadOnlySpan<Vector3> sides)
    {
        var beside = FindSurfaceBeside(sides);
        if (MeasureHitDistance(direction, beside) is { } a && MeasureHitDistance(-direction, beside) is { } b)
        {
            axis.Show(Transform.Position, a, b);
        }
        else
        {
            axis.Hide();
        }
    }

    /// <summary>The first side that has a surface near decides, whether the probe rests against it or not.</summary>
    private RaycastHit? FindSurfaceBeside(ReadOnlySpan<Vector3> sides)
    {
        foreach (var side in sides)
        {
            if (PhysicsQuery.Raycast(new Ray(Transform.Position, side), out var hit, SideReach, WallMask))
            {
                var restsAgainst = hit.Distance is > NearestSide and <= FarthestSide
                    && Vector3.Angle(-side, hit.Normal) <= MostSideDegrees;
                return restsAgainst ? hit : null;
            }
        }

        return null;
    }

    private ProbeHit? MeasureHitDistance(Vector3 direction, RaycastHit? beside)
    {
        var ray = new Ray(Transform.Position, direction);
        ProbeHit? open = PhysicsQuery.Raycast(ray, out var hit, MaxDistance, WallMask)
            ? new ProbeHit(hit.Distance, hit.Point, hit.Normal)
            : null;
        if (beside is not { Point: var contact })
        {
            return open;
        }

        // Just in front of the surface lies whatever stands on it; just behind it, the inside of its own edge.
        var skin = (Transform.Position - contact).Normalized * TraceDepth;
        return Nearer(open, Nearer(Trace(contact + skin, direction), Trace(contact - skin, direction)));
    }

    private ProbeHit? Trace(Vector3 start, Vector3 direction) => PhysicsQuery.Raycast(
        new Ray(start, direction), out var hit, MaxDistance, new QueryFilter(WallMask) { HitBackFaces = true })
        ? new ProbeHit(hit.Distance, Transform.Position + direction * hit.Distance, direction)
        : null;
}
