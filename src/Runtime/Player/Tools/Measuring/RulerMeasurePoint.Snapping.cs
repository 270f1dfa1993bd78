using Engine;
using Engine.Physics;

namespace Runtime.Player;

// Each step adjusts the target that the one before it has left.
public sealed partial class RulerMeasurePoint
{
    private const float WallSnapOffset = 1e-4f;
    private const float LookAhead = 0.01f;
    private const float WallSearchDepth = 0.02f;
    private const float SameWallDistance = 0.01f;
    private const float ParallelCosine = 0.99f;
    private const float PerpendicularCosine = 0.1f;
    private const float ShortestRun = 1e-4f;

    // Known only for the moves that this peer has made itself.
    private bool _wallSnap;
    private Vector3 _hitNormal;
    private Vector3 _hitPoint;

    /// <summary>In metres: how near the point must come to be level, plumb or at 45 degrees with the other.</summary>
    public float SnapTolerance { get; init; } = 0.05f;

    /// <summary>In metres along each axis: how near it must come to the perpendicular of the other's wall.</summary>
    public float PerpendicularReach { get; init; } = 0.1f;

    public LayerMask WallMask { get; init; } = LayerMask.Of(Layers.Default, Layers.Placeable);

    /// <summary>As far from the other point as this one, but square to its wall; null if it is on no wall.</summary>
    public Vector3? PerpendicularMarker { get; private set; }

    /// <summary>As far from the other point as this one, and in the same bearing, but 45 degrees up or down.</summary>
    public Vector3 DiagonalMarker { get; private set; }

    private Vector3 Other => _otherPoint.Transform.Position;

    private void ResetGuides()
    {
        // Another user may have taken the other point off the wall on which this one left it.
        _otherPoint._wallSnap = false;
        DiagonalMarker = Other;
        AimPerpendicular(Transform.Position);
        AimDiagonal(Transform.Position);
    }

    private void PositionToRaycastWallHit(ref Vector3 target)
    {
        _wallSnap = CastStep(Transform.Position, target, out var hit);
        (_hitNormal, _hitPoint) = _wallSnap ? (hit.Normal, hit.Point) : default;
        Transform.Rotation = _wallSnap
            ? Quaternion.LookRotation(_hitNormal, Vector3.Forward)
            : Quaternion.LookRotation(Vector3.Up);
        target = _wallSnap ? _hitPoint + _hitNormal * WallSnapOffset : target;
    }

    private void SnapHeight(ref Vector3 target)
    {
        if (MathF.Abs(target.Y - Other.Y) < SnapTolerance)
        {
            target.Y = Other.Y;
        }
    }

    private void SnapAboveBelow(ref Vector3 target)
    {
        if (MathF.Abs(target.X - Other.X) < SnapTolerance && MathF.Abs(target.Z - Other.Z) < SnapTolerance)
        {
            target = Other with { Y = target.Y };
        }
    }

    private void SnapHitNormal(ref Vector3 target)
    {
        AimPerpendicular(target);
        if (PerpendicularMarker is not { } marker || Vector3.Abs(marker - target).MaxComponent > PerpendicularReach)
        {
            return;
        }

        var cosine = Vector3.Dot(_otherPoint._hitNormal, _hitNormal);
        var depth = Vector3.Dot(_hitNormal, _hitPoint - Other);
        if (!_wallSnap)
        {
            target = marker;
        }
        else if (MathF.Abs(cosine) < PerpendicularCosine)
        {
            // The perpendicular runs along this point's wall, and meets it far away or never.
            return;
        }
        else if (cosine <= ParallelCosine && MathF.Abs(depth) >= SameWallDistance)
        {
            target = Other + _otherPoint._hitNormal * (depth / cosine - WallSnapOffset);
        }

        StopAtCollision(ref target);
    }

    private void Snap45Degree(ref Vector3 target)
    {
        if (AimDiagonal(target) is { } height && MathF.Abs(target.Y - height) <= SnapTolerance)
        {
            target.Y = height;
            StopAtCollision(ref target);
        }
    }

    // The snaps before may have lifted the target off its wall, or sunk it in.
    private void SnapForExactMeasure(ref Vector3 target)
    {
        if (_wallSnap)
        {
            target += _hitNormal * (WallSnapOffset - Vector3.Dot(_hitNormal, target - _hitPoint));
        }
    }

    private void StopAtCollision(ref Vector3 target)
    {
        if (CastStep(Transform.Position, target, out _))
        {
            target = Vector3.Lerp(Transform.Position, target, WallSnapOffset);
        }
    }

    private void AimPerpendicular(Vector3 target) => PerpendicularMarker =
        _otherPoint.FindOwnWall() ? Other + _otherPoint._hitNormal * Vector3.Distance(Other, target) : null;

    /// <summary>The height at which the target would lie at 45 degrees; null on the plumb line.</summary>
    private float? AimDiagonal(Vector3 target)
    {
        var level = (target - Other) with { Y = 0 };
        var run = level.Length();
        if (run < ShortestRun)
        {
            return null;
        }

        var rise = target.Y >= Other.Y ? run : -run;
        DiagonalMarker = Other + (level with { Y = rise }).Normalized * Vector3.Distance(target, Other);
        return Other.Y + rise;
    }

    // A point on a wall faces away from it, and that much every peer is told.
    private bool FindOwnWall()
    {
        if (_wallSnap)
        {
            return true;
        }

        var behind = new Ray(Transform.Position, -Transform.Forward);
        var isFound = PhysicsQuery.Raycast(behind, out var hit, WallSearchDepth, WallMask);
        _hitNormal = isFound ? hit.Normal : Vector3.Zero;
        return isFound;
    }

    private bool CastStep(Vector3 from, Vector3 to, out RaycastHit hit)
    {
        hit = default;
        var (ray, walls) = (new Ray(from, to - from), new QueryFilter(WallMask) { IgnoreTriggers = true });
        return ray.Direction != Vector3.Zero
            && PhysicsQuery.Raycast(ray, out hit, Vector3.Distance(from, to) + LookAhead, walls);
    }
}
